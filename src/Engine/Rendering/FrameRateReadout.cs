using Racing.Engine.Persistence;

namespace Racing.Engine.Rendering;

/// <summary>The player's switch for the frames-per-second readout, kept in the preferences (a settings panel can bind to it).</summary>
public static class FrameRateReadout
{
    public const string PreferenceKey = "ShowFrameRate";

    public static bool IsOn(PreferenceStore prefs) => prefs.GetInt(PreferenceKey) != 0;

    public static void Set(PreferenceStore prefs, bool on) => prefs.SetInt(PreferenceKey, on ? 1 : 0);

    public static void Toggle(PreferenceStore prefs) => Set(prefs, !IsOn(prefs));
}
