using System.Globalization;
using Racing.Engine;
using Racing.Engine.Audio;
using Racing.Engine.UI;

namespace Racing.Game.Audio;

/// <summary>
/// Handlers for a settings panel's sound rows: bind "-" and "+" buttons to the volume handlers and a switch to
/// the mute and music ones; the optional texts show the levels as percentages and the mark the mute.
/// Everything is stored at once.
/// </summary>
public sealed class SoundSettings : Component
{
    const float Step = 0.1f;

    public Text? MasterText, EffectsText, MusicText;

    /// <summary>Shown while the sound is muted (by the switch or the mute key).</summary>
    public GameObject? MuteMark;

    bool _shownMuted;

    AudioSettings Settings => Runtime.Audio.Settings;

    public bool Muted => Settings.Muted;

    protected override void Start() => Show();

    protected override void Update()
    {
        if (Settings.Muted != _shownMuted) Show();
    }

    public void MasterVolumeUp() => Change(() => Settings.MasterVolume = Round(Settings.MasterVolume + Step));
    public void MasterVolumeDown() => Change(() => Settings.MasterVolume = Round(Settings.MasterVolume - Step));
    public void EffectsVolumeUp() => Change(() => Settings.EffectsVolume = Round(Settings.EffectsVolume + Step));
    public void EffectsVolumeDown() => Change(() => Settings.EffectsVolume = Round(Settings.EffectsVolume - Step));
    public void MusicVolumeUp() => Change(() => Settings.MusicVolume = Round(Settings.MusicVolume + Step));
    public void MusicVolumeDown() => Change(() => Settings.MusicVolume = Round(Settings.MusicVolume - Step));
    public void ToggleMute() => Change(() => Settings.Muted = !Settings.Muted);

    /// <summary>Music off, or back on at the usual level.</summary>
    public void ToggleMusic() => Change(() => Settings.MusicVolume = Settings.MusicVolume > 0f ? 0f : 0.6f);

    void Change(Action change)
    {
        change();
        Show();
    }

    void Show()
    {
        if (MasterText != null) MasterText.Content = Percent(Settings.MasterVolume);
        if (EffectsText != null) EffectsText.Content = Percent(Settings.EffectsVolume);
        if (MusicText != null) MusicText.Content = Percent(Settings.MusicVolume);
        _shownMuted = Settings.Muted;
        MuteMark?.SetActive(_shownMuted);
    }

    static float Round(float v) => MathF.Round(v * 10f) / 10f;

    static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
