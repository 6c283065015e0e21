/*
 * Checks how a canvas turns a screen size into its own units, and how the rectangles inside it are
 * placed and shrunk. Each test gets a runtime and one canvas from Screen, sets its limits and
 * children, and only then calls Layout, because the sizes and rectangles it reads come from that
 * pass. Expected numbers are in canvas units, measured against a 1920 × 1080 reference.
 */
using System.Numerics;
using Racing.Engine.Tests.Core;
using Racing.Engine.UI;

namespace Racing.Engine.Tests.UI;

public class CanvasFitTests
{
    static (Runtime Runtime, Canvas Canvas) Screen(float width, float height, float safeAspect = 0)
    {
        var (rt, _) = TestRuntime.Make();
        rt.Input.ScreenSize = new Vector2(width, height);
        var canvas = rt.CreateObject("Canvas").AddComponent<Canvas>();
        canvas.SafeAspect = safeAspect;
        return (rt, canvas);
    }

    /// <summary>
    /// Each expected canvas is the screen divided by the smaller of width / 1920 and height / 1080.
    /// For 1024 × 768 that is min(0.533, 0.711), so the width stays 1920 and the height becomes 768
    /// / 0.533 = 1440.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 1920, 1440)] // 4:3: taller
    [InlineData(1280, 800, 1920, 1200)] // 16:10
    [InlineData(1280, 720, 1920, 1080)]
    [InlineData(2560, 1080, 2560, 1080)] // 21:9: wider
    [InlineData(5120, 1440, 3840, 1080)] // 32:9
    [InlineData(3840, 2160, 1920, 1080)]
    public void The_reference_screen_fits_whole_and_the_canvas_grows_along_the_longer_side(float w, float h, float canvasW, float canvasH)
    {
        var (rt, canvas) = Screen(w, h);
        rt.Ui.Layout();
        Assert.Equal(canvasW, canvas.Size.X, 1);
        Assert.Equal(canvasH, canvas.Size.Y, 1);
    }

    [Fact]
    public void Corner_controls_keep_their_corner_and_the_safe_band_keeps_the_rest_near_the_middle()
    {
        var (rt, canvas) = Screen(5120, 1440, safeAspect: 21f / 9f);
        var corner = canvas.GameObject.CreateChild("Pause").AddComponent<UiRect>().At(new Vector2(1, 0), new Vector2(180, 96), new Vector2(-30, 30));
        var pad = canvas.GameObject.CreateChild("Pad").AddComponent<UiRect>().Stretch();
        pad.FullScreen = true;
        rt.Ui.Layout();
        // 3840 × 1080 canvas, band 2520 wide in the middle
        Assert.Equal(new Rect(660, 0, 2520, 1080), canvas.SafeRect);
        // The corner hangs on the right edge of the band, not of the canvas: 660 + 2520 = 3180,
        // less the offset of 30 and its own width of 180, puts it at 2970.
        Assert.Equal(660 + 2520 - 30 - 180, corner.Rect.X, 1);
        Assert.Equal(new Rect(0, 0, 3840, 1080), pad.Rect);
    }

    /// <summary>
    /// The percentage divides the fitted canvas, which may not fall below its minimum: 1920 / 0.75
    /// = 2560, but 1920 / 1.5 = 1280 is held at 1920. With the minimum at 1280 × 720, 125 percent
    /// gives 1536 and the largest scale is 1920 / 1280 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(75, 1920, 1080, 2560, 1440, 1)] // smaller: the canvas grows, widgets shrink
    [InlineData(150, 1920, 1080, 1920, 1080, 1)] // larger: no room, so it stays at the reference
    [InlineData(150, 3840, 3240, 1920, 1620, 1)] // as far as the layout holds: the width binds
    [InlineData(125, 1920, 1080, 1536, 864, 1.5)] // a canvas that holds smaller gets larger widgets
    public void The_interface_scale_grows_widgets_only_as_far_as_the_canvas_keeps_its_minimum(int percent, float w, float h, float canvasW, float canvasH,
        float largest)
    {
        var (rt, canvas) = Screen(w, h);
        if (percent == 125) canvas.MinimumSize = new Vector2(1280, 720);
        rt.Display.SetInterfaceScale(percent);
        rt.Ui.Layout();
        Assert.Equal(canvasW, canvas.Size.X, 1);
        Assert.Equal(canvasH, canvas.Size.Y, 1);
        Assert.Equal(largest, canvas.LargestInterfaceScale, 3);
    }

    [Theory]
    [InlineData(100, 1f)] // room enough: as built
    [InlineData(150, 0.8f)] // 1280 × 720 canvas: the left third is 427 wide, the group 533 wide
    public void A_group_short_of_room_shrinks_whole_with_its_offsets_and_what_it_holds(int percent, float groupScale)
    {
        var (rt, canvas) = Screen(1920, 1080);
        canvas.MinimumSize = new Vector2(1280, 720);
        var group = canvas.GameObject.CreateChild("Left").AddComponent<UiRect>().At(new Vector2(0, 1), new Vector2(1600f / 3f, 300), new Vector2(40, -40));
        // Room is a share of the canvas. At 150 percent a third of 1280 is 426.7, and 426.7 /
        // 533.3 = 0.8; the zero for the height sets no limit here.
        group.Room = new Vector2(1f / 3f, 0);
        var button = group.GameObject.CreateChild("Brake").AddComponent<UiRect>().At(new Vector2(1, 0.5f), new Vector2(200, 200), new Vector2(-20, 0));
        var label = button.GameObject.CreateChild("Label").AddComponent<UiRect>().Stretch(10);
        rt.Display.SetInterfaceScale(percent);
        rt.Ui.Layout();

        float k = groupScale;
        // The children take the group's factor, and so do offsets and margins: at 0.8 the group
        // starts at 32 instead of 40, and the label is 144 wide instead of 180.
        Assert.All(new[] { group.Scale, button.Scale, label.Scale }, s => Assert.Equal(k, s, 3));
        Assert.Equal(40 * k, group.Rect.X, 2);
        Assert.Equal(canvas.Size.Y - 40 * k - 300 * k, group.Rect.Y, 2);
        Assert.Equal(group.Rect.Right - 20 * k - 200 * k, button.Rect.X, 2);
        Assert.Equal(180 * k, label.Rect.Width, 2);
        Assert.True(group.Rect.Width <= canvas.Size.X / 3 + 0.01f);
    }
}
