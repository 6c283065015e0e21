using Racing.Engine;
using Racing.Game.Services;

namespace Racing.Game.Menus;

/// <summary>Asks for an interstitial advert each time its object becomes active; the bridge may decline.</summary>
public sealed class VexoInterAd : Component
{
    protected override void OnEnable() => GameEntry.Ad?.ShowInterstitialAd();
}
