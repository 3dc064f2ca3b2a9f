/*
 * Checks how variables behave when a machine uses them: action fields that are none, literal or
 * named references, the untyped reading and writing in FsmValues, and the target an owner default
 * gives. A test builds a throwaway world, adds variables and states to a machine, and steps a
 * frame where the action has to run. Value conversion is driven by two tables, one of accepted
 * values and one of refused ones. Disposing the world also fails a test on an error line that it
 * did not announce, so tests that expect errors name their text first.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Mathematics;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Tests.Support;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Tests.Behavior;

public class VariableTests
{
    /// <summary>
    /// With none, the action records "none" and skips the copy, so result stays at its starting 0.
    /// The literal gives 2.5 without touching speed, and the reference gives 7, the value that
    /// speed holds in the machine.
    /// </summary>
    [Theory]
    [InlineData("none", "none", 0f)]
    [InlineData("literal", "2.5", 2.5f)]
    [InlineData("var", "7", 7f)]
    public void ActionField_NoneLiteralOrReference_ReadsAccordingly(string form, string seen, float copied)
    {
        using var w = new FsmWorld();
        var fsm = w.Machine();
        fsm.Variables.Add(new FsmFloat("speed", 7f));
        var result = fsm.Variables.Add(new FsmFloat("result", 0f));
        var action = fsm.AddState("A").AddAction<FieldAction>(x =>
        {
            x.input = form switch
            {
                "none" => FsmVariable.None<FsmFloat>(),
                "literal" => new FsmFloat(2.5f),
                _ => FsmVariable.Reference<FsmFloat>("speed"),
            };
            x.output = FsmVariable.Reference<FsmFloat>("result");
        });

        // The copying happens in OnEnter, so both the recorded text and result are read only after
        // this frame.
        w.Step();

        Assert.Equal(seen, action.seen);
        Assert.Equal(copied, result.Value);
    }

    [Fact]
    public void ActionField_ReferenceToUnknownOrWrongKind_IsReported()
    {
        using var w = new FsmWorld();
        // Announcing a text only excuses matching error lines when the world is disposed; it does
        // not demand that they appear. The count of two at the end shows that errors were really
        // logged.
        w.ExpectError("no variable named 'missing'");
        w.ExpectError("the variable 'count' is Int, the field takes Float");
        var fsm = w.Machine();
        fsm.Variables.Add(new FsmInt("count", 1));
        fsm.AddState("A").AddAction<FieldAction>(x =>
        {
            x.input = FsmVariable.Reference<FsmFloat>("missing");
            x.output = FsmVariable.Reference<FsmFloat>("count");
        });

        w.Step();

        Assert.Equal(2, w.Log.Errors.Count());
    }

    [Fact]
    public void ActionEvent_BindsToMachineEvent_KeepingItsGlobalFlag()
    {
        using var w = new FsmWorld();
        var fsm = w.Machine();
        fsm.AddEvent("DONE", isGlobal: true);
        var action = fsm.AddState("A").AddAction<FieldAction>(x => x.done = new FsmEvent("DONE"));
        w.Step();
        // The field was given a separate FsmEvent with the same name and no global flag. After the
        // step it holds the machine's own instance, which is where the flag comes from.
        Assert.Same(fsm.FindEvent("DONE"), action.done);
        Assert.True(action.done!.IsGlobal);
    }

    [Fact]
    public void Variables_GroupedByKind_KeepDeclarationOrder()
    {
        using var w = new FsmWorld();
        var fsm = w.Machine();
        fsm.Variables.Add(new FsmInt("i1", 1));
        fsm.Variables.Add(new FsmBool("b", true) { NetworkSync = true });
        fsm.Variables.Add(new FsmInt("i2", 2));

        Assert.Equal(["i1", "i2"], fsm.Variables.OfKind(VariableType.Int).Select(v => v.Name));
        Assert.Equal(["i1", "b", "i2"], fsm.Variables.All.Select(v => v.Name));
        Assert.True(fsm.Variables.Find("b")!.NetworkSync);
        // Names are shared across kinds: "b" is already a Bool, so an Int called "b" is refused as
        // well.
        Assert.Throws<ArgumentException>(() => fsm.Variables.Add(new FsmInt("b", 0)));
    }

    [Fact]
    public void GameObjectVariable_DestroyedObject_ReadsAsNone()
    {
        using var w = new FsmWorld();
        var go = w.World.CreateGameObject("gone");
        var v = new FsmGameObject(go);
        go.Destroy();
        // No frame runs between the destruction and these reads, so the variable must give null at
        // once, through the typed and the raw value alike.
        Assert.Null(v.Value);
        Assert.Null(v.RawValue);
    }

    /// <summary>
    /// Rows are a variable, the value applied and the value read back. Numbers convert to the
    /// variable's kind, with 4.9 cut to 4 rather than rounded, and arrays convert element by
    /// element, so 2.0f becomes 2. Null resets to the default of the kind: 0, the empty text, the
    /// identity rotation, or the enum member with value 0, which is Sunday. The property builds new
    /// variables on each read, which matters because the test names them and adds them to a
    /// machine.
    /// </summary>
    public static TheoryData<FsmVariable, object?, object?> Applied => new()
    {
        { new FsmFloat(1f), 2.5f, 2.5f },
        { new FsmFloat(1f), 3, 3f },
        { new FsmInt(1), 4.9f, 4 },
        { new FsmInt(1), 5L, 5 },
        { new FsmBool(false), true, true },
        { new FsmString("x"), "abc", "abc" },
        { new FsmVector2(), new Vector2(1, 2), new Vector2(1, 2) },
        { new FsmVector3(), new Vector3(1, 2, 3), new Vector3(1, 2, 3) },
        { new FsmQuaternion(), new Quaternion(0, 1, 0, 0), new Quaternion(0, 1, 0, 0) },
        { new FsmRect(), new Rect(1, 2, 3, 4), new Rect(1, 2, 3, 4) },
        { new FsmColor(), new Color(1, 0.5f, 0), new Color(1, 0.5f, 0) },
        { new FsmEnum(DayOfWeek.Monday), DayOfWeek.Friday, DayOfWeek.Friday },
        { new FsmObject(typeof(string)), "text", "text" },
        { new FsmArray(VariableType.Int), new object[] { 1, 2.0f }, new object[] { 1, 2 } },
        { new FsmFloat(1f), null, 0f },
        { new FsmString("x"), null, "" },
        { new FsmQuaternion(new Quaternion(1, 0, 0, 0)), null, Quaternion.Identity },
        { new FsmEnum(DayOfWeek.Friday), null, DayOfWeek.Sunday },
    };

    [Theory]
    [MemberData(nameof(Applied))]
    public void ApplyValue_OfTheKindOrANumber_IsWrittenAndReadBack(FsmVariable variable, object? value, object? expected)
    {
        using var w = new FsmWorld();
        var fsm = w.Machine();
        // The rows come unnamed, and the untyped handle finds its variable by name, so the name is
        // set before the variable is added.
        variable.Name = "v";
        fsm.Variables.Add(variable);
        var untyped = FsmVar.Named("v");

        Assert.True(FsmValues.ApplyValue(fsm, untyped, value));

        Assert.Equal(expected, FsmValues.ReadValue(fsm, untyped));
    }

    /// <summary>
    /// Only numbers convert among themselves. The text "1" is not parsed, bool and number do not
    /// mix in either direction, another enum type is refused, and one unsuitable element is enough
    /// to refuse a whole array.
    /// </summary>
    public static TheoryData<FsmVariable, object> Mismatched => new()
    {
        { new FsmFloat(1f), "1" },
        { new FsmInt(1), true },
        { new FsmBool(true), 1 },
        { new FsmString("x"), 5 },
        { new FsmVector3(Vector3.One), new Vector2(1, 1) },
        { new FsmEnum(DayOfWeek.Monday), StringComparison.Ordinal },
        { new FsmObject(typeof(GameObject)), "not an object" },
        { new FsmArray(VariableType.Int, 1), new object[] { "a" } },
    };

    [Theory]
    [MemberData(nameof(Mismatched))]
    public void ApplyValue_OfAnotherKind_KeepsTheValueAndLogsTheMismatch(FsmVariable variable, object value)
    {
        using var w = new FsmWorld();
        w.ExpectError("Cannot apply a value");
        var fsm = w.Machine();
        variable.Name = "v";
        fsm.Variables.Add(variable);
        // Taken before the attempt, so that the comparison afterwards shows a refused value left
        // the variable as it was.
        var before = variable.RawValue;

        Assert.False(FsmValues.ApplyValue(fsm, FsmVar.Named("v"), value));

        Assert.Equal(before, variable.RawValue);
        // Exactly one line is logged, and it quotes the variable's name so that the faulty setting
        // can be found.
        Assert.Contains("'v'", Assert.Single(w.Log.Errors).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ReadValue_AbsentOrUnknownOrOwnValue_FollowsTheUntypedRules()
    {
        using var w = new FsmWorld();
        var fsm = w.Machine();
        fsm.Variables.Add(new FsmInt("n", 4));

        // A missing machine, a missing handle and an unknown name all read as null. No error is
        // announced in this test, so these reads must also be silent.
        Assert.Null(FsmValues.ReadValue(null, FsmVar.Named("n")));
        Assert.Null(FsmValues.ReadValue(fsm, null));
        Assert.Null(FsmValues.ReadValue(fsm, FsmVar.Named("unknown")));
        Assert.Equal(4, FsmValues.ReadValue(fsm, FsmVar.Named("n")));
        // This handle carries its own variable instead of a name, so reading and writing work
        // although the machine has no such variable. A handle with neither reads as null.
        var own = new FsmVar(new FsmString("mine"));
        Assert.Equal("mine", FsmValues.ReadValue(fsm, own));
        Assert.True(FsmValues.ApplyValue(fsm, own, "changed"));
        Assert.Equal("changed", FsmValues.ReadValue(fsm, own));
        Assert.Null(FsmValues.ReadValue(fsm, new FsmVar()));
    }

    [Fact]
    public void OwnerDefault_OwnerOrSpecified_ResolvesThroughTheMachine()
    {
        using var w = new FsmWorld();
        var fsm = w.Machine("me");
        var other = w.World.CreateGameObject("other");

        Assert.Same(fsm.GameObject, fsm.GetOwnerDefaultTarget(FsmOwnerDefault.Owner()));
        // A null setting means the owner, while a specified object that is none gives null and
        // does not fall back to the owner.
        Assert.Same(fsm.GameObject, fsm.GetOwnerDefaultTarget(null));
        Assert.Same(other, fsm.GetOwnerDefaultTarget(FsmOwnerDefault.Specify(new FsmGameObject(other))));
        Assert.Null(fsm.GetOwnerDefaultTarget(FsmOwnerDefault.Specify(FsmVariable.None<FsmGameObject>())));
    }
}
