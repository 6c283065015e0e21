/*
 * Answers the game's calls to the phone by method name. Call, CallString and CallInt each state
 * the kind of answer they expect and pass through Invoke, which finds the name in a table filled
 * by the constructor, checks the answer kind and the arguments, and only then runs the entry. A
 * mismatch throws PhoneBridgeException, whereas a request for a screen while another is open is
 * just logged and dropped. Entries that show something work on the overlay from the simulator's
 * EnsureOverlay; the others log a line, return a value or quit the app.
 */
using System.Globalization;
using Racing.Engine.Platform;

namespace Racing.PhoneSim;

/// <summary>
/// The phone's current activity: methods looked up by name, checked for their argument list and the
/// kind of answer asked for, as a phone's runtime would check a method signature.
/// </summary>
internal sealed class PhoneActivity : IPhoneObject
{
    /// <summary>
    /// Compared exactly by Invoke, without conversion: asking through CallInt for a method marked
    /// String throws, even if its text is a number.
    /// </summary>
    enum Answer { None, String, Int }

    enum Params
    {
        Nothing,
        OneString,
        OptionalInt,
        AnyList,
    }

    /// <summary>
    /// Run gets arguments that Accepts has already matched against Params, so an entry may cast
    /// them without testing. A new entry must keep its casts in step with its Params value.
    /// </summary>
    sealed record Method(Answer Answer, Params Params, Func<object[], object?> Run);

    readonly PhoneSimulator _phone;
    readonly Dictionary<string, Method> _methods;

    public PhoneActivity(PhoneSimulator phone)
    {
        _phone = phone;
        // Ordinal keys make names case-sensitive: "quit" does not find "Quit". The lambdas read
        // settings and language when they run, not when the table is built, so each call sees the
        // values of that moment.
        _methods = new Dictionary<string, Method>(StringComparer.Ordinal)
        {
            ["ShowRewardedVideoAd"] = new(Answer.None, Params.OneString, a => Do(() => ShowRewardedVideo((string)a[0]))),
            ["ShowInterstitialAd"] = new(Answer.None, Params.Nothing, _ => Do(() => Open("ShowInterstitialAd", "an advert", o => o.OpenInterstitial()))),
            ["ShowBannerAd"] = new(Answer.None, Params.AnyList, a => Do(() => Note("ShowBannerAd", a, "no banners on the desktop"))),
            ["ShowFullScreenAd"] = new(Answer.None, Params.AnyList, a => Do(() => Note("ShowFullScreenAd", a, "no full-screen adverts on the desktop"))),
            ["Pay"] = new(Answer.None, Params.AnyList, a => Do(() => Pay(a))),
            ["Replenishment"] = new(Answer.None, Params.Nothing, _ => Do(() => Note("Replenishment", [], "no purchases to restore"))),
            ["MoreWonderful"] = new(Answer.None, Params.Nothing, _ => Do(() => Open("MoreWonderful", "the games page", o => o.OpenPage(PhoneOverlayKind.MoreGames)))),
            ["ShowContact"] = new(Answer.None, Params.Nothing, _ => Do(() => Open("ShowContact", "the customer service card", o => o.OpenPage(PhoneOverlayKind.Contact)))),
            ["PrivacyPolicy"] = new(Answer.None, Params.Nothing, _ => Do(() => Open("PrivacyPolicy", "the privacy policy", o => o.OpenPage(PhoneOverlayKind.Privacy)))),
            ["GetAppType"] = new(Answer.String, Params.Nothing, _ => Settings.AppType.ToString(CultureInfo.InvariantCulture)),
            ["GetAppLanguage"] = new(Answer.Int, Params.Nothing, _ => _phone.AppLanguage),
            ["AllowLudraQuit"] = new(Answer.Int, Params.Nothing, _ => Settings.AllowQuit),
            ["Quit"] = new(Answer.None, Params.OptionalInt, _ => Do(Quit)),
        };
    }

    PhoneSimSettings Settings => _phone.Settings;
    Racing.Engine.Log Log => _phone.Runtime.Log;

