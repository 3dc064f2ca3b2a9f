/*
 * Settles on one id from two inputs, asks the client for the view with that id, and reports the
 * outcome as a flag, an object and an event.
 */
using System.Globalization;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Views;

/// <summary>Finds the object whose network view has a given id; a text id that reads as a whole number takes precedence.</summary>
[ContentType]
internal sealed class NetViewFindByViewID : NetActionBase
{
    public FsmInt ID = FsmVariable.None<FsmInt>();

    public FsmString IdAsString = FsmVariable.None<FsmString>();

    public FsmGameObject gameObject = FsmVariable.None<FsmGameObject>();

    public FsmBool GameObjectFound = FsmVariable.None<FsmBool>();

    public FsmEvent? GameObjectFoundEvent;

    public FsmEvent? GameObjectNotFoundEvent;

    public override void OnEnter()
    {
        var view = NetClient.Of(Fsm.World).GetView(ChosenId());
        GameObjectFound.Value = view is not null;
        // A failed lookup stores null, so an object found by an earlier run does not linger.
        gameObject.Value = view?.GameObject;
        SendEvent(view is not null ? GameObjectFoundEvent : GameObjectNotFoundEvent);
        Finish();
    }

    /// <summary>
    /// With the text "12" and ID 7 this gives 12; with "abc", null or "3000000000", which overflows
    /// an int, parsing fails and it gives 7.
    /// </summary>
    private int ChosenId() =>
        !IdAsString.IsNone && int.TryParse(IdAsString.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)
            ? parsed
            : ID.Value;
}
