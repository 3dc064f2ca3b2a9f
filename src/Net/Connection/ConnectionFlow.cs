using Splashmoor.Protocol.Codes;
using static Splashmoor.Net.ClientState;

namespace Splashmoor.Net.Connection;

/// <summary>
/// The client's way through the name server, the master and a game server: the state it is in, the moves the way
/// allows, and what comes next (the server a hop goes to, whether the connection is announced, a rejoin, the cause
/// of a disconnection the client asked for). A move the way does not allow can only come from a message out of
/// turn; it is refused with a warning, so the client is never where it cannot be.
/// </summary>
internal sealed class ConnectionFlow(Action<string> warn)
{
    // Disconnecting is allowed from every state that has a connection, Disconnected from every state.
    private static readonly Dictionary<ClientState, ClientState[]> Moves = new()
    {
        [PeerCreated] = [ConnectingToNameServer, ConnectingToMasterServer],
        [Disconnected] = [ConnectingToNameServer, ConnectingToMasterServer],
        [ConnectingToNameServer] = [ConnectedToNameServer],
        [ConnectedToNameServer] = [Authenticating],
        [Authenticating] = [DisconnectingFromNameServer, ConnectedToMasterServer],
        [DisconnectingFromNameServer] = [ConnectingToMasterServer],
        [ConnectingToMasterServer] = [Authenticating, ConnectedToMasterServer],
        [ConnectedToMasterServer] = [JoiningLobby, DisconnectingFromMasterServer],
        [JoiningLobby] = [JoinedLobby, DisconnectingFromMasterServer],
        [JoinedLobby] = [JoiningLobby, ConnectedToMasterServer, DisconnectingFromMasterServer],
        [DisconnectingFromMasterServer] = [ConnectingToGameServer],
        [ConnectingToGameServer] = [ConnectedToGameServer],
        [ConnectedToGameServer] = [Joining],
        [Joining] = [Joined, DisconnectingFromGameServer],
        [Joined] = [Leaving],
        [Leaving] = [DisconnectingFromGameServer],
        [DisconnectingFromGameServer] = [ConnectingToMasterServer],
        [Disconnecting] = [],
    };

    private Hop? _hop;
    private DisconnectCause? _ownCause;
    private bool _announce;

    /// <summary>The previous and the new state.</summary>
    public event Action<ClientState, ClientState>? Changed;

    public ClientState State { get; private set; } = PeerCreated;

    /// <summary>No connection, nor one being made: a new one may start.</summary>
    public bool IsIdle => State is PeerCreated or Disconnected;

    /// <summary>On the master, able to matchmake.</summary>
    public bool OnMaster => State is ConnectedToMasterServer or JoinedLobby;

    /// <summary>Once authenticated on the master, the client takes back its place in the room it was last in.</summary>
    public bool RejoinOnMaster { get; set; }

    /// <summary>A connection from idle has begun; when <paramref name="announce"/>, its making is told to the callbacks.</summary>
    public void Start(ClientState connecting, bool announce) => _announce = MoveTo(connecting) && announce;

    /// <summary>True once, for the first connection made since <see cref="Start"/>: the hops after it are not announced.</summary>
    public bool TakeAnnouncement()
    {
        var announce = _announce;
        _announce = false;
        return announce;
    }

    /// <summary>
    /// Leaves the current server for the next one of the way, which the hop connects to once this one has let go;
    /// with no way there, the connection just ends.
    /// </summary>
    public void LeaveFor(ClientState leaving, Hop next) => _hop = MoveTo(leaving) ? next : null;

    public Hop? TakeHop()
    {
        var hop = _hop;
        _hop = null;
        return hop;
    }

    /// <summary>The client ends the connection; the disconnection is told with this cause, whatever the transport says.</summary>
    public void Disconnect(DisconnectCause cause)
    {
        _hop = null;
        RejoinOnMaster = false;
        _ownCause = cause;
        MoveTo(Disconnecting);
    }

    /// <summary>The connection has ended, and what was planned with it; the cause to tell is the client's own when it asked for the end.</summary>
    public DisconnectCause Ended(DisconnectCause cause)
    {
        cause = _ownCause ?? cause;
        _ownCause = null;
        _hop = null;
        _announce = false;
        RejoinOnMaster = false;
        return cause;
    }

    /// <summary>False when the way does not lead there.</summary>
    public bool MoveTo(ClientState next)
    {
        if (next == State)
        {
            return true;
        }

        var allowed = next == Disconnected || (next == Disconnecting && !IsIdle) || (Moves.TryGetValue(State, out var moves) && moves.Contains(next));
        if (!allowed)
        {
            warn($"the client cannot go from {State} to {next}; it stays {State}.");
            return false;
        }

        var previous = State;
        State = next;
        Changed?.Invoke(previous, next);
        return true;
    }

    /// <summary>The server a hop connects to, and the state it connects in.</summary>
    internal readonly record struct Hop(ServerKind Kind, string Host, int Port, ClientState Connecting);
}
