/*
 * Repeats the IPlatform contract as abstract members and adds no state or behaviour, so a concrete
 * bridge such as PlatformAndroid must override each one to compile.
 */
namespace Racing.Game.Services.Platform;

/// <summary>Common base of the platform bridges.</summary>
public abstract class AppPlatformBase : IPlatform
{
    public abstract bool IsFreeApp { get; }
    public abstract bool AllowLudraQuit { get; }
    public abstract int GetAppType(params IReadOnlyList<object> args);
    public abstract bool ShowRewardedVideoAd(params IReadOnlyList<object> args);
    public abstract bool ShowBannerAd(params IReadOnlyList<object> args);
    public abstract bool ShowInterstitialAd(params IReadOnlyList<object> args);
    public abstract bool ShowFullScreenAd(params IReadOnlyList<object> args);
    /// <summary>
    /// The amount is kept apart from args, so each bridge decides whether to forward it;
    /// PlatformAndroid turns Pay(6, "x") into a phone call carrying only "x".
    /// </summary>
    public abstract bool Pay(int money, params IReadOnlyList<object> args);
    public abstract bool Replenishment(params IReadOnlyList<object> args);
    public abstract bool MoreWonderful(params IReadOnlyList<object> args);
    public abstract Language GetAppLanguage(params IReadOnlyList<object> args);
    public abstract bool Quit(params IReadOnlyList<object> args);
    public abstract bool ContactCustomerService(params IReadOnlyList<object> args);
    public abstract bool PrivacyPolicy(params IReadOnlyList<object> args);
}
