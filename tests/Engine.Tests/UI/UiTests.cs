/*
 * Tests the UI from touch or key input to its visible result, on a headless host with a 1280x720
 * screen. Screen builds a canvas and a Handlers component that logs calls, MakeButton places
 * buttons by their centre, and Tap turns canvas points into screen points and plays a touch over
 * three frames. The tests then compare the log, or the state of the widgets. Positions are in
 * units of the 1920x1080 reference canvas unless they are scaled by 2/3.
 */
using System.Numerics;
using Racing.Engine.Tests.Core;
using Racing.Engine.UI;

namespace Racing.Engine.Tests.UI;

public class UiTests
{
    public sealed class Handlers : Component
    {
        public List<string> Calls = new();
        public void Go() => Calls.Add("Go");
        public void Back() => Calls.Add("Back");
        /// <summary>
        /// The argument becomes part of the entry, so a button bound with 3 logs "SetLevel:3" and a
        /// lost or wrong argument shows in the comparison.
        /// </summary>
        public void SetLevel(int level) => Calls.Add($"SetLevel:{level}");
    }

    static (Runtime rt, Racing.Engine.Hosting.HeadlessHost host, GameObject canvas, Handlers h) Screen()
    {
        var (rt, host) = TestRuntime.Make();
        rt.Input.ScreenSize = new Vector2(1280, 720); // scale 2/3 of the 1920x1080 reference
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var h = rt.CreateObject("Logic").AddComponent<Handlers>();
        return (rt, host, canvas, h);
    }

    /// <summary>
    /// A button centred on (300,300) with size (200,100) covers x 200 to 400 and y 250 to 350. The
    /// pivot has to be set after At, because At also sets it from the anchor.
    /// </summary>
    static GameObject MakeButton(GameObject parent, string name, Vector2 centre, Vector2 size)
    {
        var go = parent.CreateChild(name);
        var rect = go.AddComponent<UiRect>().At(Vector2.Zero, size, centre); // anchored top-left
        rect.Pivot = new Vector2(0.5f, 0.5f); // so the offset is the centre
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        return go;
    }

    /// <summary>
    /// Touches down in one frame, lifts in the next and runs a third with no input. Canvas point
    /// (300,300) becomes screen point (200,200), which holds only for the screen size that Screen
    /// sets. Without an endPoint the finger lifts where it went down.
    /// </summary>
    static void Tap(Racing.Engine.Hosting.HeadlessHost host, Vector2 canvasPoint, Vector2? endPoint = null)
    {
        var screen = canvasPoint * (2f / 3f);
        var end = (endPoint ?? canvasPoint) * (2f / 3f);
        host.FeedInput = i => i.SetTouch(0, screen, true);
        host.RunFrame();
        host.FeedInput = i => i.SetTouch(0, end, false);
        host.RunFrame();
        host.FeedInput = null;
        host.RunFrame();
    }

