using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;

namespace Racing.Game.Hud;

/// <summary>
/// The few shapes the driving widgets are drawn from: round dots, and solid bars that turn about a centre
/// (a needle, the spokes of the wheel).
/// </summary>
public static class HudShapes
{
    /// <summary>A round dot centred on its parent's centre; move it with <see cref="Place"/>.</summary>
    public static Image Dot(GameObject parent, string name, float diameter, Color color)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UiRect>().At(new Vector2(0.5f, 0.5f), new Vector2(diameter, diameter));
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = diameter * 0.5f;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A solid bar, <paramref name="width"/> across and <paramref name="length"/> long; aim it with <see cref="Aim"/>.</summary>
    public static Image Bar(GameObject parent, string name, float width, float length, Color color)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UiRect>().At(new Vector2(0.5f, 0.5f), new Vector2(width, length));
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Lays a bar along a radius: from <paramref name="from"/> to <paramref name="to"/> from its parent's centre,
    /// <paramref name="degrees"/> clockwise from twelve o'clock.
    /// </summary>
    public static void Aim(Image bar, float degrees, float from, float to)
    {
        // Gone already while its scene is taken down.
        if (bar.GetComponent<UiRect>() is not { } rect) return;
        rect.Size = new Vector2(rect.Size.X, MathF.Max(1f, to - from));
        Place(rect, degrees, (from + to) * 0.5f);
        // 0 would draw the bar as an ordinary rectangle; an upright bar is the same quad.
        bar.Rotation = MathF.Abs(degrees % 360f) < 1e-4f ? 360f : degrees;
    }

    /// <summary>Puts a centred widget at a polar position: <paramref name="degrees"/> clockwise from twelve o'clock.</summary>
    public static void Place(UiRect rect, float degrees, float radius)
    {
        float a = degrees * MathUtil.Deg2Rad;
        rect.Offset = new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius);
    }

    /// <summary>A solid chevron pointing left (<paramref name="left"/>) or right, for the steering buttons.</summary>
    public static void Chevron(GameObject parent, bool left, float size, Color color)
    {
        float thick = size * 0.2f, arm = size * 0.62f;
        float tipX = (left ? -1f : 1f) * size * 0.22f;
        for (int side = -1; side <= 1; side += 2)
        {
            var bar = Bar(parent, "Chevron", thick, arm, color);
            // Each arm runs from the tip back and out at 45 degrees.
            float degrees = (left ? -45f : 45f) * side;
            var rect = bar.GetComponent<UiRect>()!;
            float half = arm * 0.5f - thick * 0.35f;
            float a = degrees * MathUtil.Deg2Rad;
            rect.Offset = new Vector2(tipX + (left ? 1f : -1f) * MathF.Abs(MathF.Sin(a)) * half, side * MathF.Cos(a) * half);
            bar.Rotation = degrees;
        }
    }
}
