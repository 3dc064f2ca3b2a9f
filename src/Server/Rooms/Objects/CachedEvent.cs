namespace Splashmoor.Server.Rooms.Objects;

/// <summary>An instantiation or a buffered remote call, kept encoded for players who join later.</summary>
internal sealed class CachedEvent
{
    public CachedEvent(int sender, byte[] encoded, int viewId, NetObject? instantiated, bool excludeSender)
    {
        Sender = sender;
        Encoded = encoded;
        ViewId = viewId;
        Instantiated = instantiated;
        ExcludeSender = excludeSender;
    }

    public int Sender { get; }

    public byte[] Encoded { get; }

    /// <summary>The view a remote call went through, or the first view of an instantiated object.</summary>
    public int ViewId { get; }

    /// <summary>Set for an instantiation; none for a remote call.</summary>
    public NetObject? Instantiated { get; }

    /// <summary>A call to the others is not replayed to its own sender when it comes back.</summary>
    public bool ExcludeSender { get; }
}
