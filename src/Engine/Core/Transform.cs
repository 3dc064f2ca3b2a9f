/*
 * Stores only local values and derives world ones on each read by walking up the parents, so
 * nothing is cached and a moved parent shows in its children at once. World setters convert into
 * the parent's space and end in the local setters, which raise Version; a parent's move leaves a
 * child's Version as it was. SetParent and DetachFromParent keep the Parent link and the parent's
 * child list in step, and SetParent passes a changed active state on to the object.
 */
using System.Numerics;
using Splashmoor.Engine.Mathematics;

namespace Splashmoor.Engine.Core;

/// <summary>Position, rotation and scale of an object, local to its parent, and the hierarchy.</summary>
[ContentType]
public sealed class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform() { }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public Transform Root => Parent?.Root ?? this;

    /// <summary>Rises on every change of this transform or of its parent link, for observers that keep a copy.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Version++; }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalised because the matrix and the inverse rotations built from it expect unit
        // length.
        set { _localRotation = Quaternion.Normalize(value); Version++; }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Version++; }
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorldMatrix);
        // With an unrotated parent at X 10 and scale 2, setting world X 14 stores local X 2, and
        // the getter gives 2 * 2 + 10 = 14 again.
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // Concatenate applies its first argument first: the local turn, then the parent's. The
        // setter undoes the parent's turn in the same order.
        get => Parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, Parent.Rotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>Degrees, applied roll (Z), pitch (X), then yaw (Y).</summary>
    public Vector3 EulerAngles
    {
        get => Mathematics.EulerAngles.FromQuaternion(Rotation);
        set => Rotation = Mathematics.EulerAngles.ToQuaternion(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathematics.EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = Mathematics.EulerAngles.ToQuaternion(value);
    }

    /// <summary>The product of the scales down the hierarchy; exact only without rotated, non-uniform parents.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    /// <summary>Local to world: scale, then rotation, then translation, then the parent's.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? local : local * Parent.LocalToWorldMatrix;
        }
    }

    /// <summary>
    /// A zero scale on this transform or an ancestor leaves no inverse; the identity then passes
    /// points through unconverted.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>Forward is -Z, as befits a right-handed, Y-up world.</summary>
    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>
    /// Uses the rotation alone, so scale and position do not affect a direction and its length is
    /// kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 offset) => Position += offset;

    /// <summary>
    /// The new turn comes first and the existing rotation second, so the angles are about the
    /// transform's own axes.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(Mathematics.EulerAngles.ToQuaternion(eulerDegrees), _localRotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents; by default the world position, rotation and scale stay as they are.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too; a
        // cycle would make the recursive world getters endless.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this)
                throw new ArgumentException("An object cannot become its own descendant.", nameof(parent));
        if (parent is not null && parent.World != World)
            throw new ArgumentException("Parent and child must live in the same world.", nameof(parent));

        // Taken before the link changes, since these getters read through the old parent.
        var wasActive = GameObject.ActiveInHierarchy;
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        DetachFromParent();
        if (parent is not null)
        {
            Parent = parent;
            parent._children.Add(this);
        }
        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: a world scale of 6 under a parent of scale 2
            // becomes a local 3.
            LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }
        Version++;
        // Moving between active and inactive parents changes the state without SetActive, so the
        // components are told here, once the new link and placement are complete.
        if (wasActive != GameObject.ActiveInHierarchy)
            GameObject.PropagateActivation();
    }

    internal void DetachFromParent()
    {
        if (Parent is null) return;
        // A child reads its root's scene; keep it once it becomes a root itself.
        GameObject.Scene = GameObject.Scene;
        Parent._children.Remove(this);
        // Cleared last, because the scene copy and the list removal above both read Parent.
        Parent = null;
    }

    /// <summary>
    /// A parent scale of zero cannot be divided out; the value is kept, so no infinity or NaN
    /// enters the local scale.
    /// </summary>
    private static float Divide(float value, float by) => by == 0f ? value : value / by;
}
