using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Fsm.Machines;
using Splashmoor.Game.Bridge;
using Splashmoor.Game.Flow;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Craft;

/// <summary>
/// Turns another player's copy of a craft into a puppet: it follows the network instead of this machine's input and
/// physics, and it is no longer the "Player" that the camera and the HUD look for. It must come before the object
/// proxy in a template: the view observes the pose and the machines with network-synchronised variables before the
/// proxy swaps those machines for their synchronisers. A craft instantiated with a name and a paint index as its data
/// (a bot the master client seats) wears those instead of its owner's.
/// </summary>
[ContentType]
public sealed class NetRider : Component, INetInstantiateCallback
{
    public const string RemoteTag = "Remote Rider";

    protected override void Awake()
    {
        if (GetComponent<NetworkView>() is not { ObservedComponents.Count: 0 } view) return;
        if (GetComponent<TransformSync>() is { } sync) view.ObservedComponents.Add(sync);
        foreach (var machine in GameObject.GetComponents<StateMachine>().Where(FsmNetProxy.HasFsmNetworkingSynchVariables))
            view.ObservedComponents.Add(machine);
    }

    public void OnNetInstantiate(NetMessageInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (GetComponent<RiderLook>() is { } look)
        {
            if (info.View?.InstantiationData is [string name, int paint])
                look.Apply(name, RiderLook.ColorOf(paint));
            else if (info.Sender is { } owner)
                look.Apply(string.IsNullOrWhiteSpace(owner.NickName) ? RiderProfile.DefaultName : owner.NickName, RiderLook.ColorOf(owner.ActorNumber - 1));
        }
        if (info.View?.IsMine != false) return;
        GameObject.Tag = RemoteTag;
        if (GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        foreach (var machine in GameObject.GetComponents<StateMachine>()) machine.Enabled = false;
        if (GetComponent<Buoyancy>() is { } buoyancy) buoyancy.Enabled = false;
    }
}
