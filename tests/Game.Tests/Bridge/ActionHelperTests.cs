/*
 * Tests the helpers that the network actions build on: resolving a typed lobby from optional
 * settings, caching a component of a target object, and picking the network actions out of a
 * state. All run in the single world the base class provides, with no server. CachesView is a
 * minimal action that opens the cache helper to the tests, and warnings are read from the log of
 * the machine that owns it.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Engine.UI;
using Splashmoor.Fsm.Actions.Standard;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Game.Tests.Bridge.Support;
using Splashmoor.Net;
using Splashmoor.Net.Views;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Tests.Bridge;

public sealed class ActionHelperTests : EnteredWorld
{
    [Fact]
    public void GetTypedLobby_NamedThenFromAnotherActionUnnamed_BothReturnTheSharedLobbyNamedA()
    {
        var named = new TypedLobbyProperty { name = new FsmString("a"), type = new FsmEnum(LobbyType.SqlLobby) };
        // Nothing is set here, so the name and type seen through it can come from nowhere but the
        // lobby that the first property changed.
        var unnamed = new TypedLobbyProperty();

        var first = named.GetTypedLobby();
        var second = unnamed.GetTypedLobby();

        Assert.Same(NetClient.Of(World).DefaultLobby, first);
        Assert.Same(first, second);
        Assert.Equal(("a", LobbyType.SqlLobby), (second.Name, second.Type));
    }

    [Fact]
    public void GetTypedLobby_TypeOfAnotherEnumeration_LeavesTypeUnchanged()
    {
        // The value is an enum but not a LobbyType, so it must be ignored rather than converted by
        // its number.
        var lobby = new TypedLobbyProperty { type = new FsmEnum(RpcTarget.Others) }.GetTypedLobby();

        Assert.Equal(LobbyType.Default, lobby.Type);
    }

    [Fact]
    public void UpdateCache_AcrossObjectsParentsAndDestruction_CachesOrWarnsOnTheMachineLog()
    {
        var parent = World.CreateGameObject("parent");
        var view = parent.AddComponent<NetworkView>();
        var child = World.CreateGameObject("child");
        child.Transform.SetParent(parent.Transform);
        var other = World.CreateGameObject("other");
        var otherView = other.AddComponent<NetworkView>();
        var action = World.CreateGameObject("fsm").AddComponent<StateMachine>().AddState("s").AddAction<CachesView>();

        // A null target fails silently, unlike an object that lacks the component, which is
        // reported.
        Assert.False(action.Cache(null, searchParent: false));
        Assert.Empty(action.Fsm.Log.Entries);

        Assert.False(action.Cache(child, searchParent: false));
        Assert.Equal("Missing component: Splashmoor.Net.Views.NetworkView on: child (searched Parents: False)", action.Fsm.Log.Warnings.Single().Text);

        Assert.True(action.Cache(child, searchParent: true));
        Assert.Same(view, action.netView);

        Assert.True(action.Cache(other, searchParent: false));
        Assert.Same(otherView, action.netView);

        otherView.Destroy();
        // A destroyed view reads as null even before the cache is used again. Looking again finds
        // none on the object, which adds a second warning to the one from the child.
        Assert.Null(action.netView);
        Assert.False(action.Cache(other, searchParent: false));
        Assert.Equal(2, action.Fsm.Log.Warnings.Count());
    }

    [Fact]
    public void NetComponentAction_AmongAStatesActions_IsTheNetworkActionAndTheEngineComponentActionIsNot()
    {
        var state = World.CreateGameObject("fsm").AddComponent<StateMachine>().AddState("s");
        // A component action from outside the network family is added first, so the type filter
        // has something to leave out.
        state.AddAction<SetLabelText>();
        var component = state.AddAction<CachesView>();

        Assert.Same(component, Assert.Single(state.Actions.OfType<NetActionBase>()));
    }

    private sealed class CachesView : NetComponentActionBase<NetworkView>
    {
        public bool Cache(GameObject? go, bool searchParent) => UpdateCache(go, searchParent);
    }
}
