/*
 * Starts each scene once per language, brings up its screens one after another, and runs
 * `LayoutChecker.Faults` on each at every shape and interface scale listed. A screen is described
 * by a `Shows` delegate, which changes the running scene and returns the action that changes it
 * back; the small factory methods build these and `Then` chains them. The screens of a scene share
 * one runtime, so what one leaves behind is seen by those after it. `Start` builds that runtime
 * from reset statics and also serves the interface growth tests.
 */
using System.Numerics;
using Racing.Content;
using Racing.Content.Scenes;
using Racing.Content.Ui;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Engine.Persistence;
using Racing.Game;
using Racing.Game.Controls;
using Racing.Game.Race;
using Racing.Game.Services;
using Racing.Game.Services.Localization;
using Racing.PhoneSim;

namespace Racing.App.Tests.Layout;

/// <summary>
/// The game keeps state in statics that `Start` resets, so two runtimes at once would disturb each
/// other. Test classes that call `Start` belong in this collection, which runs its tests one at a
/// time and not alongside other collections.
/// </summary>
[CollectionDefinition(nameof(GameStaticsCollection), DisableParallelization = true)]
public sealed class GameStaticsCollection;

/// <summary>
/// Every screen of the game, in both languages, at every shape of monitor from 4:3 to 32:9: no two visible
/// controls overlap, none leaves the screen, every text fits its box. A new panel is one more row.
/// </summary>
[Collection(nameof(GameStaticsCollection))]
public sealed class ScreenLayoutTests
{
    static readonly Vector2[] Shapes =
    [
        new(1024, 768), // 4:3
        new(1280, 800), // 16:10
        new(1920, 1080), // 16:9
        new(2560, 1080), // 21:9
        new(5120, 1440), // 32:9
        new(3840, 2160), // 16:9, dense
    ];

    /// <summary>A state of a scene: what brings it up, returning what puts the scene back.</summary>
    public delegate Action Shows(Runtime runtime);

    /// <summary>
    /// Static fields are initialised in the order they are written, and the scene table reads this
    /// one, `RaceRows` and `Replaying` while it is built. They must stay above it, or the table
    /// would hold nulls.
    /// </summary>
    static readonly Shows Nothing = _ => () => { };

    /// <summary>Shows the named objects (and what they lie in), in order; undone afterwards.</summary>
    static Shows Showing(params string[] names) => runtime =>
    {
        // Only objects that were off and got switched on here are noted, so undoing leaves alone
        // what was already showing.
        var changed = new List<GameObject>();
        foreach (var name in names)
        {
            var go = runtime.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object named {name}");
            // An active object under an inactive parent is still not drawn, and the checker would
            // skip it without a word. Hence the walk up to the root.
            for (var t = go.Transform; t != null; t = t.Parent)
                if (!t.GameObject.ActiveSelf)
                {
                    t.GameObject.SetActive(true);
                    changed.Add(t.GameObject);
                }
        }
        return () => changed.ForEach(g => g.SetActive(false));
    };

    /// <summary>Hides the named object; undone afterwards.</summary>
    static Shows Hiding(string name) => runtime =>
    {
        var go = runtime.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object named {name}");
        // The state before is kept, so undoing does not show an object that was hidden to begin
        // with.
        bool was = go.ActiveSelf;
        go.SetActive(false);
        return () => go.SetActive(was);
    };

    /// <summary>
    /// Applies both in order and undoes them in reverse, so each undo finds the state its own step
    /// left. The second step may therefore rely on the first, as a ghost split does on the finish
    /// panel.
    /// </summary>
    static Shows Then(Shows first, Shows second) => runtime =>
    {
        var undoFirst = first(runtime);
        var undoSecond = second(runtime);
        return () =>
        {
            undoSecond();
            undoFirst();
        };
    };

    static Shows Scheme(int scheme) => runtime =>
    {
        // `Single` throws unless the scene has exactly one such component, so a scheme row in the
        // wrong scene fails loudly.
        var controls = runtime.FindObjectsOfType<MobileControls>().Single();
        int before = controls.controllerType;
        controls.SetMobileController(scheme);
        return () => controls.SetMobileController(before);
    };

