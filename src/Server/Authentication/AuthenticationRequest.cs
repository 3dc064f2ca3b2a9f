namespace Splashmoor.Server.Authentication;

/// <summary>The authentication values a client connected with.</summary>
internal sealed class AuthenticationRequest
{
    public AuthenticationProvider Provider { get; init; } = AuthenticationProvider.Custom;

    public string? UserId { get; init; }

    /// <summary>Opaque text for the service; empty counts as none.</summary>
    public string? PostData { get; init; }

    /// <summary>Key/value parameters, kept in the order the client added them; keys may repeat.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Parameters { get; init; } = [];

    // The values are credentials: keep them out of any log line that prints the request.
    public override string ToString() => $"{Provider} authentication with {Parameters.Count} parameter(s)";
}
