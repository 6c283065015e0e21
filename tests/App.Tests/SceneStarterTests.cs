/*
 * Runs SceneStarter on a headless runtime with three tiny scenes that note their names as they are
 * built. Boot makes the kept Hubworks object and asks for the next scene; the starter, created
 * after the first load is requested, must then bring the run to CarMenu within five frames.
 */
using Racing.Engine;
using Racing.Engine.Hosting;

namespace Racing.App.Tests;

public class SceneStarterTests
{
    [Fact]
    public void Goes_to_the_named_scene_once_boot_has_made_the_services_object()
    {
        var runtime = new Runtime(new RuntimeOptions { Log = new Log(writeToConsole: false) });
        var built = new List<string>();
        // Scenes are loaded by number below, so the order of registration matters: Boot must come
        // first to be scene 0.
        runtime.Scenes.Register("Boot", rt =>
        {
            built.Add("Boot");
            rt.DontDestroyOnLoad(rt.CreateObject("Hubworks"));
            rt.Scenes.LoadScene(1);
        });
        runtime.Scenes.Register("Notice", _ => built.Add("Notice"));
        runtime.Scenes.Register("CarMenu", _ => built.Add("CarMenu"));
        runtime.Scenes.LoadScene(0);
        var starter = new SceneStarter(runtime, "CarMenu");

        new HeadlessHost(runtime).RunFrames(5);

        Assert.True(starter.Started);
        Assert.Equal("CarMenu", runtime.Scenes.ActiveScene.Name);
        Assert.Equal("Boot", built[0]);
        // Just the first and last builds are pinned, so it is left open whether Notice is built in
        // between.
        Assert.Equal("CarMenu", built[^1]);
        Assert.NotNull(runtime.Find("Hubworks"));
    }
}
