/*
 * Turns a content folder into parsed JSON held in memory, and that JSON into live objects on
 * request. Load first runs Read, which parses the files and fills the machine, scene, template and
 * build-order collections, then Validate, which builds them all in a throwaway world. Both add to
 * one shared error list instead of stopping at the first problem. Install throws if that list has
 * entries; otherwise it registers callbacks that build from the kept JSON, so files edited after
 * Load do not affect the set.
 */
using System.Text.Json;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Machines;

namespace Splashmoor.Fsm.Content;

/// <summary>
/// The content under one folder: settings.json (the scenes in build order), scenes/, templates/ and machines/.
/// Every file is read and built once in a scratch world on load, so that a bad file is found before anything is installed.
/// </summary>
public sealed class ContentSet
{
    public const string SettingsFile = "settings.json";

    private static readonly JsonDocumentOptions s_json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly ContentTypes _types;
    /// <summary>
    /// Keyed by path relative to Root with forward slashes, such as "machines/door.json". Each
    /// ReadContext receives this same dictionary, so it must be filled before anything is built.
    /// </summary>
    private readonly Dictionary<string, MachineFile> _machines = new(StringComparer.Ordinal);
    private readonly List<(string Name, string File, JsonElement Json)> _scenes = [];
    private readonly List<(string Name, string File, JsonElement Json)> _templates = [];
    /// <summary>
    /// Holds only names found in _scenes, each once; Install relies on this when it looks a scene
    /// up by name.
    /// </summary>
    private readonly List<string> _buildOrder = [];
    /// <summary>
    /// Each entry must start with the file name and ": ", because ContentChecker cuts the text at
    /// the first ": " and its slice would throw without one.
    /// </summary>
    private readonly List<string> _errors = [];

    private ContentSet(string root, ContentTypes types)
    {
        Root = root;
        _types = types;
    }

    public string Root { get; }

    /// <summary>Every problem found, each as "file: JSON path: what is wrong"; empty when the content is sound.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>The scenes of the build, in order.</summary>
    public IReadOnlyList<string> BuildOrder => _buildOrder;

    /// <summary>Reads and checks every content file under <paramref name="root"/>; look at <see cref="Errors"/> before installing.</summary>
    public static ContentSet Load(string root, ContentTypes? types = null) => Load(root, types, inspect: null);

