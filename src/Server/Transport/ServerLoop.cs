using System.Collections.Concurrent;
using System.Net;
using Splashmoor.Protocol.Transport;

namespace Splashmoor.Server.Transport;

/// <summary>
/// One thread that serves its endpoints: it sleeps in the kernel until a datagram arrives, work is posted or a timer
/// is due, then takes in what arrived, lets the roles handle it, and sends what that produced in one go.
/// </summary>
internal sealed class ServerLoop : IDisposable
{
    /// <summary>How often connections are checked for resends, held acknowledgements and silence.</summary>
    private const int TimerMs = 10;

    /// <summary>How often the roles' own timers run.</summary>
    private const int RoleTickMs = 50;

    private readonly string _name;
    private readonly ServerEndpoint[] _endpoints;
    private readonly IServerRole[] _roles;
    private readonly ServerClock _clock;
    private readonly Action? _poll;
    private readonly int _sendIntervalMs;
    private readonly ConcurrentQueue<Action> _work = new();
    private readonly DatagramSocket _waker = DatagramSocket.Bind(IPAddress.Loopback, 0);
    private readonly DatagramBatch _wakeSend = new(1);
    private readonly DatagramBatch _wakeReceive = new(8);
    private readonly List<DatagramSocket> _sockets = [];
    private readonly AutoResetEvent _posted = new(false);
    private long _wakeTarget;
    private Thread? _thread;
    private volatile bool _stopping;
    private int _wakePending;

    /// <param name="sendIntervalMs">How long what goes to a client may wait to go with more; 0 sends at the end of every round.</param>
    /// <param name="poll">Work of every round besides the endpoints, such as a link to another process's master.</param>
    public ServerLoop(string name, IReadOnlyList<ServerEndpoint> endpoints, IReadOnlyList<IServerRole> roles, ServerClock clock, int sendIntervalMs = 0, Action? poll = null)
    {
        _sendIntervalMs = sendIntervalMs;
        _name = name;
        _endpoints = [.. endpoints];
        _roles = [.. roles];
        _clock = clock;
        _poll = poll;
    }

    /// <summary>Starts the thread; the endpoints must listen already.</summary>
    public void Start()
    {
        _sockets.AddRange(_endpoints.Select(e => e.Socket));
        if (_sockets.Count == 0)
        {
            _sockets.Add(_waker);
        }

        // A datagram to the first socket wakes the thread; an endpoint drops it, as it comes from no client.
        _wakeTarget = PeerAddress.Of(_sockets[0].LocalReachableEndPoint);
        _thread = new Thread(Run) { IsBackground = true, Name = _name };
        _thread.Start();
    }

    /// <summary>Runs work on this loop's thread, as answers of outside services and other loops' requests must.</summary>
    public void Post(Action work)
    {
        _work.Enqueue(work);
        if (_sendIntervalMs > 0)
        {
            _posted.Set();
        }
        else if (Interlocked.Exchange(ref _wakePending, 1) == 0)
        {
            lock (_wakeSend)
            {
                _wakeSend.Buffer(0)[0] = 0;
                _wakeSend.Lengths[0] = 1;
                _wakeSend.Addresses[0] = _wakeTarget;
                _wakeSend.Count = 1;
                _waker.Send(_wakeSend);
            }
        }
    }

    public void Stop()
    {
        if (_thread is null || _stopping)
        {
            return;
        }

        _stopping = true;
        Post(() => { });
        _thread.Join();
    }

    public void Dispose()
    {
        Stop();
        _waker.Dispose();
        _posted.Dispose();
        _wakeSend.Dispose();
        _wakeReceive.Dispose();
    }

    private void Run()
    {
        var nextTimer = 0L;
        var nextRoleTick = 0L;
        var nextSend = 0L;
        var more = false;
        while (!_stopping)
        {
            if (more)
            {
                // A round's budget was used up: take in the rest before sleeping.
            }
            else if (_sendIntervalMs > 0)
            {
                // Nothing leaves before the next send anyway: what arrives meanwhile is taken in then, in a few calls.
                _posted.WaitOne((int)Math.Clamp(Math.Min(nextTimer, nextSend) - _clock.NowMs, 0, TimerMs));
            }
            else
            {
                // With no one connected there is nothing to resend or time out: the roles' timers are all that is due.
                Wait((int)Math.Clamp(nextTimer - _clock.NowMs, 0, HasSessions() ? TimerMs : RoleTickMs));
            }

            more = false;
            foreach (var endpoint in _endpoints)
            {
                more |= endpoint.Receive();
            }

            Volatile.Write(ref _wakePending, 0);
            while (_work.TryDequeue(out var work))
            {
                work();
            }

            _poll?.Invoke();
            var now = _clock.NowMs;
            if (now >= nextTimer)
            {
                nextTimer = now + TimerMs;
                foreach (var endpoint in _endpoints)
                {
                    endpoint.Tick(now);
                }

                if (now >= nextRoleTick)
                {
                    nextRoleTick = now + RoleTickMs;
                    foreach (var role in _roles)
                    {
                        role.Tick(now);
                    }
                }
            }

            if (_sendIntervalMs > 0)
            {
                if (now < nextSend)
                {
                    continue;
                }

                nextSend = Math.Max(nextSend + _sendIntervalMs, now);
            }

            foreach (var endpoint in _endpoints)
            {
                endpoint.Flush();
            }
        }
    }

    private bool HasSessions()
    {
        foreach (var endpoint in _endpoints)
        {
            if (endpoint.ConnectedCount > 0)
            {
                return true;
            }
        }

        return false;
    }

    private void Wait(int timeoutMs)
    {
        if (_sockets.Count == 1)
        {
            _sockets[0].Wait(timeoutMs);
        }
        else
        {
            DatagramSocket.WaitAny(_sockets, timeoutMs);
        }

        if (_sockets[0] == _waker)
        {
            while (_waker.Receive(_wakeReceive) > 0)
            {
            }
        }
    }
}
