using Splashmoor.Engine.Core;
using Splashmoor.Platform.Social;

namespace Splashmoor.Game.Gameplay;

/// <summary>Initialises the social service when its object starts; a world without one is left as it is.</summary>
[ContentType]
internal sealed class Face : Component
{
    protected override void Start()
    {
        if (World.Services.TryGet<ISocialService>(out var social))
            social.Initialize();
    }
}
