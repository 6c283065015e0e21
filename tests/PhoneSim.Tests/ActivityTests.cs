/*
 * Checks what the phone's activity object answers, refuses and logs when the app calls it by
 * method name. Each test builds its own PhoneRig, whose constructor has already run one frame, and
 * makes its calls through rig.Activity. The results are then read from three places: the overlay,
 * the messages noted by the receiver, and the runtime's log and quit flag. Payment arrives in a
 * later frame than the request, so tests that expect no effect run some frames before looking.
 */
using Racing.Engine.Platform;

namespace Racing.PhoneSim.Tests;

public class ActivityTests
{
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(-1, 2, 1)]
    [InlineData(7, 0, 0)]
    public void The_app_queries_answer_from_the_settings(int appType, int language, int allowQuit)
    {
        var rig = new PhoneRig(new PhoneSimSettings { AppType = appType, AppLanguage = language, AllowQuit = allowQuit });
        // The setting is a number but the answer is text, so -1 must come back as "-1" whatever
        // the machine's culture.
        Assert.Equal(appType.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Activity.CallString("GetAppType"));
        Assert.Equal(language, rig.Activity.CallInt("GetAppLanguage"));
        Assert.Equal(allowQuit, rig.Activity.CallInt("AllowLudraQuit"));
        // Asking whether quitting is allowed must not itself quit, even in the row where the
        // answer is 1.
        Assert.False(rig.Runtime.Application.QuitRequested);
    }

    [Fact]
    public void Asked_for_the_app_language_it_answers_the_one_the_app_shows_unless_the_settings_fix_one()
    {
        int shown = 2;
        var rig = new PhoneRig();
        Assert.Equal(1, rig.Activity.CallInt("GetAppLanguage")); // nothing known: Chinese
        // The lambda captures the variable, not its value, so the later change to 1 is visible
        // only if the phone asks again on each call.
        rig.Phone.AppShownLanguage = () => shown;
        Assert.Equal(2, rig.Activity.CallInt("GetAppLanguage"));
        shown = 1;
        Assert.Equal(1, rig.Activity.CallInt("GetAppLanguage"));

        // Zero counts as a fixed language here: it must win over the shown 2 instead of being
        // taken for "not set".
        var fixedOne = new PhoneRig(new PhoneSimSettings { AppLanguage = 0 });
        fixedOne.Phone.AppShownLanguage = () => 2;
        Assert.Equal(0, fixedOne.Activity.CallInt("GetAppLanguage"));
    }

    [Fact]
    public void The_player_class_field_holds_the_current_activity_and_nothing_else_is_there()
    {
        var rig = new PhoneRig();
        Assert.Same(rig.Phone.GetCurrentActivity(), rig.Phone.GetStatic(PhoneSimulator.PlayerClassName, "currentActivity"));
        Assert.Same(rig.Phone.GetCurrentActivity(), rig.Phone.GetCurrentActivity());
        // The message must name the missing field, so a misspelt lookup can be traced from the
        // exception alone.
        Assert.Contains("mainActivity", Assert.Throws<PhoneBridgeException>(() => rig.Phone.GetStatic(PhoneSimulator.PlayerClassName, "mainActivity")).Message);
        Assert.Throws<PhoneBridgeException>(() => rig.Phone.GetStatic("com.other.Player", "currentActivity"));
    }

    [Theory]
    [InlineData("call")]
    [InlineData("string")]
    [InlineData("int")]
    public void An_unknown_method_fails_naming_it(string kind)
    {
        var rig = new PhoneRig();
        var e = Assert.Throws<PhoneBridgeException>(() => Ask(rig.Activity, kind, "ShowNativeAd", []));
        Assert.Contains("ShowNativeAd", e.Message);
    }

    /// <summary>
    /// Each row is the kind of call, the method and its arguments. Types are matched strictly: the
    /// text "1" fails for Quit although the number 1 is accepted, and the number 101 fails as a
    /// video id although "101" is accepted.
    /// </summary>
    public static TheoryData<string, string, object[]> BadCalls => new()
    {
        { "call", "ShowRewardedVideoAd", [] },
        { "call", "ShowRewardedVideoAd", [101] },
        { "call", "ShowRewardedVideoAd", ["101", "102"] },
        { "call", "ShowInterstitialAd", ["now"] },
        { "call", "MoreWonderful", [1] },
        { "call", "Quit", ["1"] },
        { "call", "Quit", [1, 2] },
        { "call", "Pay", [1.5] },
        { "call", "ShowBannerAd", [true] },
        { "string", "GetAppType", [1] },
        { "int", "GetAppLanguage", ["x"] },
        // the answer asked for must be the one the method gives
        { "string", "GetAppLanguage", [] },
        { "int", "GetAppType", [] },
        { "call", "AllowLudraQuit", [] },
        { "string", "ShowRewardedVideoAd", ["101"] },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void A_call_with_the_wrong_arguments_or_answer_fails_and_does_nothing(string kind, string method, object[] args)
    {
        // With auto-watch on, a video accepted by mistake would pay within the three frames run
        // below and show up in the receiver's messages.
        var rig = new PhoneRig(new PhoneSimSettings { AutoWatch = true });
        var e = Assert.Throws<PhoneBridgeException>(() => Ask(rig.Activity, kind, method, args));
        Assert.Contains(method, e.Message);
        rig.Host.RunFrames(3);
        Assert.Null(rig.Phone.Overlay);
        Assert.Empty(rig.Receiver.Messages);
        Assert.False(rig.Runtime.Application.QuitRequested);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quit_asks_the_app_to_close(bool withLanguage)
    {
        var rig = new PhoneRig();
        if (withLanguage) rig.Activity.Call("Quit", 1);
        else rig.Activity.Call("Quit");
        Assert.True(rig.Runtime.Application.QuitRequested);
    }

    [Theory]
    [InlineData("Replenishment")]
    [InlineData("ShowBannerAd", "1")]
    [InlineData("ShowFullScreenAd", "2", 3)]
    public void The_calls_with_nothing_to_show_are_logged_and_answer_normally(string method, params object[] args)
    {
        var rig = new PhoneRig();
        rig.Activity.Call(method, args);
        // Six seconds outlasts a default video, so a reward sent late would be caught too.
        rig.Host.RunSeconds(6);
        Assert.Contains(rig.Runtime.Log.Messages, m => m.StartsWith($"[phone] {method}", StringComparison.Ordinal));
        Assert.Null(rig.Phone.Overlay);
        Assert.Empty(rig.Receiver.Messages);
    }

    [Fact]
    public void Without_a_receiver_object_a_finished_video_is_lost_with_an_error_and_nothing_breaks()
    {
        var rig = new PhoneRig(new PhoneSimSettings { AutoWatch = true });
        rig.Runtime.Destroy(rig.Receiver.GameObject);
        // A frame passes first, so that the request meets a phone whose receiver object is already
        // gone.
        rig.Host.RunFrame();
        rig.Activity.Call("ShowRewardedVideoAd", "101");
        rig.Host.RunFrames(2);
        Assert.Contains(rig.Runtime.Log.Entries, e => e.Level == Racing.Engine.LogLevel.Error && e.Message.Contains("Hubworks"));
        Assert.False(rig.Overlay.IsOpen);
        // The overlay is open straight after the call even with auto-watch, because the video ends
        // in a later frame. A failed delivery that left the phone busy would have this second
        // request refused.
        rig.Activity.Call("ShowRewardedVideoAd", "102"); // the phone goes on working
        Assert.True(rig.Overlay.IsOpen);
    }

    /// <summary>
    /// Picks the bridge method by the kind of answer wanted. Anything but "string" or "int" goes to
    /// the plain call, which has no answer and gives null. The tests use it only for calls that
    /// must throw.
    /// </summary>
    static object? Ask(IPhoneObject phone, string kind, string method, object[] args)
    {
        switch (kind)
        {
            case "string": return phone.CallString(method, args);
            case "int": return phone.CallInt(method, args);
            default:
                phone.Call(method, args);
                return null;
        }
    }
}
