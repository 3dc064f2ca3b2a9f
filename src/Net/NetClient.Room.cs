using Splashmoor.Net.Rooms;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net;

public sealed partial class NetClient
{
    /// <summary>Hands the master-client role to another player; only the master client may.</summary>
    public bool SetMasterClient(Player player)
    {
        if (player is null || !IsMasterClient || CurrentRoom!.GetPlayer(player.ActorNumber) != player || player.IsInactive)
        {
            return false;
        }

        return Enqueue(new SetMasterClientRequest { ActorNumber = player.ActorNumber });
    }

    /// <summary>Has the server disconnect another player; only the master client may.</summary>
    public bool CloseConnection(Player? player)
    {
        if (player is null || player.IsLocal || !IsMasterClient || CurrentRoom!.GetPlayer(player.ActorNumber) != player)
        {
            return false;
        }

        return Enqueue(new CloseConnectionRequest { ActorNumber = player.ActorNumber });
    }

    /// <summary>
    /// Has the server call the game's web service at a path below its base address, with these parameters;
    /// the answer arrives as the web remote-call response callback. False when nothing was sent.
    /// </summary>
    public bool WebRpc(string uriPath, object? parameters = null)
    {
        if (OfflineMode || string.IsNullOrEmpty(uriPath) || !IsConnectedAndReady)
        {
            return false;
        }

        var wire = WireConversion.ToWire(parameters);
        if (!Protocol.Wire.CanSend(wire, out var error))
        {
            LogError(error);
            return false;
        }

        return Enqueue(new WebRpcRequest { UriPath = uriPath, Parameters = wire });
    }

    internal bool SetProperties(Player? target, PropertyTable properties, PropertyTable? expected, byte webFlags)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (!InRoom || (target is not null && CurrentRoom!.GetPlayer(target.ActorNumber) != target))
        {
            return false;
        }

        if (!TryToWire(properties, out var wire) || !TryToWire(expected, out var expectedWire))
        {
            return false;
        }

        var room = CurrentRoom!;
        var actor = target?.ActorNumber ?? 0;

        // When the server does not echo the change to its sender, the sender applies it at once.
        if (!room.BroadcastPropertiesChangeToAll && expected is null)
        {
            var change = new PropertyTable(properties);
            Later(() =>
            {
                if (CurrentRoom == room)
                {
                    ApplyPropertiesChange(room, actor, change);
                }
            });
        }

        return Enqueue(new SetPropertiesRequest { TargetActor = actor, Properties = wire!, Expected = expectedWire, WebFlags = webFlags });
    }

    internal bool UpdateRoom(bool? isOpen = null, bool? isVisible = null, bool clearExpectedUsers = false)
    {
        if (!InRoom)
        {
            return false;
        }

        var room = CurrentRoom!;
        room.Options.IsOpen = isOpen ?? room.Options.IsOpen;
        room.Options.IsVisible = isVisible ?? room.Options.IsVisible;
        if (clearExpectedUsers)
        {
            room.ExpectedUsers = [];
        }

        return Enqueue(new UpdateRoomRequest { IsOpen = isOpen, IsVisible = isVisible, ClearExpectedUsers = clearExpectedUsers });
    }

    internal void OnLocalNickNameChanged(string nickName)
    {
        if (InRoom)
        {
            Enqueue(new SetNickNameRequest { NickName = nickName });
        }
    }
}
