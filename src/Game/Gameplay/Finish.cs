using Splashmoor.Engine.Core;
using Splashmoor.Platform.Analytics;

namespace Splashmoor.Game.Gameplay;

/// <summary>
/// Holds a level's result for the scene and initialises the analytics service when its object starts,
/// so that progression events can be sent; a world without the service is left as it is.
/// </summary>
[ContentType]
internal sealed class Finish : Component
{
    public float userScore;
    public bool isUserCompleteLevel;
    public string? UserGameLevelNumber;

#pragma warning disable CA1822 // Entry points the scene calls on this object; they do nothing.
    public void Começou() { }

    public void Terminou() { }
#pragma warning restore CA1822

    protected override void Start()
    {
        if (World.Services.TryGet<IAnalyticsService>(out var analytics))
            analytics.Initialize();
    }
}
