/*
 * Copies the marked variables of one state machine through a network stream by position alone,
 * sending values without their names or kinds. Assigning the machine scans its variables and fills
 * a list; each serialization pass walks that list, writing one value per entry or reading one back
 * into the variable. Sender and receiver therefore need lists of the same length and order.
 * Colours and enums change form on the way, so the writing and reading halves must agree on that
 * form.
 */
using System.Buffers.Binary;
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Mathematics;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Bridge;

/// <summary>
/// Stands in a network view's observed components for a state machine and carries the machine's variables marked
/// for the network, kind by kind, in each serialization update.
/// </summary>
[ContentType]
internal sealed class FsmNetView : Component, INetObservable
{
    /// <summary>
    /// Row order is the order of the values in the stream, so moving a row on one end only would
    /// misalign both. Each prefix opens a quote that the log line closes after the variable's name.
    /// </summary>
    private static readonly (FsmNetVarTypes Type, VariableType Kind, string Prefix)[] s_kinds =
    [
        (FsmNetVarTypes.Bool, VariableType.Bool, "network synched FsmBool: '"),
        (FsmNetVarTypes.Int, VariableType.Int, "network synched fsmInt: '"),
        (FsmNetVarTypes.Float, VariableType.Float, "network synched FsmFloat: '"),
        (FsmNetVarTypes.String, VariableType.String, "network synched FsmString: '"),
        (FsmNetVarTypes.Vector2, VariableType.Vector2, "network synched fsmVector2: '"),
        (FsmNetVarTypes.Vector3, VariableType.Vector3, "network synched fsmVector3: '"),
        (FsmNetVarTypes.Quaternion, VariableType.Quaternion, "network synched fsmQuaternion: '"),
        (FsmNetVarTypes.Rect, VariableType.Rect, "network synched fsmRect: '"),
        (FsmNetVarTypes.Color, VariableType.Color, "network synched fsmColor: '"),
        (FsmNetVarTypes.Enum, VariableType.Enum, "network synched fsmEnum: '"),
    ];

    private StateMachine? _observed;

    /// <summary>The synchronised variables, in the order each update carries them.</summary>
    public List<FsmNetFsmVariableDefinition> variableLOT = [];

    /// <summary>The machine whose variables this carries; setting it appends that machine's marked variables.</summary>
    public StateMachine? observed
    {
        // A destroyed machine reads as none here, although the field still holds it.
        get => _observed.OrNone();
        set
        {
            _observed = value;
            SetUpFsmVariableToSynch();
        }
    }

    /// <summary>Appends the observed machine's marked variables, kind by kind and within a kind in the machine's order.</summary>
    public void SetUpFsmVariableToSynch()
    {
        if (observed is not { } fsm)
            return;
        // Kinds form the outer loop, so declaration order counts only within a kind: marked
        // variables declared as float A, bool B, float C are listed as B, A, C.
        foreach (var (type, kind, prefix) in s_kinds)
        {
            foreach (var variable in fsm.Variables.OfKind(kind))
            {
                if (!variable.NetworkSync)
                    continue;
                World.Log.Info(prefix + variable.Name + "' in fsm:'" + fsm.FsmName + "' in gameObject:'" + fsm.GameObject.Name + "'");
                variableLOT.Add(FsmNetFsmVariableDefinition.For(type, variable));
            }
        }
    }

    public void OnNetSerializeView(NetStream stream, NetMessageInfo info)
    {
        ArgumentNullException.ThrowIfNull(stream);
        foreach (var definition in variableLOT)
        {
            // One value is sent or taken per entry, and it is taken before its type is judged, so
            // a refused value uses up its place and later entries still line up.
            if (stream.IsWriting)
                stream.SendNext(ValueOf(definition));
            else if (!TryStore(definition, stream.ReceiveNext(), out var received))
                World.Log.Error($"FsmNetView on '{Name}': the value received for the {definition.type} variable '{definition.name}' of fsm '{observed?.FsmName}' is {received}; it was dropped.", this);
        }
    }

    /// <summary>
    /// Four little-endian floats, R, G, B and A at offsets 0, 4, 8 and 12, give the 16 bytes that
    /// TryStore requires.
    /// </summary>
    internal static byte[] PackColor(Color color)
    {
        var bytes = new byte[16];
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(0), color.R);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4), color.G);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(8), color.B);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(12), color.A);
        return bytes;
    }

    /// <summary>
    /// Slicing throws on fewer than 16 bytes; TryStore checks for exactly 16 before calling.
    /// </summary>
    internal static Color UnpackColor(ReadOnlySpan<byte> bytes) => new(
        BinaryPrimitives.ReadSingleLittleEndian(bytes[..4]),
        BinaryPrimitives.ReadSingleLittleEndian(bytes[4..8]),
        BinaryPrimitives.ReadSingleLittleEndian(bytes[8..12]),
        BinaryPrimitives.ReadSingleLittleEndian(bytes[12..16]));

    /// <summary>
    /// Whatever form is chosen here must be one TryStore accepts for the same kind: a byte array
    /// for a colour, a number for an enum, the raw value otherwise.
    /// </summary>
    private static object? ValueOf(FsmNetFsmVariableDefinition definition) => definition.type switch
    {
        FsmNetVarTypes.Color => PackColor(definition.FsmColorPointer!.Value),
        FsmNetVarTypes.Enum => definition.FsmEnumPointer!.RawNumber,
        _ => definition.Variable?.RawValue,
    };

    /// <summary>Stores a value of the definition's own kind; anything else is refused and described in <paramref name="received"/>.</summary>
    private static bool TryStore(FsmNetFsmVariableDefinition d, object? value, out string received)
    {
        // Set before the switch, so it holds a type name or "none" on success too; the caller
        // reads it only on refusal.
        received = value is null ? "none" : value.GetType().Name;
        switch (d.type)
        {
            case FsmNetVarTypes.Bool when value is bool b: d.FsmBoolPointer!.Value = b; return true;
            case FsmNetVarTypes.Int when value is int i: d.FsmIntPointer!.Value = i; return true;
            case FsmNetVarTypes.Float when value is float f: d.FsmFloatPointer!.Value = f; return true;
            // The one kind that accepts null, which is stored as an empty string.
            case FsmNetVarTypes.String when value is string or null: d.FsmStringPointer!.Value = value as string ?? string.Empty; return true;
            case FsmNetVarTypes.Vector2 when value is Vector2 v: d.FsmVector2Pointer!.Value = v; return true;
            case FsmNetVarTypes.Vector3 when value is Vector3 v: d.FsmVector3Pointer!.Value = v; return true;
            case FsmNetVarTypes.Quaternion when value is Quaternion q: d.FsmQuaternionPointer!.Value = q; return true;
            case FsmNetVarTypes.Rect when value is Rect r: d.FsmRectPointer!.Value = r; return true;
            case FsmNetVarTypes.Color when value is byte[] { Length: 16 } bytes: d.FsmColorPointer!.Value = UnpackColor(bytes); return true;
            // The number becomes a value of the variable's own enum type, and without a type it is
            // refused. ToObject does not require a named member: 7 is stored even if the enum
            // names only 0 to 2.
            case FsmNetVarTypes.Enum when value is int n && d.FsmEnumPointer!.EnumType is { } enumType:
                d.FsmEnumPointer.Value = (Enum)Enum.ToObject(enumType, n);
                return true;
            default:
                return false;
        }
    }
}
