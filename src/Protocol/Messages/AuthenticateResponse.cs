/*
 * Answers an AuthenticateRequest with an outcome, the user's identity and optional extras such as
 * a ticket and regions. Members left unset travel as their defaults, empty or null.
 */
using MessagePack;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class AuthenticateResponse : Message
{
    /// <summary>
    /// The default value is Ok (0), so a refusal has to set this explicitly.
    /// </summary>
    [Key(0)]
    public ReturnCode ReturnCode { get; set; }

    [Key(1)]
    public string Message { get; set; } = "";

    [Key(2)]
    public string UserId { get; set; } = "";

    [Key(3)]
    public string? Ticket { get; set; }

    [Key(4)]
    public RegionData[] Regions { get; set; } = [];

    [Key(5)]
    public Dictionary<string, object?>? Data { get; set; }

    [Key(6)]
    public string? NickName { get; set; }

    [Key(7)]
    public string? Region { get; set; }
}
