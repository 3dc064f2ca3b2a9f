/*
 * Checks that preferences outlive the world that wrote them, and that a damaged preferences file
 * does not stop a world from starting. Each test points a world at a path inside its own temporary
 * folder, which Dispose removes. Worlds on the same path share state only through that file.
 */
using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Tests.Api;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("prefs-").FullName;

    /// <summary>
    /// The "user" subfolder does not exist at first, so in the reopening test the engine has to
    /// create it before it can save.
    /// </summary>
    private string PathInFolder => Path.Combine(_folder, "user", "preferences.json");

    [Fact]
    public void Preferences_WrittenThenReopened_KeepTheirValuesAndKinds()
    {
        using (var first = new World(new WorldOptions { PreferencesPath = PathInFolder }))
        {
            first.Preferences.SetString("name", "Ana");
            first.Preferences.SetInt("best", 42);
            first.Preferences.SetFloat("volume", 0.75f);
            first.Preferences.SetInt("gone", 1);
            first.Preferences.DeleteKey("gone");
        }

        // The first world is disposed by now, so these values can only have come from disk.
        using var second = new World(new WorldOptions { PreferencesPath = PathInFolder });
        var prefs = second.Preferences;

        Assert.Equal("Ana", prefs.GetString("name"));
        Assert.Equal(42, prefs.GetInt("best"));
        Assert.Equal(0.75f, prefs.GetFloat("volume"));
        Assert.False(prefs.HasKey("gone"));
        // A value read as another kind gives the default rather than a wrong value.
        Assert.Equal(-1, prefs.GetInt("name", -1));
        Assert.Equal("none", prefs.GetString("best", "none"));
    }

    [Fact]
    public void Preferences_FileDamaged_StartEmptyAndKeepTheDamagedFileAside()
    {
        // No world has run yet to create the folder, so the test makes it before planting the
        // broken JSON.
        Directory.CreateDirectory(Path.GetDirectoryName(PathInFolder)!);
        File.WriteAllText(PathInFolder, "{ not json");

        using var world = new World(new WorldOptions { PreferencesPath = PathInFolder });

        Assert.False(world.Preferences.HasKey("anything"));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PathInFolder)!, "preferences.json.damaged-*"));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
