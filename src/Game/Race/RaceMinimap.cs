using Splashmoor.Engine.Core;
using Splashmoor.Engine.UI;

namespace Splashmoor.Game.Race;

/// <summary>A small map of the course in its bounds: the gates, the next one lit, and every rider; the window draws it.</summary>
[ContentType]
public sealed class RaceMinimap : UIElement;
