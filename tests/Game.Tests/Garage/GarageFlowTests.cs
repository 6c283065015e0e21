/*
 * Plays one journey in each language, from the splash screen through the garage into a race and
 * back, and checks that the garage shows what the race stored. The race is a fixture scene that
 * runs the rig's RaceResult callback when built, so the callback must be set before the race is
 * loaded. AssertTranslated runs on both garage visits.
 */
using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Garage;
using Racing.Game.Menus;
using Racing.Game.Services;

namespace Racing.Game.Tests.Garage;

[Collection("Game")]
public sealed class GarageFlowTests
{
    [Theory]
    [InlineData(Language.ChineseSimplified, "车库")]
    [InlineData(Language.English, "Garage")]
    public void Splash_to_garage_to_a_race_and_back_shows_the_new_gold_and_best_time(Language language, string title)
    {
        using var g = GarageRig.Open(language: language, named: false, enter: false);
        g.RaceResult = () =>
        {
            // what a finished race leaves behind: its pay and a new best time for 3 laps on track 0
            MenuManager.GoldAmount += 750;
            ProgressStore.SetFloat("GoldAmount", MenuManager.GoldAmount);
            ProgressStore.SetFloat("BestTime30", 90.5f);
        };
        Assert.True(g.S.Host.RunUntil(() => g.Scene == "Splash", maxFrames: 400));
        g.Press(nameof(SplashScene.GoGarage));
        g.Frames(2);
        Assert.Equal("CarMenu", g.Scene);
        AssertTranslated(g);
        Assert.Equal(title, g.Runtime.Find("GarageCanvas")!.Transform.Find("TopBar")!.Find("Title")!.GameObject.GetComponent<Text>()!.Content);

        g.Press(nameof(MenuManager.SelectName));
        g.Press(nameof(CarSelection.SelectVehicle));
        g.Press(nameof(MenuManager.LetsRace));
        g.Frames(8);
        Assert.Equal("Level0", g.Scene);

        g.Runtime.Scenes.LoadScene("CarMenu"); // the race's garage button
        g.Frames(3);
        Assert.Equal("750", g.Menu.GoldTxt!.Content);
        // 90.5 seconds is 1 minute, 30 seconds and 50 hundredths.
        Assert.Equal("01:30:50", g.Menu.BestLapTxt!.Content);
        // The boot stored no name, so the one accepted before the race must have been kept.
        Assert.False(g.Menu.UsernamePanel!.ActiveSelf);
        Assert.Equal(0, CarSelection.selectedIndex);
        AssertTranslated(g);
    }

    static void AssertTranslated(GarageRig g)
    {
        // Inactive texts are included so that closed panels are checked without opening them.
        var texts = g.Runtime.FindObjectsOfType<Text>(includeInactive: true).Select(t => t.Content).Where(t => t.Length > 0).ToList();
        Assert.NotEmpty(texts);
        Assert.DoesNotContain(texts, t => t.Contains("<NoKey>") || t.StartsWith("Text.", StringComparison.Ordinal));
    }
}
