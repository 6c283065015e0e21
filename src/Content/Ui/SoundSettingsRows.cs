using System.Numerics;
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Audio;
using Racing.Game.Menus;

namespace Racing.Content.Ui;

/// <summary>
/// The garage settings panel's sound rows: the master volume with the mute switch, then the effects and
/// music volumes, each as "-", its level and "+". The handlers and the stored values are <see cref="SoundSettings"/>'s.
/// </summary>
public static class SoundSettingsRows
{
    const float Small = 84f, LevelWidth = 150f;

    public static void VolumeRow(GameObject row, MenuManager menu)
    {
        var sound = row.AddComponent<SoundSettings>();
        sound.MasterText = Stepper(row, "Master", 0f, sound, nameof(SoundSettings.MasterVolumeDown), nameof(SoundSettings.MasterVolumeUp));
        var mute = UiKit.Button(row, "Mute", "Text.CarMenu.Mute", UiKit.Left, new Vector2(240, Small), new Vector2(420, 0),
            sound, nameof(SoundSettings.ToggleMute), style: ButtonStyle.Secondary, fontSize: 30);
        sound.MuteMark = UiKit.ChosenMark(mute.GameObject);
    }

    public static void EffectsAndMusicRow(GameObject row, MenuManager menu)
    {
        var sound = row.AddComponent<SoundSettings>();
        sound.EffectsText = Stepper(row, "Effects", 0f, sound, nameof(SoundSettings.EffectsVolumeDown), nameof(SoundSettings.EffectsVolumeUp));
        UiKit.Label(row, "MusicLabel", "Text.CarMenu.Music", 34, UiKit.Left, new Vector2(150, 100), new Vector2(420, 0),
            TextAnchor.MiddleLeft, UiKit.TextMuted);
        sound.MusicText = Stepper(row, "Music", 570f, sound, nameof(SoundSettings.MusicVolumeDown), nameof(SoundSettings.MusicVolumeUp));
    }

    /// <summary>"-", the level, "+", from <paramref name="x"/>; returns the level's text (filled in by the handlers).</summary>
    static Text Stepper(GameObject row, string name, float x, SoundSettings sound, string down, string up)
    {
        UiKit.Button(row, name + "Down", "Text.CarMenu.Less", UiKit.Left, new Vector2(Small, Small), new Vector2(x, 0),
            sound, down, style: ButtonStyle.Secondary, fontSize: 44);
        // Empty until the handlers write it: the panel's translation leaves empty texts alone.
        var level = UiKit.Label(row, name + "Level", "", 34, UiKit.Left, new Vector2(LevelWidth, 100), new Vector2(x + Small, 0));
        UiKit.Button(row, name + "Up", "Text.CarMenu.More", UiKit.Left, new Vector2(Small, Small), new Vector2(x + Small + LevelWidth, 0),
            sound, up, style: ButtonStyle.Secondary, fontSize: 44);
        return level;
    }
}
