using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Machines;
using Splashmoor.Game.Tests.Bridge.Support;

namespace Splashmoor.Game.Tests.Actions.Support;

/// <summary>
/// A state machine that runs one action in its start state "run" and records each of the given outcome events in a
/// state of that name; "RERUN" enters "run" again. It starts with its world's next step.
/// </summary>
public sealed class ViewRpcStatusProbe<T> where T : FsmStateAction
{
    public const string Rerun = "RERUN";

    /// <summary>The action's machine on a new object of <paramref name="world"/>.</summary>
    public ViewRpcStatusProbe(World world, T action, params string[] outcomes)
    {
        ArgumentNullException.ThrowIfNull(world);
        Action = action;
        Machine = world.CreateGameObject("probe " + typeof(T).Name).AddComponent<StateMachine>();
        Machine.FsmName = "probe";
        Machine.AddState("run").AddAction(action);
        foreach (var name in outcomes)
        {
            Machine.AddState(name).AddAction<RecordEvent>(a => { a.Heard = Heard; a.Probe = () => Probe(); });
            Machine.AddGlobalTransition(name, name);
        }
        Machine.AddGlobalTransition(Rerun, "run");
    }

    public T Action { get; }

    public StateMachine Machine { get; }

    public List<HeardEvent> Heard { get; } = [];

    /// <summary>Read at each recorded event.</summary>
    public Func<string> Probe { get; set; } = () => string.Empty;

    public IEnumerable<string> HeardNames => Heard.Select(h => h.Name);
}
