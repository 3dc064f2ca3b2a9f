namespace Splashmoor.Platform.Tests.Support;

/// <summary>A world with the desktop services over a database in a folder; unexpected error lines fail the test.</summary>
public sealed class PlatformWorld : LoggedWorld
{
    private readonly TempFolder? _ownFolder;

    /// <param name="folder">The data folder; a fresh one when none is given.</param>
    /// <param name="configure">Options beyond the data folder.</param>
    public PlatformWorld(string? folder = null, Func<string, PlatformOptions>? configure = null)
    {
        if (folder is null)
        {
            _ownFolder = new TempFolder();
            folder = _ownFolder.Path;
        }
        Folder = folder;
        Services = PlatformServices.Install(World, configure?.Invoke(folder) ?? new PlatformOptions { DataFolder = folder });
    }

    public string Folder { get; }

    public PlatformServices Services { get; }

    /// <summary>Signs the local profile in and steps until it is.</summary>
    public void SignIn()
    {
        Services.GameServices.Activate();
        Services.GameServices.Authenticate(_ => { });
        StepUntil(() => Services.GameServices.IsAuthenticated);
    }

    protected override void ReleaseFiles() => _ownFolder?.Dispose();
}
