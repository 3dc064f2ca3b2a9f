namespace Splashmoor.Net.Connection;

internal enum Delivery
{
    /// <summary>Operations and remote calls: every one arrives, in order.</summary>
    Reliable,

    /// <summary>Serialization: a late one is dropped, since a newer one follows.</summary>
    Sequenced,
}
