/*
 * Covers the player's profile in the garage: choosing a name, erasing the progress, and the
 * settings for quality and view distance. The tests press buttons or call MenuManager directly,
 * then compare its static fields with the widgets and with ProgressStore. Where something has to
 * last, the rig enters the garage again, which rebuilds the menu, so _g.Menu must be read afresh
 * after Enter.
 */
using Racing.Game.Core;
using Racing.Game.Menus;

namespace Racing.Game.Tests.Garage;

[Collection("Game")]
public sealed class ProfileTests : IDisposable
{
    /// <summary>
    /// Opened without a name, so the name panel is showing when a test begins.
    /// </summary>
    GarageRig _g = GarageRig.Open(named: false);

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// The row of three spaces comes back unchanged: blanks count as typed text and are not
    /// trimmed.
    /// </summary>
    [Theory]
    [InlineData("", "听雨者")]
    [InlineData("   ", "   ")]
    [InlineData("阿飞", "阿飞")]
    public void Confirming_takes_the_typed_name_or_the_suggestion_when_nothing_was_typed(string typed, string expected)
    {
        var menu = _g.Menu;
        Assert.True(menu.UsernamePanel!.ActiveSelf);
        // Fixed by hand so that the expected name is known, whatever suggestion the menu put
        // there.
        menu.Username!.Placeholder!.Content = "听雨者";
        menu.Username.Value = typed;
        _g.Press(nameof(MenuManager.SelectName));
        Assert.Equal(expected, MenuManager.username);
        Assert.Equal(expected, menu.UsernameTxt!.Content);
        Assert.Equal(expected, ProgressStore.GetString("MyUsername"));
        Assert.False(menu.UsernamePanel.ActiveSelf);

        // The second visit finds the stored name, so the panel stays closed and the label is
        // filled from the store.
        _g.Enter();
        Assert.False(_g.Menu.UsernamePanel!.ActiveSelf);
        Assert.Equal(expected, _g.Menu.UsernameTxt!.Content);
    }

    [Fact]
    public void Another_suggestion_is_never_the_one_shown_and_leaves_the_typed_text_alone()
    {
        var menu = _g.Menu;
        menu.Username!.Value = "我";
        var placeholder = menu.Username.Placeholder!;
        var seen = new HashSet<string>();
        // Comparing with the previous text at each round catches a repeat, and the set below needs
        // six different names, which a mere flip between two could not give.
        for (int i = 0; i < 60; i++)
        {
            var before = placeholder.Content;
            menu.ChangeName();
            Assert.NotEqual(before, placeholder.Content);
            Assert.Contains(placeholder.Content, MenuManager.SuggestedNames);
            seen.Add(placeholder.Content);
        }
        Assert.Equal(6, seen.Count);
        Assert.Equal("我", menu.Username.Value);
    }

    [Fact]
    public void Erasing_keeps_memory_and_the_next_garage_start_asks_for_a_name_with_everything_locked()
    {
        _g.Menu.SelectName();
        // Set to 1 beforehand, so that reading 0 later can only come from the erase and the
        // restart.
        foreach (var key in new[] { "Level1", "Level2", "OtherMode", "Gyro_Btn" }) ProgressStore.SetFloat(key, 1);
        ProgressStore.SetString("Car3", "Car3");
        MenuManager.GoldAmount = 777;
        _g.Press(nameof(MenuManager.OpenSettings));
        // The handler name alone may match several buttons, so the object's name picks the one for
        // erasing.
        _g.Runtime.Ui.ButtonsWithHandler("Show").Single(b => b.Name == "Erase").Click(); // the question first
        _g.Frames(1);
        Assert.False(_g.Menu.EraseNotice!.ActiveSelf);
        _g.Press(nameof(MenuManager.DesALL));
        Assert.True(_g.Menu.EraseNotice.ActiveInHierarchy); // the player is told, and told when it shows
        // Erasing clears the store but not the static field: 777 gold stays in memory while the
        // keys are gone.
        Assert.Equal(777f, MenuManager.GoldAmount);
        Assert.False(ProgressStore.HasKey("Car3"));
        Assert.False(ProgressStore.HasKey("MyUsername"));

        _g.Enter();
        Assert.True(_g.Menu.UsernamePanel!.ActiveSelf);
        // The default of -1 tells a missing key from a stored 0, so this passes only if the garage
        // start wrote the zeros.
        foreach (var key in new[] { "Level1", "Level2", "OtherMode" }) Assert.Equal(0f, ProgressStore.GetFloat(key, -1f));
        _g.Menu.Gyro_Btn();
        // With its key gone the gyro scheme is refused and the controller type stays 0.
        Assert.Equal(0, MenuManager.MobileControllerType);
        _g.Menu.NextLevel();
        Assert.True(_g.Menu.lockImg!.ActiveSelf);
    }

    [Fact]
    public void Quality_applies_at_once_and_view_distance_waits_for_the_race()
    {
        _g.Menu.SetQuality(4);
        Assert.Equal(4, MenuManager.QualityLvl);
        Assert.Equal(4, _g.Runtime.Quality.Level);
        Assert.True(_g.Menu.QualityMarks[4].ActiveSelf);
        // Single also proves that the other marks were switched off.
        Assert.Single(_g.Menu.QualityMarks, m => m.ActiveSelf);
        _g.Menu.SetQuality(9); // no such level: ignored
        Assert.Equal(4, MenuManager.QualityLvl);
        _g.Menu.SetCameraViewFar(1);
        Assert.Equal(1, MenuManager.CameraViewFar);
        Assert.True(_g.Menu.ViewDistanceMarks[1].ActiveSelf);
    }

    [Fact]
    public void Closing_settings_asks_for_an_interstitial()
    {
        _g.Frames(90); // interstitials are refused in the first second after start-up
        _g.Press(nameof(MenuManager.OpenSettings));
        _g.Press(nameof(MenuManager.CloseSettings));
        Assert.False(_g.Menu.CarSettingsPanel!.ActiveSelf);
        // Counts calls recorded by the bridge, so a second request from the same close would fail
        // too.
        Assert.Equal(1, _g.S.Bridge.CountOf("ShowInterstitialAd"));
    }
}