    static Shows Phone(string method, params object[] args) => runtime =>
    {
        // Goes through the same bridge call as the interface growth tests; the simulator answers
        // with an overlay, which the undo closes. If no overlay is up, the undo does nothing.
        runtime.PhoneBridge.GetCurrentActivity().Call(method, args);
        return () => (runtime.PhoneBridge as PhoneSimulator)?.Overlay?.Close();
    };

    /// <summary>A garage screen once the first start's name prompt, which covers the whole screen, is answered.</summary>
    static Shows Named(Shows show) => Then(Hiding("UsernamePanel"), show);

    static readonly Shows RaceRows = Showing("Rank0", "Rank1", "Rank2", "Rank3", "Rank4", "Rank5");

    /// <summary>The ghost's split at the finish, in the finish panel shown (the last screen of its scene: it stays there).</summary>
    static Shows GhostSplit(float split) => runtime =>
    {
        // The split itself is not taken back; only the panel around it is hidden again, by the
        // undo of the `Showing` it is chained with. A ghost must exist in the scene.
        runtime.FindObjectsOfType<LevelManager>().Single().Ghost!.ShowFinishSplit(split);
        return () => { };
    };

    /// <summary>The viewer on the race recorded so far, a moment in, at its slowest rate (the longest texts).</summary>
    static readonly Shows Replaying = runtime =>
    {
        var level = runtime.FindObjectsOfType<LevelManager>().Single();
        // Needs a recording to play: the frames that `Start` runs after the scene has loaded come
        // before this.
        level.Viewer!.Play(level.Recorder!.Replay!);
        level.Viewer.Slower();
        level.Viewer.Slower();
        // The checker only lays out and runs no frames, so the viewer gets ten here to bring its
        // texts up to date.
        new HeadlessHost(runtime).RunFrames(10);
        return () => { }; // leaving loads the garage: the last screen of its scene
    };

    /// <summary>Scene, how it is started (play mode), and its screens.</summary>
    static readonly (string Scene, int PlayMode, (string Name, Shows Show)[] Screens)[] Scenes =
    [
        ("Notice", 0, [("notice", Nothing)]),
        ("Splash", 0, [("title", Nothing), ("quit question", Showing("QuitPanel"))]),
        (GarageScene.SceneName, 0,
        [
            ("name prompt", Nothing),
            ("car info", Named(Showing("CarInfoPanel"))),
            ("race set-up", Named(Showing("CarTracksPanel"))),
            ("paint", Named(Showing("CustomozationPanel"))),
            ("shop", Named(Showing("CarShopPanel"))),
            ("gift", Named(Showing("GiftPanel"))),
            ("settings", Named(Showing("CarSettingsPanel"))),
            ("erase question", Named(Showing("CarSettingsPanel", "EraseConfirm"))),
            ("display page", Named(Showing("CarSettingsPanel", GarageScene.DisplayPageName))),
            ("controls page", Named(Showing("CarSettingsPanel", ControlsPageBuilder.PageName))),
            ("controls restore question", Named(Showing("CarSettingsPanel", ControlsPageBuilder.PageName, "RestoreConfirm"))),
            ("loading", Named(Showing("LoadingPanel"))),
            ("rewarded video", Named(Phone("ShowRewardedVideoAd", "101"))),
            ("interstitial", Named(Phone("ShowInterstitialAd"))),
            ("more games", Named(Phone("MoreWonderful"))),
            ("contact", Named(Phone("ShowContact"))),
            ("privacy", Named(Phone("PrivacyPolicy"))),
            ("pay notice", Named(Phone("Pay"))),
        ]),
        ("Level0", 0,
        [
            ("HUD, buttons", Scheme(0)),
            ("HUD, tilt", Scheme(1)),
            ("HUD, wheel", Scheme(2)),
            ("HUD, joystick", Scheme(3)),
            // only while racing, when the countdown has gone
            ("wrong way", Then(Hiding("DelayTime"), Showing("WrongWay"))),
            ("repaired", Then(Hiding("DelayTime"), Showing("RepairMessage"))),
            ("pause", Showing("PausePanel")),
            ("finished", Then(Showing("RaceFinishedPanel"), RaceRows)),
            ("finished against a ghost", Then(Then(Showing("RaceFinishedPanel"), RaceRows), GhostSplit(-12.34f))),
            ("replay viewer", Replaying),
        ]),
        ("OtherModes", 2,
        [
            ("checkpoint HUD", Nothing),
            ("checkpoint finished", Showing("CheckpointFinished")),
            ("checkpoint finished against a ghost", Then(Showing("CheckpointFinished"), GhostSplit(+3.5f))),
        ]),
    ];

