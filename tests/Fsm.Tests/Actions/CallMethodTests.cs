/*
 * Checks the action that finds a component by its type name, sets public fields on it, calls a
 * method and copies fields back into machine variables. Service plays the component: Greet is an
 * ordinary method, and Count is an iterator that has to run as a sequence over several frames. One
 * test follows both through two states, the other gives a wrong name at each stage and looks for
 * the message in the log.
 */
using System.Collections;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions.Standard;
using Splashmoor.Fsm.Tests.Support;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Tests.Actions;

public sealed class CallMethodTests
{
    // Its fields are set by the action, through reflection.
#pragma warning disable CS0649
    private sealed class Service : Component
    {
        public string? greeting;
        public float delay;
        public int calls;
        public string answer = string.Empty;
        public int steps;

        public void Greet()
        {
            calls++;
            // Joins both fields into the answer, so the text is right only if they were set before
            // the call.
            answer = greeting + " after " + delay;
        }
#pragma warning restore CS0649

        public IEnumerator Count()
        {
            while (steps < 3)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void CallMethod_SetsFieldsCallsOnceAndReadsBack_AStepMethodRunsAsASequence_LaterAnswersReadEveryFrame()
    {
        using var w = new FsmWorld();
        var fsm = w.Machine();
        var service = fsm.GameObject.AddComponent<Service>();
        fsm.Variables.Add(new FsmString("name", "Ahoy"));
        var answer = fsm.Variables.Add(new FsmString("answer", string.Empty));
        var steps = fsm.Variables.Add(new FsmInt("steps", 0));
        fsm.AddState("Run").AddAction<CallMethod>(x =>
        {
            x.behaviour = nameof(Service);
            x.methodName = nameof(Service.Greet);
            // Names and values pair up by index. The first value is read from the machine's
            // variable "name", the second is a constant, and the int 5 has to be converted to fit
            // the float field.
            x.setFields = ["greeting", "delay"];
            x.setValues = [FsmVar.Named("name"), new FsmVar(new FsmInt(5))];
            x.getFields = ["answer"];
            x.storeValues = [FsmVar.Named("answer")];
        });
        fsm.AddState("Count").AddAction<CallMethod>(x =>
        {
            x.behaviour = nameof(Service);
            x.methodName = nameof(Service.Count);
            x.getFields = ["steps"];
            x.storeValues = [FsmVar.Named("steps")];
            // Count has advanced only part of the way when the action first runs. Reading the
            // field again each frame is what brings the variable to its final 3.
            x.everyFrame = true;
        });
        // Run is the state added first. It has to finish by itself after its single call for the
        // machine to reach Count.
        fsm.States[0].AddTransition("FINISHED", "Count");

        w.Step(8);

        Assert.Equal(1, service.calls);
        Assert.Equal("Ahoy after 5", answer.Value);
        Assert.Equal(3, steps.Value);
    }

    /// <summary>
    /// Each row spoils one name and keeps the other two valid: first the component, then the
    /// method, then the field.
    /// </summary>
    [Theory]
    [InlineData("Missing", "Greet", "greeting", "No live component \"Missing\"")]
    [InlineData(nameof(Service), "Vanish", "greeting", "no public method Vanish()")]
    [InlineData(nameof(Service), "Greet", "colour", "no public field colour")]
    public void CallMethod_WrongName_SaysWhatIsMissing(string behaviour, string method, string field, string message)
    {
        using var w = new FsmWorld();
        w.ExpectError(message);
        var fsm = w.Machine();
        fsm.GameObject.AddComponent<Service>();
        fsm.AddState("Run").AddAction<CallMethod>(x =>
        {
            x.behaviour = behaviour;
            x.methodName = method;
            x.setFields = [field];
            x.setValues = [new FsmVar(new FsmString("x"))];
        });

        w.Step(2);

        Assert.Contains(w.Log.Errors, e => e.Message.Contains(message, StringComparison.Ordinal));
    }
}
