using Splashmoor.Fsm.Actions;

namespace Splashmoor.Game.Bridge;

/// <summary>Marks an action as one that drives the multiplayer client.</summary>
internal abstract class NetActionBase : FsmStateAction
{
}
