namespace Splashmoor.Net.Views;

/// <summary>Called on the components of an object, and of its children, that was just instantiated over the network, on every machine.</summary>
public interface INetInstantiateCallback
{
    void OnNetInstantiate(NetMessageInfo info);
}
