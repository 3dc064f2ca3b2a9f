namespace Splashmoor.Server.Authentication;

/// <summary>Settings of the custom-authentication webhook. Bindable from configuration.</summary>
internal sealed class AuthenticationWebhookOptions
{
    /// <summary>
    /// The service's absolute http or https address. A query it holds (an API key, say) is kept and the
    /// client's parameters follow it. Never logged, since it may hold a secret.
    /// </summary>
    public Uri? Address { get; init; }

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Largest answer read; a longer one is a refusal.</summary>
    public int MaxResponseBytes { get; init; } = 64 * 1024;
}
