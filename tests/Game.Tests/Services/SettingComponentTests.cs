/*
 * Checks how SettingComponent loads, saves and protects its file, using real files in a temporary
 * folder of the test's own. Start builds a runtime over a preference store in that folder, or over
 * one in memory, and adds the component; calling it again on the same folder plays the part of the
 * next run of the game. Tests that need a damaged file, a directory or a link put it in place
 * before Start, because the component reads its file while it is being started.
 */
using Racing.Engine;
using Racing.Engine.Persistence;
using Racing.Game.Services;

namespace Racing.Game.Tests.Services;

[Collection("Game")]
public sealed class SettingComponentTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps one test from reading files another left behind.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "settings-tests-" + Guid.NewGuid().ToString("N"));

    public SettingComponentTests()
    {
        GameStatics.ResetAll();
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // A folder that is still in use must not turn a passed test into a failed one, so an
        // IOException only leaves the folder behind.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    string SettingsFile => Path.Combine(_folder, SettingComponent.FileName);

    (Runtime, SettingComponent) Start(bool withFile = true)
    {
        var log = new Log(writeToConsole: false);
        // The settings path follows from the store: with prefs.json the settings file lies in the
        // same folder, with the in-memory store FilePath is null.
        var prefs = withFile ? new PreferenceStore(Path.Combine(_folder, "prefs.json"), log) : PreferenceStore.InMemory(log);
        var runtime = new Runtime(new RuntimeOptions { Log = log, Prefs = prefs });
        var hub = runtime.CreateObject("Hubworks");
        hub.AddComponent<BaseComponent>();
        var settings = hub.AddComponent<SettingComponent>();
        return (runtime, settings);
    }

    [Fact]
    public void Settings_are_kept_beside_the_preference_file_and_read_back_by_the_next_run()
    {
        var (first, settings) = Start();
        Assert.Equal(SettingsFile, settings.FilePath);
        Assert.False(settings.HasSetting("App_Language5"));
        // A missing key yields the caller's fallback, here -4, and not 0.
        Assert.Equal(-4, settings.GetInt("App_Language5", -4));

        settings.SetInt("App_Language5", 2);
        settings.SetInt("Volume", -7);
        Assert.True(settings.Save());
        // The first runtime is closed before the second opens the same folder, so the values read
        // below can only have come through the file.
        first.Dispose();

        var (_, again) = Start();
        Assert.True(again.HasSetting("App_Language5"));
        Assert.Equal((2, -7), (again.GetInt("App_Language5"), again.GetInt("Volume")));
    }

    [Fact]
    public void A_change_is_written_at_the_next_tick_without_asking()
    {
        var (runtime, settings) = Start();
        settings.SetInt("App_Language5", 1);
        // SetInt changes memory only; the file appears with the frame run below.
        Assert.False(File.Exists(SettingsFile));

        new Racing.Engine.Hosting.HeadlessHost(runtime).RunFrame();

        Assert.True(File.Exists(SettingsFile));
        // No temporary file may remain beside the finished one after the write.
        Assert.False(File.Exists(SettingsFile + ".tmp"));
    }

    /// <summary>
    /// The cases are broken syntax, valid JSON whose root is an array, and valid JSON that is just
    /// null. Parsing without an error is therefore not enough: the root has to be an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    public void An_unreadable_file_is_kept_aside_with_a_warning_and_the_settings_start_empty(string content)
    {
        File.WriteAllText(SettingsFile, content);

        var (runtime, settings) = Start();

        Assert.Equal(0, settings.Count);
        var warning = Assert.Single(runtime.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(SettingComponent.FileName, warning.Message);
        // The bad file was moved and not copied: its old name is free, and the text survives
        // unchanged under the .unreadable- name.
        Assert.False(File.Exists(SettingsFile));
        var kept = Assert.Single(Directory.GetFiles(_folder, SettingComponent.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(kept));
    }

    [Fact]
    public void A_bad_entry_is_skipped_the_others_load_and_the_file_as_it_was_is_kept_once()
    {
        // Only the first entry fits an int: "loud" is no number, and 1e20 is far above the int
        // maximum of about 2.1e9.
        const string content = "{\"App_Language5\": 2, \"Volume\": \"loud\", \"Big\": 1e20}";
        File.WriteAllText(SettingsFile, content);

        var (runtime, settings) = Start();
        Assert.Equal(2, settings.GetInt("App_Language5"));
        Assert.False(settings.HasSetting("Volume"));
        // Both bad entries share a single warning, so the message has to name each of them.
        var warning = Assert.Single(runtime.Log.Entries, e => e.Level == LogLevel.Warning).Message;
        Assert.Contains("Volume", warning);
        Assert.Contains("Big", warning);
        var kept = Assert.Single(Directory.GetFiles(_folder, SettingComponent.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(kept));

        new Racing.Engine.Hosting.HeadlessHost(runtime).RunFrame(); // the cleaned file is written
        runtime.Dispose();
        var (again, reread) = Start();
        Assert.Equal(2, reread.GetInt("App_Language5"));
        // The second run finds the file already cleaned and has nothing to warn about.
        Assert.DoesNotContain(again.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_directory_in_the_files_place_is_refused_once_and_never_written_and_a_link_is_followed()
    {
        Directory.CreateDirectory(SettingsFile);
        var (runtime, settings) = Start();
        settings.SetInt("App_Language5", 2);
        var host = new Racing.Engine.Hosting.HeadlessHost(runtime);
        // The unsaved change stays pending over these twenty frames, yet the log may hold just one
        // warning, so the refusal is not repeated at every tick.
        host.RunFrames(20);
        Assert.False(settings.Save());
        Assert.NotNull(settings.ReadOnlyReason);
        Assert.Contains(SettingComponent.FileName, Assert.Single(runtime.Log.Entries, e => e.Level == LogLevel.Warning).Message);
        Assert.True(Directory.Exists(SettingsFile));
        runtime.Dispose();

        // Creating a symbolic link on Windows can need special rights, so the link half runs on
        // other systems only.
        if (OperatingSystem.IsWindows()) return;
        // This delete is not recursive and throws unless the directory is empty, which also proves
        // that nothing was written inside it.
        Directory.Delete(SettingsFile);
        string target = Path.Combine(_folder, "elsewhere.json");
        File.WriteAllText(target, "{\"App_Language5\": 1}");
        File.CreateSymbolicLink(SettingsFile, target);
        var (second, linked) = Start();
        Assert.Equal(1, linked.GetInt("App_Language5"));
        linked.SetInt("App_Language5", 2);
        Assert.True(linked.Save());
        second.Dispose();
        // The save went through the link: SettingsFile is still a link, and the new value is in
        // its target. Replacing the path with a new file would have lost the link.
        Assert.NotNull(new FileInfo(SettingsFile).LinkTarget);
        Assert.Contains("2", File.ReadAllText(target));
    }

    [Fact]
    public void Without_a_preference_file_the_settings_live_in_memory()
    {
        var (_, settings) = Start(withFile: false);
        settings.SetInt("App_Language5", 2);

        Assert.Null(settings.FilePath);
        // Save reports success although there is no file to write; the folder stays empty.
        Assert.True(settings.Save());
        Assert.Equal(2, settings.GetInt("App_Language5"));
        Assert.Empty(Directory.GetFiles(_folder));
    }
}
