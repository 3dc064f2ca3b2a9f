/*
 * Turns a list of JSON objects into a tree of game objects in a World, in two passes. Build first
 * creates each object, its components and its children by recursion, while object names are queued
 * in the ReadContext. BuildAll then resolves those names and wakes the roots only if nothing was
 * reported. Component fields go through ValueReader and state machines through MachineReader, all
 * sharing one context for errors and names.
 */
using System.Numerics;
using System.Text.Json;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Machines;

namespace Splashmoor.Fsm.Content;

/// <summary>
/// Builds game objects from JSON: name, tag, layer, active flag, transform, components (state machines among them) and children.
/// Roots stay inactive while they are built, so that components wake with their fields already set.
/// </summary>
internal static class ObjectReader
{
    /// <summary>
    /// Build checks property names against this list and prints it in the error, so a new setting
    /// must be added here too.
    /// </summary>
    private static readonly string[] s_settings = ["name", "tag", "layer", "active", "dontDestroyOnLoad", "position", "rotation", "scale", "components", "children"];

    /// <summary>Builds the objects, resolves the names they refer to, and, when <paramref name="activate"/>, wakes them.</summary>
    public static List<GameObject> BuildAll(IEnumerable<(JsonElement Json, string Path)> objects, World world, ReadContext ctx, bool activate)
    {
        // The wanted active and keep flags wait here, since the root itself is held inactive and
        // cannot show them.
        var roots = new List<(GameObject Root, bool Active, bool Keep)>();
        foreach (var (json, path) in objects)
            if (Build(json, path, world, ctx, null) is { } root)
                roots.Add(root);
        // This must come before the test of Failed, because a name that matches no object adds an
        // error of its own.
        ctx.ResolveNames();
        if (activate && !ctx.Failed)
        {
            foreach (var (root, active, _) in roots)
                root.SetActive(active);
            // Kept only once every object has woken, so that a failing scene leaves nothing behind.
            foreach (var (root, _, keep) in roots)
                if (keep) root.DontDestroyOnLoad();
        }
        // The roots are returned after a failure as well, still inactive, so the caller has to
        // check the context before using them.
        return roots.ConvertAll(r => r.Root);
    }

    /// <summary>
    /// Null means that the object has no usable name and was not created. A fault in any other
    /// setting is reported, but the object is still built and returned.
    /// </summary>
    private static (GameObject, bool, bool)? Build(JsonElement json, string path, World world, ReadContext ctx, Transform? parent)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String)
        {
            ctx.Error(path, "an object needs a \"name\"");
            return null;
        }
        foreach (var property in json.EnumerateObject())
            if (Array.IndexOf(s_settings, property.Name) < 0)
                ctx.Error(path + "." + property.Name, $"an object has no setting named '{property.Name}' ({string.Join(", ", s_settings)})");

        var go = world.CreateGameObject(n.GetString()!);
        var active = Read(json, "active", true, path, ctx);
        // Children can take their own flag at once, because the inactive root above them holds the
        // whole tree asleep.
        if (parent is null)
            go.SetActive(false);
        else
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
            go.SetActive(active);
        }
        // Registered so that ResolveNames can find it by name. The search takes the first match in
        // order of creation, so a parent comes before its children when names are equal.
        ctx.Built(go);
        go.Tag = Read(json, "tag", GameObject.Untagged, path, ctx) ?? GameObject.Untagged;
        go.Layer = Read(json, "layer", 0, path, ctx);
        go.Transform.LocalPosition = Read(json, "position", Vector3.Zero, path, ctx);
        go.Transform.LocalEulerAngles = Read(json, "rotation", Vector3.Zero, path, ctx);
        go.Transform.LocalScale = Read(json, "scale", Vector3.One, path, ctx);
        var keep = Read(json, "dontDestroyOnLoad", false, path, ctx);
        if (keep && parent is not null)
            ctx.Error(path + ".dontDestroyOnLoad", "only a root object can survive scene loads");

        ReadComponents(go, json, path, ctx);
        if (json.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                ctx.Error(path + ".children", "expected an array of objects");
            else
            {
                var i = 0;
                // The result is not needed: the child is already attached to its parent, and a
                // refused child has left its error in the context.
                foreach (var child in children.EnumerateArray())
                    Build(child, $"{path}.children[{i++}]", world, ctx, go.Transform);
            }
        }
        return (go, active, keep);
    }

    private static void ReadComponents(GameObject go, JsonElement json, string path, ReadContext ctx)
    {
        if (!json.TryGetProperty("components", out var components)) return;
        if (components.ValueKind != JsonValueKind.Array)
        {
            ctx.Error(path + ".components", "expected an array of components");
            return;
        }
        var i = 0;
        foreach (var item in components.EnumerateArray())
        {
            var itemPath = $"{path}.components[{i++}]";
            if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
            {
                ctx.Error(itemPath, "a component is an object with its \"type\" and its settings");
                continue;
            }
            var type = ctx.Types.Resolve(t.GetString()!, typeof(Component), out var problem);
            if (type is null)
                ctx.Error(itemPath + ".type", problem!);
            else if (type == typeof(StateMachine))
                ReadMachine(go.AddComponent<StateMachine>(), item, itemPath, ctx);
            else if (type == typeof(Transform))
                ctx.Error(itemPath + ".type", "the transform comes with the object; set position, rotation and scale on the object");
            else
                AddComponent(go, type, item, itemPath, ctx);
        }
    }

    private static void AddComponent(GameObject go, Type type, JsonElement json, string path, ReadContext ctx)
    {
        Component component;
        try
        {
            component = go.AddComponent(type);
        }
        catch (ArgumentException e)
        {
            // An ArgumentException from adding the component becomes a content error at its type,
            // so the rest of the objects are still read.
            ctx.Error(path + ".type", e.Message);
            return;
        }
        ValueReader.ApplyMembers(json, component, path, ctx, "type");
    }

    private static void ReadMachine(StateMachine fsm, JsonElement json, string path, ReadContext ctx)
    {
        if (json.TryGetProperty("file", out _))
        {
            // The component's "type" is the other setting.
            if (MachineReader.NamedFile(json, path, ctx, settings: 2) is not { } machine) return;
            // Names used in the machine file resolve among this file's objects.
            MachineReader.Fill(fsm, machine.Json, machine.File + ":$", ctx);
            return;
        }
        // Only a machine written inline is added to the context's Machines, paired with the file
        // being built; one taken from a machine file has returned above.
        MachineReader.Fill(fsm, json, path, ctx, "type");
        ctx.Machines.Add((ctx.File, fsm));
    }

    /// <summary>
    /// The fallback also stands in for a value that was refused, so building can go on after the
    /// error. A null text, such as "tag": null, reads without error and ends in the fallback as
    /// well.
    /// </summary>
    private static T Read<T>(JsonElement json, string name, T fallback, string path, ReadContext ctx)
    {
        if (!json.TryGetProperty(name, out var value)) return fallback;
        return ValueReader.TryRead(value, typeof(T), null, path + "." + name, ctx, out var read) && read is T typed ? typed : fallback;
    }
}
