namespace Splashmoor.Net.Tests.Support;

/// <summary>A server and the players a test connects to it, all disposed together.</summary>
public sealed class Players : IDisposable
{
    private readonly List<Peer> _peers = [];

    public TestServer Server { get; } = new();

    /// <summary>Every player so far, for stepping them all.</summary>
    public Peer[] All => [.. _peers];

    /// <summary>A new player on the master; <paramref name="before"/> sets the client up before it connects.</summary>
    public Peer Connect(string nick, Action<NetClient>? before = null)
    {
        var peer = Steps.Connected(Server, nick, before);
        _peers.Add(peer);
        return peer;
    }

    public void Dispose()
    {
        foreach (var peer in _peers)
        {
            peer.Dispose();
        }

        Server.Dispose();
    }
}
