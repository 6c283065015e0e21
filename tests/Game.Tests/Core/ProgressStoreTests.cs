/*
 * Pins the spelling of the saved keys and checks that ProgressStore works on the preferences of
 * the runtime handed to GameEntry. That runtime has to be set first, since without it a lookup
 * throws. The second class dirties the static race record and checks that ResetAll brings back the
 * first-start values and drops the runtime. As this state is process-wide, both classes belong to
 * the "Game" collection.
 */
using Racing.Engine;
using Racing.Game.Core;
using Racing.Game.Menus;
using Racing.Game.Race;
using Racing.Game.Services;

namespace Racing.Game.Tests.Core;

[Collection("Game")]
public sealed class ProgressStoreTests
{
    /// <summary>
    /// Also drops a runtime left by an earlier test, on which the test without services depends.
    /// </summary>
    public ProgressStoreTests() => GameStatics.ResetAll();

    [Theory]
    [InlineData(3, 1, "BestTime31")]
    [InlineData(5, 0, "BestTime50")]
    [InlineData(1, 2, "BestTime12")]
    public void Best_time_keys_join_laps_and_track(int laps, int track, string key)
    {
        // Laps come first and the track second: 3 laps on track 1 give "31".
        Assert.Equal(key, ProgressStore.Keys.BestTime(laps, track));
    }

    [Fact]
    public void Numbered_keys_and_fixed_keys_are_spelled_as_stored()
    {
        Assert.Equal(("Car8", "Car14", "Col0", "Col6"),
            (ProgressStore.Keys.Car(8), ProgressStore.Keys.Car(14), ProgressStore.Keys.Col(0), ProgressStore.Keys.Col(6)));
        // Literal text on purpose: a value saved under one spelling is not found under another, so
        // renaming a key would lose what players have stored.
        Assert.Equal(["GoldAmount", "MyUsername", "Level1", "Level2", "OtherMode", "Gyro_Btn", "SteeringWheel_Btn", "Joystick_Btn", "BuyGift", "RAD"],
            [ProgressStore.Keys.GoldAmount, ProgressStore.Keys.MyUsername, ProgressStore.Keys.Level1, ProgressStore.Keys.Level2,
             ProgressStore.Keys.OtherMode, ProgressStore.Keys.GyroBtn, ProgressStore.Keys.SteeringWheelBtn,
             ProgressStore.Keys.JoystickBtn, ProgressStore.Keys.BuyGift, ProgressStore.Keys.RAD]);
    }

    [Fact]
    public void The_store_is_the_services_runtime_preferences_with_defaults_for_absent_keys()
    {
        var runtime = new Runtime(new RuntimeOptions { Log = new Log(writeToConsole: false) });
        GameEntry.UseRuntime(runtime);

        Assert.False(ProgressStore.HasKey("GoldAmount"));
        // An absent key gives 0 or an empty text unless the caller passes its own default.
        Assert.Equal((0f, 5f, "", "x"),
            (ProgressStore.GetFloat("GoldAmount"), ProgressStore.GetFloat("GoldAmount", 5f),
             ProgressStore.GetString("MyUsername"), ProgressStore.GetString("MyUsername", "x")));

        ProgressStore.SetFloat("GoldAmount", 1250f);
        ProgressStore.SetString("Car3", "Car3");
        // Read straight from the runtime's preferences, which shows that the store keeps no
        // separate copy.
        Assert.Equal(1250f, runtime.Prefs.GetFloat("GoldAmount"));
        Assert.Equal("Car3", ProgressStore.GetString("Car3"));

        ProgressStore.DeleteAll();
        Assert.False(ProgressStore.HasKey("Car3"));
        Assert.Empty(runtime.Prefs.Keys);
    }

    [Fact]
    public void Without_services_the_store_says_so_instead_of_failing_obscurely()
    {
        Assert.Throws<InvalidOperationException>(() => ProgressStore.HasKey("GoldAmount"));
    }
}

[Collection("Game")]
public sealed class GameStaticsTests
{
    [Fact]
    public void The_race_record_starts_with_the_first_start_values_and_a_reset_restores_them()
    {
        GameStatics.ResetAll();
        // Each value set here differs from its first-start one, so a field the reset forgets would
        // show below.
        MenuManager.LapsNum = 5;
        MenuManager.AIRacersNum = 1;
        MenuManager.CameraViewFar = 0;
        MenuManager.PlayModeNum = 2;
        MenuManager.GoldAmount = 99;
        MenuManager.username = "阿明";
        LevelManager.Timer = 12;
        LevelManager.TimerTime = true;
        LevelManager.CarPosRanking.Add(new Runtime().CreateObject("car"));
        Helper.pressing = true;
        GameEntry.UseRuntime(new Runtime());

        GameStatics.ResetAll();

        // The tuples are compared place by place, so both lists must keep one order. Only three
        // values are not empty or zero: camera view 3, laps 3 and computer racers 4.
        Assert.Equal(("", 0, 3, 0, 3, 4, 0, 0, 0, 0, 0, 0, 0f),
            (MenuManager.username, MenuManager.QualityLvl, MenuManager.CameraViewFar, MenuManager.MobileControllerType,
             MenuManager.LapsNum, MenuManager.AIRacersNum, MenuManager.PlayModeNum, MenuManager.DayModeNum,
             MenuManager.AIDifficultyNum, MenuManager.LevelNum, MenuManager.LevelNumMode, MenuManager.CarIdSelected,
             MenuManager.GoldAmount));
        Assert.Equal((0f, 0f, 0f, 0, 0, 0, false),
            (LevelManager.Timer, LevelManager.bestTime, LevelManager.EarnedAmount, LevelManager.PLapsNum,
             LevelManager.PPosNum, LevelManager.CarPos, LevelManager.TimerTime));
        Assert.Empty(LevelManager.CarPosRanking);
        Assert.False(Helper.pressing);
        Assert.Null(GameEntry.Runtime);
    }

    [Fact]
    public void Without_a_localization_service_every_key_shows_as_missing()
    {
        GameStatics.ResetAll();
        Assert.Equal("<NoKey>Text.Level.GO", Helper.GetString("Text.Level.GO"));
        // A missing text comes back visibly marked with its key, but a missing sprite is null, so
        // callers must be ready for that.
        Assert.Null(Helper.GetSprite("Sprite.Start"));
    }
}
