/*
 * Opens the garage, presses the buttons of its settings panel by handler name and checks the
 * stored preferences, the shown texts and the mute mark. It also checks that the garage plays
 * music and that the mute key works while the panel is open.
 */
using Racing.Engine.Audio;
using Racing.Engine.UI;
using Racing.Game.Audio;
using Racing.Game.Tests.Garage;

namespace Racing.Game.Tests.Audio;

/// <summary>The garage's settings panel carries the sound rows; they change and keep the sound settings.</summary>
[Collection("Game")]
public sealed class GarageSoundTests
{
    [Fact]
    public void The_settings_panel_sets_volumes_and_mute_and_the_garage_has_its_music()
    {
        using var rig = GarageRig.Open();
        Assert.True(rig.Runtime.Audio.MusicPlaying);
        rig.Press("OpenSettings");
        var rows = rig.Runtime.FindObjectsOfType<SoundSettings>();
        Assert.Equal(2, rows.Length);
        // The two components each fill in only some of their references. Single picks the one that
        // has this text and fails if neither or both do.
        Assert.Equal("80%", rows.Select(r => r.MasterText).Single(t => t != null)!.Content);

        rig.Press(nameof(SoundSettings.MasterVolumeDown));
        rig.Press(nameof(SoundSettings.MusicVolumeDown));
        rig.Press(nameof(SoundSettings.EffectsVolumeDown));
        rig.Press(nameof(SoundSettings.ToggleMute));
        var prefs = rig.Runtime.Prefs;
        // One press is a step of 0.1, so the master volume goes from the 80% shown above to 0.7.
        Assert.Equal(0.7f, prefs.GetFloat(AudioSettings.MasterKey), 4);
        Assert.Equal(0.5f, prefs.GetFloat(AudioSettings.MusicKey), 4);
        Assert.Equal(0.9f, prefs.GetFloat(AudioSettings.EffectsKey), 4);
        Assert.Equal(1, prefs.GetInt(AudioSettings.MutedKey));
        var mark = rows.Select(r => r.MuteMark).Single(m => m != null)!;
        Assert.True(mark.ActiveSelf);

        // The mute key shows on the panel too.
        rig.S.Host.FeedInput = i => i.SetKey(Racing.Engine.Key.M, true);
        // The key is held for two frames but may toggle only once. A second toggle would turn the
        // mute back on and fail the check below.
        rig.S.Host.RunFrames(2);
        Assert.False(rig.Runtime.Audio.Settings.Muted);
        Assert.False(mark.ActiveSelf);
        Assert.DoesNotContain(rig.Runtime.FindObjectsOfType<Text>(), t => t.Content.Contains("<NoKey>"));
    }
}
