using System.Collections.Concurrent;
using System.Net;
using Microsoft.Extensions.Logging;
using Splashmoor.Protocol.Transport;

namespace Splashmoor.Server.Transport;

/// <summary>
/// One thread that serves its endpoints: it sleeps in the kernel until a datagram arrives, work is posted or a timer
/// is due, then takes in what arrived, lets the roles handle it, and sends what that produced in one go.
/// </summary>
internal sealed partial class ServerLoop : IDisposable
{
    /// <summary>How often connections are checked for resends, held acknowledgements and silence.</summary>
    private const int TimerMs = 10;

    /// <summary>How often the roles' own timers run.</summary>
    private const int RoleTickMs = 50;

    private readonly string _name;
    private readonly ServerClock _clock;
    private readonly ILogger _logger;
    private readonly Action<long>? _poll;
    private readonly SendPacing _pacing;
    private readonly ConcurrentQueue<Action> _work = new();
    private readonly DatagramSocket _waker = DatagramSocket.Bind(IPAddress.Loopback, 0);
    private readonly DatagramBatch _wakeSend = new(1);
    private readonly DatagramBatch _wakeReceive = new(8);
    private readonly List<DatagramSocket> _sockets = [];
    private readonly AutoResetEvent _posted = new(false);
    private ServerEndpoint[] _endpoints = [];
    private IServerRole[] _roles = [];
    private long _wakeTarget;
    private long _nextTimer;
    private long _nextRoleTick;
    private long _nextSend;
    private Thread? _thread;
    private volatile bool _stopping;
    private int _wakePending;

    /// <param name="pacing">Whether what goes to a client waits to go with more; by default everything goes at the end of every round.</param>
    /// <param name="poll">Work of every round besides the endpoints, such as a link to another process's master.</param>
    public ServerLoop(string name, ServerClock clock, ILogger logger, SendPacing? pacing = null, Action<long>? poll = null)
    {
        _pacing = pacing ?? new SendPacing(0, 0);
        _name = name;
        _clock = clock;
        _logger = logger;
        _poll = poll;
    }

    /// <summary>Starts the thread; the endpoints must listen already. Work posted before runs first.</summary>
    public void Start(IReadOnlyList<ServerEndpoint> endpoints, IReadOnlyList<IServerRole> roles)
    {
        _endpoints = [.. endpoints];
        _roles = [.. roles];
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
        // The thread sleeps on the event while it holds sends and in the kernel while it does not; either may be the case.
        _work.Enqueue(work);
        _posted.Set();
        if (Interlocked.Exchange(ref _wakePending, 1) == 0)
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
        var more = false;
        while (!_stopping)
        {
            if (more)
            {
                // A round's budget was used up: take in the rest before sleeping.
            }
            else if (_pacing.Holds)
            {
                // Nothing leaves before the next send anyway: what arrives meanwhile is taken in then, in a few calls.
                _posted.WaitOne((int)Math.Clamp(Math.Min(_nextTimer, _nextSend) - _clock.NowMs, 0, TimerMs));
            }
            else
            {
                // With no one connected there is nothing to resend or time out: the roles' timers are all that is due.
                Wait((int)Math.Clamp(_nextTimer - _clock.NowMs, 0, HasSessions() ? TimerMs : RoleTickMs));
            }

            more = Round();
        }
    }

#pragma warning disable CA1031 // the thread that serves every room must outlive any one fault: each step is guarded on its own
    /// <summary>One round: take in, run posted work and timers, send; true when a round's budget was used up.</summary>
    private bool Round()
    {
        var more = false;
        var taken = 0;
        foreach (var endpoint in _endpoints)
        {
            try
            {
                more |= endpoint.Receive(out var datagrams);
                taken += datagrams;
            }
            catch (Exception e)
            {
                LogFault(e, _name, "taking in datagrams");
            }
        }

        Volatile.Write(ref _wakePending, 0);
        while (_work.TryDequeue(out var work))
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                LogFault(e, _name, "an answer of a web service or of Redis");
            }
        }

        var now = _clock.NowMs;
        _pacing.Count(taken, now);
        try
        {
            _poll?.Invoke(now);
        }
        catch (Exception e)
        {
            LogFault(e, _name, "the links and publishers");
        }

        if (now >= _nextTimer)
        {
            _nextTimer = now + TimerMs;
            foreach (var endpoint in _endpoints)
            {
                try
                {
                    endpoint.Tick(now);
                }
                catch (Exception e)
                {
                    LogFault(e, _name, "checking connections");
                }
            }

            if (now >= _nextRoleTick)
            {
                _nextRoleTick = now + RoleTickMs;
                foreach (var role in _roles)
                {
                    try
                    {
                        role.Tick(now);
                    }
                    catch (Exception e)
                    {
                        LogFault(e, _name, "a tick");
                    }
                }
            }
        }

        if (_pacing.Holds)
        {
            if (now < _nextSend)
            {
                return more;
            }

            _nextSend = Math.Max(_nextSend + _pacing.IntervalMs, now);
        }

        foreach (var endpoint in _endpoints)
        {
            try
            {
                endpoint.Flush();
            }
            catch (Exception e)
            {
                LogFault(e, _name, "sending");
            }
        }

        return more;
    }
#pragma warning restore CA1031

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

    [LoggerMessage(Level = LogLevel.Error, Message = "{Loop}: {What} failed; serving on")]
    private partial void LogFault(Exception exception, string loop, string what);
}
