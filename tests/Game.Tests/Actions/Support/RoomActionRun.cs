using System.Reflection;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Machines;
using Splashmoor.Game.Bridge;
using Splashmoor.Game.Tests.Bridge.Support;

namespace Splashmoor.Game.Tests.Actions.Support;

/// <summary>
/// One action of the connection, room or property areas run by a machine of a peer: the machine's start state "act"
/// holds the action, and each event the action may send (named after its field, "playerNotFound" for the player
/// reference's) leads to a state of that name that records it. The machine takes only the first event sent.
/// </summary>
public sealed class RoomActionRun<T> where T : FsmStateAction, new()
{
    public const string ActState = "act";

    private const string AgainEvent = "AGAIN";

    private readonly List<HeardEvent> _heard = [];

    /// <summary>
    /// Builds the machine on <paramref name="host"/> (a new object when none), its events named, lets
    /// <paramref name="configure"/> set fields and unset events, and steps the peer once: the machine starts and runs the action.
    /// </summary>
    public RoomActionRun(BridgePeer peer, Action<T>? configure = null, GameObject? host = null)
    {
        ArgumentNullException.ThrowIfNull(peer);
        Machine = (host ?? peer.World.CreateGameObject(typeof(T).Name)).AddComponent<StateMachine>();
        Machine.FsmName = typeof(T).Name;
        Action = new T();
        Action.Reset();
        foreach (var (owner, field) in EventFields(Action))
            field.SetValue(owner, new FsmEvent(field.Name));
        configure?.Invoke(Action);
        var act = Machine.AddState(ActState);
        act.AddAction(Action);
        foreach (var (owner, field) in EventFields(Action))
        {
            if (field.GetValue(owner) is not FsmEvent sent || Machine.FindState(sent.Name) is not null)
                continue;
            var record = Machine.AddState(sent.Name);
            record.AddAction<RecordEvent>(r => r.Heard = _heard);
            record.AddTransition(AgainEvent, ActState);
            act.AddTransition(sent.Name, sent.Name);
        }
        act.AddTransition(AgainEvent, ActState);
        Machine.StartState = ActState;
        Frames.Step(peer);
    }

    /// <summary>Runs the same action once more: the machine enters <see cref="ActState"/> again.</summary>
    public void Again()
    {
        _heard.Clear();
        using var inWorld = Machine.World.Enter();
        Machine.SendEvent(AgainEvent);
    }

    public T Action { get; }

    public StateMachine Machine { get; }

    /// <summary>The event the machine took at the last run, none while it stays in <see cref="ActState"/>.</summary>
    public string? Taken => _heard.Select(h => h.Name).SingleOrDefault();

    /// <summary>The error and warning entries of the machine's own log.</summary>
    public IEnumerable<string> Reports => Machine.Log.Entries.Where(e => e.Level != FsmLogLevel.Info).Select(e => e.Text);

    private static IEnumerable<(object Owner, FieldInfo Field)> EventFields(T action)
    {
        foreach (var field in typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (field.FieldType == typeof(FsmEvent))
                yield return (action, field);
            else if (field.FieldType == typeof(PlayerReferenceProperty) && field.GetValue(action) is PlayerReferenceProperty reference)
                yield return (reference, typeof(PlayerReferenceProperty).GetField(nameof(PlayerReferenceProperty.playerNotFound))!);
        }
    }
}
