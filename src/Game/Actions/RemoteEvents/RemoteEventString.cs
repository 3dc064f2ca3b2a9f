using Splashmoor.Fsm.Variables;

namespace Splashmoor.Game.Actions.RemoteEvents;

/// <summary>When a remote event carries its string.</summary>
internal static class RemoteEventString
{
    public static bool IsGiven(FsmString stringData) => !stringData.IsNone && !string.IsNullOrEmpty(stringData.Value);
}
