namespace Splashmoor.Platform.Social;

/// <summary>The desktop social service: there is nothing to connect to, so starting it is all there is.</summary>
public sealed class DesktopSocial : ISocialService
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;
}
