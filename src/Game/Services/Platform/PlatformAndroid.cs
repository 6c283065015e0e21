using System.Globalization;
using System.Text;
using Racing.Engine;

namespace Racing.Game.Services.Platform;

/// <summary>
/// The bridge to the publisher's phone-side library: every operation calls a named method on the
/// phone's current activity, fetched afresh for each call. A failed call is one warning and a false or 0
/// answer; nothing is retried.
/// </summary>
public sealed class PlatformAndroid : AppPlatformBase
{
    // The app type may still change while the phone side starts up; after that the last answer stands.
    const float AppTypeSettleSeconds = 30f;

    readonly Runtime m_Runtime;
    int m_AppType;

    public PlatformAndroid(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        m_Runtime = runtime;
    }

    /// <summary>The app type last read from the phone side: -1 overseas, 0 free, others other types.</summary>
    public int AppType => m_AppType;

    public override bool IsFreeApp => GetAppType() != -1 && m_AppType == 0;

    public override bool AllowLudraQuit
    {
        get
        {
            int answer = CallInt("AllowLudraQuit", []);
            bool allowed = answer == 0;
            m_Runtime.Log.Info(string.Format(CultureInfo.InvariantCulture, "允许Ludra退出？：{0}，返回值为：{1}", allowed, answer));
            return allowed;
        }
    }

    public override int GetAppType(params IReadOnlyList<object> args)
    {
        if (m_Runtime.Time.RealtimeSinceStartup > AppTypeSettleSeconds) return m_AppType;
        string? answer = CallString("GetAppType", []);
        m_AppType = int.TryParse(answer, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int type) ? type : 0;
        return m_AppType;
    }

    public override bool ShowRewardedVideoAd(params IReadOnlyList<object> args) => Call("ShowRewardedVideoAd", args);

    public override bool ShowBannerAd(params IReadOnlyList<object> args) => Call("ShowBannerAd", args);

    public override bool ShowInterstitialAd(params IReadOnlyList<object> args) => Call("ShowInterstitialAd", []);

    public override bool ShowFullScreenAd(params IReadOnlyList<object> args) => Call("ShowFullScreenAd", args);

    // The amount stays on this side; the phone side knows the price of what is bought.
    public override bool Pay(int money, params IReadOnlyList<object> args) => Call("Pay", args);

    public override bool Replenishment(params IReadOnlyList<object> args) => Call("Replenishment", []);

    public override bool MoreWonderful(params IReadOnlyList<object> args) => Call("MoreWonderful", []);

    public override bool ContactCustomerService(params IReadOnlyList<object> args) => Call("ShowContact", []);

    public override bool PrivacyPolicy(params IReadOnlyList<object> args) => Call("PrivacyPolicy", []);

    /// <summary>The platform's language; a failed call, or a number that names no language, gives Unspecified.</summary>
    public override Language GetAppLanguage(params IReadOnlyList<object> args)
    {
        int number = CallInt("GetAppLanguage", args);
        var language = (Language)number;
        return Enum.IsDefined(language) ? language : Language.Unspecified;
    }

    public override bool Quit(params IReadOnlyList<object> args)
    {
        if (AllowLudraQuit)
        {
            m_Runtime.Application.Quit();
            return true;
        }
        return Call("Quit", args, asInt: true);
    }

    bool Call(string method, IReadOnlyList<object>? args, bool asInt = false)
    {
        try
        {
            var values = PhoneArguments(args, asInt);
            m_Runtime.PhoneBridge.GetCurrentActivity().Call(method, values);
            return true;
        }
        catch (Exception e)
        {
            Warn(method, args, e);
            return false;
        }
    }

    string? CallString(string method, IReadOnlyList<object>? args)
    {
        try
        {
            return m_Runtime.PhoneBridge.GetCurrentActivity().CallString(method, PhoneArguments(args, false));
        }
        catch (Exception e)
        {
            Warn(method, args, e);
            return null;
        }
    }

    int CallInt(string method, IReadOnlyList<object>? args)
    {
        try
        {
            return m_Runtime.PhoneBridge.GetCurrentActivity().CallInt(method, PhoneArguments(args, false));
        }
        catch (Exception e)
        {
            Warn(method, args, e);
            return 0;
        }
    }

    /// <summary>The arguments as the phone side takes them; "Quit" sends its first argument as an int.</summary>
    static object[] PhoneArguments(IReadOnlyList<object>? args, bool firstAsInt)
    {
        if (args == null || args.Count == 0) return [];
        if (firstAsInt) return [Convert.ToInt32(args[0], CultureInfo.InvariantCulture)];
        var values = new object[args.Count];
        for (int i = 0; i < values.Length; i++) values[i] = args[i];
        return values;
    }

    void Warn(string method, IReadOnlyList<object>? args, Exception e) =>
        m_Runtime.Log.Warning(string.Format(CultureInfo.InvariantCulture, "调用Android层参数为【{0}】的方法【{1}】时发生错误：{2}",
            LogText.Safe(ArgumentText(args)), method, LogText.Safe(e.Message)));

    /// <summary>"空" for no arguments, else every argument followed by ";".</summary>
    internal static string ArgumentText(IReadOnlyList<object>? args)
    {
        if (args == null || args.Count == 0) return "空";
        var sb = new StringBuilder();
        foreach (var arg in args) sb.Append(Convert.ToString(arg, CultureInfo.InvariantCulture)).Append(';');
        return sb.ToString();
    }
}
