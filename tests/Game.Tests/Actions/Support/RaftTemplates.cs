using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Machines;
using Splashmoor.Game.Bridge;
using Splashmoor.Game.Tests.Bridge.Support;
using Splashmoor.Net.Views;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Tests.Actions.Support;

/// <summary>
/// Networked objects for the action tests: a "raft" whose view anyone may take over, with the object proxy and a child
/// "deck" whose machine records the bridge's events; and a "crate" with a view and no object proxy.
/// </summary>
public static class RaftTemplates
{
    public const string Raft = "raft";
    public const string Crate = "crate";

    public static void RegisterIn(BridgePeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        var world = peer.World;
        world.Templates.Register(Raft, () => BuildRaft(world));
        world.Templates.Register(Crate, () =>
        {
            var crate = world.CreateGameObject(Crate);
            crate.AddComponent<NetworkView>();
            return crate;
        });
    }

    /// <summary>
    /// The object that instantiation actions are given for a template: inactive, so nothing on it wakes, named as the
    /// template and carrying an object proxy where the template has one.
    /// </summary>
    public static GameObject Reference(BridgePeer peer, string template)
    {
        ArgumentNullException.ThrowIfNull(peer);
        var reference = peer.World.CreateGameObject(template);
        reference.SetActive(false);
        if (template == Raft)
            reference.AddComponent<FsmNetGameObjectProxy>();
        return reference;
    }

    /// <summary>The listener on the deck of a raft's copy.</summary>
    public static EventListener DeckOf(GameObject raft)
    {
        ArgumentNullException.ThrowIfNull(raft);
        return raft.Transform.Children[0].GameObject.GetComponent<Deck>()!.Listener!;
    }

    private static GameObject BuildRaft(World world)
    {
        var raft = world.CreateGameObject(Raft);
        raft.AddComponent<NetworkView>().OwnershipTransfer = OwnershipOption.Takeover;
        var deck = world.CreateGameObject("deck");
        deck.Transform.SetParent(raft.Transform);
        deck.AddComponent<Deck>().Listener = EventListener.On(deck, [.. FsmNetLUT.NetEvents, BridgePeer.TestEvent]);
        raft.AddComponent<FsmNetGameObjectProxy>();
        return raft;
    }

    /// <summary>Keeps the deck's listener reachable from the object.</summary>
    public sealed class Deck : Component
    {
        public EventListener? Listener { get; set; }
    }
}
