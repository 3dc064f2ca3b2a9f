/*
 * Selects who receives a targeted send; Self, being zero, is the default.
 */
namespace Splashmoor.Fsm.Events;

public enum FsmEventTargetKind
{
    Self,
    GameObject,
    GameObjectFSM,
    FSMComponent,
    BroadcastAll,
    HostFSM,
    SubFSMs,
}
