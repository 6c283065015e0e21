using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;

namespace Racing.Game.Vehicles;

/// <summary>
/// The few shapes the driving widgets are drawn from. The interface cannot rotate a widget, so anything
/// that turns (a needle, the spokes of the wheel) is a row of round dots that code moves about.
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

    /// <summary>Puts a centred widget at a polar position: <paramref name="degrees"/> clockwise from twelve o'clock.</summary>
    public static void Place(UiRect rect, float degrees, float radius)
    {
        float a = degrees * MathUtil.Deg2Rad;
        rect.Offset = new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius);
    }

    /// <summary>A chevron of dots pointing left (<paramref name="left"/>) or right, for the steering buttons.</summary>
    public static void Chevron(GameObject parent, bool left, float size, Color color)
    {
        const int perArm = 4;
        float dot = size * 0.2f;
        float step = (size - dot) / (2f * (perArm - 1));
        for (int arm = -1; arm <= 1; arm += 2)
        {
            for (int i = 0; i < perArm; i++)
            {
                if (arm > 0 && i == 0) continue; // the tip is shared
                var d = Dot(parent, "Chevron", dot, color);
                float x = (i * step * 1.1f - size * 0.18f) * (left ? 1f : -1f);
                d.GetComponent<UiRect>()!.Offset = new Vector2(x, arm * i * step);
            }
        }
    }
}
