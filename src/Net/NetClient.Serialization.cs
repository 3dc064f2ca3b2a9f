using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Net.Rooms;
using Splashmoor.Net.Views;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net;

public sealed partial class NetClient
{
    /// <summary>Views per update message, which keeps a message of small updates within one packet.</summary>
    private const int ViewsPerUpdate = 16;

    private long _nextSerializationMs;
    private int _serializationRate = 10;

    /// <summary>How many times per second the state of network views is written.</summary>
    public int SerializationRate
    {
        get => _serializationRate;
        set => _serializationRate = Math.Clamp(value, 1, 1000);
    }

    /// <summary>
    /// Frame step 7: the views this client controls write their observed components, at the serialization rate;
    /// in the offline room no one would read them.
    /// </summary>
    private void WriteSerializationWhenDue()
    {
        var now = WorldMs;
        if (!InRoom || _transport.IsInProcess || now < _nextSerializationMs)
        {
            return;
        }

        _nextSerializationMs = now + (1000 / SerializationRate);
        var updates = new List<ViewUpdate>();
        foreach (var view in _views.ToArray())
        {
            if (!view.IsAlive() || view.ObservedComponents.Count == 0 || !view.IsMine)
            {
                continue;
            }

            var stream = new NetStream(isWriting: true, null, LogError);
            var info = new NetMessageInfo(LocalPlayer, view, ServerTimestamp);
            foreach (var observed in view.ObservedComponents.ToArray())
            {
                Serialize(observed, stream, info);
            }

            if (stream.Count > 0)
            {
                updates.Add(new ViewUpdate { ViewId = view.ViewId, Values = stream.ToArray() });
            }
        }

        foreach (var chunk in updates.Chunk(ViewsPerUpdate))
        {
            EnqueueSequenced(new SerializeRequest { Updates = chunk });
        }
    }

    /// <summary>Frame step 2: an update is read into the observed components of the view, unless this client controls it now.</summary>
    private void ReadSerialization(Room room, SerializeEvent received)
    {
        var sender = room.GetPlayer(received.SenderActor);
        foreach (var update in received.Updates)
        {
            if (GetView(update.ViewId) is not { } view || view.IsMine)
            {
                continue;
            }

            var stream = new NetStream(isWriting: false, update.Values, m => LogUnusable(m));
            var info = new NetMessageInfo(sender, view, received.SentServerTimestamp);
            foreach (var observed in view.ObservedComponents.ToArray())
            {
                Serialize(observed, stream, info);
            }
        }
    }

    // A transform observed as it is carries its position and rotation; smoothing is the transform-sync component's job.
    private static void Serialize(Component observed, NetStream stream, NetMessageInfo info)
    {
        switch (observed)
        {
            case INetObservable observable when observed.IsAlive():
                observable.OnNetSerializeView(stream, info);
                break;
            case Transform transform when transform.IsAlive():
                var position = transform.Position;
                var rotation = transform.Rotation;
                var hasPosition = stream.Serialize(ref position);
                var hasRotation = stream.Serialize(ref rotation);
                if (stream.IsReading && hasPosition && hasRotation)
                {
                    transform.SetPositionAndRotation(position, rotation);
                }

                break;
        }
    }
}
