namespace Splashmoor.Net;

/// <summary>The client's server settings: which service to reach and as which game.</summary>
public sealed class NetSettings
{
    public string AppId { get; set; } = "splashmoor";

    /// <summary>Clients of different game versions never meet in a room.</summary>
    public string GameVersion { get; set; } = "1";

    /// <summary>Through the name server (regions, authentication) or straight to a master.</summary>
    public bool UseNameServer { get; set; } = true;

    public string NameServerHost { get; set; } = "127.0.0.1";

    public int NameServerPort { get; set; } = 5058;

    /// <summary>The name server's alternative port, used when the alternative UDP ports flag is on.</summary>
    public int NameServerAlternativePort { get; set; } = 27000;

    public string MasterHost { get; set; } = "127.0.0.1";

    public int MasterPort { get; set; } = 5055;

    /// <summary>Region to use when connecting with the settings; none takes the best region.</summary>
    public string? FixedRegion { get; set; }

    /// <summary>When on, the master sends lobby statistics whenever they change.</summary>
    public bool EnableLobbyStatistics { get; set; }

    /// <summary>Milliseconds without a packet from the server after which the connection counts as lost.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;
}
