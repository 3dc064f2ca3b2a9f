/*
 * Runs the program's check verb through AppProcess, on the content beside the test assembly and on
 * damaged copies of it. Each broken row copies the whole folder, swaps one piece of text and
 * expects a failure that names both file and fault. xUnit creates an instance per row, so every
 * row damages its own temporary folder, which Dispose then deletes.
 */
using Splashmoor.App.Tests.Support;

namespace Splashmoor.App.Tests.Content;

public sealed class CheckVerbTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");
    private readonly string _copy = Directory.CreateTempSubdirectory("splashmoor-content-").FullName;

    [Fact]
    public void Check_ShippedContent_Passes()
    {
        var (code, output, errors) = AppProcess.Run(null, "check");

        Assert.True(code == 0, $"check failed:{Environment.NewLine}{errors}");
        Assert.Contains("is sound", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("machines/watercraft.json", "\"type\": \"JetNozzle\"", "\"type\": \"JetNozle\"", "JetNozle")]
    [InlineData("scenes/lagoon.json", "\"waveSpeed\": 0.25", "\"waveSpeed\": \"fast\"", "waveSpeed")]
    [InlineData("templates/watercraft.json", "\"Mass\": 250", "\"Mass\": [250]", "Mass")]
    [InlineData("machines/watercraft.json", "\"vector\": {\"var\": \"jetForce\"}", "\"vector\": {\"var\": \"jetPush\"}", "jetPush")]
    [InlineData("settings.json", "\"Lagoon\"", "\"Lagoon\", \"Harbour\"", "Harbour")]
    public void Check_BrokenCopy_FailsNamingTheFileAndTheFault(string file, string find, string replace, string expected)
    {
        CopyShipped();
        var path = Path.Combine(_copy, file);
        var text = File.ReadAllText(path);
        // Replace returns the text unchanged when nothing matches, so without this a stale row
        // would check sound content and fail misleadingly later.
        Assert.Contains(find, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));

        var (code, _, errors) = AppProcess.Run(null, "check", "--content", _copy);

        Assert.NotEqual(0, code);
        Assert.Contains(file, errors, StringComparison.Ordinal);
        Assert.Contains(expected, errors, StringComparison.Ordinal);
    }

    private void CopyShipped()
    {
        foreach (var source in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            // Keeps subfolders: scenes/lagoon.json under Shipped lands at scenes/lagoon.json under
            // the copy, where the test looks for it.
            var target = Path.Combine(_copy, Path.GetRelativePath(Shipped, source));
            // File.Copy does not create missing folders.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
    }

    public void Dispose() => Directory.Delete(_copy, recursive: true);
}
