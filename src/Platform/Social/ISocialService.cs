namespace Splashmoor.Platform.Social;

/// <summary>The social service; the game only ever initialises it.</summary>
public interface ISocialService
{
    /// <summary>Starts the service, with no completion, visibility or sign-in handler.</summary>
    void Initialize();
}
