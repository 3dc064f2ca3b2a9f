/*
 * Pins down the rotation convention and the parent and child arithmetic of transforms. The first
 * tests convert Euler angles to quaternions and back without a world; the later ones build a
 * parent and child and compare local values, world values and the matrix. Angles are in degrees,
 * and Round removes float noise where vectors are compared exactly.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Mathematics;

namespace Splashmoor.Engine.Tests.Api;

public class TransformTests
{
    /// <summary>
    /// Pitch stays clear of 90 and 270 here, where yaw and roll turn about the same axis and many
    /// angle triples give one rotation. The 80 case comes close to that pole, and 350 must not come
    /// back as -10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(0f, 0f, 60f)]
    [InlineData(10f, 200f, 300f)]
    [InlineData(350f, 90f, 15f)]
    [InlineData(80f, 359f, 1f)]
    public void EulerAngles_SetThenRead_GiveTheSameAngles(float x, float y, float z)
    {
        var angles = new Vector3(x, y, z);

        var back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(angles));

        Assert.Equal(x, back.X, 0.01f);
        Assert.Equal(y, back.Y, 0.01f);
        Assert.Equal(z, back.Z, 0.01f);
    }

    /// <summary>
    /// Reading back wraps into one turn: -90 becomes 270, and two full turns of 720 become 0.
    /// </summary>
    [Theory]
    [InlineData(-90f, 0f, 0f, 270f, 0f, 0f)]
    [InlineData(0f, 720f, 0f, 0f, 0f, 0f)]
    public void EulerAngles_OutOfRange_ReadBackInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        var back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(new Vector3(x, y, z)));

        Assert.Equal(new Vector3(ex, ey, ez), new Vector3(MathF.Round(back.X, 2), MathF.Round(back.Y, 2), MathF.Round(back.Z, 2)));
    }

    [Fact]
    public void EulerAngles_ApplyRollThenPitchThenYaw()
    {
        var q = EulerAngles.ToQuaternion(new Vector3(90, 90, 0));

        // Pitch 90° tips forward (-Z) up to +Y; then yaw about world Y leaves +Y where it is.
        var forward = Vector3.Transform(-Vector3.UnitZ, q);
        Assert.Equal(1f, forward.Y, 1e-5f);
        // Local +X: pitch leaves it, yaw 90° turns it to -Z.
        var right = Vector3.Transform(Vector3.UnitX, q);
        Assert.Equal(-1f, right.Z, 1e-5f);
    }

    [Fact]
    public void Child_OfMovedTurnedScaledParent_ReportsWorldValuesThatAgreeWithTheMatrix()
    {
        using var world = new World();
        var parent = world.CreateGameObject("parent").Transform;
        var child = world.CreateGameObject("child").Transform;
        child.SetParent(parent);
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        // Scale, then turn, then move: (1, 0, 0) doubles to (2, 0, 0), the 90° yaw swings it to
        // (0, 0, -2), and the parent's position brings it to (10, 0, -2).
        child.LocalPosition = new Vector3(1, 0, 0);

        Assert.Equal(10f, child.Position.X, 1e-4f);
        Assert.Equal(-2f, child.Position.Z, 1e-4f);
        Assert.Equal(Vector3.Transform(Vector3.Zero, child.LocalToWorldMatrix), child.Position);
        Assert.Equal(child.Position, parent.TransformPoint(new Vector3(1, 0, 0)));
        Assert.Equal(new Vector3(1, 0, 0), Round(parent.InverseTransformPoint(child.Position)));
        Assert.Equal(90f, child.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void SetParent_KeepingWorldPlace_LeavesTheWorldPoseAlone()
    {
        using var world = new World();
        var parent = world.CreateGameObject("parent").Transform;
        parent.Position = new Vector3(5, 5, 5);
        parent.EulerAngles = new Vector3(0, 45, 0);
        var child = world.CreateGameObject("child").Transform;
        // Set while the child has no parent, so this is its world place before SetParent has to
        // preserve it.
        child.Position = new Vector3(1, 2, 3);

        child.SetParent(parent);

        Assert.Equal(new Vector3(1, 2, 3), Round(child.Position));
        // The local value must change to make up for the parent: its Y, for one, goes from 2 to 2
        // - 5 = -3.
        Assert.NotEqual(new Vector3(1, 2, 3), Round(child.LocalPosition));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
