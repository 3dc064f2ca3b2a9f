/*
 * Walks the JSON of one state machine and builds it through the machine's own methods, noting
 * problems in the shared ReadContext and reading on, so that one pass can report several faults.
 * Fill is the way in: it reads the plain settings first, then variables, events and states, and
 * last the global transitions, which need the states to exist. Actions are created by reflection
 * and their fields go to ValueReader, which comes back to TryReadTemplate when a field holds a
 * machine to build later. Object names are only queued in the context, so ResolveNames must be
 * called on it after filling.
 */
using System.Text.Json;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Machines;

namespace Splashmoor.Fsm.Content;

/// <summary>Fills a state machine from its JSON: name, start state, log, variables, events, states with actions and transitions, global transitions.</summary>
internal static class MachineReader
{
    /// <summary>
    /// Names are compared by exact case and the same list is printed in the error text, so a new
    /// setting has to be added here as well as read in Fill.
    /// </summary>
    private static readonly string[] s_settings = ["name", "startState", "log", "variables", "events", "states", "globalTransitions"];

    /// <summary>
    /// Names in reserved are let through unread; ObjectReader passes "type", which belongs to the
    /// component around the machine. A fault does not undo what was set before it, so after an
    /// error the machine may be half filled and the caller must look at the context's errors.
    /// </summary>
    public static void Fill(StateMachine fsm, JsonElement json, string path, ReadContext ctx, params string[] reserved)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            ctx.Error(path, "a state machine is a JSON object");
            return;
        }
        foreach (var property in json.EnumerateObject())
            if (Array.IndexOf(s_settings, property.Name) < 0 && Array.IndexOf(reserved, property.Name) < 0)
                ctx.Error(path + "." + property.Name, $"a state machine has no setting named '{property.Name}' ({string.Join(", ", s_settings)})");

        // Without a name the machine keeps the one it had, while a missing startState sets
        // StartState to null.
        if (Text(json, "name", path, ctx) is { } name) fsm.FsmName = name;
        fsm.StartState = Text(json, "startState", path, ctx);
        if (json.TryGetProperty("log", out var log))
        {
            if (log.ValueKind is JsonValueKind.True or JsonValueKind.False) fsm.Log.Enabled = log.GetBoolean();
            else ctx.Error(path + ".log", "expected true or false");
        }
        ReadVariables(fsm, json, path, ctx);
        ReadEvents(fsm, json, path, ctx);
        ReadStates(fsm, json, path, ctx);
        // Targets are looked up with FindState, so this has to follow ReadStates; run earlier, it
        // would report each target as missing.
        if (Items(json, "globalTransitions", JsonValueKind.Object, path, ctx) is { } global)
            ReadTransitions(global, path + ".globalTransitions", ctx, fsm, fsm.AddGlobalTransition);
        // A machine without a start state is accepted here; only a name that matches none of the
        // states just read is an error.
        if (fsm.StartState is not null && fsm.FindState(fsm.StartState) is null)
            ctx.Error(path + ".startState", $"there is no state named '{fsm.StartState}'");
    }

    /// <summary>
    /// A machine to build later, written inline or as {"file": ...}. It is read once now, so that its faults
    /// are this file's; each build reads it again, its object names resolving in the running world.
    /// </summary>
    public static bool TryReadTemplate(JsonElement json, string path, ReadContext ctx, out object? value)
    {
        // A JSON null is a valid answer, so true with a null value means that no machine was
        // given; false means that an error was reported.
        value = null;
        if (json.ValueKind == JsonValueKind.Null) return true;
        var source = ctx.File;
        var sourcePath = path;
        string? sourceFile = null;
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("file", out _))
        {
            // The count is 1 because "file" must stand alone here, with no "type" beside it as a
            // component has.
            if (NamedFile(json, path, ctx, settings: 1) is not { } machine) return false;
            json = machine.Json;
            source = sourceFile = machine.File;
            // Errors in a machine file get its own name as path root: for a file F the path reads
            // "F:$.states[0]", after the name of the file being built.
            sourcePath = machine.File + ":$";
        }
        // Add gives false when this file is already being read further up the call chain. If
        // machine A has an action that runs A, the inner use skips the trial read and only makes a
        // template, which ends the recursion.
        if (sourceFile is null || ctx.TemplateFiles.Add(sourceFile))
        {
            // The trial read fills a machine that is then dropped; only the rise in the error
            // count matters. Object names met on the way are queued in ctx too, so they are also
            // checked against the objects of this build.
            var errors = ctx.Errors.Count;
            Fill(new StateMachine(), json, sourcePath, ctx);
            // Taken out again because the set holds files in the middle of being read, not files
            // already done; a later, separate use gets its own trial read.
            if (sourceFile is not null)
                ctx.TemplateFiles.Remove(sourceFile);
            if (ctx.Errors.Count > errors) return false;
        }
        // A JsonElement is a view into its JsonDocument and fails once that is disposed. The clone
        // stands on its own, so the template can be built at any later time.
        var definition = json.Clone();
        // The callback captures these values rather than ctx, so a template does not keep the
        // errors and built objects of this read alive.
        var file = ctx.File;
        var types = ctx.Types;
        var machineFiles = ctx.MachineFiles;
        value = new FsmTemplate(source, fsm =>
        {
            // A fresh context for each build keeps errors and queued names of separate builds
            // apart. It has no built objects of its own, so ResolveNames falls through to the
            // objects of the machine's world.
            var build = new ReadContext(file, types, machineFiles);
            Fill(fsm, definition, sourcePath, build);
            build.ResolveNames(fsm.World);
            // No reader is waiting for the errors at this point, so they go to the world's log
            // with the machine as their subject.
            foreach (var error in build.Errors)
                fsm.World.Log.Error(error, fsm);
        }) { File = sourceFile };
        return true;
    }

    /// <summary>The machine file that the object's "file" names, or none with the fault reported; it has <paramref name="settings"/> settings, "file" among them.</summary>
    public static MachineFile? NamedFile(JsonElement json, string path, ReadContext ctx, int settings)
    {
        // Expects an object that has "file", since GetProperty throws without it. {"file": "x"}
        // counts 1, and a component with "type" and "file" counts 2. A wrong count is reported,
        // but the lookup still goes on.
        if (json.EnumerateObject().Count() != settings)
            ctx.Error(path, "a machine given by \"file\" takes no other settings");
        var file = json.GetProperty("file");
        if (file.ValueKind == JsonValueKind.String && ctx.MachineFiles.TryGetValue(file.GetString()!, out var machine))
            return machine;
        ctx.Error(path + ".file", $"there is no machine file '{file}' under machines/");
        return null;
    }

    private static void ReadVariables(StateMachine fsm, JsonElement json, string path, ReadContext ctx)
    {
        if (Items(json, "variables", JsonValueKind.Array, path, ctx) is not { } variables) return;
        var i = 0;
        foreach (var item in variables.EnumerateArray())
        {
            var itemPath = $"{path}.variables[{i++}]";
            if (!ValueReader.TryReadDeclaration(item, itemPath, ctx, requireName: true, out var variable)) continue;
            // The first declaration of a name wins; a later one is reported and not added.
            if (fsm.Variables.Find(variable!.Name) is not null)
                ctx.Error(itemPath + ".name", $"a variable named '{variable.Name}' is already declared");
            else
                fsm.Variables.Add(variable);
        }
    }

    private static void ReadEvents(StateMachine fsm, JsonElement json, string path, ReadContext ctx)
    {
        if (Items(json, "events", JsonValueKind.Array, path, ctx) is not { } events) return;
        var i = 0;
        foreach (var item in events.EnumerateArray())
        {
            // The index moves on for refused entries too, so the path matches the position in the
            // JSON array.
            var itemPath = $"{path}.events[{i++}]";
            if (item.ValueKind == JsonValueKind.String)
            {
                fsm.AddEvent(item.GetString()!);
            }
            else if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                     && item.EnumerateObject().All(p => p.Name is "name" or "global"))
            {
                var global = item.TryGetProperty("global", out var g) && g.ValueKind == JsonValueKind.True;
                fsm.AddEvent(n.GetString()!, global);
            }
            else
            {
                ctx.Error(itemPath, "an event is its name, or {\"name\": ..., \"global\": true}");
            }
        }
    }

    private static void ReadStates(StateMachine fsm, JsonElement json, string path, ReadContext ctx)
    {
        if (Items(json, "states", JsonValueKind.Array, path, ctx) is not { } states) return;
        // Holds the transitions back until the loop has added all the states, with the path each
        // one needs for its errors.
        var pending = new List<(JsonElement Transitions, string Path, FsmState State)>();
        var i = 0;
        foreach (var item in states.EnumerateArray())
        {
            var statePath = $"{path}.states[{i++}]";
            if (item.ValueKind != JsonValueKind.Object || Text(item, "name", statePath, ctx) is not { Length: > 0 } name)
            {
                ctx.Error(statePath, "a state needs a name");
                continue;
            }
            foreach (var property in item.EnumerateObject())
                if (property.Name is not ("name" or "actions" or "transitions"))
                    ctx.Error(statePath + "." + property.Name, $"a state has no setting named '{property.Name}' (name, actions, transitions)");
            if (fsm.FindState(name) is not null)
            {
                ctx.Error(statePath + ".name", $"a state named '{name}' is already declared");
                continue;
            }
            var state = fsm.AddState(name);
            if (Items(item, "actions", JsonValueKind.Array, statePath, ctx) is { } actions)
            {
                var a = 0;
                foreach (var action in actions.EnumerateArray())
                    ReadAction(state, action, $"{statePath}.actions[{a++}]", ctx);
            }
            if (Items(item, "transitions", JsonValueKind.Object, statePath, ctx) is { } transitions)
                pending.Add((transitions, statePath + ".transitions", state));
        }
        // Transitions may name states declared after them.
        foreach (var (transitions, transitionsPath, state) in pending)
            ReadTransitions(transitions, transitionsPath, ctx, fsm, state.AddTransition);
    }

    private static void ReadAction(FsmState state, JsonElement json, string path, ReadContext ctx)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            ctx.Error(path, "an action is an object with its \"type\" and its fields");
            return;
        }
        var type = ctx.Types.Resolve(typeName.GetString()!, typeof(FsmStateAction), out var problem);
        if (type is null)
        {
            ctx.Error(path + ".type", problem!);
            return;
        }
        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            ctx.Error(path + ".type", $"the action {type.Name} has no public parameterless constructor");
            return;
        }
        var action = (FsmStateAction)Activator.CreateInstance(type)!;
        // Reset comes before the JSON is applied, so that written fields win over the action's
        // defaults. ValueReader also looks at the values Reset leaves, for example to learn which
        // enumeration a variable holds.
        action.Reset();
        ValueReader.ApplyMembers(json, action, path, ctx, "type");
        state.AddAction(action);
    }

    /// <summary>
    /// The add callback decides where a transition goes, to one state or to the whole machine,
    /// while the checks stay the same for both.
    /// </summary>
    private static void ReadTransitions(JsonElement json, string path, ReadContext ctx, StateMachine fsm, Func<string, string, Machines.FsmTransition> add)
    {
        foreach (var property in json.EnumerateObject())
        {
            var itemPath = path + "." + property.Name;
            if (property.Value.ValueKind != JsonValueKind.String || property.Name.Length == 0)
                ctx.Error(itemPath, "a transition maps an event name to a state name");
            else if (fsm.FindState(property.Value.GetString()) is null)
                ctx.Error(itemPath, $"there is no state named '{property.Value.GetString()}'");
            else
                add(property.Name, property.Value.GetString()!);
        }
    }

    /// <summary>
    /// Null comes back for a missing setting, for a JSON null and for a wrong kind, and only the
    /// last is reported.
    /// </summary>
    private static string? Text(JsonElement json, string name, string path, ReadContext ctx)
    {
        if (!json.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind == JsonValueKind.String) return value.GetString();
        ctx.Error(path + "." + name, "expected a text");
        return null;
    }

    /// <summary>
    /// Follows the same rule as Text: a missing or null collection is skipped silently, and one of
    /// another kind than asked is reported and skipped.
    /// </summary>
    private static JsonElement? Items(JsonElement json, string name, JsonValueKind kind, string path, ReadContext ctx)
    {
        if (!json.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind == kind) return value;
        ctx.Error(path + "." + name, kind == JsonValueKind.Array ? "expected an array" : "expected an object");
        return null;
    }
}
