using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Writes a line to the engine's log, with the machine as context.</summary>
[ContentType]
internal sealed class DebugLog : FsmStateAction
{
    public LogLevel logLevel = LogLevel.Information;
    public FsmString text = new(string.Empty);

    public override void OnEnter()
    {
        Fsm.World.Log.Write(logLevel, text.IsNone ? string.Empty : text.Value, Fsm);
        Finish();
    }
}
