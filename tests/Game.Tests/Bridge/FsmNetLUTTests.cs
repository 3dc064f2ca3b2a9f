/*
 * Pins down the lookup tables that turn client states and network callbacks into event names:
 * their size, order, exact spelling and coverage of the enums. The tables are static and are read
 * directly, so no world or peer is needed.
 */
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Tests.Bridge;

public class FsmNetLUTTests
{
    [Fact]
    public void NetEvents_RequestedTwice_SameListOfStatesThenCallbacks()
    {
        var first = FsmNetLUT.NetEvents;

        Assert.Same(first, FsmNetLUT.NetEvents);
        // 19 state events at indices 0 to 18 are followed by 24 callback events at 19 to 42, which
        // makes 43.
        Assert.Equal(43, first.Count);
        Assert.Equal("NET / CLIENT STATE / AUTHENTICATED", first[0]);
        Assert.Equal("NET / CLIENT STATE / PEER CREATED", first[18]);
        Assert.Equal("NET / ON CONNECTED", first[19]);
        Assert.Equal("NET / ON NET INSTANTIATE", first[42]);
        Assert.Equal(first.Count, first.Distinct().Count());
    }

    /// <summary>
    /// Machines match events by name, so the trailing space in the first row and the irregular
    /// wording of the others are part of the contract.
    /// </summary>
    [Theory]
    [InlineData(NetCallbacks.OnCreateRoomFailed, "NET / ON CREATE ROOM FAILED ")]
    [InlineData(NetCallbacks.OnJoinRoomFailed, "NET / ON JOINED ROOM FAILED")]
    [InlineData(NetCallbacks.OnJoinRandomFailed, "NET / ON JOIN RANDOM ROOM FAILED")]
    [InlineData(NetCallbacks.OnMasterClientSwitched, "NET / ON MASTERCLIENT SWITCHED")]
    public void CallbacksEvents_NamesThatDifferFromTheirKind_KeptCharacterForCharacter(NetCallbacks kind, string expected) =>
        Assert.Equal(expected, FsmNetLUT.CallbacksEvents[kind]);

    [Fact]
    public void Tables_EveryKindAndStateButTheTwoWithout_HaveAnEvent()
    {
        var kinds = Enum.GetValues<NetCallbacks>().Where(k => k != NetCallbacks.Unknown);
        var states = Enum.GetValues<ClientState>().Where(s => s != ClientState.ConnectWithFallbackProtocol);

        // Enum.GetValues already yields ascending values, so sorting the keys is enough to compare
        // both sides.
        Assert.Equal(kinds, FsmNetLUT.CallbacksEvents.Keys.Order());
        Assert.Equal(states.Order(), FsmNetLUT.ClientStateEnumEvents.Keys.Order());
    }

    [Fact]
    public void NetCallbacksWithData_EachMember_HasTheValueOfItsNamesake()
    {
        // The numeric cast between the two enums relies on this; a member renumbered in one of
        // them alone would turn into another callback.
        foreach (var kind in Enum.GetValues<NetCallbacksWithData>())
            Assert.Equal(Enum.Parse<NetCallbacks>(kind.ToString()), (NetCallbacks)(int)kind);
    }
}
