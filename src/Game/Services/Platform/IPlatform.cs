namespace Racing.Game.Services.Platform;

/// <summary>
/// A bridge to the phone-side platform library. Argument lists hold loose values, each a text or an
/// integer; the game passes one text, one integer or nothing.
/// </summary>
public interface IPlatform
{
    bool IsFreeApp { get; }
    bool AllowLudraQuit { get; }
    int GetAppType(params IReadOnlyList<object> args);
    bool ShowRewardedVideoAd(params IReadOnlyList<object> args);
    bool ShowBannerAd(params IReadOnlyList<object> args);
    bool ShowInterstitialAd(params IReadOnlyList<object> args);
    bool ShowFullScreenAd(params IReadOnlyList<object> args);
    bool Pay(int money, params IReadOnlyList<object> args);
    bool Replenishment(params IReadOnlyList<object> args);
    bool MoreWonderful(params IReadOnlyList<object> args);
    Language GetAppLanguage(params IReadOnlyList<object> args);
    bool Quit(params IReadOnlyList<object> args);
    bool ContactCustomerService(params IReadOnlyList<object> args);
    bool PrivacyPolicy(params IReadOnlyList<object> args);
}
