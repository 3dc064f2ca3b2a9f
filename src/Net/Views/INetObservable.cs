namespace Splashmoor.Net.Views;

/// <summary>
/// A component whose state a network view carries: the controller's client writes it at the serialization rate,
/// every other client reads it, in the same order, when the update arrives.
/// </summary>
public interface INetObservable
{
    void OnNetSerializeView(NetStream stream, NetMessageInfo info);
}
