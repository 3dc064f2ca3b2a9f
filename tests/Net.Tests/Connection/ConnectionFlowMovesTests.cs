/*
 * Tests ConnectionFlow, the state machine behind a client's connection, without a server or
 * sockets. Flow builds one whose state changes and warnings are collected in two lists, and the
 * tests drive it through Start, MoveTo, LeaveFor and Disconnect. A move that the current state
 * does not permit must leave the state alone and add one warning. Further tests cover what a flow
 * carries along: the disconnect cause, the planned hop, the announcement and the rejoin wish.
 */
using Splashmoor.Net.Connection;
using Splashmoor.Protocol.Codes;
using static Splashmoor.Net.ClientState;

namespace Splashmoor.Net.Tests.Connection;

public sealed class ConnectionFlowMovesTests
{
    private readonly List<string> _warnings = [];
    private readonly List<ClientState> _states = [];

    /// <summary>
    /// Each row gives the states to pass through from a new flow, the move to try and whether it is
    /// allowed. For example, a new flow may go to ConnectingToNameServer but not straight to
    /// Joined, and a client in Joined can't jump to ConnectedToMasterServer without leaving the
    /// game server.
    /// </summary>
    public static TheoryData<ClientState[], ClientState, bool> Moves => new()
    {
        { [], ConnectingToNameServer, true },
        { [], Joined, false },
        { [], Disconnecting, false },
        { [ConnectingToMasterServer, Authenticating, ConnectedToMasterServer], JoiningLobby, true },
        { [ConnectingToMasterServer, Authenticating, ConnectedToMasterServer], Joined, false },
        { [ConnectingToMasterServer, Authenticating, ConnectedToMasterServer, DisconnectingFromMasterServer, ConnectingToGameServer, ConnectedToGameServer, Joining, Joined], ConnectedToMasterServer, false },
        { [ConnectingToMasterServer, Authenticating, ConnectedToMasterServer, DisconnectingFromMasterServer, ConnectingToGameServer, ConnectedToGameServer, Joining], DisconnectingFromGameServer, true },
        // A server's answer that arrives after the client chose to disconnect does not take it back.
        { [ConnectingToMasterServer, Authenticating, Disconnecting], ConnectedToMasterServer, false },
        { [ConnectingToNameServer, ConnectedToNameServer], Disconnected, true },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void MoveTo_AfterAWay_MovesOnlyWhereTheWayLeads(ClientState[] way, ClientState next, bool allowed)
    {
        var flow = Flow();
        foreach (var state in way)
        {
            flow.MoveTo(state);
        }

        flow.MoveTo(next);

        // The states on the way must all have been accepted too. A refused move therefore leaves
        // exactly the way in the list, and its warning is the single one.
        Assert.Equal(allowed ? [.. way, next] : way, _states);
        Assert.Equal(allowed ? 0 : 1, _warnings.Count);
    }

    [Fact]
    public void Ended_AfterTheClientDisconnected_TellsItsOwnCauseOnceAndForgetsThePlan()
    {
        var flow = Flow();
        flow.Start(ConnectingToNameServer, announce: true);
        flow.MoveTo(ConnectedToNameServer);
        flow.MoveTo(Authenticating);
        flow.RejoinOnMaster = true;
        // Plans a hop to the master server, which the disconnect below has to cancel.
        flow.LeaveFor(DisconnectingFromNameServer, new ConnectionFlow.Hop(ServerKind.Master, "host", 1, ConnectingToMasterServer));

        flow.Disconnect(DisconnectCause.InvalidRegion);

        // The cause given to Disconnect wins over the one reported when the connection ends. It is
        // used up by that call, so the next Ended returns its own argument, ServerTimeout.
        Assert.Equal(DisconnectCause.InvalidRegion, flow.Ended(DisconnectCause.DisconnectByServerReasonUnknown));
        Assert.Equal(DisconnectCause.ServerTimeout, flow.Ended(DisconnectCause.ServerTimeout));
        Assert.Null(flow.TakeHop());
        Assert.False(flow.RejoinOnMaster);
        Assert.False(flow.TakeAnnouncement());
        Assert.Empty(_warnings);
    }

    [Fact]
    public void LeaveFor_WhereTheWayDoesNotLead_PlansNoHop()
    {
        var flow = Flow();
        flow.Start(ConnectingToMasterServer, announce: true);

        flow.LeaveFor(DisconnectingFromGameServer, new ConnectionFlow.Hop(ServerKind.Master, "host", 1, ConnectingToMasterServer));

        Assert.Equal(ConnectingToMasterServer, flow.State);
        // The hop must be dropped together with the refused move; otherwise a later disconnection
        // would follow a plan that never took effect.
        Assert.Null(flow.TakeHop());
        Assert.Single(_warnings);
    }

    private ConnectionFlow Flow()
    {
        var flow = new ConnectionFlow(_warnings.Add);
        flow.Changed += (_, state) => _states.Add(state);
        return flow;
    }
}
