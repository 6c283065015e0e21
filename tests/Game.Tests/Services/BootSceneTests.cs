/*
 * Checks what start-up leaves behind: the log, the calls to the phone side, the single services
 * object, the texts and the build list. Most tests boot the whole game through TestServices.Boot
 * and then read the shared GameEntry statics, so the constructor resets those before each test.
 * The build list test needs no services and works on a bare Runtime.
 */
using Racing.Content;
using Racing.Content.Scenes;
using Racing.Engine;
using Racing.Game.Core;
using Racing.Game.Services;
using Racing.Game.Services.Events;
using Racing.Game.Services.Localization;
using Racing.Game.Services.Platform;

namespace Racing.Game.Tests.Services;

[Collection("Game")]
public sealed class BootSceneTests
{
    public BootSceneTests() => GameStatics.ResetAll();

    [Fact]
    public void Start_up_writes_its_log_lines_in_order_and_initialises_the_adverts_twice()
    {
        using var s = TestServices.Boot();

        // Each initialisation of the adverts writes these four lines, so they are spread into the
        // expected log twice.
        string[] initLines = ["白包：True", "模拟发送奖励：False", "当前游戏发布平台：Android", "当前游戏运营平台：100"];
        string[] expected =
        [
            "!Editor模式，初始化AD模块：Unspecified",
            .. initLines,
            "开始注册Android回调事件",
            "注册Android回调事件完成，共注册事件9个.",
            "添加NativeMsgReceiver到Hubworks.",
            "!Editor模式，设置语言为：ChineseSimplified",
            "当前设置的语言是：ChineseSimplified",
            "解析语言配置Localization/ChineseSimplified/Dictionaries/Default成功.",
            .. initLines,
            "已有NativeMsgReceiver,无需再次添加.",
        ];
        // The whole log is compared, so an extra, missing or swapped line at any level fails here.
        Assert.Equal(expected, s.Log.Messages);
        // One initialisation makes two bridge calls, GetAppType and then Replenishment, so two
        // make four.
        Assert.Equal(["GetAppType", "Replenishment", "GetAppType", "Replenishment"], s.Bridge.Calls.Select(c => c.Method));
    }

    [Fact]
    public void Boot_keeps_one_services_object_with_every_service_and_goes_on_to_scene_1()
    {
        using var s = TestServices.Boot();

        Assert.Equal(("Notice", 1), (s.Runtime.Scenes.ActiveScene.Name, s.Runtime.Scenes.ActiveScene.BuildIndex));
        Assert.Equal(
            [typeof(BaseComponent), typeof(EventComponent), typeof(AdComponent), typeof(LocalizationComponent),
             typeof(SettingComponent), typeof(AntiaddictionComponent)],
            GameEntry.Components.Select(c => c.GetType()));
        Assert.All(GameEntry.Components, c => Assert.Same(s.Hub, c.GameObject));
        Assert.Equal(Language.ChineseSimplified, GameEntry.Localization.Language);
        Assert.NotNull(s.Hub.GetComponent<NativeMsgReceiver>());
        Assert.False(GameEntry.Antiaddiction.IsLoadingPanelShown);

        // Across later loads, and a second boot, the services object stays the one and only.
        s.Runtime.Scenes.LoadScene("CarMenu");
        s.Host.RunFrame();
        BootScene.Build(s.Runtime);
        s.Host.RunFrames(2);
        // Counting by name over the runtime's objects exposes a duplicate, which Find would not,
        // as it returns a single object.
        Assert.Single(s.Runtime.Objects, o => o.Name == "Hubworks");
        Assert.Same(s.Hub, s.Runtime.Find("Hubworks"));
        // Still six after the second boot, so no second set of services was registered.
        Assert.Equal(6, GameEntry.Components.Count);
    }

    [Fact]
    public void A_text_lookup_works_from_any_scene_after_boot()
    {
        using var s = TestServices.Boot();

        Assert.Equal("已拥有", Helper.GetString("Text.CarMenu.AVAILABLE"));
        // A missing key comes back as the key itself behind a "<NoKey>" mark, not as null or an
        // exception.
        Assert.Equal("<NoKey>Text.CarMenu.X", Helper.GetString("Text.CarMenu.X"));
    }

    [Fact]
    public void The_build_list_has_the_game_scenes_in_order_and_fixtures_can_replace_one()
    {
        var runtime = new Runtime(new RuntimeOptions { Log = new Log(writeToConsole: false) });
        bool built = false;

        // Replacements are keyed by scene name. "Splash" has build index 2, so LoadScene(2) below
        // must run this builder, which sets the flag.
        GameScenes.RegisterAll(runtime, new Dictionary<string, Action<Runtime>> { ["Splash"] = _ => built = true });

        // the game's scenes come first, in build order; showcase scenes may follow
        Assert.Equal(
            ["Boot", "Notice", "Splash", "CarMenu", "Level0", "Level1", "Level2", "Level3", "Level4", "Level5", "OtherModes"],
            Enumerable.Range(0, 11).Select(i => runtime.Scenes.NameOf(i)));
        runtime.Scenes.LoadScene(2);
        new Racing.Engine.Hosting.HeadlessHost(runtime).RunFrame();
        Assert.True(built);
        // A name that matches no scene is refused, so a mistyped fixture fails at once and does
        // not leave the real scene in place.
        Assert.Throws<ArgumentException>(() =>
            GameScenes.RegisterAll(new Runtime(), new Dictionary<string, Action<Runtime>> { ["Splsh"] = _ => { } }));
    }
}
