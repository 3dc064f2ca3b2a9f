using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Mathematics;
using Splashmoor.Fsm.Machines;

namespace Splashmoor.Fsm.Events;

/// <summary>
/// The data that goes with an event: a sender fills the runtime's shared record just before a send,
/// and receivers read it while they handle the event.
/// </summary>
public sealed class FsmEventData
{
    public string? StringData { get; set; }
    public int IntData { get; set; }
    public float FloatData { get; set; }
    public bool BoolData { get; set; }
    public Vector2 Vector2Data { get; set; }
    public Vector3 Vector3Data { get; set; }
    public Quaternion QuaternionData { get; set; } = Quaternion.Identity;
    public Rect RectData { get; set; }
    public Color ColorData { get; set; }
    public GameObject? GameObjectData { get; set; }
    public object? ObjectData { get; set; }

    /// <summary>The machine that sent the event, where one did.</summary>
    public StateMachine? SentByFsm { get; set; }

    public void CopyFrom(FsmEventData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        StringData = other.StringData;
        IntData = other.IntData;
        FloatData = other.FloatData;
        BoolData = other.BoolData;
        Vector2Data = other.Vector2Data;
        Vector3Data = other.Vector3Data;
        QuaternionData = other.QuaternionData;
        RectData = other.RectData;
        ColorData = other.ColorData;
        GameObjectData = other.GameObjectData;
        ObjectData = other.ObjectData;
        SentByFsm = other.SentByFsm;
    }
}
