using System.Numerics;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Engine.Platform;
using Racing.Engine.UI;

namespace Racing.PhoneSim.Tests;

/// <summary>Stands in for the game's receiver on "Hubworks": notes every phone message with its frame and time.</summary>
public sealed class RewardRecorder : Component
{
    public readonly List<(string Entry, string Text, int Frame, float RealTime)> Messages = new();

    void Note(string entry, string text) => Messages.Add((entry, text, Time.FrameCount, Time.RealtimeSinceStartup));

    public void OnRewardedVideoAdSuccess(string text) => Note(nameof(OnRewardedVideoAdSuccess), text);
    public void OnPaySuccess(string text) => Note(nameof(OnPaySuccess), text);
    public void OnBannerAdSuccess(string text) => Note(nameof(OnBannerAdSuccess), text);
    public void OnFullScreeAdSuccess(string text) => Note(nameof(OnFullScreeAdSuccess), text);
}

/// <summary>A game screen button, to show what the overlay lets through.</summary>
public sealed class GameButtons : Component
{
    public int Presses;
    public void Go() => Presses++;
}

/// <summary>Asks the phone for something from inside a frame, as the game's components do.</summary>
public sealed class Asker : Component
{
    public Action<IPhoneObject>? Ask;
    public bool InUpdate;
    public int AskedInFrame = -1;

    protected override void Update()
    {
        if (InUpdate) AskNow();
    }

    /// <summary>Also a button handler.</summary>
    public void AskNow()
    {
        if (Ask == null) return;
        AskedInFrame = Time.FrameCount;
        Ask(Runtime.PhoneBridge.GetCurrentActivity());
        Ask = null;
    }
}

/// <summary>A headless runtime at 1920×1080 (one screen pixel per canvas unit) with the phone plugged in.</summary>
public sealed class PhoneRig
{
    public PhoneRig(PhoneSimSettings? settings = null, float frameSeconds = 1f / 60f)
    {
        Runtime = new Runtime(new RuntimeOptions { Log = new Log(writeToConsole: false) });
        Runtime.Input.ScreenSize = new Vector2(1920, 1080);
        Phone = new PhoneSimulator(Runtime, settings ?? new PhoneSimSettings());
        Runtime.PhoneBridge = Phone;
        var hub = Runtime.CreateObject("Hubworks");
        Runtime.DontDestroyOnLoad(hub);
        Receiver = hub.AddComponent<RewardRecorder>();
        Host = new HeadlessHost(Runtime, frameSeconds);
        Host.RunFrame();
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public PhoneSimulator Phone { get; }
    public RewardRecorder Receiver { get; }
    public IPhoneObject Activity => Runtime.PhoneBridge.GetCurrentActivity();
    public PhoneOverlay Overlay => Phone.Overlay ?? throw new InvalidOperationException("nothing shown yet");

    public IEnumerable<string> Sent => Receiver.Messages.Select(m => $"{m.Entry}:{m.Text}");

    /// <summary>The close buttons a script could press by handler name, left in the live tree.</summary>
    public Button[] CloseButtons() =>
        Runtime.Ui.ButtonsWithHandler("Close").Where(b => b.IsActiveAndEnabled).ToArray();

    public Vector2 CentreOf(Button b)
    {
        Runtime.Ui.Layout();
        return b.GetComponent<UiRect>()!.Rect.Center;
    }

    /// <summary>A finger down and up at a screen point, then a quiet frame.</summary>
    public void Tap(Vector2 point)
    {
        Host.FeedInput = i => i.SetTouch(0, point, true);
        Host.RunFrame();
        Host.FeedInput = i => i.SetTouch(0, point, false);
        Host.RunFrame();
        Host.FeedInput = null;
        Host.RunFrame();
    }

    /// <summary>A game canvas under the phone's: one button covering the whole screen.</summary>
    public GameButtons GameScreen()
    {
        var canvas = Runtime.CreateObject("GameCanvas");
        canvas.AddComponent<Canvas>();
        var handlers = canvas.AddComponent<GameButtons>();
        var button = canvas.CreateChild("Start");
        button.AddComponent<UiRect>().Stretch();
        button.AddComponent<Image>();
        button.AddComponent<Button>().Bind(handlers, "Go");
        return handlers;
    }

    public Asker Asker() => Runtime.CreateObject("Asker").AddComponent<Asker>();
}
