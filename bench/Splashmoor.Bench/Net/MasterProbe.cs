using System.Net;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Transport;

namespace Splashmoor.Bench.Net;

/// <summary>
/// A bare client of the master that counts the answers it gets, for load without the client's own costs. It has no
/// thread of its own: its owner's <see cref="Poll"/> and <see cref="Flush"/> move it, so thousands can run. The master
/// answers one client's requests in order, so each answer is timed against the oldest request not yet answered.
/// </summary>
internal sealed class MasterProbe : IConnectionEvents, IDisposable
{
    private readonly ClientConnection _connection;
    private readonly TimeProvider _time;
    private readonly Queue<long> _sentAt = new();

    public MasterProbe(int masterPort, string appId, TimeProvider time)
    {
        _time = time;
        _connection = new ClientConnection(new IPEndPoint(IPAddress.Loopback, masterPort), Wire.Serialize(new Hello { AppId = appId, GameVersion = "1" }), 10_000, this, time);
    }

    public int Redirects { get; private set; }

    /// <summary>Requests the master refused (no room matches, say), each with an answer all the same.</summary>
    public int Refusals { get; private set; }

    public int Answers => Redirects + Refusals;

    /// <summary>Requests sent and not answered yet.</summary>
    public int Pending => _sentAt.Count;

    /// <summary>The game-server port of each redirect, in order.</summary>
    public List<int> RedirectPorts { get; } = [];

    /// <summary>Microseconds from each request to its answer, in order.</summary>
    public List<double> LatenciesMicroseconds { get; } = [];

    public bool Authenticated { get; private set; }

    public bool Disconnected { get; private set; }

    public void Poll() => _connection.Poll();

    public void Send(Message message)
    {
        if (message is not AuthenticateRequest)
        {
            _sentAt.Enqueue(_time.GetTimestamp());
        }

        _connection.Send(Wire.Serialize(message));
    }

    public void Flush() => _connection.Flush();

    public void Dispose()
    {
        _connection.Disconnect();
        _connection.Dispose();
    }

    void IConnectionEvents.OnConnected(ClientConnection connection) { }

    void IConnectionEvents.OnClosed(ClientConnection connection, CloseReason reason, ReadOnlySpan<byte> notice) => Disconnected = true;

    void IConnectionEvents.OnMessage(ClientConnection connection, ReadOnlySpan<byte> bytes)
    {
        Wire.TryDeserialize(bytes, out var message);
        switch (message)
        {
            // The master speaks first, once it knows the connection.
            case Welcome: Send(new AuthenticateRequest { AuthType = 255 }); break;
            case AuthenticateResponse: Authenticated = true; break;
            case GameServerRedirect redirect:
                Redirects++;
                RedirectPorts.Add(redirect.Port);
                Answered();
                break;
            case JoinedRoomResponse or OperationResponse:
                Refusals++;
                Answered();
                break;
        }
    }

    private void Answered()
    {
        if (_sentAt.TryDequeue(out var sentAt))
        {
            LatenciesMicroseconds.Add(_time.GetElapsedTime(sentAt).TotalMicroseconds);
        }
    }
}
