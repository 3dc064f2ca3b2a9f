using Splashmoor.Net.Connection;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net;

public sealed partial class NetClient
{
    private readonly List<Message> _outgoing = [];
    private readonly List<Message> _sequenced = [];
    private long _lastSendMs = long.MinValue / 2;
    private int _sendRate = 30;

    /// <summary>Packages sent per second; what operations queue goes out at this rate.</summary>
    public int SendRate
    {
        get => _sendRate;
        set => _sendRate = Math.Clamp(value, 1, 1000);
    }

    /// <summary>Queues a request for the frame's send; true when it will go. The offline room takes it at once.</summary>
    internal bool Enqueue(Message message)
    {
        if (_transport.IsInProcess)
        {
            SendNow(message);
        }
        else
        {
            _outgoing.Add(message);
        }

        return true;
    }

    private void EnqueueSequenced(Message message) => _sequenced.Add(message);

    /// <summary>Sends at once: the steps of connecting and joining, which do not wait for the send rate.</summary>
    private void SendNow(Message message)
    {
        _transport.Send(message, Delivery.Reliable);
        FlushTransport();
    }

    /// <summary>What a server does not hear any more, once the client leaves it.</summary>
    private void DropOutgoing() => _outgoing.Clear();

    private void SendWhenDue()
    {
        var now = WorldMs;
        if ((_outgoing.Count == 0 && _sequenced.Count == 0) || now - _lastSendMs < 1000 / SendRate)
        {
            return;
        }

        _lastSendMs = now;
        HandOverOutgoing();
        foreach (var message in _sequenced)
        {
            _transport.Send(message, Delivery.Sequenced);
        }

        _sequenced.Clear();
        FlushTransport();
    }

    /// <summary>The queued requests go to the transport, to leave with its next flush.</summary>
    private void HandOverOutgoing()
    {
        foreach (var message in _outgoing)
        {
            _transport.Send(message, Delivery.Reliable);
        }

        _outgoing.Clear();
    }
}
