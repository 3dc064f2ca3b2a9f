using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Game.Actions;

/// <summary>How a request action passes on the client's immediate answer: the result, when it is wanted, then one event.</summary>
internal static class RequestAnswer
{
    public static void Report(FsmStateAction action, bool answer, FsmBool result, FsmEvent? willProceed, FsmEvent? willNotProceed)
    {
        if (!result.IsNone)
            result.Value = answer;
        action.Fsm.SendEvent(answer ? willProceed : willNotProceed);
    }
}
