using System.Globalization;

namespace Racing.Game.Services.Platform;

/// <summary>
/// The advert and platform bridge, reached as GameEntry.Ad. Requests go to the phone side and return at
/// once; rewards come back later as messages to the receiver on "Hubworks", which fires them on the event
/// bus. Rewards are never granted inside a request (except in the simulated-rewards test mode, where the
/// request itself queues the reward's event).
/// </summary>
public sealed class AdComponent : ComponentBase
{
    const float InterstitialSpacingSeconds = 1.0f;

    // Scene values.
    public bool m_IsWhitePackage = true;
    public AppPlatform m_CurrentPlatformType = AppPlatform.Android;
    public int m_CurrentGamePlatformType = 100;
    public bool m_SimulatedRewards;

    float lastInterstitialAdTime;
    float currentInterstitialAdTime;
    IPlatform? m_CurrentGamePlatform;
    NativeMsgReceiver? m_NativeMsgReceiver;

    /// <summary>The bridge made by <see cref="Init"/>; null before it and on iOS.</summary>
    public IPlatform? CurrentGamePlatform => m_CurrentGamePlatform;

    /// <summary>The reward receiver: the one found or made by <see cref="Init"/>, else one in the loaded scenes.</summary>
    public NativeMsgReceiver? NativeMsgReceiver
    {
        get
        {
            if (m_NativeMsgReceiver != null && !m_NativeMsgReceiver.IsDestroyed) return m_NativeMsgReceiver;
            m_NativeMsgReceiver = Runtime.FindObjectOfType<NativeMsgReceiver>(includeInactive: true);
            return m_NativeMsgReceiver;
        }
    }

    /// <summary>Makes the bridge and the reward receiver. Safe to repeat: a later run finds the first receiver.</summary>
    public void Init()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "白包：{0}", m_IsWhitePackage));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "模拟发送奖励：{0}", m_SimulatedRewards));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "当前游戏发布平台：{0}", m_CurrentPlatformType));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "当前游戏运营平台：{0}", m_CurrentGamePlatformType));

        if (m_CurrentPlatformType != AppPlatform.Ios) m_CurrentGamePlatform = new PlatformAndroid(Runtime);

        var existing = Runtime.FindObjectOfType<NativeMsgReceiver>(includeInactive: true);
        if (existing != null)
        {
            m_NativeMsgReceiver = existing;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "已有{0},无需再次添加.", nameof(NativeMsgReceiver)));
        }
        else
        {
            // The phone side addresses its messages to "Hubworks"; a services object under another name
            // (a test fixture) takes the receiver itself.
            var host = Runtime.FindIncludingInactive("Hubworks") ?? GameObject;
            m_NativeMsgReceiver = host.AddComponent<NativeMsgReceiver>();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "添加{0}到Hubworks.", nameof(NativeMsgReceiver)));
        }

        GetAppType();
        if (m_CurrentGamePlatformType == 100) Replenishment();
    }

    public bool ShowRewardedVideoAd(params IReadOnlyList<object> args)
    {
        bool passed = Platform(nameof(ShowRewardedVideoAd))?.ShowRewardedVideoAd(args) ?? false;
        SimulateReward(args);
        return passed;
    }

    public bool ShowBannerAd(params IReadOnlyList<object> args)
    {
        bool passed = Platform(nameof(ShowBannerAd))?.ShowBannerAd(args) ?? false;
        SimulateReward(args);
        return passed;
    }

    public bool ShowFullScreenAd(params IReadOnlyList<object> args)
    {
        bool passed = Platform(nameof(ShowFullScreenAd))?.ShowFullScreenAd(args) ?? false;
        SimulateReward(args);
        return passed;
    }

    public bool Pay(int money, params IReadOnlyList<object> args)
    {
        bool passed = Platform(nameof(Pay))?.Pay(money, args) ?? false;
        SimulateReward(args);
        return passed;
    }

    /// <summary>
    /// Shows a full-screen advert, unless the previous request, granted or refused, came less than one
    /// second of real time before this one.
    /// </summary>
    public bool ShowInterstitialAd(params IReadOnlyList<object> args)
    {
        lastInterstitialAdTime = currentInterstitialAdTime;
        currentInterstitialAdTime = Time.RealtimeSinceStartup;
        if (currentInterstitialAdTime - lastInterstitialAdTime < InterstitialSpacingSeconds)
        {
            Log.Warning("can not recall Interstitial");
            return false;
        }
        return Platform(nameof(ShowInterstitialAd))?.ShowInterstitialAd(args) ?? false;
    }

    public bool Replenishment() => Platform(nameof(Replenishment))?.Replenishment() ?? false;

    public bool MoreWonderful(params IReadOnlyList<object> args) => Platform(nameof(MoreWonderful))?.MoreWonderful(args) ?? false;

    public bool ContactCustomerService(params IReadOnlyList<object> args) =>
        Platform(nameof(ContactCustomerService))?.ContactCustomerService(args) ?? false;

    public bool PrivacyPolicy(params IReadOnlyList<object> args) => Platform(nameof(PrivacyPolicy))?.PrivacyPolicy(args) ?? false;

    public int GetAppType() => Platform(nameof(GetAppType))?.GetAppType() ?? 0;

    /// <summary>Whether this is the overseas app (app type -1).</summary>
    public bool IsSea() => GetAppType() == -1;

    public bool IsOverseas() => GetAppType() == -1;

    public bool IsFreeApp => Platform(nameof(IsFreeApp))?.IsFreeApp ?? false;

    public bool AllowLudraQuit => Platform(nameof(AllowLudraQuit))?.AllowLudraQuit ?? true;

    public Language GetAppLanguage() => Platform(nameof(GetAppLanguage))?.GetAppLanguage() ?? Language.Unspecified;

    /// <summary>Quits, by the app itself when the phone side allows it, else through the phone side.</summary>
    public bool Quit()
    {
        var language = GameEntry.GetComponent<Localization.LocalizationComponent>()?.Language ?? Language.Unspecified;
        var platform = Platform(nameof(Quit));
        if (platform == null)
        {
            Runtime.Application.Quit();
            return true;
        }
        return platform.Quit((int)language);
    }

    IPlatform? Platform(string operation)
    {
        if (m_CurrentGamePlatform == null)
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "平台接口未初始化，无法调用{0}", operation));
        return m_CurrentGamePlatform;
    }

    /// <summary>Test mode: the request's reward id goes straight to the receiver, as if the phone side reported success.</summary>
    void SimulateReward(IReadOnlyList<object>? args)
    {
        if (!m_SimulatedRewards) return;
        string id = args != null && args.Count > 0 ? Convert.ToString(args[0], CultureInfo.InvariantCulture) ?? "" : "";
        var receiver = NativeMsgReceiver;
        if (receiver == null)
        {
            Log.Warning("模拟发送奖励失败：没有NativeMsgReceiver");
            return;
        }
        receiver.MsgProcess(id);
    }
}