    public void Call(string method, params object[] args) => Invoke(method, args, Answer.None);

    public string? CallString(string method, params object[] args) => (string?)Invoke(method, args, Answer.String);

    /// <summary>
    /// The cast unboxes, so an entry marked Answer.Int has to return a boxed int; null or another
    /// number type would throw here, after the entry has run.
    /// </summary>
    public int CallInt(string method, params object[] args) => (int)Invoke(method, args, Answer.Int)!;

    object? Invoke(string name, object[]? args, Answer asked)
    {
        // A caller that passes a literal null to the params array hands over null, not an empty
        // array; it then counts as a call without arguments.
        args ??= [];
        if (!_methods.TryGetValue(name, out var method))
            throw new PhoneBridgeException($"{PhoneSimulator.PlayerClassName} has no method {name}");
        if (method.Answer != asked)
            throw new PhoneBridgeException($"{name} answers {Describe(method.Answer)}, not {Describe(asked)}");
        if (!Accepts(method.Params, args))
            throw new PhoneBridgeException($"{name} takes {Describe(method.Params)}, not ({string.Join(", ", args.Select(TypeName))})");
        return method.Run(args);
    }

    /// <summary>
    /// Lets an Action fill the Run slot, which must return something; Call discards the null.
    /// </summary>
    static object? Do(Action action)
    {
        action();
        return null;
    }

    /// <summary>
    /// Type patterns do not match null, so a null element is refused by every shape. AnyList
    /// accepts an empty list, because All is true when there is nothing to test.
    /// </summary>
    static bool Accepts(Params p, object[] args) => p switch
    {
        Params.Nothing => args.Length == 0,
        Params.OneString => args is [string],
        Params.OptionalInt => args is [] or [int],
        Params.AnyList => args.All(a => a is string or int),
        _ => false,
    };

    static string Describe(Answer a) => a switch
    {
        Answer.String => "a String",
        Answer.Int => "an int",
        _ => "nothing",
    };

    static string Describe(Params p) => p switch
    {
        Params.Nothing => "no arguments",
        Params.OneString => "(String)",
        Params.OptionalInt => "no arguments or (int)",
        _ => "Strings and ints",
    };

    /// <summary>
    /// Handles null because refused arguments end up here, and building the error message must not
    /// fail on GetType.
    /// </summary>
    static string TypeName(object? a) => a switch
    {
        null => "null",
        string => "String",
        int => "int",
        _ => a.GetType().Name,
    };

    void ShowRewardedVideo(string rewardId)
    {
        var overlay = _phone.EnsureOverlay();
        // Tested first because OpenVideo throws when a screen is up. The request is not queued,
        // and the caller gets no sign of the refusal beyond the log.
        if (overlay.IsOpen)
        {
            Log.Info($"[phone] ShowRewardedVideoAd({rewardId}) refused: the {overlay.Kind} overlay is open.");
            return;
        }
        Log.Info($"[phone] ShowRewardedVideoAd({rewardId}): playing a {Settings.VideoSeconds:0.##} s video.");
        overlay.OpenVideo(rewardId);
    }

    /// <summary>
    /// Runs the open action only if no screen is up, for the same reason as ShowRewardedVideo; call
    /// and what serve the log alone.
    /// </summary>
    void Open(string call, string what, Action<PhoneOverlay> open)
    {
        var overlay = _phone.EnsureOverlay();
        if (overlay.IsOpen)
        {
            Log.Info($"[phone] {call} refused: the {overlay.Kind} overlay is open.");
            return;
        }
        Log.Info($"[phone] {call}: showing {what}.");
        open(overlay);
    }

    // No purchases on the desktop: say so, and never report a payment.
    void Pay(object[] args) =>
        Open($"Pay({string.Join(", ", args)})", "the notice that payments are not available", o => o.OpenPage(PhoneOverlayKind.PayNotice));

    void Note(string method, object[] args, string what) =>
        Log.Info($"[phone] {method}({string.Join(", ", args)}): {what}.");

    void Quit()
    {
        Log.Info("[phone] Quit: closing the app.");
        _phone.Runtime.Application.Quit();
    }
}
