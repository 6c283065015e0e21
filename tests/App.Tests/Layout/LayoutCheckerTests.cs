/*
 * Lays out small scenes built by hand, runs `LayoutChecker.Faults` over them and searches the
 * returned messages for object names and key words. Each message test places good and bad controls
 * together, so it shows both that the bad ones are reported and that the good ones are not. xUnit
 * makes a new instance per test, so the constructor gives each a fresh runtime and an empty
 * canvas. The last test checks the font widths that those text measurements rest on.
 */
using System.Numerics;
using Racing.Engine;
using Racing.Engine.Desktop;
using Racing.Engine.UI;

namespace Racing.App.Tests.Layout;

/// <summary>The checker itself, on a small canvas at the reference size: it reports what it should and only that.</summary>
public sealed class LayoutCheckerTests : IDisposable
{
    readonly Runtime _runtime = new(new RuntimeOptions { Log = new Log(writeToConsole: false) });
    readonly GameObject _canvas;

    public LayoutCheckerTests()
    {
        _runtime.Input.ScreenSize = new Vector2(1920, 1080);
        _canvas = _runtime.CreateObject("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _runtime.Dispose();

    GameObject Button(GameObject parent, string name, Vector2 at, Vector2 size, string label = "")
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UiRect>().At(Vector2.Zero, size, at);
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        // The label is stretched over the button, so the button's size is also the box its text
        // must fit.
        if (label != "") Text(go, "Label", label, 36).GetComponent<UiRect>()!.Stretch();
        return go;
    }

    static GameObject Text(GameObject parent, string name, string content, float size)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UiRect>();
        var t = go.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        // With wrapping off a long label stays on one line, so it is its width that spills. A test
        // that wants several lines turns wrapping on itself.
        t.Wrap = false;
        return go;
    }

    [Fact]
    public void Reports_controls_that_meet_leave_the_screen_or_spill_their_text_and_nothing_else()
    {
        Button(_canvas, "Nitro", new(100, 100), new(200, 100), "氮气加速");
        // Nitro covers x 100–300 and y 100–200, Camera x 250–450 and y 150–250: they share 50 by
        // 50 pixels, well over the checker's slack of one.
        Button(_canvas, "Camera", new(250, 150), new(200, 100), "视角"); // meets Nitro
        Button(_canvas, "Clear", new(600, 100), new(200, 100), "OK"); // apart
        Button(_canvas, "Outside", new(1800, 1000), new(200, 100)); // past the right and bottom edges
        Button(_canvas, "Narrow", new(100, 600), new(120, 100), "A label far too long for its button");

        var faults = LayoutChecker.Faults(_runtime);

        Assert.Contains(faults, f => f.Contains("Nitro") && f.Contains("overlaps") && f.Contains("Camera"));
        Assert.Contains(faults, f => f.Contains("Outside leaves the screen"));
        Assert.Contains(faults, f => f.Contains("far too long") && f.Contains("does not fit its box"));
        Assert.DoesNotContain(faults, f => f.Contains("Clear"));
        // a label on its own button is meant to lie on it
        Assert.DoesNotContain(faults, f => f.Contains("Nitro/Label") && f.Contains("overlaps Canvas/Nitro"));
    }

    [Fact]
    public void What_a_full_screen_layer_covers_is_not_seen_and_a_wrapped_text_is_measured_by_its_lines()
    {
        Button(_canvas, "Beneath", new(100, 100), new(200, 100), "下面");
        var modal = _canvas.CreateChild("Modal");
        modal.AddComponent<UiRect>().Stretch();
        // An opacity of 0.6 is above the 0.3 from which the checker takes a full-screen picture to
        // hide what was drawn before it.
        modal.AddComponent<Image>().Color = new Racing.Engine.Rendering.Color(0, 0, 0, 0.6f);
        Button(modal, "OnTop", new(150, 120), new(200, 100), "上面");
        var tall = Text(modal, "Tall", "一行又一行又一行又一行又一行又一行", 40);
        // At size 40 a character is 24 to 30 wide, so 17 of them need three lines in 200: 120 high
        // in a box of 100.
        tall.GetComponent<UiRect>()!.At(Vector2.Zero, new(200, 100), new(600, 600));
        tall.GetComponent<Text>()!.Wrap = true;

        var faults = LayoutChecker.Faults(_runtime);

        Assert.DoesNotContain(faults, f => f.Contains("Beneath"));
        Assert.Contains(faults, f => f.Contains("Tall") && f.Contains("line(s)"));
    }

    [Fact]
    public void The_fonts_own_widths_put_a_chinese_character_at_about_two_thirds_of_the_line_height()
    {
        var metrics = FontMetrics.Read(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", "NotoSansSC-Subset.ttf")));
        Assert.InRange(metrics.Advance('国', 100), 60, 75);
        Assert.True(metrics.Advance('W', 100) > 2 * metrics.Advance('i', 100));
        Assert.Equal(metrics.Advance(0x25A1, 100), metrics.Advance(0x10FFF0, 100)); // unknown: the box's width
    }
}
