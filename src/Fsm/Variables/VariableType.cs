namespace Splashmoor.Fsm.Variables;

/// <summary>The kinds of value a state-machine variable holds.</summary>
public enum VariableType
{
    Float,
    Int,
    Bool,
    GameObject,
    String,
    Vector2,
    Vector3,
    Color,
    Rect,
    Quaternion,
    Object,
    Array,
    Enum,
    /// <summary>The untyped variable, which stands for a variable of any kind.</summary>
    Untyped,
}
