using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Game.Tests.Bridge.Support;

namespace Splashmoor.Game.Tests.Actions.Support;

/// <summary>Runs one action of the connection, room or property areas on a peer, through a machine of its own.</summary>
public static class RoomActions
{
    /// <inheritdoc cref="RoomActionRun{T}(BridgePeer, Action{T}, GameObject)"/>
    public static RoomActionRun<T> Run<T>(BridgePeer peer, Action<T>? configure = null, GameObject? host = null) where T : FsmStateAction, new() =>
        new(peer, configure, host);
}
