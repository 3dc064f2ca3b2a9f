using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net.Rooms;

/// <summary>A room as a lobby lists it; an entry may say the room has left the list.</summary>
public sealed class RoomInfo
{
    internal RoomInfo(RoomInfoData data)
    {
        Name = data.Name;
        PlayerCount = data.PlayerCount;
        MaxPlayers = data.MaxPlayers;
        IsOpen = data.IsOpen;
        IsVisible = data.IsVisible;
        RemovedFromList = data.Removed;
        CustomProperties = WireConversion.FromWire(data.CustomProperties);
    }

    public string Name { get; }

    public int PlayerCount { get; }

    public byte MaxPlayers { get; }

    public bool IsOpen { get; }

    public bool IsVisible { get; }

    /// <summary>The room is gone from the lobby: closed down, hidden, or over.</summary>
    public bool RemovedFromList { get; }

    /// <summary>The properties the room lists in the lobby.</summary>
    public PropertyTable CustomProperties { get; }

    public override string ToString() => $"Room: '{Name}' {PlayerCount}/{MaxPlayers} players";

    public string ToStringFull() => RemovedFromList
        ? $"Room: '{Name}' removed from the list"
        : $"Room: '{Name}' {(IsVisible ? "visible" : "hidden")},{(IsOpen ? "open" : "closed")} {PlayerCount}/{MaxPlayers} players props: {CustomProperties.ToStringFull()}";
}
