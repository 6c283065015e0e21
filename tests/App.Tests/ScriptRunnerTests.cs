/*
 * Runs short scripts through `ScriptRunner` against a small menu scene without a window, and
 * checks their effect on the scene and the lines they print. `Fixture` builds the scene, acts as
 * the runner's host and drives the frames: input is fed before each one and `AfterFrame` is called
 * behind it. Most tests use `Fixture.Run`; the key test drives its own loop, since it must look at
 * the input in between.
 */
using System.Numerics;
using Racing.App.Scripting;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Engine.UI;

namespace Racing.App.Tests;

public class ScriptRunnerTests
{
    /// <summary>
    /// Counts presses. The buttons are bound to `Hit` and `Other` by name, as strings, so renaming
    /// a method here breaks the bindings and the scripts.
    /// </summary>
    public sealed class Target : Component
    {
        public int Hits;
        public int Others;
        public void Hit() => Hits++;
        public void Other() => Others++;
    }

    sealed class Fixture : IScriptHost, IDisposable
    {
        public readonly Runtime Runtime = new(new RuntimeOptions { Log = new Log(writeToConsole: false) });
        public readonly List<string> Output = new();
        public readonly List<string> Shots = new();
        public Target Target = null!;
        public InputField Field = null!;
        public GameObject Cover = null!;
        public ScriptRunner? Runner;
        public Action<string>? OnLine;

        public Fixture()
        {
            Runtime.Scenes.Register("Menu", Build);
            Runtime.Scenes.Register("Next", _ => { });
            Runtime.Scenes.LoadScene("Menu");
            // `Target`, `Field` and `Cover` are filled by `Build` when the menu loads, so they are
            // usable once this frame has run.
            new HeadlessHost(Runtime).RunFrame();
        }

        public bool CanScreenshot { get; set; }
        /// <summary>
        /// Only notes the path; `Run` reports it as saved after the frame, and no file is written.
        /// </summary>
        public void RequestScreenshot(string path) => Shots.Add(path);

        void Build(Runtime rt)
        {
            // Must come before the buttons, which are bound to this component as they are made.
            Target = rt.CreateObject("Target").AddComponent<Target>();
            var canvas = rt.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UiRect>().Stretch();
            Button(canvas, "HitButton", new Vector2(400, 300), "Hit", interactable: true);
            Button(canvas, "OtherButton", new Vector2(1400, 300), "Other", interactable: false);
            var field = canvas.CreateChild("Field");
            field.AddComponent<UiRect>().At(Vector2.Zero, new Vector2(300, 60), new Vector2(100, 800));
            field.AddComponent<Image>();
            var text = field.CreateChild("Text");
            text.AddComponent<UiRect>().Stretch();
            text.AddComponent<Text>();
            Field = field.AddComponent<InputField>();
            // A panel that can be switched on over the hit button.
            Cover = canvas.CreateChild("Cover");
            // Covers x 300–800 and y 200–600, so all of the hit button, and is drawn over it as a
            // later child.
            Cover.AddComponent<UiRect>().At(Vector2.Zero, new Vector2(500, 400), new Vector2(300, 200));
            Cover.AddComponent<Image>();
            Cover.SetActive(false);
        }

        void Button(GameObject canvas, string name, Vector2 centre, string handler, bool interactable)
        {
            var b = canvas.CreateChild(name);
            b.AddComponent<UiRect>().At(Vector2.Zero, new Vector2(200, 80), centre);
            // Makes the given point the button's middle: 400, 300 gives x 300–500 and y 260–340,
            // so scripts can click the same numbers.
            b.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
            b.AddComponent<Image>();
            b.AddComponent<Button>(x => x.Interactable = interactable).Bind(Target, handler);
        }

        /// <summary>Runs the script headless as the App does, at most the given number of frames.</summary>
        public ScriptRunner Run(string script, int maxFrames = 2000)
        {
            var host = new HeadlessHost(Runtime);
            Runner = new ScriptRunner(Runtime, ScriptParser.Parse(script), line => { Output.Add(line); OnLine?.Invoke(line); }, this);
            host.FeedInput = Runner.BeforeFrame;
            // A script that ends, fails or asks to quit stops the loop; the frame limit keeps one
            // that hangs from blocking the test run.
            for (int i = 0; i < maxFrames && !Runner.Done && !Runtime.Application.QuitRequested; i++)
            {
                host.RunFrame();
                Runner.AfterFrame();
                // Answers each request as a success in the frame it was made, as a script with a
                // screenshot waits for this.
                foreach (var shot in Shots) Runner.ScreenshotDone(shot, true);
                Shots.Clear();
            }
            return Runner;
        }

        public void Dispose() => Runtime.Dispose();
    }

    [Theory]
    [InlineData("Hit")]
    [InlineData("HitButton")] // by its object's name, for buttons that share a handler
    public void Click_handler_presses_the_button_through_touch_input_once(string name)
    {
        using var f = new Fixture();
        var r = f.Run($"click-handler {name}; wait-frames 2; log after");
        Assert.True(r.Finished);
        Assert.Equal(1, f.Target.Hits);
        Assert.Equal([$"script: click-handler {name}", "script: wait-frames 2", "script: log after", "script: done"], f.Output);
    }

