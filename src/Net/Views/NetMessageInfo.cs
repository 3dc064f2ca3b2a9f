using Splashmoor.Net.Rooms;

namespace Splashmoor.Net.Views;

/// <summary>Who sent a remote call, an instantiation or a serialization update, through which view, and when by the server's clock.</summary>
public sealed class NetMessageInfo
{
    internal NetMessageInfo(Player? sender, NetworkView? view, int sentServerTimestamp)
    {
        Sender = sender;
        View = view;
        SentServerTimestamp = sentServerTimestamp;
    }

    /// <summary>An info with nothing set.</summary>
    public static NetMessageInfo Empty { get; } = new(null, null, 0);

    /// <summary>The sending player; none when it has left the room since.</summary>
    public Player? Sender { get; }

    public NetworkView? View { get; }

    /// <summary>The server's time of sending in milliseconds, as a signed 32-bit number that wraps.</summary>
    public int SentServerTimestamp { get; }

    /// <summary>The server's time of sending in seconds.</summary>
    public double SentServerTime => unchecked((uint)SentServerTimestamp) / 1000.0;

    public bool IsEmpty => Sender is null && View is null && SentServerTimestamp == 0;

    public override string ToString() =>
        $"[NetMessageInfo: Sender={Sender?.ToString() ?? "none"} View={View?.ToString() ?? "none"} SentServerTime={SentServerTime.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)}]";
}
