/*
 * Checks scene loading, both direct and asynchronous, and messages sent to objects by name. A load
 * request only queues the change: the old scene stays active until the end of the next frame run
 * by the host, so the tests look both before and after RunFrame. Wrong scene and message names are
 * expected as error entries in the log, not as exceptions.
 */
namespace Racing.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Registers the scenes without loading either. Build indexes follow the order of registration,
    /// so "First" is 0 and "Second" is 1; "kept" is marked to outlive a load.
    /// </summary>
    static (Runtime, Racing.Engine.Hosting.HeadlessHost, List<string>) TwoScenes()
    {
        var (rt, host) = TestRuntime.Make();
        var journal = new List<string>();
        rt.Scenes.Register("First", r =>
        {
            r.CreateObject("scenery").AddRecorder(journal);
            var kept = r.CreateObject("kept");
            kept.AddRecorder(journal);
            r.DontDestroyOnLoad(kept);
        });
        rt.Scenes.Register("Second", r => r.CreateObject("second").AddRecorder(journal));
        return (rt, host, journal);
    }

    [Fact]
    public void Loading_replaces_scene_objects_at_the_end_of_the_frame_and_keeps_marked_ones()
    {
        var (rt, host, journal) = TwoScenes();
        rt.Scenes.LoadScene("First");
        host.RunFrame();
        Assert.Equal("First", rt.Scenes.ActiveScene.Name);
        rt.Scenes.LoadScene(1);
        Assert.Equal("First", rt.Scenes.ActiveScene.Name); // not yet
        Assert.NotNull(rt.Find("scenery"));
        // Cleared here so that the journal holds only what the replacing frame does.
        journal.Clear();
        host.RunFrame();
        Assert.Equal("Second", rt.Scenes.ActiveScene.Name);
        Assert.Equal(1, rt.Scenes.ActiveScene.BuildIndex);
        Assert.Null(rt.Find("scenery"));
        Assert.NotNull(rt.Find("kept"));
        Assert.Contains("scenery.OnDisable", journal);
        Assert.Contains("scenery.OnDestroy", journal);
        Assert.DoesNotContain("kept.OnDestroy", journal);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("")]
    public void An_unknown_scene_name_is_logged_and_changes_nothing(string name)
    {
        var (rt, host, _) = TwoScenes();
        rt.Scenes.LoadScene("First");
        host.RunFrame();
        rt.Scenes.LoadScene(name);
        rt.Scenes.LoadScene(7);
        host.RunFrame();
        Assert.Equal("First", rt.Scenes.ActiveScene.Name);
        // One error for the name and one for index 7, as only 0 and 1 exist. An empty name counts
        // as unknown like any other.
        Assert.Equal(2, rt.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Async_load_climbs_to_nine_tenths_and_waits_for_activation()
    {
        var (rt, host, _) = TwoScenes();
        rt.Scenes.LoadScene("First");
        host.RunFrame();
        var op = rt.Scenes.LoadSceneAsync("Second");
        var seen = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            host.RunFrame();
            seen.Add(op.Progress);
        }
        Assert.Equal(0.9f, seen[^1], 5);
        // Pairs each reading with the next one, so progress may pause but not fall back.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.False(op.IsDone);
        Assert.Equal("First", rt.Scenes.ActiveScene.Name);
        // Until this is set the load stays at 0.9 however many frames pass; afterwards one frame
        // completes it.
        op.AllowSceneActivation = true;
        host.RunFrame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Second", rt.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Messages_reach_every_component_with_the_method_and_unknown_targets_are_logged()
    {
        var (rt, _) = TestRuntime.Make();
        var journal = new List<string>();
        var hub = rt.CreateObject("Hub");
        hub.AddRecorder(journal);
        hub.AddRecorder(journal);
        // Drops the Awake and OnEnable entries that adding the two recorders has just made.
        journal.Clear();
        Assert.True(rt.SendMessage("Hub", "Message", "101"));
        Assert.Equal(["Hub.Message:101", "Hub.Message:101"], journal);
        Assert.False(rt.SendMessage("Nobody", "Message", "x"));
        Assert.False(rt.SendMessage("Hub", "NoSuchMethod", "x"));
        // A missing object and a missing method each return false and log one error.
        Assert.Equal(2, rt.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void A_stream_of_wrong_message_names_from_the_phone_side_is_not_remembered()
    {
        var (rt, _) = TestRuntime.Make();
        var hub = rt.CreateObject("Hub");
        hub.AddRecorder(new List<string>());
        // The count is static and so shared with tests running alongside, which is why a
        // difference with some slack is checked. Remembering every miss would raise it by 1000.
        int before = Runtime.CachedMessageMethods;
        for (int i = 0; i < 1000; i++) rt.SendMessage("Hub", "Wrong" + i, "x");
        // other tests may add their few real methods meanwhile
        Assert.InRange(Runtime.CachedMessageMethods - before, 0, 20);
    }
}