    [Fact]
    public void Click_at_reference_coordinates_hits_what_lies_there()
    {
        using var f = new Fixture();
        // 1920x1080 reference, screen of another size: the point is scaled with it.
        f.Runtime.Input.ScreenSize = new Vector2(960, 540);
        // On this half-size screen 400, 300 becomes pixel 200, 150, still on the button; 100, 100
        // lies on no button, so one hit is counted.
        f.Run("click 400 300; click 100 100; quit");
        Assert.Equal(1, f.Target.Hits);
        Assert.True(f.Runtime.Application.QuitRequested);
    }

    [Theory]
    [InlineData("click-handler Nobody 5", "no button is bound to handler 'Nobody'")]
    [InlineData("click-handler Other 5", "no active, interactable button is bound to handler 'Other'")]
    [InlineData("wait-scene Elsewhere 5", "scene 'Menu' still active after 5 frames")]
    [InlineData("screenshot a.png", "no picture to save without a window")]
    public void Fails_what_cannot_be_done(string script, string reason)
    {
        using var f = new Fixture();
        // The trailing 5 is how many frames the command may keep trying. The extra `log never`
        // shows that a failure ends the script.
        var r = f.Run(script + "; log never");
        Assert.True(r.Failed);
        Assert.Contains(f.Output, l => l.StartsWith("script: FAILED ") && l.Contains(reason));
        Assert.DoesNotContain("script: log never", f.Output);
        Assert.DoesNotContain("script: done", f.Output);
    }

    [Fact]
    public void A_covered_button_is_not_clicked_until_it_is_uncovered()
    {
        using var f = new Fixture();
        f.Cover.SetActive(true);
        var r = f.Run("click-handler Hit 5");
        Assert.True(r.Failed);
        Assert.Contains("covered", r.FailureMessage);
        Assert.Equal(0, f.Target.Hits);
    }

    [Fact]
    public void Typing_goes_into_the_focused_field_and_keys_press_for_one_frame()
    {
        using var f = new Fixture();
        bool sawDown = false;
        int downFrames = 0;
        // The click lands in the middle of the field and focuses it; Backspace then removes the
        // third character typed, and the last `type` puts another in its place.
        var r = f.Run("click 250 830; type 赛车手; key Backspace; type 王; wait-frames 1");
        Assert.True(r.Finished);
        Assert.Equal("赛车王", f.Field.Value);

        // key is down one frame and up the next
        using var g = new Fixture();
        var host = new HeadlessHost(g.Runtime);
        var runner = new ScriptRunner(g.Runtime, ScriptParser.Parse("key Space; wait-frames 2"), g.Output.Add, g);
        host.FeedInput = runner.BeforeFrame;
        for (int i = 0; i < 10 && !runner.Done; i++)
        {
            host.RunFrame();
            // Key state is read after the frame has run and before `AfterFrame` moves the script
            // on.
            if (g.Runtime.Input.GetKey(Key.Space)) { downFrames++; sawDown |= g.Runtime.Input.GetKeyDown(Key.Space); }
            runner.AfterFrame();
        }
        Assert.True(sawDown);
        Assert.Equal(1, downFrames);

        // key-down holds the key through every frame until key-up
        using var k = new Fixture();
        var held = new List<bool>();
        var keyHost = new HeadlessHost(k.Runtime);
        var keys = new ScriptRunner(k.Runtime, ScriptParser.Parse("key-down Up; wait-frames 3; key-up Up; wait-frames 2"), k.Output.Add, k);
        keyHost.FeedInput = keys.BeforeFrame;
        for (int i = 0; i < 10 && !keys.Done; i++)
        {
            keyHost.RunFrame();
            held.Add(k.Runtime.Input.GetKey(Key.Up));
            keys.AfterFrame();
        }
        Assert.True(keys.Finished);
        Assert.Equal([true, true, true], held.Take(3));
        // The minimum count matters: without frames after the release, `All` would pass on an
        // empty list.
        Assert.True(held.Count >= 5 && held.Skip(3).All(down => !down));
    }

    [Fact]
    public void Waits_for_a_scene_and_screenshots_through_the_host()
    {
        using var f = new Fixture();
        f.CanScreenshot = true;
        // Posted rather than loaded at once, so the change comes while the script's frames run and
        // the wait has something to wait for.
        f.Runtime.Post(() => f.Runtime.Scenes.LoadScene("Next"));
        var r = f.Run("wait-scene Next 10; screenshot shot.png");
        Assert.True(r.Finished);
        Assert.Equal("Next", f.Runtime.Scenes.ActiveScene.Name);
        Assert.Contains("script: screenshot shot.png", f.Output);
    }

    [Fact]
    public void Press_holds_the_button_down_until_release()
    {
        using var f = new Fixture();
        var button = f.Runtime.Find("HitButton")!.GetComponent<Button>()!;
        bool heldAtMarker = false;
        // Starts at -1, so the check for zero hits fails if the marker line is never printed.
        int hitsAtMarker = -1;
        f.OnLine = line =>
        {
            // The runner prints each command as it reaches it, so this line marks the moment, with
            // the button still down, at which to look.
            if (line != "script: log held") return;
            heldAtMarker = button.IsPressed;
            hitsAtMarker = f.Target.Hits;
        };
        f.Run("press 400 300; wait-frames 3; log held; release; wait-frames 1");
        Assert.True(heldAtMarker);
        // No hit while held and one after the release: the handler runs on letting go, not on
        // pressing.
        Assert.Equal(0, hitsAtMarker);
        Assert.False(button.IsPressed);
        Assert.Equal(1, f.Target.Hits);
    }
}