    /// <summary>Loads, then hands <paramref name="inspect"/> the machines built in the scratch world, while it still exists.</summary>
    internal static ContentSet Load(string root, ContentTypes? types, Action<ContentSet, List<(string File, StateMachine Machine)>>? inspect)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        var set = new ContentSet(Path.GetFullPath(root), types ?? new ContentTypes());
        set.Read();
        using var scratch = new World();
        using (scratch.Enter())
        {
            // The build's scene names get empty loaders, so that checks run against the scratch
            // world, such as LoadScene.ErrorCheck, can find them without building a scene.
            foreach (var name in set._buildOrder)
                scratch.Scenes.Register(name, _ => { });
            var machines = new List<(string File, StateMachine Machine)>();
            set.Validate(scratch, machines);
            inspect?.Invoke(set, machines);
        }
        return set;
    }

    /// <summary>Registers the templates by name and the scenes of the build in order; refuses content with errors.</summary>
    public void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_errors.Count > 0)
            throw new ContentException(_errors);
        foreach (var (name, file, json) in _templates)
            world.Templates.Register(name, () => BuildTemplate(world, file, json));
        foreach (var name in _buildOrder)
        {
            // First finds a match because ReadSettings accepts only names already in _scenes.
            var (_, file, json) = _scenes.First(s => s.Name == name);
            world.Scenes.Register(name, _ => BuildScene(world, file, json));
        }
    }

    private void BuildScene(World world, string file, JsonElement json)
    {
        var ctx = NewContext(file);
        ObjectReader.BuildAll(SceneObjects(json), world, ctx, activate: true);
        if (ctx.Failed)
            throw new ContentException(ctx.Errors);
    }

    private GameObject BuildTemplate(World world, string file, JsonElement json)
    {
        var ctx = NewContext(file);
        var built = ObjectReader.BuildAll([(json, "$")], world, ctx, activate: true);
        if (!ctx.Failed && built.Count == 1)
            return built[0];
        // A template must yield exactly one root without errors. Otherwise the roots that were
        // built are destroyed before the throw, so that they do not stay behind in the world.
        foreach (var root in built)
            root.Destroy();
        throw new ContentException(ctx.Errors);
    }

    private ReadContext NewContext(string file) => new(file, _types, _machines);

    /// <summary>
    /// Pairs each object with its JSON path for error messages, the first being "$.objects[0]". A
    /// missing or non-array "objects" gives an empty sequence. The JSON must be an object, which
    /// ReadScene ensures before it stores a scene.
    /// </summary>
    private static IEnumerable<(JsonElement, string)> SceneObjects(JsonElement json) =>
        json.TryGetProperty("objects", out var objects) && objects.ValueKind == JsonValueKind.Array
            ? objects.EnumerateArray().Select((o, i) => (o, $"$.objects[{i}]"))
            : [];

    private void Read()
    {
        var settings = Parse(SettingsFile);
        foreach (var file in Files("machines"))
            if (Parse(file) is { } json)
                _machines[file] = new MachineFile(file, json);
        foreach (var file in Files("templates"))
            if (Parse(file) is { } json)
                Add(_templates, "template", file, json, json);
        foreach (var file in Files("scenes"))
            if (Parse(file) is { } json)
                ReadScene(file, json);
        // Settings come last because their scene list is checked against the scenes read above.
        // When settings.json is missing or unreadable, Parse has already recorded the error and
        // the build order stays empty.
        if (settings is { } s)
            ReadSettings(s);
    }

    private void ReadScene(string file, JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            _errors.Add($"{file}: $: a scene is an object with \"name\" and \"objects\"");
            return;
        }
        foreach (var property in json.EnumerateObject())
            if (property.Name is not ("name" or "objects"))
                _errors.Add($"{file}: $.{property.Name}: a scene has no setting named '{property.Name}' (name, objects)");
        if (json.TryGetProperty("objects", out var objects) && objects.ValueKind != JsonValueKind.Array)
            _errors.Add($"{file}: $.objects: expected an array of objects");
        Add(_scenes, "scene", file, json, json);
    }

    private void Add(List<(string, string, JsonElement)> list, string what, string file, JsonElement json, JsonElement named)
    {
        // Without a string "name" the file name is used, so scenes/town.json becomes "town". On a
        // duplicate name the first file in ordinal path order is kept and the later one is
        // reported.
        var name = named.ValueKind == JsonValueKind.Object && named.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
            ? n.GetString()!
            : Path.GetFileNameWithoutExtension(file);
        if (list.Exists(e => e.Item1 == name))
            _errors.Add($"{file}: $.name: another {what} is already named '{name}'");
        else
            list.Add((name, file, json));
    }

    private void ReadSettings(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
        {
            _errors.Add($"{SettingsFile}: $.scenes: list the scene names in build order");
            return;
        }
        foreach (var property in json.EnumerateObject())
            if (property.Name != "scenes")
                _errors.Add($"{SettingsFile}: $.{property.Name}: the settings have no entry named '{property.Name}' (scenes)");
        var i = 0;
        foreach (var scene in scenes.EnumerateArray())
        {
            // The index advances for rejected entries too, so the path matches the position in the
            // file.
            var path = $"$.scenes[{i++}]";
            var name = scene.ValueKind == JsonValueKind.String ? scene.GetString()! : null;
            if (name is null || !_scenes.Exists(s => s.Name == name))
                _errors.Add($"{SettingsFile}: {path}: there is no scene named '{scene}' under scenes/");
            else if (_buildOrder.Contains(name))
                _errors.Add($"{SettingsFile}: {path}: the scene '{name}' is already in the build");
            else
                _buildOrder.Add(name);
        }
    }

    private void Validate(World scratch, List<(string File, StateMachine Machine)> machines)
    {
        foreach (var machine in _machines.Values)
        {
            var ctx = NewContext(machine.File);
            var fsm = scratch.CreateGameObject(Path.GetFileNameWithoutExtension(machine.File));
            // Validation builds objects without activating them: this holder is made inactive
            // before its machine is added, and the templates and scenes below are built with
            // activate: false.
            fsm.SetActive(false);
            MachineReader.Fill(fsm.AddComponent<StateMachine>(), machine.Json, "$", ctx);
            // Object names in a machine file resolve in the scene or template that uses it.
            Collect(ctx, machines, fsm.GetComponent<StateMachine>()!);
        }
        foreach (var (_, file, json) in _templates)
        {
            var ctx = NewContext(file);
            ObjectReader.BuildAll([(json, "$")], scratch, ctx, activate: false);
            Collect(ctx, machines);
        }
        foreach (var (_, file, json) in _scenes)
        {
            var ctx = NewContext(file);
            ObjectReader.BuildAll(SceneObjects(json), scratch, ctx, activate: false);
            Collect(ctx, machines);
        }
    }

    /// <summary>
    /// Merges one file's findings into the set. A machine file's own machine is passed as
    /// standalone and listed ahead of the machines its context gathered.
    /// </summary>
    private void Collect(ReadContext ctx, List<(string File, StateMachine Machine)> machines, StateMachine? standalone = null)
    {
        _errors.AddRange(ctx.Errors);
        if (standalone is not null)
            machines.Add((ctx.File, standalone));
        machines.AddRange(ctx.Machines);
    }

    /// <summary>
    /// Returns null once the problem is recorded, so that the caller skips this file and the
    /// remaining ones are still read.
    /// </summary>
    private JsonElement? Parse(string file)
    {
        var full = Path.Combine(Root, file);
        if (!File.Exists(full))
        {
            _errors.Add($"{file}: $: the file is missing");
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(full), s_json);
            // The clone outlives the document, which is disposed on return; an uncloned element
            // would throw when the scene or template is built later.
            return document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            _errors.Add($"{file}: $ (line {e.LineNumber + 1}): {e.Message}");
            return null;
        }
        catch (IOException e)
        {
            _errors.Add($"{file}: $: {e.Message}");
            return null;
        }
    }

    private IEnumerable<string> Files(string folder)
    {
        var full = Path.Combine(Root, folder);
        // A missing folder counts as having no files and is not an error.
        if (!Directory.Exists(full)) return [];
        // Forward slashes and ordinal sorting keep the machine keys, the order of errors and the
        // winner among duplicate names the same across platforms.
        return Directory.EnumerateFiles(full, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal);
    }
}
