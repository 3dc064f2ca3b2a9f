namespace Splashmoor.Server.Authentication;

/// <summary>What the authentication service decided, or why no decision could be had.</summary>
internal sealed class AuthenticationResult
{
    private AuthenticationResult(bool accepted, string? userId, string? nickname, string message, IReadOnlyDictionary<string, object?>? data)
    {
        Accepted = accepted;
        UserId = userId;
        Nickname = nickname;
        Message = message;
        Data = data;
    }

    public bool Accepted { get; }

    /// <summary>The user id the service gave, else the one the client sent; none on a refusal.</summary>
    public string? UserId { get; }

    /// <summary>The nickname the service gave, if any.</summary>
    public string? Nickname { get; }

    /// <summary>The service's message (empty when it gave none on acceptance), or the reason for a refusal.</summary>
    public string Message { get; }

    /// <summary>
    /// Data the service returned for the client, in the service's order: texts, bools, numbers (int, long or double),
    /// none, arrays (object?[]) and nested maps. Null when the answer had no data or was a refusal.
    /// </summary>
    public IReadOnlyDictionary<string, object?>? Data { get; }

    public static AuthenticationResult Accept(string? userId, string? nickname, string message, IReadOnlyDictionary<string, object?>? data) =>
        new(true, userId, nickname, message, data);

    public static AuthenticationResult Refuse(string message) => new(false, null, null, message, null);

    public override string ToString() => Accepted ? "accepted" : "refused: " + Message;
}
