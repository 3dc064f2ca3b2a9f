namespace Splashmoor.Game.Gameplay;

/// <summary>
/// The multiplayer client's current room, as far as the room gate needs it. The client registers it in
/// the world's services; setting a flag while the client is in no room does nothing.
/// </summary>
public interface ICurrentRoom
{
    /// <summary>Lets players join the room, or stops them.</summary>
    void SetOpen(bool open);

    /// <summary>Lists the room to players looking for one and to random matchmaking, or hides it.</summary>
    void SetVisible(bool visible);
}
