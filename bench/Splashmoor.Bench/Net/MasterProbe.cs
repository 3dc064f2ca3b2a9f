using System.Net;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Transport;

namespace Splashmoor.Bench.Net;

/// <summary>A bare client of the master that counts the answers it gets, for load without the client's own costs.</summary>
internal sealed class MasterProbe : IConnectionEvents, IDisposable
{
    private readonly ClientConnection _connection;

    public MasterProbe(int masterPort, string appId)
    {
        _connection = new ClientConnection(new IPEndPoint(IPAddress.Loopback, masterPort), Wire.Serialize(new Hello { AppId = appId, GameVersion = "1" }), 10_000, this);
    }

    public int Redirects { get; private set; }

    public bool Authenticated { get; private set; }

    public void Poll() => _connection.Poll();

    public void Send(Message message) => _connection.Send(Wire.Serialize(message));

    public void Flush() => _connection.Flush();

    public void Dispose() => _connection.Dispose();

    void IConnectionEvents.OnConnected(ClientConnection connection) { }

    void IConnectionEvents.OnClosed(ClientConnection connection, CloseReason reason, ReadOnlySpan<byte> notice) { }

    void IConnectionEvents.OnMessage(ClientConnection connection, ReadOnlySpan<byte> bytes)
    {
        Wire.TryDeserialize(bytes, out var message);
        switch (message)
        {
            // The master speaks first, once it knows the connection.
            case Welcome: Send(new AuthenticateRequest { AuthType = 255 }); break;
            case AuthenticateResponse: Authenticated = true; break;
            case GameServerRedirect: Redirects++; break;
        }
    }
}
