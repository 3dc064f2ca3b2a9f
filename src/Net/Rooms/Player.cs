using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net.Rooms;

/// <summary>A player of the current room as this client knows it; the local player exists outside rooms too.</summary>
public sealed class Player
{
    private readonly NetClient _client;
    private string _nickName = "";

    internal Player(NetClient client, int actorNumber, bool isLocal)
    {
        _client = client;
        ActorNumber = actorNumber;
        IsLocal = isLocal;
    }

    /// <summary>The player's number in its room, given by the server: the lowest that was free when it joined.</summary>
    public int ActorNumber { get; internal set; }

    public bool IsLocal { get; }

    /// <summary>Published only when the room says so; the local player always knows its own.</summary>
    public string? UserId { get; internal set; }

    /// <summary>Setting the local player's nick name tells the room, when there is one.</summary>
    public string NickName
    {
        get => _nickName;
        set
        {
            var name = value ?? "";
            if (IsLocal && name != _nickName)
            {
                _nickName = name;
                _client.OnLocalNickNameChanged(name);
            }
            else
            {
                _nickName = name;
            }
        }
    }

    /// <summary>The position given by the room among its active players, from 0.</summary>
    public int PlayerNumber { get; internal set; }

    public bool IsInactive { get; internal set; }

    public bool IsMasterClient => _client.CurrentRoom is { } room && room.MasterClientId == ActorNumber && room.Players.ContainsKey(ActorNumber);

    public PropertyTable CustomProperties { get; internal set; } = [];

    /// <summary>
    /// Asks the server to change this player's properties; a key set to none is deleted. With an expected table the
    /// change is made only if those properties hold those values. False when nothing was sent.
    /// </summary>
    public bool SetCustomProperties(PropertyTable properties, PropertyTable? expectedProperties = null, byte webFlags = 0) =>
        _client.SetProperties(this, properties, expectedProperties, webFlags);

    /// <summary>The player after this one by actor number, wrapping round; none when alone.</summary>
    public Player? GetNext() => _client.CurrentRoom?.GetNextFor(this);

    internal void SetNickNameSilently(string name) => _nickName = name ?? "";

    internal void Apply(PlayerData data)
    {
        ActorNumber = data.ActorNumber;
        _nickName = data.NickName;
        UserId = data.UserId ?? UserId;
        IsInactive = data.IsInactive;
        PlayerNumber = data.PlayerNumber;
        CustomProperties = WireConversion.FromWire(data.CustomProperties);
    }

    /// <summary>The plain text form: actor number and nick name.</summary>
    public override string ToString() => $"#{ActorNumber:00} '{NickName}'";

    /// <summary>Everything known of the player.</summary>
    public string ToStringFull() =>
        $"#{ActorNumber:00} '{NickName}' userId: {UserId ?? "(hidden)"}{(IsLocal ? " local" : "")}{(IsMasterClient ? " master client" : "")}"
        + $"{(IsInactive ? " inactive" : "")} props: {CustomProperties.ToStringFull()}";
}
