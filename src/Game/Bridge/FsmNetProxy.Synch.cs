using System.Globalization;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Runtime;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Bridge;

internal sealed partial class FsmNetProxy
{
    // Rectangles and enumerations are carried when marked, but do not on their own make a machine one to synchronise.
    private static readonly VariableType[] s_synchedKinds =
        [VariableType.Float, VariableType.Int, VariableType.Vector2, VariableType.Vector3, VariableType.Quaternion, VariableType.Color, VariableType.Bool, VariableType.String];

    /// <summary>Whether a float, int, vector, quaternion, colour, bool or string variable of the machine is marked for the network.</summary>
    public static bool HasFsmNetworkingSynchVariables(StateMachine fsm)
    {
        ArgumentNullException.ThrowIfNull(fsm);
        return s_synchedKinds.Any(kind => fsm.Variables.OfKind(kind).Any(v => v.NetworkSync));
    }

    /// <summary>The machines of the runtime, in its order, that have variables marked for the network.</summary>
    public List<StateMachine> GetFsmsWithNetworkSynchedVariables() =>
        [.. FsmRuntime.Of(World).Machines.Where(HasFsmNetworkingSynchVariables)];

    /// <summary>The machines on an object and its active descendants, in component order, that have variables marked for the network.</summary>
    public static List<StateMachine> GetFsmsWithNetworkSynchedVariables(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return [.. go.GetComponentsInChildren<StateMachine>().Distinct().Where(HasFsmNetworkingSynchVariables)];
    }

    /// <summary>
    /// Puts a synchroniser in the place of every state machine that a network view of the object, or of its active
    /// descendants, observes; and names the machines with marked variables that no view observes.
    /// </summary>
    public void SanitizeGameObject(GameObject? go)
    {
        if (!go.IsAlive())
            return;
        var log = World.Log;
        var views = go.GetComponentsInChildren<NetworkView>().ToList();
        var machines = GetFsmsWithNetworkSynchedVariables(go);
        log.Info("found fsm to observe : " + machines.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var fsm in machines)
        {
            if (!views.Exists(v => v.ObservedComponents.Contains(fsm)))
                log.Error(string.Format(CultureInfo.InvariantCulture,
                    "Fsm component '{0}' on gameObject '{1}' has variable checked for network synching, but no NetView component is observing this fsm",
                    fsm.Name, fsm.GameObject.Name));
        }
        foreach (var view in views)
        {
            log.Info(" net view observing : " + view.ObservedComponentsToString() + " " + view.ViewId.ToString(CultureInfo.InvariantCulture));
            var observed = view.ObservedComponents;
            for (var i = 0; i < observed.Count; i++)
            {
                if (observed[i] is not StateMachine fsm)
                    continue;
                var synchroniser = view.GameObject.AddComponent<FsmNetView>();
                log.Info("switching observed <" + i.ToString(CultureInfo.InvariantCulture) + ">");
                synchroniser.observed = fsm;
                observed[i] = synchroniser;
            }
            log.Info(" net view observing job done : " + view.ObservedComponentsToString() + " " + view.ViewId.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>At the first frame: the machines with marked variables whose object has no object proxy are never synchronised; say so.</summary>
    private void ReportMachinesWithoutObjectProxy()
    {
        foreach (var fsm in GetFsmsWithNetworkSynchedVariables())
        {
            if (fsm.GameObject.GetComponent<FsmNetGameObjectProxy>() is null)
                World.Log.Error("Missing FsmNetGameObjectProxy on GameObject '" + fsm.GameObject.Name + "' with Fsm '" + fsm.FsmName + "' containing variables supposed to be synched over the network");
        }
    }
}
