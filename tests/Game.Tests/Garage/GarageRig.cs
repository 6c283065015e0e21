using Racing.Engine;
using Racing.Engine.Platform;
using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Garage;
using Racing.Game.Menus;
using Racing.Game.Services;
using Racing.Game.Tests.Services;

namespace Racing.Game.Tests.Garage;

/// <summary>
/// The game booted with the real garage; the race scenes are small fixtures that count how often they are
/// built (and may write a race's results). Buttons are pressed by handler name; rewards arrive as the phone
/// side sends them.
/// </summary>
sealed class GarageRig : IDisposable
{
    public static readonly string[] RaceScenes = ["Level0", "Level1", "Level2", "Level3", "Level4", "Level5", "OtherModes"];

    public readonly Dictionary<string, int> Builds = new();

    /// <summary>Run inside a race fixture when it is built: stands in for a finished race.</summary>
    public Action? RaceResult { get; set; }

    GarageRig(Action<ScriptedPhoneBridge>? script)
    {
        var scenes = RaceScenes.ToDictionary(name => name, name => (Action<Runtime>)(rt =>
        {
            Builds[name] = Builds.GetValueOrDefault(name) + 1;
            rt.CreateObject("RaceFixture");
            RaceResult?.Invoke();
        }));
        S = TestServices.Boot(script: script, scenes: scenes);
    }

    public TestServices S { get; }
    public Runtime Runtime => S.Runtime;

    /// <summary>Boots, lets <paramref name="store"/> write the store, then opens the garage.</summary>
    public static GarageRig Open(Action? store = null, Language language = Language.ChineseSimplified, bool named = true, bool enter = true)
    {
        GameStatics.ResetAll();
        var rig = new GarageRig(null);
        if (language != Language.ChineseSimplified) GameEntry.Localization.ChangeLanguage(language);
        if (named) ProgressStore.SetString(ProgressStore.Keys.MyUsername, "车手");
        store?.Invoke();
        if (enter) rig.Enter();
        return rig;
    }

    /// <summary>Loads the garage (again) and runs until its start-up is over.</summary>
    public void Enter()
    {
        Runtime.Scenes.LoadScene("CarMenu");
        S.Host.RunFrames(2);
        S.Bridge.ClearCalls();
    }

    public string Scene => Runtime.Scenes.ActiveScene.Name;
    public MenuManager Menu => Runtime.FindObjectOfType<MenuManager>()!;
    public CarSelection Cars => Runtime.FindObjectOfType<CarSelection>()!;
    public CarColCustomization Paint => Runtime.FindObjectOfType<CarColCustomization>(includeInactive: true)!;
    public GiftManager Gift => Runtime.FindObjectOfType<GiftManager>()!;
    public T Find<T>() where T : Component => Runtime.FindObjectOfType<T>(includeInactive: true)!;

    /// <summary>Clicks the active button bound to <paramref name="handler"/> and runs a frame.</summary>
    public void Press(string handler)
    {
        var button = Runtime.Ui.ButtonsWithHandler(handler).FirstOrDefault(b => b.IsActiveAndEnabled)
            ?? throw new InvalidOperationException($"no active button for {handler}");
        button.Click();
        S.Host.RunFrame();
    }

    /// <summary>A finger down and up on the button's centre, through the real touch routing.</summary>
    public void Tap(Button button)
    {
        Runtime.Ui.Layout();
        var canvas = button.GetComponentInParent<Canvas>()!;
        var at = button.GetComponent<UiRect>()!.Rect.Center * canvas.ScaleFactor;
        S.Host.FeedInput = input => input.SetTouch(0, at, down: true);
        S.Host.RunFrame();
        S.Host.FeedInput = input => input.SetTouch(0, at, down: false);
        S.Host.RunFrame();
        S.Host.FeedInput = null;
    }

    /// <summary>A finger pressed at <paramref name="from"/> and drawn <paramref name="dx"/> pixels sideways over ten frames.</summary>
    public void Drag(System.Numerics.Vector2 from, float dx)
    {
        for (int i = 0; i <= 10; i++)
        {
            var at = from + new System.Numerics.Vector2(dx * i / 10f, 0f);
            S.Host.FeedInput = input => input.SetTouch(0, at, down: true);
            S.Host.RunFrame();
        }
        S.Host.FeedInput = input => input.SetTouch(0, from + new System.Numerics.Vector2(dx, 0f), down: false);
        S.Host.RunFrame();
        S.Host.FeedInput = null;
    }

    /// <summary>The phone side reports a watched video; the bus delivers it in the next frame.</summary>
    public void Reward(string id)
    {
        Runtime.SendMessage("Hubworks", "OnRewardedVideoAdSuccess", id);
        S.Host.RunFrame();
    }

    public List<string> VideosAsked =>
        S.Bridge.Calls.Where(c => c.Method == "ShowRewardedVideoAd").Select(c => c.Args[0]?.ToString() ?? "").ToList();

    public int LoadsStarted => S.Log.Entries.Count(e => e.Message.StartsWith("MenuManager: loading ", StringComparison.Ordinal));

    public string Text(string key) => Helper.GetString(key);

    public void Frames(int n) => S.Host.RunFrames(n);

    public void Dispose() => S.Dispose();
}
