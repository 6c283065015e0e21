using Racing.Engine;
using Racing.Engine.Persistence;
using Racing.Game.Core;
using Racing.Game.Services;

namespace Racing.Game.Tests.Services;

[Collection("Game")]
public sealed class SettingComponentTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "settings-tests-" + Guid.NewGuid().ToString("N"));

    public SettingComponentTests()
    {
        GameStatics.ResetAll();
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    string SettingsFile => Path.Combine(_folder, SettingComponent.FileName);

    (Runtime, SettingComponent) Start(bool withFile = true)
    {
        var log = new Log(writeToConsole: false);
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
        Assert.Equal(-4, settings.GetInt("App_Language5", -4));

        settings.SetInt("App_Language5", 2);
        settings.SetInt("Volume", -7);
        Assert.True(settings.Save());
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
        Assert.False(File.Exists(SettingsFile));

        new Racing.Engine.Hosting.HeadlessHost(runtime).RunFrame();

        Assert.True(File.Exists(SettingsFile));
        Assert.False(File.Exists(SettingsFile + ".tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"App_Language5\": \"two\"}")]
    [InlineData("null")]
    public void An_unreadable_file_is_kept_aside_with_a_warning_and_the_settings_start_empty(string content)
    {
        File.WriteAllText(SettingsFile, content);

        var (runtime, settings) = Start();

        Assert.Equal(0, settings.Count);
        var warning = Assert.Single(runtime.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(SettingComponent.FileName, warning.Message);
        Assert.False(File.Exists(SettingsFile));
        var kept = Assert.Single(Directory.GetFiles(_folder, SettingComponent.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(kept));
    }

    [Fact]
    public void Without_a_preference_file_the_settings_live_in_memory()
    {
        var (_, settings) = Start(withFile: false);
        settings.SetInt("App_Language5", 2);

        Assert.Null(settings.FilePath);
        Assert.True(settings.Save());
        Assert.Equal(2, settings.GetInt("App_Language5"));
        Assert.Empty(Directory.GetFiles(_folder));
    }
}