    [Fact]
    public void A_press_that_begins_and_ends_on_a_button_runs_its_bound_handler()
    {
        var (_, host, canvas, h) = Screen();
        MakeButton(canvas, "go", new Vector2(300, 300), new Vector2(200, 100)).GetComponent<Button>()!.Bind(h, "Go");
        MakeButton(canvas, "lvl", new Vector2(800, 300), new Vector2(200, 100)).GetComponent<Button>()!.Bind(h, "SetLevel", 3);
        Tap(host, new Vector2(300, 300));
        Tap(host, new Vector2(800, 300));
        Tap(host, new Vector2(300, 300), endPoint: new Vector2(600, 600)); // slid off: no press
        Tap(host, new Vector2(1500, 900)); // empty space
        Assert.Equal(["Go", "SetLevel:3"], h.Calls);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_still_presses_the_button_once()
    {
        var (rt, host, canvas, h) = Screen();
        MakeButton(canvas, "go", new Vector2(300, 300), new Vector2(200, 100)).GetComponent<Button>()!.Bind(h, "Go");
        var at = new Vector2(300, 300) * (2f / 3f);
        // Down and up arrive in the same feed. The frame must still report the touch as Began, and
        // the release has to be seen in a later one, or the button would never get a whole press.
        host.FeedInput = i =>
        {
            i.SetTouch(0, at, true);
            i.SetTouch(0, at, false);
        };
        host.RunFrame();
        Assert.Equal(TouchPhase.Began, rt.Input.GetTouch(0).Phase);
        // The feed is removed before more frames run, since it would otherwise start a new tap in
        // each of them.
        host.FeedInput = null;
        host.RunFrames(3);
        Assert.Equal(["Go"], h.Calls);
        Assert.Equal(0, rt.Input.TouchCount);
    }

    [Fact]
    public void A_key_tap_shorter_than_a_frame_reads_as_one_press()
    {
        var (rt, host) = TestRuntime.Make();
        int downs = 0, ups = 0;
        // The key state says up while PressKey reports a stroke within the same frame, so the
        // press must be noticed even though the key is not held.
        host.FeedInput = i =>
        {
            i.SetKey(Key.C, false);
            i.PressKey(Key.C);
        };
        host.RunFrame();
        if (rt.Input.GetKeyDown(Key.C)) downs++;
        host.FeedInput = i => i.SetKey(Key.C, false);
        // Downs are counted in this loop as well, so a press reported again in a later frame would
        // make the total 2. The release may come in any of the three frames.
        for (int f = 0; f < 3; f++)
        {
            host.RunFrame();
            if (rt.Input.GetKeyDown(Key.C)) downs++;
            if (rt.Input.GetKeyUp(Key.C)) ups++;
        }
        Assert.Equal(1, downs);
        Assert.Equal(1, ups);
    }

    [Fact]
    public void A_misspelt_handler_fails_when_the_scene_binds_it()
    {
        var (_, _, canvas, h) = Screen();
        var b = MakeButton(canvas, "x", Vector2.Zero, new Vector2(10, 10)).GetComponent<Button>()!;
        // Bind itself must throw, not the later press. Assert.Throws accepts exactly
        // ArgumentException, so a derived type would fail the test.
        Assert.Throws<ArgumentException>(() => b.Bind(h, "Goo"));
        Assert.Throws<ArgumentException>(() => b.Bind(h, "Go", 1)); // wrong argument shape
    }

    [Fact]
    public void An_open_panel_blocks_the_buttons_beneath_it_and_later_siblings_are_on_top()
    {
        var (_, host, canvas, h) = Screen();
        // This button covers 350 to 650 on both axes and the panel's covers 450 to 550. The point
        // (420,420) is therefore inside the lower one only, and (500,500) is inside both.
        MakeButton(canvas, "under", new Vector2(500, 500), new Vector2(300, 300)).GetComponent<Button>()!.Bind(h, "Go");
        var panel = canvas.CreateChild("Panel");
        panel.AddComponent<UiRect>().Stretch();
        panel.AddComponent<Image>().Color = new Rendering.Color(0, 0, 0, 0.7f);
        MakeButton(panel, "back", new Vector2(500, 500), new Vector2(100, 100)).GetComponent<Button>()!.Bind(h, "Back");

        Tap(host, new Vector2(420, 420)); // on the panel, outside its button: blocked
        Tap(host, new Vector2(500, 500)); // the panel's own button is on top
        panel.SetActive(false);
        Tap(host, new Vector2(420, 420)); // panel closed: the button beneath takes it
        Assert.Equal(["Back", "Go"], h.Calls);
    }

    [Fact]
    public void A_button_that_is_not_interactable_swallows_the_press_and_shows_the_disabled_tint()
    {
        var (_, host, canvas, h) = Screen();
        var b = MakeButton(canvas, "b", new Vector2(300, 300), new Vector2(200, 100)).GetComponent<Button>()!.Bind(h, "Go");
        b.Interactable = false;
        Tap(host, new Vector2(300, 300));
        Assert.Empty(h.Calls);
        // The tint is read after the tap has ended, so it shows the resting state of a disabled
        // button and not a pressed one.
        Assert.Equal(b.DisabledColor, b.StateColor);
    }

    [Fact]
    public void Layout_places_anchored_and_stretched_widgets_for_the_screen()
    {
        var (rt, _, canvas, _) = Screen();
        var full = canvas.CreateChild("full").AddComponent<UiRect>().Stretch(10);
        var corner = canvas.CreateChild("corner").AddComponent<UiRect>().At(new Vector2(1, 1), new Vector2(200, 100));
        // Layout is called directly, so no frame is needed. The rectangles are in canvas units: an
        // inset of 10 leaves 1920 - 20 = 1900 by 1080 - 20 = 1060, and the corner widget starts at
        // 1920 - 200 = 1720 and 1080 - 100 = 980.
        rt.Ui.Layout();
        Assert.Equal(new Rect(10, 10, 1900, 1060), full.Rect);
        Assert.Equal(new Rect(1720, 980, 200, 100), corner.Rect);
        Assert.Equal(2f / 3f, canvas.GetComponent<Canvas>()!.ScaleFactor, 4);
    }

    [Fact]
    public void Typing_goes_to_the_focused_field_and_the_placeholder_shows_only_while_it_is_empty()
    {
        var (_, host, canvas, _) = Screen();
        var fieldObj = canvas.CreateChild("Username");
        fieldObj.AddComponent<UiRect>().At(Vector2.Zero, new Vector2(400, 80), new Vector2(400, 400));
        fieldObj.AddComponent<Image>();
        var placeholder = fieldObj.CreateChild("Placeholder");
        placeholder.AddComponent<UiRect>().Stretch();
        placeholder.AddComponent<Text>().Content = "听雨者";
        var shown = fieldObj.CreateChild("Text");
        shown.AddComponent<UiRect>().Stretch();
        var display = shown.AddComponent<Text>();
        // The field is added after both child texts exist and is never handed them, so it has to
        // find them among its children by itself.
        var field = fieldObj.AddComponent<InputField>();
        host.RunFrame();
        Assert.True(placeholder.ActiveSelf);

        host.FeedInput = i => i.AddTypedText("abc");
        host.RunFrame(); // not focused: ignored
        Assert.Equal("", field.Value);

        // With a zero anchor, (400,400) is the field's top-left corner, so this tap lands on its
        // very edge and not in its middle.
        Tap(host, new Vector2(400, 400));
        Assert.True(field.IsFocused);
        host.FeedInput = i => i.AddTypedText("车神😀");
        host.RunFrame();
        Assert.Equal("车神😀", field.Value);
        Assert.Equal("车神😀", display.Content);
        Assert.False(placeholder.ActiveSelf);

        // The emoji is a surrogate pair, so the value is four chars long and one Backspace has to
        // remove two of them. The key is never fed as released, yet the second frame must not
        // delete again.
        host.FeedInput = i => i.SetKey(Key.Backspace, true);
        host.RunFrame();
        host.FeedInput = null;
        host.RunFrame();
        Assert.Equal("车神", field.Value); // the emoji goes whole

        Tap(host, new Vector2(1500, 1000)); // tapping elsewhere ends the edit
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Fill_amount_is_limited_to_the_unit_range()
    {
        var (rt, _, _, _) = Screen();
        var img = rt.CreateObject("bar").AddComponent<Image>();
        img.FillAmount = 1.6f;
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -0.2f;
        Assert.Equal(0f, img.FillAmount);
        // NaN needs its own handling, because Math.Clamp would return NaN unchanged.
        img.FillAmount = float.NaN;
        Assert.Equal(0f, img.FillAmount);
    }
}
