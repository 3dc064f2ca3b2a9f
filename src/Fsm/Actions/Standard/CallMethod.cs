using System.Collections;
using System.Globalization;
using System.Reflection;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>
/// Talks to a component named by its type: sets public fields, calls a public method that takes nothing (one that
/// returns steps runs them as a sequence of the component), then reads public fields into variables; with
/// <see cref="everyFrame"/> the fields are read again every frame, so answers that come later reach the machine.
/// </summary>
[ContentType]
internal sealed class CallMethod : FsmStateAction
{
    private const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;

    public FsmOwnerDefault gameObject = new();
    public string behaviour = string.Empty;
    public string methodName = string.Empty;
    public string[] setFields = [];
    public FsmVar[] setValues = [];
    public string[] getFields = [];
    public FsmVar[] storeValues = [];
    public bool everyFrame;

    private Component? _target;

    public override void OnEnter()
    {
        _target = ResolveOwner(gameObject)?.Components.FirstOrDefault(c => c.GetType().Name == behaviour);
        if (!_target.IsAlive())
        {
            Fail($"No live component \"{behaviour}\" on {ResolveOwner(gameObject)?.Name ?? "no object"}.");
            Finish();
            return;
        }
        for (var i = 0; i < setFields.Length && i < setValues.Length; i++)
            Write(_target!, setFields[i], FsmValues.ReadValue(Fsm, setValues[i]));
        if (methodName.Length > 0) Call(_target!);
        Read();
        if (!everyFrame) Finish();
    }

    public override void OnUpdate() => Read();

    public override string ErrorCheck() =>
        behaviour.Length == 0 ? "behaviour is not set"
        : setFields.Length != setValues.Length ? "setFields and setValues differ in length"
        : getFields.Length != storeValues.Length ? "getFields and storeValues differ in length"
        : string.Empty;

    private void Call(Component target)
    {
        var method = target.GetType().GetMethod(methodName, Public, Type.EmptyTypes);
        if (method is null)
        {
            Fail($"{behaviour} has no public method {methodName}() without parameters.");
            return;
        }
        if (method.Invoke(target, null) is IEnumerator steps)
            target.StartSequence(steps);
    }

    private void Read()
    {
        if (!_target.IsAlive()) return;
        for (var i = 0; i < getFields.Length && i < storeValues.Length; i++)
        {
            if (Member(_target!, getFields[i]) is { } field)
                FsmValues.ApplyValue(Fsm, storeValues[i], field.GetValue(_target));
        }
    }

    private void Write(Component target, string name, object? value)
    {
        if (Member(target, name) is not { } field) return;
        try
        {
            field.SetValue(target, value is null || field.FieldType.IsInstanceOfType(value)
                ? value
                : Convert.ChangeType(value, Nullable.GetUnderlyingType(field.FieldType) ?? field.FieldType, CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
            Fail($"{behaviour}.{name} cannot take the value {value}: {e.Message}");
        }
    }

    // A wrong name in the content is a fault of the content: it goes to the game's log, not only the machine's.
    private void Fail(string message) => Fsm.World.Log.Error($"{Fsm.FsmName} on {Owner.Name}, state {State.Name}: {message}", Fsm);

    private FieldInfo? Member(Component target, string name)
    {
        var field = target.GetType().GetField(name, Public);
        if (field is null) Fail($"{behaviour} has no public field {name}.");
        return field;
    }
}
