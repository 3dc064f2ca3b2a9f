using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>Authenticates on the name or master server; a master also takes the ticket of the name server.</summary>
[MessagePackObject]
public sealed class AuthenticateRequest : Message
{
    [Key(0)]
    public byte AuthType { get; set; }

    [Key(1)]
    public string? UserId { get; set; }

    [Key(2)]
    public string? NickName { get; set; }

    [Key(3)]
    public byte[]? PostData { get; set; }

    [Key(4)]
    public string[] ParameterKeys { get; set; } = [];

    [Key(5)]
    public string[] ParameterValues { get; set; } = [];

    [Key(6)]
    public string? Ticket { get; set; }

    [Key(7)]
    public string? Region { get; set; }

    /// <summary>The client wants the master's lobby statistics.</summary>
    [Key(8)]
    public bool LobbyStatistics { get; set; }
}
