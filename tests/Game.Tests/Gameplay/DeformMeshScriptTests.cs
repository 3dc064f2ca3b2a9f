/*
 * Checks that DeformMeshScript writes its deformation vector into the material's _Deformation
 * value on each step, with W set to 0, and that a script without a material gets through its
 * frames.
 */
using System.Numerics;
using Splashmoor.Engine.Rendering;
using Splashmoor.Game.Gameplay;

namespace Splashmoor.Game.Tests.Gameplay;

public sealed class DeformMeshScriptTests
{
    [Fact]
    public void Update_EveryFrame_SetsDeformationWithZeroW()
    {
        using var world = new GameplayWorld();
        var material = new Material { Shader = "Water" };
        var script = world.Create("Water").AddComponent<DeformMeshScript>();
        (script.material, script.deformation) = (material, new Vector3(1f, 2f, 3f));

        world.Step();
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), material.GetVector("_Deformation"));

        // Overwriting the value shows that the second step writes again rather than only once at
        // start.
        material.SetVector("_Deformation", Vector4.One);
        world.Step();
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), material.GetVector("_Deformation"));
    }

    [Fact]
    public void Update_NoMaterial_SkipsTheFrame()
    {
        using var world = new GameplayWorld();
        world.Create("Water").AddComponent<DeformMeshScript>();

        world.Step(2);
    }
}
