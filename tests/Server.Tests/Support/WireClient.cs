using System.Collections.Concurrent;
using System.Net;
using LiteNetLib;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Validation;

namespace Splashmoor.Server.Tests.Support;

/// <summary>
/// A client that speaks the wire protocol by hand and sends whatever it is given, on its own socket and its own
/// polling thread, so a test can drive many of them at once.
/// </summary>
public sealed class WireClient : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly LiteNetManager _manager;
    private readonly Thread _poller;
    private readonly ConcurrentQueue<Message> _received = new();
    private volatile bool _stopping;

    public WireClient(int port, Hello hello)
    {
        var listener = new EventBasedLiteNetListener();
        listener.NetworkReceiveEvent += (_, reader, _) => OnReceive(reader);
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (info.AdditionalData is { AvailableBytes: > 0 } data && DisconnectNotice.TryDecode(data.GetRemainingBytesSpan(), out var cause, out var text))
            {
                Cause = cause;
                CauseText = text;
            }

            Disconnected = true;
        };
        listener.ConnectionRequestEvent += request => request.RejectForce();
        _manager = new LiteNetManager(listener) { IPv6Enabled = false, AutoRecycle = true, DisconnectTimeout = 5000 };
        _manager.Start();
        Peer = _manager.Connect(new IPEndPoint(IPAddress.Loopback, port), Wire.Serialize(hello));
        _poller = new Thread(Poll) { IsBackground = true };
        _poller.Start();
    }

    public LiteNetPeer Peer { get; }

    public volatile bool Welcomed;

    public volatile bool Disconnected;

    public DisconnectCause Cause { get; private set; }

    public string CauseText { get; private set; } = "";

    /// <summary>Called on the polling thread for every message, before it is queued.</summary>
    public Action<Message>? OnMessage { get; set; }

    /// <summary>Messages from the server that a real client would drop as malformed: there must be none.</summary>
    public ConcurrentQueue<string> Invalid { get; } = new();

    /// <summary>Off for a client that only floods: what comes back is counted, not kept.</summary>
    public bool KeepMessages { get; set; } = true;

    /// <summary>When set, every message sent is written down here, as real traffic to mutate.</summary>
    public List<byte[]>? Capture { get; set; }

    /// <summary>Reliable packets not yet acknowledged, for pacing a flood.</summary>
    public int InFlight
    {
        get
        {
            lock (_manager)
            {
                return Peer.GetPacketsCountInReliableQueue(ordered: true);
            }
        }
    }

    public void Send(Message message)
    {
        var bytes = Wire.Serialize(message);
        Capture?.Add(bytes);
        Send(bytes);
    }

    public void Send(byte[] bytes, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        lock (_manager)
        {
            Peer.Send(bytes, method);
        }
    }

    public static bool WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (!condition() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
        }

        return condition();
    }

    public void WaitWelcomed() => Assert.True(WaitUntil(() => Welcomed || Disconnected) && Welcomed, "The server did not welcome the client.");

    /// <summary>The next message of that type; earlier ones of other types are skipped.</summary>
    public T WaitFor<T>(Func<T, bool>? match = null) where T : Message
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (_received.TryDequeue(out var message))
            {
                if (message is T wanted && (match?.Invoke(wanted) ?? true))
                {
                    return wanted;
                }

                continue;
            }

            Assert.False(Disconnected, $"Disconnected ({Cause}) while waiting for {typeof(T).Name}.");
            Thread.Sleep(1);
        }

        throw new Xunit.Sdk.XunitException($"No {typeof(T).Name} arrived in time.");
    }

    /// <summary>Everything received so far, taken out.</summary>
    public List<Message> Drain()
    {
        var all = new List<Message>();
        while (_received.TryDequeue(out var message))
        {
            all.Add(message);
        }

        return all;
    }

    public void Dispose()
    {
        _stopping = true;
        _poller.Join();
        _manager.Stop();
    }

    private void Poll()
    {
        while (!_stopping)
        {
            lock (_manager)
            {
                _manager.PollEvents();
            }

            Thread.Sleep(1);
        }
    }

    private void OnReceive(NetPacketReader reader)
    {
        if (!Wire.TryDeserialize(reader.GetRemainingBytesMemory(), out var message) || message is null)
        {
            return;
        }

        if (MessageValidator.Validate(message, MessageLimits.Client) is { } error)
        {
            Invalid.Enqueue($"{message.GetType().Name}: {error}");
        }

        if (message is Welcome)
        {
            Welcomed = true;
            return;
        }

        OnMessage?.Invoke(message);
        if (KeepMessages)
        {
            _received.Enqueue(message);
        }
    }
}
