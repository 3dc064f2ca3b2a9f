using System.Collections.Concurrent;
using System.Net;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Transport;
using Splashmoor.Protocol.Validation;

namespace Splashmoor.Server.Tests.Support;

/// <summary>
/// A client that speaks the wire protocol by hand and sends whatever it is given, on its own socket and its own
/// polling thread, so a test can drive many of them at once.
/// </summary>
public sealed class WireClient : IConnectionEvents, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly ClientConnection _connection;
    private readonly Thread _poller;
    private readonly ConcurrentQueue<Message> _received = new();
    private readonly ManualResetEventSlim _stopping = new(false);

    public WireClient(int port, Hello hello)
    {
        _connection = new ClientConnection(new IPEndPoint(IPAddress.Loopback, port), Wire.Serialize(hello), 5000, this, TimeProvider.System);
        _poller = new Thread(Poll) { IsBackground = true };
        _poller.Start();
    }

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

    /// <summary>Reliable messages the server has not acknowledged yet, for pacing a flood.</summary>
    public bool HasUnacknowledged
    {
        get
        {
            lock (_connection)
            {
                return _connection.HasUnacknowledged;
            }
        }
    }

    public void Send(Message message)
    {
        var bytes = Wire.Serialize(message);
        Capture?.Add(bytes);
        Send(bytes);
    }

    /// <summary>Reliable and ordered, in chunks when it does not fit one datagram.</summary>
    public void Send(byte[] bytes)
    {
        lock (_connection)
        {
            _connection.Send(bytes);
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
        _stopping.Set();
        _poller.Join();
        lock (_connection)
        {
            _connection.Disconnect();
            _connection.Dispose();
        }

        _stopping.Dispose();
    }

    private void Poll()
    {
        while (!_stopping.Wait(1))
        {
            lock (_connection)
            {
                _connection.Poll();
            }
        }
    }

    void IConnectionEvents.OnConnected(ClientConnection connection) { }

    void IConnectionEvents.OnClosed(ClientConnection connection, CloseReason reason, ReadOnlySpan<byte> notice)
    {
        if (DisconnectNotice.TryDecode(notice, out var cause, out var text))
        {
            Cause = cause;
            CauseText = text;
        }

        Disconnected = true;
    }

    void IConnectionEvents.OnMessage(ClientConnection connection, ReadOnlySpan<byte> bytes)
    {
        if (!Wire.TryDeserialize(bytes, out var message) || message is null)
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
