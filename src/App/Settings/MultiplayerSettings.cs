namespace Splashmoor.App.Settings;

/// <summary>Where online play goes, from the "Multiplayer" section of the settings.</summary>
public sealed class MultiplayerSettings
{
    /// <summary>A room server to use; none hosts one in the game (on the "Server" section's ports) unless another game here already does.</summary>
    public string ServerHost { get; set; } = string.Empty;

    /// <summary>The name server's port at <see cref="ServerHost"/>.</summary>
    public int NameServerPort { get; set; } = 5058;

    /// <summary>Host the server in the game even when an address is set.</summary>
    public bool Embedded { get; set; }

    public string Region { get; set; } = "local";

    public bool ShouldEmbed => Embedded || string.IsNullOrWhiteSpace(ServerHost);
}
