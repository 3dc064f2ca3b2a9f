/*
 * Sends remote calls on network views and runs those that arrive. SendRpc checks the call,
 * converts its arguments to wire form and works out whether it runs here, goes to the server or
 * both. A local run is queued with Later, a received one comes from OnObjectEvent, and both end in
 * ExecuteRpc, which looks up the view, converts the arguments back and invokes the handler.
 */
using Splashmoor.Engine.Logging;
using Splashmoor.Net.Rooms;
using Splashmoor.Net.Views;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net;

public sealed partial class NetClient
{
    /// <summary>Asks the server to forget the buffered calls a player sent; the player itself or the master client may.</summary>
    public bool RemoveBufferedRpcs(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!InRoom || !(player.IsLocal || IsMasterClient))
        {
            return false;
        }

        return Enqueue(new RemoveBufferedRpcsRequest { ActorNumber = player.ActorNumber });
    }

    internal bool SendRpc(NetworkView view, string method, RpcTarget? target, Player? player, object?[]? arguments)
    {
        if (string.IsNullOrEmpty(method))
        {
            LogError("a remote call needs a method name.");
            return false;
        }

        if (!CanSendFor(view, $"the remote call \"{method}\""))
        {
            return false;
        }

        // The local run uses this array too, so the sender's handler gets arguments that went
        // through the same conversion as a receiver's. Null arguments become an empty array.
        var wire = (arguments ?? []).Select(WireConversion.ToWire).ToArray();
        if (!Wire.CanSend(wire, out var error))
        {
            LogError($"the remote call \"{method}\" cannot be sent: {error}");
            return false;
        }

        // Compares the object, not just the number: a Player kept from an earlier room is refused
        // even if its actor number is in use here.
        if (player is not null && CurrentRoom!.GetPlayer(player.ActorNumber) != player)
        {
            LogError($"the remote call \"{method}\" is addressed to {player}, who is not in the room.");
            return false;
        }

        // A given player overrides the target. For MasterClient, the master gets (true, false) and
        // sends nothing, while others get (false, true). AllViaServer gives (false, true), so no
        // local run is queued here. A null target without a player gives (false, false) and is
        // refused below.
        var (runHere, viaServer) = player is not null
            ? (player.IsLocal, !player.IsLocal)
            : target switch
            {
                RpcTarget.All or RpcTarget.AllBuffered => (true, true),
                RpcTarget.Others or RpcTarget.OthersBuffered => (false, true),
                RpcTarget.MasterClient => (IsMasterClient, !IsMasterClient),
                RpcTarget.AllViaServer or RpcTarget.AllBufferedViaServer => (false, true),
                _ => (false, false),
            };
        if (!runHere && !viaServer)
        {
            LogError($"the remote call \"{method}\" has no target {target}.");
            return false;
        }

        if (runHere)
        {
            // The sender's own copy runs at the next dispatch, as a received call would.
            var viewId = view.ViewId;
            // Captured now, because ServerTimestamp may have moved on when the call runs. The view
            // is looked up again by id then, so a call whose view has gone is dropped with a
            // warning.
            var timestamp = ServerTimestamp;
            Later(() => ExecuteRpc(LocalPlayer.ActorNumber, viewId, method, wire, timestamp));
        }

        // A call that only runs here returns true without queuing a request.
        return !viaServer || Enqueue(new RpcRequest
        {
            ViewId = view.ViewId,
            Method = method,
            Arguments = wire,
            Target = target ?? RpcTarget.All,
            TargetActor = player?.ActorNumber ?? 0,
        });
    }

    private void ExecuteRpc(int senderActor, int viewId, string method, object?[] arguments, int sentServerTimestamp)
    {
        if (GetView(viewId) is not { } view)
        {
            LogUnusable($"the remote call \"{method}\" came for view {viewId}, which this client does not have; dropped.", LogLevel.Warning);
            return;
        }

        var received = arguments.Select(WireConversion.FromWire).ToArray();
        // The sender is null when that actor is not in the room, so handlers may get a call
        // without a sender.
        var info = new NetMessageInfo(CurrentRoom?.GetPlayer(senderActor), view, sentServerTimestamp);
        if (RpcHandlers.Invoke(view, method, received, info) is { } error)
        {
            LogUnusable(error);
        }
    }
}
