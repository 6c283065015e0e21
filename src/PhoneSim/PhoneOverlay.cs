/*
 * Shows the phone's screens over the game and pays for watched videos. An Open method calls
 * BeginWindow, which records the kind, stops game time and builds the dim and panel; the method
 * then fills the panel, and the video and interstitial also start a clock. Update drives that
 * clock and ends in Finish for a video or Dismiss for an advert, while Close and AdvertClicked end
 * a screen early. Each of these goes through Dismiss, which restores the time scale and clears the
 * per-screen fields. BuildToast has to run before the first screen opens, since BeginWindow hides
 * the toast.
 */
using System.Globalization;
using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using static Racing.PhoneSim.WidgetKit;

namespace Racing.PhoneSim;

public enum PhoneOverlayKind { None, Video, Interstitial, MoreGames, Contact, Privacy, PayNotice }

/// <summary>
/// The phone side's screens over the game: at most one at a time, each on a full-screen dim that takes
/// every touch, so the game's buttons beneath stay untouched. While one is up the game's time stands still
/// (time scale 0); the overlay's clocks run on real time, so that neither stops a video nor pays it early.
/// Esc, the phone's back key, closes the screen on top. A video pays in a later frame than its
/// request, from this component's Update, on the main thread.
/// </summary>
public sealed class PhoneOverlay : Component
{
    /// <summary>
    /// The fade is part of the 2.2 seconds, not added to them: the toast is at full strength for
    /// 1.9 s and fades over the last 0.3 s.
    /// </summary>
    const float ToastSeconds = 2.2f, ToastFade = 0.3f;
    // Frame times summed as floats fall a hair short of whole seconds.
    const double ClockSlack = 1e-4;

    /// <summary>
    /// The video and advert lengths are copied into the clock at opening, so a later change leaves
    /// a running screen alone; AutoWatch is read every frame and takes effect at once.
    /// </summary>
    internal PhoneSimSettings Settings = new();

    GameObject? _window;
    string? _rewardId;
    /// <summary>
    /// Frame in which the current screen opened. Update compares against it so that neither the
    /// clock nor Esc can end a screen in its opening frame.
    /// </summary>
    int _openedFrame;
    double _elapsed;
    float _duration;
    /// <summary>
    /// Whole seconds last written to the label. RefreshClock computes no value below 0, so -1
    /// forces the first write.
    /// </summary>
    int _shownSeconds = -1;
    Text? _countdown;
    /// <summary>
    /// Holds one {0} slot for the whole seconds; set by StartClock, used by RefreshClock.
    /// </summary>
    string _countdownFormat = "";
    Image? _progress;

    GameObject _toast = null!;
    Image _toastBack = null!;
    Image _toastIcon = null!;
    Text _toastText = null!;
    Text _toastGlyph = null!;
    Color _toastTint;
    double _toastLeft;
    /// <summary>
    /// The game's time scale from before the screen opened; meaningful only while a screen is open.
    /// </summary>
    float _timeScaleBefore = 1f;

    /// <summary>
    /// The one record of whether a screen is up: IsOpen derives from it. BeginWindow sets it and
    /// Dismiss resets it, and nothing else should, or the time scale and window would no longer
    /// match it.
    /// </summary>
    public PhoneOverlayKind Kind { get; private set; }
    public bool IsOpen => Kind != PhoneOverlayKind.None;

    /// <summary>The reward id of the video playing, if any.</summary>
    public string? RewardId => _rewardId;

    /// <summary>Real seconds until the video pays or the advert closes itself.</summary>
    public float SecondsLeft => Kind is PhoneOverlayKind.Video or PhoneOverlayKind.Interstitial
        ? (float)Math.Max(0, _duration - _elapsed) : 0;

    /// <summary>
    /// Null unless a video or interstitial is up, since pages create no countdown label and Dismiss
    /// drops the reference.
    /// </summary>
    public string? CountdownText => _countdown?.Content;
    public float Progress => _progress?.FillAmount ?? 0;

