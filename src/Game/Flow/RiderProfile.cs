using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Flow;

/// <summary>
/// Who rides in this world: the slot of this game window among those open on the machine (each keeps its own nick name),
/// for a headless bot the room it asks for, and whether the lagoon is ridden alone when it opens without the menu.
/// </summary>
public sealed class RiderProfile
{
    public RiderProfile(int slot = 1, string? botRoom = null, string? botName = null, int botRoomSize = 8, bool solo = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(slot);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(botRoomSize);
        Slot = slot;
        BotRoom = botRoom;
        BotName = botName;
        BotRoomSize = botRoomSize;
        Solo = solo;
    }

    /// <summary>What a rider with no nick name is called.</summary>
    public const string DefaultName = "Rider";

    public int Slot { get; }

    /// <summary>A scene opened straight away (a picture, a benchmark) is ridden alone, not online.</summary>
    public bool Solo { get; }

    /// <summary>The room a bot joins (or the next free one after it); none for a person.</summary>
    public string? BotRoom { get; }

    public string? BotName { get; }

    /// <summary>The players a room that a bot opens takes.</summary>
    public int BotRoomSize { get; }

    /// <summary>The stored preference that keeps this slot's nick name.</summary>
    public string NickNamePreferenceKey => Slot == 1 ? "nickname" : $"nickname.{Slot}";

    public string DefaultNickName => Slot == 1 ? DefaultName : $"{DefaultName} {Slot}";

    /// <summary>The nick name this rider goes by: the bot's, the stored one, or the slot's default.</summary>
    public string NickName(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (BotName is not null) return BotName;
        var stored = world.Preferences.GetString(NickNamePreferenceKey).Trim();
        return stored.Length > 0 ? stored : DefaultNickName;
    }

    /// <summary>The world's profile; the first slot when the program set none.</summary>
    public static RiderProfile Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.TryGet<RiderProfile>(out var profile) ? profile : new RiderProfile();
    }
}
