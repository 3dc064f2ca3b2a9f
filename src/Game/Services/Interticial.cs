using Splashmoor.Platform.Ads;

namespace Splashmoor.Game.Services;

/// <summary>The interstitial of the configured interstitial unit.</summary>
public sealed class Interticial : InterstitialSlot
{
    private protected override string UnitOf(AdUnits units) => units.Interstitial;
}
