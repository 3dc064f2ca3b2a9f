/*
 * Ties a state-machine variable to a network kind, so that code handling mixed kinds can hold them
 * in one type. For files the variable under the field of its runtime class, while Variable picks
 * the field by the stored kind. The two meet only when kind and class agree: Int with an FsmInt
 * gives that variable back, Int with an FsmFloat gives null.
 */
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Game.Bridge;

/// <summary>One synchronised variable: its name, its kind, and the variable itself under the field of that kind.</summary>
internal sealed class FsmNetFsmVariableDefinition
{
    public string name = string.Empty;
    /// <summary>
    /// Decides which pointer Variable reads, so changing it alone after For makes Variable look at
    /// a field that was not filled.
    /// </summary>
    public FsmNetVarTypes type;
    public FsmBool? FsmBoolPointer;
    public FsmInt? FsmIntPointer;
    public FsmFloat? FsmFloatPointer;
    public FsmString? FsmStringPointer;
    public FsmVector2? FsmVector2Pointer;
    public FsmVector3? FsmVector3Pointer;
    public FsmQuaternion? FsmQuaternionPointer;
    public FsmRect? FsmRectPointer;
    public FsmColor? FsmColorPointer;
    public FsmEnum? FsmEnumPointer;

    /// <summary>The variable this definition refers to, whatever its kind.</summary>
    internal FsmVariable? Variable => type switch
    {
        FsmNetVarTypes.Bool => FsmBoolPointer,
        FsmNetVarTypes.Int => FsmIntPointer,
        FsmNetVarTypes.Float => FsmFloatPointer,
        FsmNetVarTypes.String => FsmStringPointer,
        FsmNetVarTypes.Vector2 => FsmVector2Pointer,
        FsmNetVarTypes.Vector3 => FsmVector3Pointer,
        FsmNetVarTypes.Quaternion => FsmQuaternionPointer,
        FsmNetVarTypes.Rect => FsmRectPointer,
        FsmNetVarTypes.Color => FsmColorPointer,
        FsmNetVarTypes.Enum => FsmEnumPointer,
        _ => null,
    };

    internal static FsmNetFsmVariableDefinition For(FsmNetVarTypes type, FsmVariable variable)
    {
        var definition = new FsmNetFsmVariableDefinition { name = variable.Name, type = type };
        switch (variable)
        {
            // The field takes a reference to the machine's own variable, so later value changes
            // show through it. A class without a case here leaves the pointers null, and Variable
            // then yields null.
            case FsmBool v: definition.FsmBoolPointer = v; break;
            case FsmInt v: definition.FsmIntPointer = v; break;
            case FsmFloat v: definition.FsmFloatPointer = v; break;
            case FsmString v: definition.FsmStringPointer = v; break;
            case FsmVector2 v: definition.FsmVector2Pointer = v; break;
            case FsmVector3 v: definition.FsmVector3Pointer = v; break;
            case FsmQuaternion v: definition.FsmQuaternionPointer = v; break;
            case FsmRect v: definition.FsmRectPointer = v; break;
            case FsmColor v: definition.FsmColorPointer = v; break;
            case FsmEnum v: definition.FsmEnumPointer = v; break;
        }
        return definition;
    }
}
