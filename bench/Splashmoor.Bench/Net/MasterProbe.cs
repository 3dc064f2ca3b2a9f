using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Bench.Net;

/// <summary>
/// A bare client of the master that counts the answers it gets, for load without the client's own costs. The master
/// answers one client's requests in order, so each answer is timed against the oldest request not yet answered.
/// </summary>
internal sealed class MasterProbe : IDisposable
{
    private readonly LiteNetManager _manager;
    private readonly Queue<long> _sentAt = new();
    private readonly bool _manual;
    private long _updatedAt = Stopwatch.GetTimestamp();

    /// <summary>In manual mode the probe has no threads of its own: its owner's <see cref="Poll"/> and <see cref="Flush"/> move it, so thousands can run.</summary>
    public MasterProbe(int masterPort, string appId, bool manual = false)
    {
        _manual = manual;
        var listener = new EventBasedLiteNetListener();
        listener.NetworkReceiveEvent += (_, reader, _) => OnReceive(reader);
        listener.ConnectionRequestEvent += request => request.RejectForce();
        listener.PeerDisconnectedEvent += (_, _) => Disconnected = true;
        _manager = new LiteNetManager(listener) { IPv6Enabled = false, AutoRecycle = true };
        if (manual)
        {
            _manager.StartInManualMode(0);
        }
        else
        {
            _manager.Start();
        }

        Peer = _manager.Connect(new IPEndPoint(IPAddress.Loopback, masterPort), Wire.Serialize(new Hello { AppId = appId, GameVersion = "1" }));
    }

    public LiteNetPeer Peer { get; }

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

    public void Poll() => _manager.PollEvents();

    public void Send(Message message)
    {
        if (message is not AuthenticateRequest)
        {
            _sentAt.Enqueue(Stopwatch.GetTimestamp());
        }

        Peer.Send(Wire.Serialize(message), DeliveryMethod.ReliableOrdered);
    }

    public void Flush()
    {
        if (!_manual)
        {
            _manager.TriggerUpdate();
            return;
        }

        var now = Stopwatch.GetTimestamp();
        _manager.ManualUpdate((float)Stopwatch.GetElapsedTime(_updatedAt, now).TotalMilliseconds);
        _updatedAt = now;
    }

    public void Dispose() => _manager.Stop();

    private void OnReceive(NetPacketReader reader)
    {
        Wire.TryDeserialize(reader.GetRemainingBytesMemory(), out var message);
        switch (message)
        {
            // The master speaks first, once it can find the connection.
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
            LatenciesMicroseconds.Add(Stopwatch.GetElapsedTime(sentAt).TotalMicroseconds);
        }
    }
}
