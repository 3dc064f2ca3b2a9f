using Splashmoor.Fsm.Actions.Standard;
using Splashmoor.Fsm.Machines;

namespace Splashmoor.Fsm.Content;

/// <summary>Loads every content file and runs every action's configuration check.</summary>
public static class ContentChecker
{
    /// <summary>The load errors of the content under <paramref name="root"/>, then each machine's unresolved references and each action's check message.</summary>
    public static IReadOnlyList<CheckMessage> Check(string root, ContentTypes? types = null)
    {
        var messages = new List<CheckMessage>();
        ContentSet.Load(root, types, (set, machines) =>
        {
            foreach (var error in set.Errors)
            {
                var split = error.IndexOf(": ", StringComparison.Ordinal);
                messages.Add(new CheckMessage(error[..split], null, null, null, error[(split + 2)..]));
            }
            foreach (var (file, fsm) in machines)
                CheckMachine(file, fsm, null, messages);
        });
        return messages;
    }

    // A machine file is checked on its own; an inline sub-machine is built as it would run, on an inactive object of the checking world.
    private static void CheckTemplate(string file, StateMachine host, string label, FsmTemplate template, List<CheckMessage> messages)
    {
        var holder = host.World.CreateGameObject(template.Name);
        holder.SetActive(false);
        var sub = holder.AddComponent<StateMachine>();
        template.BuildInto(sub);
        CheckMachine(file, sub, label, messages);
    }

    private static void CheckMachine(string file, StateMachine fsm, string? hostLabel, List<CheckMessage> messages)
    {
        var label = hostLabel is not null ? hostLabel + " > " + fsm.FsmName
            : fsm.GameObject.Name == Path.GetFileNameWithoutExtension(file) ? fsm.FsmName
            : fsm.GameObject.Name + "/" + fsm.FsmName;
        foreach (var problem in fsm.ResolveDefinition())
            messages.Add(new CheckMessage(file, label, problem.State, problem.Action, problem.Message));
        foreach (var state in fsm.States)
        {
            foreach (var action in state.Actions)
            {
                string message;
                try
                {
                    message = action.ErrorCheck();
                }
#pragma warning disable CA1031 // a check that throws is itself a finding, and the other checks still run
                catch (Exception e)
#pragma warning restore CA1031
                {
                    message = "the configuration check failed: " + e.Message;
                }
                if (!string.IsNullOrEmpty(message))
                    messages.Add(new CheckMessage(file, label, state.Name, action.DisplayName, message));
                if (action is RunStateMachine { fsmTemplate: { File: null } template })
                    CheckTemplate(file, fsm, label, template, messages);
            }
        }
    }
}