    /// <summary>The short notice after a video, while it shows.</summary>
    public string? ToastText => _toast != null && _toast.ActiveSelf ? _toastText.Content : null;

    // ---- handlers ----------------------------------------------------------------------------

    /// <summary>The close button of every screen. A video closed before its end pays nothing.</summary>
    public void Close()
    {
        // Makes a second press harmless once the screen has gone.
        if (!IsOpen) return;
        // Read, like the reward id in the log line, before Dismiss clears both.
        bool videoCut = Kind == PhoneOverlayKind.Video;
        Log.Info(videoCut
            ? $"[phone] video for {_rewardId} closed early: no reward."
            : $"[phone] {Kind} closed.");
        Dismiss();
        if (videoCut) ShowToast(PhoneTexts.RewardLost, granted: false);
    }

    /// <summary>The advert's call to action: there is no store to open on the desktop.</summary>
    public void AdvertClicked()
    {
        // Ignores a tap that arrives after the advert has already closed or given way to another
        // screen.
        if (Kind != PhoneOverlayKind.Interstitial) return;
        Log.Info("[phone] advert tapped: no store to open on the desktop.");
        Dismiss();
    }

    // ---- opening -----------------------------------------------------------------------------

    internal void OpenVideo(string rewardId)
    {
        // Comes first because it throws if a screen is open, before the running video's reward id
        // or clock could be overwritten.
        var panel = BeginWindow(PhoneOverlayKind.Video, 1240, 800);
        _rewardId = rewardId;
        StartClock(Settings.VideoSeconds, PhoneTexts.VideoCountdown);

        Chip(panel, "Badge", TopLeft(40, 34, 84, 42), PhoneTexts.AdBadge, 24, Palette.Accent, Palette.AccentDark);
        Label(panel, "Title", TopLeft(142, 26, 560, 58), PhoneTexts.VideoTitle, 40, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        var pill = Box(panel, "CountdownPill", TopRight(196, 26, 230, 56), Palette.Inset, 28).GameObject;
        // Starts empty; RefreshClock writes the first number at the end of this method.
        _countdown = Label(pill, "Countdown", Fill(), "", 30, Palette.Text, bold: true);
        Button(panel, "CloseButton", TopRight(40, 26, 136, 56), PhoneTexts.CloseButton, 30, Palette.Chip, Palette.Text, this, nameof(Close));

        var screen = Box(panel, "Screen", TopLeft(40, 108, 1160, 560), Palette.Inset, 22).GameObject;
        var footage = Node(screen, "Footage", Fill(10));
        footage.AddComponent<AdvertScene>().Build(AdvertTheme.Racing, 1140, 540);

        Box(panel, "ProgressTrack", TopLeft(40, 694, 1160, 14), Palette.Divider, 7);
        // Lies on exactly the track's rectangle and fills horizontally, so the track shows where
        // the bar has not reached.
        _progress = Box(panel, "Progress", TopLeft(40, 694, 1160, 14), Palette.Accent, 7);
        _progress.FillMethod = FillMethod.Horizontal;
        _progress.FillAmount = 0;
        Label(panel, "Hint", TopLeft(40, 724, 1160, 52), PhoneTexts.VideoHint, 28, Palette.TextDim);
        // Has to follow the creation of the countdown label, which it skips when null; otherwise
        // the label would stay empty until the clock first ticks.
        RefreshClock();
    }

    internal void OpenInterstitial()
    {
        var panel = BeginWindow(PhoneOverlayKind.Interstitial, 1100, 690);
        // No progress bar is made here: _progress stays null, and RefreshClock updates the
        // countdown alone.
        StartClock(Settings.InterstitialSeconds, PhoneTexts.AdvertCountdown);

        var screen = Box(panel, "Screen", TopLeft(20, 20, 1060, 430), Palette.Inset, 20).GameObject;
        Node(screen, "Footage", Fill(8)).AddComponent<AdvertScene>().Build(AdvertTheme.Farm, 1044, 414);
        Chip(panel, "Badge", TopLeft(44, 44, 84, 42), PhoneTexts.AdBadge, 24, Palette.Accent, Palette.AccentDark);
        Button(panel, "CloseButton", TopRight(44, 40, 136, 56), PhoneTexts.CloseButton, 30, new Color(0, 0, 0, 0.6f), Color.White, this, nameof(Close));

        Label(panel, "AdName", TopLeft(48, 474, 680, 64), PhoneTexts.AdvertName, 46, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        Label(panel, "AdSlogan", TopLeft(48, 544, 680, 48), PhoneTexts.AdvertSlogan, 30, Palette.TextDim, TextAnchor.MiddleLeft);
        _countdown = Label(panel, "Countdown", TopLeft(48, 610, 680, 44), "", 26, Palette.TextDim, TextAnchor.MiddleLeft);
        Button(panel, "ActionButton", TopRight(48, 500, 280, 96), PhoneTexts.AdvertAction, 36, Palette.Good, Color.White, this, nameof(AdvertClicked));
        RefreshClock();
    }

    /// <summary>
    /// Pages start no clock, so they stay up until Close is called, by button or Esc.
    /// </summary>
    internal void OpenPage(PhoneOverlayKind kind)
    {
        if (kind == PhoneOverlayKind.PayNotice)
        {
            OpenPayNotice();
            return;
        }
        // A kind that is not a page throws here, before BeginWindow, so a wrong argument neither
        // stops the game nor leaves an empty panel behind.
        var (title, subtitle) = kind switch
        {
            PhoneOverlayKind.MoreGames => (PhoneTexts.MoreGamesTitle, PhoneTexts.MoreGamesSubtitle),
            PhoneOverlayKind.Contact => (PhoneTexts.ContactTitle, PhoneTexts.ContactSubtitle),
            PhoneOverlayKind.Privacy => (PhoneTexts.PrivacyTitle, PhoneTexts.PrivacySubtitle),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a page"),
        };
        var panel = BeginWindow(kind, 1280, 840);
        Label(panel, "Title", TopLeft(56, 34, 800, 64), title, 46, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        Label(panel, "Subtitle", TopLeft(56, 98, 900, 40), subtitle, 28, Palette.TextDim, TextAnchor.MiddleLeft);
        Button(panel, "CloseButton", TopRight(44, 38, 150, 60), PhoneTexts.CloseButton, 30, Palette.Chip, Palette.Text, this, nameof(Close));
        Box(panel, "Divider", TopLeft(56, 156, 1168, 2), Palette.Divider);
        var content = Node(panel, "Content", TopLeft(56, 184, 1168, 620));
        switch (kind)
        {
            case PhoneOverlayKind.MoreGames: FillGames(content); break;
            case PhoneOverlayKind.Contact: FillContact(content); break;
            // Only Privacy can reach the default, as the switch above has thrown for the rest.
            default: FillPrivacy(content); break;
        }
    }

    static void FillGames(GameObject content)
    {
        // The sizes fill the 1168 by 620 content area exactly: 3 × 370 + 2 × 29 = 1168 across, and
        // 2 × 296 + 28 = 620 down.
        const float gap = 29, w = 370, h = 296;
        // Six cards are all that the grid holds; further games are left out.
        for (int i = 0; i < PhoneTexts.Games.Length && i < 6; i++)
        {
            var (name, genre, blurb, colour) = PhoneTexts.Games[i];
            // Fills row by row: i = 4 gives column 1, row 1, so the card sits at x = 399, y = 324.
            int col = i % 3, row = i / 3;
            var card = Box(content, "Game" + i, TopLeft(col * (w + gap), row * (h + 28), w, h), Palette.Card, 22).GameObject;
            var icon = Box(card, "Icon", TopLeft(24, 24, 112, 112), Color.FromHex(colour), 30).GameObject;
            Box(icon, "Shine", TopLeft(0, 0, 112, 56), new Color(1, 1, 1, 0.12f), 28);
            // Takes the first character as the icon's letter, so a game's name must not be empty:
            // the range would throw.
            Label(icon, "Glyph", Fill(), name[..1], 60, Color.White, bold: true).ShadowColor = new Color(0, 0, 0, 0.3f);
            Label(card, "Name", TopLeft(156, 34, 200, 50), name, 34, Palette.Text, TextAnchor.MiddleLeft, bold: true);
            Label(card, "Genre", TopLeft(156, 88, 200, 36), genre, 24, Palette.TextDim, TextAnchor.MiddleLeft);
            Label(card, "Blurb", TopLeft(24, 154, 322, 76), blurb, 25, Palette.Text.WithAlpha(0.85f), TextAnchor.UpperLeft);
            Chip(card, "Soon", TopLeft(24, 242, 140, 36), PhoneTexts.ComingSoon, 22, Palette.Chip, Palette.TextDim);
        }
    }

    static void FillContact(GameObject content)
    {
        var card = Box(content, "Card", Centre(900, 520), Palette.Card, 26).GameObject;
        var avatar = Circle(card, "Avatar", 60, 52, 132, Palette.Accent).GameObject;
        Label(avatar, "Glyph", Fill(), PhoneTexts.ContactAvatar, 64, Palette.AccentDark, bold: true);
        Label(card, "CardTitle", TopLeft(222, 86, 600, 64), PhoneTexts.ContactCardTitle, 44, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        Box(card, "Divider", TopLeft(60, 210, 780, 2), Palette.Divider);
        (string Label, string Value)[] rows =
        [
            (PhoneTexts.ContactMailLabel, PhoneTexts.ContactMail),
            (PhoneTexts.ContactHoursLabel, PhoneTexts.ContactHours),
            (PhoneTexts.ContactReplyLabel, PhoneTexts.ContactReply),
        ];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows fall at 236, 294 and 352; the third ends at 398, just above the note at 420. A
            // fourth would run into the note.
            float y = 236 + i * 58;
            Label(card, "Key" + i, TopLeft(60, y, 170, 46), rows[i].Label, 30, Palette.TextDim, TextAnchor.MiddleLeft);
            Label(card, "Value" + i, TopLeft(240, y, 600, 46), rows[i].Value, 30, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        }
        Label(card, "Note", TopLeft(60, 420, 780, 80), PhoneTexts.ContactNote, 24, Palette.TextDim, TextAnchor.UpperLeft);
    }

    static void FillPrivacy(GameObject content)
    {
        var sheet = Box(content, "Sheet", Fill(), Palette.Card, 22).GameObject;
        Label(sheet, "Body", Fill(40), PhoneTexts.PrivacyText, 30, Palette.Text, TextAnchor.UpperLeft);
    }

    void OpenPayNotice()
    {
        var panel = BeginWindow(PhoneOverlayKind.PayNotice, 820, 440);
        var icon = Circle(panel, "Icon", 60, 52, 100, Palette.Accent).GameObject;
        Label(icon, "Glyph", Fill(), "¥", 56, Palette.AccentDark, bold: true);
        Label(panel, "Title", TopLeft(190, 64, 580, 76), PhoneTexts.PayTitle, 42, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        Label(panel, "Body", TopLeft(60, 184, 700, 110), PhoneTexts.PayText, 30, Palette.TextDim, TextAnchor.UpperLeft);
        // Anchored to the bottom edge; y grows downward, so the negative offset lifts the button
        // into the panel.
        Button(panel, "CloseButton", r => r.At(new Vector2(0.5f, 1), new Vector2(260, 76), new Vector2(0, -44)),
            PhoneTexts.PayOk, 32, Palette.Accent, Palette.AccentDark, this, nameof(Close));
    }

    /// <summary>A fresh screen tree: dim, shadow, panel. Returns the panel to fill.</summary>
    GameObject BeginWindow(PhoneOverlayKind kind, float w, float h)
    {
        // Opening over an open screen would save the stopped time scale of 0 as the game's own and
        // lose the reference to the first window, so it is refused outright.
        if (IsOpen) throw new InvalidOperationException($"the {Kind} overlay is still open");
        // Zeroes the toast's remaining time too, so an old notice does not come back when this
        // screen closes.
        HideToast();
        Kind = kind;
        _openedFrame = Time.FrameCount;
        // The game stands still under the phone's screen, as it would behind another app.
        _timeScaleBefore = Time.TimeScale;
        // The overlay's clocks add UnscaledDeltaTime and so keep running at this scale.
        Time.TimeScale = 0f;
        _window = Node(GameObject, kind.ToString(), Fill());
        Box(_window, "Dim", Fill(), Palette.Dim, blocks: true);
        return Window(_window, "Panel", w, h);
    }

    /// <summary>
    /// Called before the final RefreshClock of an Open method, which reads all four values.
    /// </summary>
    void StartClock(float seconds, string format)
    {
        _duration = seconds;
        _elapsed = 0;
        _shownSeconds = -1;
        _countdownFormat = format;
    }

    void Dismiss()
    {
        // Back to the game's own pace, unless the game changed it meanwhile.
        if (IsOpen && Time.TimeScale == 0f) Time.TimeScale = _timeScaleBefore;
        // Must come after the time scale is restored, because that test asks IsOpen, which reads
        // Kind.
        Kind = PhoneOverlayKind.None;
        _rewardId = null;
        _countdown = null;
        _progress = null;
        if (_window != null)
        {
            // Switched off before it is destroyed, so the old screen is out of the way whatever
            // moment the destruction takes effect.
            _window.SetActive(false);
            Runtime.Destroy(_window);
            _window = null;
        }
    }

    // ---- clock -------------------------------------------------------------------------------

    protected override void Update()
    {
        // Esc is the phone's back key: it closes the screen on top, and the game beneath does not see it; the press
        // that opened the screen (a menu's way back that asks for an advert) goes no further either.
        if (IsOpen && Runtime.Input.ConsumeKeyDown(Key.Escape))
        {
            // Esc in the opening frame is consumed but does not close. Both cases return, so a
            // toast raised by Close starts counting down in the next frame.
            if (Time.FrameCount > _openedFrame) Close();
            return;
        }
        // Ticked before the test on Kind, since a toast normally shows when no screen is open.
        if (_toastLeft > 0) TickToast();
        if (Kind is not (PhoneOverlayKind.Video or PhoneOverlayKind.Interstitial)) return;
        // The frame of the request does not count: nothing is paid inside the call that asked.
        if (Time.FrameCount <= _openedFrame) return;

        _elapsed += Time.UnscaledDeltaTime;
        // Jumps to the end after the opening-frame test, so even an automatic video pays one frame
        // after its request at the earliest.
        if (Kind == PhoneOverlayKind.Video && Settings.AutoWatch) _elapsed = _duration;
        RefreshClock();
        // The slack ends a 15 s video at a sum of 14.99995 instead of one frame later.
        if (_elapsed + ClockSlack < _duration) return;

        if (Kind == PhoneOverlayKind.Video) Finish();
        else
        {
            Log.Info("[phone] advert closed itself.");
            Dismiss();
        }
    }

    void RefreshClock()
    {
        double left = Math.Max(0, _duration - _elapsed);
        // A duration of zero would divide by zero, so the bar counts as full.
        if (_progress != null) _progress.FillAmount = _duration > 0 ? (float)(_elapsed / _duration) : 1;
        // Rounds up, so the label reads 1 until the end. With 15 s to run and 0.99995 elapsed,
        // 14.00005 is left; less the slack that rounds up to 14, where the bare value would still
        // show 15.
        int seconds = (int)Math.Ceiling(left - ClockSlack);
        // The text is formatted only when the whole second changes, not every frame.
        if (seconds == _shownSeconds || _countdown == null) return;
        _shownSeconds = seconds;
        _countdown.Content = string.Format(CultureInfo.InvariantCulture, _countdownFormat, Math.Max(seconds, 0));
    }

    void Finish()
    {
        // Kept in a local because Dismiss clears _rewardId.
        string id = _rewardId!;
        // The screen closes and game time resumes before the reward is sent, so the receiver finds
        // no overlay open and may ask for another screen.
        Dismiss();
        ShowToast(PhoneTexts.RewardGranted, granted: true);
        Log.Info($"[phone] video for {id} watched to the end: sending the reward.");
        Runtime.SendMessage(PhoneSimulator.ReceiverObjectName, "OnRewardedVideoAdSuccess", id);
    }

    // ---- toast -------------------------------------------------------------------------------

    /// <summary>Builds the notice once; it never takes touches, so it can stay over the game.</summary>
    internal void BuildToast()
    {
        // Built once and then only switched on and off; its parent is the overlay's own object,
        // not _window, so it outlives the screen that raised it.
        _toast = Node(GameObject, "Toast", r => r.At(new Vector2(0.5f, 1), new Vector2(520, 92), new Vector2(0, -140)));
        _toastBack = _toast.AddComponent<Image>();
        _toastBack.CornerRadius = 46;
        _toastBack.RaycastTarget = false;
        _toastIcon = Circle(_toast, "Icon", 26, 24, 44, Palette.Good);
        _toastGlyph = Label(_toastIcon.GameObject, "Glyph", Fill(), "", 28, Color.White, bold: true);
        _toastText = Label(_toast, "Text", r => r.Stretch(), "", 34, Color.White, TextAnchor.MiddleLeft, bold: true);
        var textRect = _toastText.GetComponent<UiRect>()!;
        // The stretched text is 84 narrower than the pill and shifted right by half of that, so it
        // begins 84 from the left, past the icon, and reaches the right edge.
        textRect.Offset = new Vector2(42, 0); // clear of the icon
        textRect.Size = new Vector2(-84, 0);
        _toast.SetActive(false);
    }

    void ShowToast(string text, bool granted)
    {
        _toastText.Content = text;
        // Our notices are Chinese, one em a character: the pill hugs the text.
        float width = 84 + text.Length * _toastText.FontSize + 40;
        // 84 for the icon side, one font size per character, 40 at the right: five characters at
        // size 34 give 84 + 170 + 40 = 294.
        _toast.GetComponent<UiRect>()!.Size = new Vector2(width, 92);
        _toastGlyph.Content = granted ? "✓" : "×";
        // Set before SetToastAlpha, which colours the icon from it.
        _toastTint = granted ? Palette.Good : Palette.TextDim;
        _toastLeft = ToastSeconds;
        // Restores full strength, as the previous toast may have left its colours faded.
        SetToastAlpha(1);
        _toast.SetActive(true);
    }

    void HideToast()
    {
        _toastLeft = 0;
        _toast.SetActive(false);
    }

    void TickToast()
    {
        // Uses real time, so the notice lasts equally long whatever the game's time scale is.
        _toastLeft -= Time.UnscaledDeltaTime;
        if (_toastLeft <= 0)
        {
            HideToast();
            return;
        }
        // Stays at 1 until 0.3 s remain, then falls in a line: 0.15 s left gives 0.5.
        SetToastAlpha((float)Math.Min(1, _toastLeft / ToastFade));
    }

    void SetToastAlpha(float a)
    {
        // The backing is slightly see-through even at full strength: a = 1 gives 0.88, a = 0.5
        // gives 0.44.
        _toastBack.Color = new Color(0.05f, 0.06f, 0.09f, 0.88f * a);
        _toastText.Color = Color.White.WithAlpha(a);
        _toastIcon.Color = _toastTint.WithAlpha(a);
        _toastGlyph.Color = Color.White.WithAlpha(a);
    }
}
