using Splashmoor.Engine.Core;
using Splashmoor.Platform.Ads;

namespace Splashmoor.Game.Services;

/// <summary>Starts the ad service when its object starts. The desktop service always answers on the main thread, so there is no option to set for that.</summary>
[ContentType]
public sealed class Iniciarad : Component
{
    protected override void Start() => ServiceLookup.Require<HouseAds>(this)?.Initialize(static _ => { });
}
