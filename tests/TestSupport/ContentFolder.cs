namespace Splashmoor.TestSupport;

/// <summary>A content folder in the temp directory, written file by file and deleted afterwards.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "splashmoor-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Write("settings.json", """{ "scenes": [] }""");
    }

    public string Root { get; }

    public ContentFolder Write(string file, string json)
    {
        var full = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return this;
    }

    /// <summary>A scene file named Test holding one object with one state machine whose single state runs <paramref name="actions"/>.</summary>
    public ContentFolder MachineScene(string actions, string variables = "[]") => Write("scenes/test.json", $$"""
        { "name": "Test", "objects": [ { "name": "Host", "components": [ { "type": "StateMachine", "name": "Main",
          "variables": {{variables}}, "states": [ { "name": "Only", "actions": {{actions}} } ] } ] } ] }
        """);

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
