using Splashmoor.Engine.Core;
using Splashmoor.Platform.Ads;

namespace Splashmoor.Game.Services;

/// <summary>The interstitial of the configured interstitial unit.</summary>
[ContentType]
internal sealed class Interticial : InterstitialSlot
{
    private protected override string UnitOf(AdUnits units) => units.Interstitial;
}
