using Splashmoor.Platform.Ads;

namespace Splashmoor.Game.Services;

/// <summary>The interstitial of the configured second interstitial unit.</summary>
public sealed class Interticialhub : InterstitialSlot
{
    private protected override string UnitOf(AdUnits units) => units.InterstitialHub;
}
