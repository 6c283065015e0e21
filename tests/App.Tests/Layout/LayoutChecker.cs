using Racing.Engine;
using Racing.Engine.Desktop;
using Racing.Engine.UI;

namespace Racing.App.Tests.Layout;

/// <summary>
/// Looks at what a player sees on every canvas as laid out now: the visible controls (buttons, texts,
/// pictures, and the plates that hold them) that no full-screen layer drawn later covers, and reports any
/// two that overlap, any that leave the screen and any text that does not fit its box. Parts of one button (its label, its icon) and
/// a widget inside another (a label on its plate) are meant to overlay and are not counted.
/// </summary>
public static class LayoutChecker
{
    const float Slack = 1f; // pixels

    sealed record Control(GameObject Object, Rect Screen, Button? OwnButton, Text? Text);

    static readonly Lazy<FontMetrics> Font = new(() =>
        FontMetrics.Read(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", "NotoSansSC-Subset.ttf"))));

    public static List<string> Faults(Runtime runtime)
    {
        runtime.Ui.Layout();
        var screen = runtime.Input.ScreenSize;
        var drawn = new List<Control>();
        int coveredUpTo = 0;
        foreach (var canvas in runtime.Ui.Canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            Collect(canvas.Transform, canvas.ScaleFactor, screen, drawn, ref coveredUpTo);
        }
        var visible = drawn.GetRange(coveredUpTo, drawn.Count - coveredUpTo);
        var faults = new List<string>();
        foreach (var c in visible)
        {
            var r = c.Screen;
            if (r.X < -Slack || r.Y < -Slack || r.Right > screen.X + Slack || r.Bottom > screen.Y + Slack)
                faults.Add($"{Describe(c)} leaves the screen: {Show(r)}");
            if (c.Text != null && TextOverflow(c.Text) is { } why) faults.Add($"{Describe(c)} does not fit its box: {why}");
        }
        for (int i = 0; i < visible.Count; i++)
            for (int j = i + 1; j < visible.Count; j++)
            {
                var (a, b) = (visible[i], visible[j]);
                if (MeantToOverlay(a, b)) continue;
                float w = MathF.Min(a.Screen.Right, b.Screen.Right) - MathF.Max(a.Screen.X, b.Screen.X);
                float h = MathF.Min(a.Screen.Bottom, b.Screen.Bottom) - MathF.Max(a.Screen.Y, b.Screen.Y);
                if (w > Slack && h > Slack) faults.Add($"{Describe(a)} {Show(a.Screen)} overlaps {Describe(b)} {Show(b.Screen)}");
            }
        return faults;
    }

    static void Collect(Transform t, float scale, System.Numerics.Vector2 screen, List<Control> drawn, ref int coveredUpTo)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var rect = go.GetComponent<UiRect>()?.Rect ?? NearestRect(t);
        var px = new Rect(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale);
        var image = go.GetComponent<Image>();
        var text = go.GetComponent<Text>();
        var button = go.GetComponent<Button>();
        bool imageShows = image is { Enabled: true } && image.Color.A > 0.05f;
        if (imageShows && px.Width * px.Height >= 0.95f * screen.X * screen.Y && image!.Color.A >= 0.3f)
            coveredUpTo = drawn.Count; // a full-screen layer: what was drawn before it is beneath
        else if (button is { Enabled: true } || (imageShows && (image!.Sprite != null || t.ChildCount > 0)))
            drawn.Add(new Control(go, px, button, null));
        else if (text is { Enabled: true } && text.Color.A > 0.05f && !text.Chars.IsWhiteSpace())
        {
            // A text takes the room its lines are drawn in, not its whole box.
            var ink = Measure(text, rect).Ink;
            drawn.Add(new Control(go, new Rect(ink.X * scale, ink.Y * scale, ink.Width * scale, ink.Height * scale), null, text));
        }
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.GetComponent<Canvas>() == null) Collect(t.GetChild(i), scale, screen, drawn, ref coveredUpTo);
    }

    /// <summary>The scale a group short of room draws the widget at.</summary>
    static float ScaleOf(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<UiRect>() is { } r) return r.Scale;
        return 1f;
    }

    static Rect NearestRect(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<UiRect>() is { } r) return r.Rect;
        return default;
    }

    /// <summary>Whether <paramref name="a"/> (drawn first) and <paramref name="b"/> are meant to lie on one another.</summary>
    static bool MeantToOverlay(Control a, Control b)
    {
        if (a.Object.Transform.IsChildOf(b.Object.Transform) || b.Object.Transform.IsChildOf(a.Object.Transform)) return true;
        // A picture that nothing presses, with the other wholly on it, is its plate (a label over a poster).
        if (a.OwnButton == null && a.Text == null && Inside(b.Screen, a.Screen)) return true;
        var ba = a.OwnButton ?? a.Object.GetComponentInParent<Button>();
        var bb = b.OwnButton ?? b.Object.GetComponentInParent<Button>();
        return ba != null && ba == bb;
    }

    static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.Right <= outer.Right + Slack && inner.Bottom <= outer.Bottom + Slack;

    /// <summary>How the text is laid out in its box: the size drawn, its lines, and the rectangle they cover.</summary>
    static (float Size, List<TextLine> Lines, Rect Ink) Measure(Text text, Rect rect)
    {
        int[] buffer = [];
        int n = TextLayout.ToCodepoints(text.Chars, ref buffer);
        var cps = new ReadOnlySpan<int>(buffer, 0, n);
        var lines = new List<TextLine>();
        float size = text.FontSize * ScaleOf(text.Transform);
        // A best fit may go down to a quarter of the size, as the renderer's does.
        if (text.BestFit) size = TextLayout.FitSize(cps, Font.Value, size, MathF.Max(6f, size * 0.25f), rect.Width, rect.Height, text.Wrap, lines);
        else TextLayout.Layout(cps, Font.Value, size, text.Wrap ? rect.Width : 0, lines);
        float left = float.MaxValue, right = float.MinValue, top = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var origin = TextLayout.LineOrigin(rect.X, rect.Y, rect.Width, rect.Height, text.Alignment, lines[i].Width, i, lines.Count, size);
            if (i == 0) top = origin.Y;
            left = MathF.Min(left, origin.X);
            right = MathF.Max(right, origin.X + lines[i].Width);
        }
        var ink = lines.Count == 0 ? default : new Rect(left, top, right - left, lines.Count * size);
        return (size, lines, ink);
    }

    /// <summary>Why the text spills out of its box at the size it is drawn, or null.</summary>
    static string? TextOverflow(Text text)
    {
        var rect = text.GetComponent<UiRect>()?.Rect ?? NearestRect(text.Transform);
        var (size, lines, ink) = Measure(text, rect);
        if (ink.Height > rect.Height + Slack)
            return $"\"{text.Content}\" is {lines.Count} line(s) of {size:0} in a box {rect.Height:0} high";
        if (ink.Width > rect.Width + Slack) return $"\"{text.Content}\" is {ink.Width:0} wide in a box {rect.Width:0} wide";
        return null;
    }

    static string Describe(Control c)
    {
        var path = c.Object.Name;
        for (var p = c.Object.Transform.Parent; p != null && path.Count(ch => ch == '/') < 2; p = p.Parent) path = p.GameObject.Name + "/" + path;
        return c.Text != null ? $"{path} \"{c.Text.Content}\"" : path;
    }

    static string Show(Rect r) => $"[{r.X:0},{r.Y:0} {r.Width:0}×{r.Height:0}]";
}
