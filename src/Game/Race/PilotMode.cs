using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Race;

[ContentType]
public enum PilotMode
{
    /// <summary>The player's controls.</summary>
    Player,

    /// <summary>Steered round the course's gates.</summary>
    Gates,
}
