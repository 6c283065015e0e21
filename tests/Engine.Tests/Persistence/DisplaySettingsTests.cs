/*
 * Checks how display choices are validated, stored and read back. DisplaySettings reads its values
 * from a PreferenceStore when constructed and writes each accepted choice through to it, so a
 * second instance on the same store shows what was really saved. An in-memory store keeps the
 * tests off the disk.
 */
using Racing.Engine.Persistence;
using Racing.Engine.Rendering;

namespace Racing.Engine.Tests.Persistence;

public class DisplaySettingsTests
{
    readonly Log _log = new(writeToConsole: false);

    [Fact]
    public void Choices_are_stored_under_keys_of_their_own_and_read_back()
    {
        var store = PreferenceStore.InMemory(_log);
        var display = new DisplaySettings(store, _log);
        Assert.Equal((WindowMode.Windowed, 60, 100, 60, false), (display.WindowMode, display.FrameCap, display.InterfaceScale, display.FieldOfView, display.VSync));
        display.SetWindowMode(WindowMode.Fullscreen);
        display.SetResolution(new PixelSize(2560, 1080));
        display.SetVSync(true);
        // Zero is one of the offered frame caps, so it must come back as 0 and not as the default
        // 60.
        display.SetFrameCap(0);
        display.SetInterfaceScale(125);
        display.SetFieldOfView(75);
        Assert.Equal(2560, store.GetInt("Display.Width"));

        var again = new DisplaySettings(store, _log);
        Assert.Equal((WindowMode.Fullscreen, new PixelSize(2560, 1080), true, 0, 125, 75),
            (again.WindowMode, again.Resolution, again.VSync, again.FrameCap, again.InterfaceScale, again.FieldOfView));
    }

    [Theory]
    [InlineData("Display.WindowMode", 7)]
    [InlineData("Display.FrameCap", 45)]
    [InlineData("Display.InterfaceScale", 300)]
    [InlineData("Display.FieldOfView", 170)]
    [InlineData("Display.Width", 99999)]
    public void A_stored_value_that_is_no_choice_is_reported_once_the_default_used_and_the_value_kept(string key, int value)
    {
        var store = PreferenceStore.InMemory(_log);
        store.SetInt(key, value);
        // Gives the width a valid height to go with it, so that the width alone is at fault.
        if (key == "Display.Width") store.SetInt("Display.Height", 1080);
        int before = _log.Entries.Count;
        var display = new DisplaySettings(store, _log);
        // Only entries added by the constructor are looked at, and a bad value must give exactly
        // one "Display:" message.
        Assert.Single(_log.Entries.Skip(before), e => e.Message.StartsWith("Display:", StringComparison.Ordinal));
        Assert.Equal((WindowMode.Windowed, 60, 100, 60, true), (display.WindowMode, display.FrameCap, display.InterfaceScale, display.FieldOfView, display.Resolution.IsEmpty));
        // The default is used in memory only; the stored value is not overwritten.
        Assert.Equal(value, store.GetInt(key));
    }

    [Fact]
    public void Only_offered_values_are_taken_and_an_unchanged_value_does_not_count_as_a_change()
    {
        var display = new DisplaySettings(PreferenceStore.InMemory(_log), _log);
        int version = display.Version;
        display.SetFrameCap(45);
        display.SetInterfaceScale(101);
        display.SetWindowMode((WindowMode)9);
        // 60 is already the current cap, so this valid call must leave Version alone, just like
        // the three refused ones above.
        display.SetFrameCap(60);
        Assert.Equal(version, display.Version);
        // The field of view is limited to its range where the other setters refuse: 500 becomes
        // the maximum.
        display.SetFieldOfView(500);
        Assert.Equal(DisplaySettings.MaxFieldOfView, display.FieldOfView);
    }

    [Fact]
    public void A_monitors_sizes_are_the_common_ones_that_fit_and_its_own()
    {
        var sizes = DisplaySettings.SizesFor(new PixelSize(1600, 1000));
        // 1600x900 fits and stays; the monitor's own 1600x1000 ends the list, which runs by width
        // and then by height.
        Assert.Equal([new(1024, 768), new(1280, 720), new(1280, 800), new(1366, 768), new(1440, 900), new(1600, 900), new(1600, 1000)], sizes);
    }
}
