using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Machines;

namespace Splashmoor.Fsm.Content;

/// <summary>What one build of a content file collects: its problems, the object names it must resolve, and the machines it made.</summary>
internal sealed class ReadContext
{
    private readonly List<(string Path, string Name, Action<GameObject> Apply)> _fixups = [];
    private readonly List<GameObject> _built = [];

    public ReadContext(string file, ContentTypes types, IReadOnlyDictionary<string, MachineFile> machineFiles)
    {
        File = file;
        Types = types;
        MachineFiles = machineFiles;
    }

    public string File { get; }

    public ContentTypes Types { get; }

    public IReadOnlyDictionary<string, MachineFile> MachineFiles { get; }

    public List<string> Errors { get; } = [];

    /// <summary>The machine files being read as sub-machines, so that a file that runs itself is read once.</summary>
    public HashSet<string> TemplateFiles { get; } = new(StringComparer.Ordinal);

    public List<(string File, StateMachine Machine)> Machines { get; } = [];

    public bool Failed => Errors.Count > 0;

    public void Error(string path, string message) => Errors.Add($"{File}: {path}: {message}");

    public void Built(GameObject gameObject) => _built.Add(gameObject);

    /// <summary>Asks for the object of that name among those this build makes, once all of them exist.</summary>
    public void ResolveLater(string path, string name, Action<GameObject> apply) => _fixups.Add((path, name, apply));

    /// <summary>Resolves the names asked for among the objects built, or else among the active objects of <paramref name="world"/> when given.</summary>
    public void ResolveNames(World? world = null)
    {
        foreach (var (path, name, apply) in _fixups)
        {
            var found = _built.Find(o => o.Name == name) ?? world?.Find(name);
            if (found is null)
                Error(path, $"no object named '{name}' in this file");
            else
                apply(found);
        }
        _fixups.Clear();
    }
}
