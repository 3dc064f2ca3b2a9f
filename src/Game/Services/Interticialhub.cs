using Splashmoor.Engine.Core;
using Splashmoor.Platform.Ads;

namespace Splashmoor.Game.Services;

/// <summary>The interstitial of the configured second interstitial unit.</summary>
[ContentType]
internal sealed class Interticialhub : InterstitialSlot
{
    private protected override string UnitOf(AdUnits units) => units.InterstitialHub;
}