    /// <summary>
    /// Five scenes in two languages make ten cases. The screens are looped inside the test, so a
    /// scene is started only once per language.
    /// </summary>
    public static TheoryData<string, Language> Cases()
    {
        var data = new TheoryData<string, Language>();
        foreach (var (scene, _, _) in Scenes)
            foreach (var language in new[] { Language.ChineseSimplified, Language.English })
                data.Add(scene, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_screen_keeps_its_controls_apart_inside_the_screen_with_their_texts_in_their_boxes(string scene, Language language)
    {
        // Scenes are looked up by name, so a name may stand in the table only once.
        var (_, playMode, screens) = Scenes.Single(s => s.Scene == scene);
        using var runtime = Start(scene, playMode, language);
        var faults = new List<string>();
        foreach (var (name, show) in screens)
        {
            var undo = show(runtime);
            foreach (var shape in Shapes)
                foreach (int scale in new[] { 75, 100, 110, 125, 150 })
                {
                    // Scale and size are only set here; `Faults` lays the canvases out anew before
                    // it measures. Six shapes at five scales give thirty checks per screen.
                    runtime.Display.SetInterfaceScale(scale);
                    runtime.Input.ScreenSize = shape;
                    foreach (var fault in LayoutChecker.Faults(runtime))
                        faults.Add($"{name} at {shape.X}×{shape.Y}, {scale} %: {fault}");
                }
            // Must run before the next screen is shown, or this panel would cover it or overlap
            // its controls.
            undo();
        }
        // All faults are gathered before failing, so one run shows every bad screen. The count is
        // of all of them, while the list drops repeats and stops at forty.
        Assert.True(faults.Count == 0, $"{faults.Count} fault(s):\n" + string.Join("\n", faults.Distinct().Take(40)));
    }

    internal static Runtime Start(string scene, int playMode, Language language)
    {
        // Comes before the runtime is built, so nothing an earlier test left in the statics
        // reaches the new game.
        GameStatics.ResetAll();
        // Preferences live in memory only, so each start is a first start, with the garage's name
        // prompt up, and no test leaves settings to the next.
        var runtime = new Runtime(new RuntimeOptions
        {
            Log = new Log(writeToConsole: false),
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
            Prefs = PreferenceStore.InMemory(new Log(writeToConsole: false)),
        });
        runtime.PhoneBridge = new PhoneSimulator(runtime, new PhoneSimSettings());
        GameScenes.RegisterAll(runtime);
        // Subscribed before scene 0 is loaded, because the language is set on a component of that
        // scene as it loads. Later scenes are passed over by the build index check.
        runtime.Scenes.SceneLoaded += loaded =>
        {
            if (loaded.BuildIndex == 0 && runtime.Find("Hubworks")?.GetComponent<LocalizationComponent>() is { } localization)
                localization.StartLanguage = language;
        };
        // The play mode is handed on for `OtherModes` only; for other scenes the number in the
        // table has no effect.
        RaceStart.Apply(runtime, new AppOptions { Scene = scene, PlayMode = scene == "OtherModes" ? playMode : null });
        runtime.Scenes.LoadScene(0);
        _ = new SceneStarter(runtime, scene);
        var host = new HeadlessHost(runtime);
        // Loading takes frames, so the host runs until the wanted scene is active, 600 at most.
        // Thirty more let it settle before anything is measured.
        Assert.True(host.RunUntil(() => runtime.Scenes.ActiveScene.Name == scene, 600), $"{scene} did not load");
        host.RunFrames(30);
        return runtime;
    }
}
