/*
 * Carries timestamps between bots by two routes, the view's regular updates and a remote call, and
 * hands each one received to the sink, which turns it into a one-way time. Sender and receiver
 * must therefore read the same machine's clock.
 */
using System.Diagnostics;
using Splashmoor.Engine.Core;
using Splashmoor.Net.Views;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Bench.Relay;

/// <summary>A bot's craft: writes its send time in every update and calls the others at a fixed rate with it.</summary>
internal sealed class LatencyProbe : Component, INetObservable
{
    private long _nextCallTicks;

    public LatencySink? Sink { get; set; }

    public int CallsPerSecond { get; set; } = 2;

    public void OnNetSerializeView(NetStream stream, NetMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(Stopwatch.GetTimestamp());
            stream.SendNext(Transform.Position);
            stream.SendNext(Transform.Rotation);
        }
        else if (stream.ReceiveNext() is long sent)
        {
            // Position and rotation are read only to take them off the stream in the order they
            // were written.
            stream.ReceiveNext();
            stream.ReceiveNext();
            Sink?.Update(sent);
        }
    }

    [NetRpc]
    private void Ping(long sentTicks) => Sink?.Rpc(sentTicks);

    protected override void Update()
    {
        var view = GetComponent<NetworkView>();
        var now = Stopwatch.GetTimestamp();
        if (CallsPerSecond <= 0 || view is null || !view.IsMine || now < _nextCallTicks)
        {
            return;
        }

        // Counted from now, not from when the call was due: at 2 a second, a late call pushes back
        // the next.
        _nextCallTicks = now + (Stopwatch.Frequency / CallsPerSecond);
        view.Rpc("Ping", RpcTarget.Others, now);
    }
}
