/*
 * Reads the runtime's EventData once on entry, copies it into the variables that are set and
 * finishes, so a later event does not change them during this run of the state.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Copies the shared event data of the event that led here into variables; outputs left none are skipped.</summary>
[ContentType]
internal sealed class GetEventInfo : FsmStateAction
{
    public FsmString stringData = FsmVariable.None<FsmString>();
    public FsmInt intData = FsmVariable.None<FsmInt>();
    public FsmFloat floatData = FsmVariable.None<FsmFloat>();
    public FsmBool boolData = FsmVariable.None<FsmBool>();
    public FsmGameObject sentByObject = FsmVariable.None<FsmGameObject>();

    public override void OnEnter()
    {
        var data = Fsm.Runtime.EventData;
        // A null string is stored as empty.
        if (!stringData.IsNone) stringData.Value = data.StringData ?? string.Empty;
        if (!intData.IsNone) intData.Value = data.IntData;
        if (!floatData.IsNone) floatData.Value = data.FloatData;
        if (!boolData.IsNone) boolData.Value = data.BoolData;
        // An event without a sending machine stores null, which overwrites any object held before.
        if (!sentByObject.IsNone) sentByObject.Value = data.SentByFsm?.GameObject;
        Finish();
    }
}
