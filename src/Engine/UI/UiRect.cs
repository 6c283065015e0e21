using System.Numerics;

namespace Racing.Engine.UI;

/// <summary>A rectangle in canvas units, origin top-left, Y down.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;
}

/// <summary>
/// Placement of a widget inside its parent's rectangle: anchors (0..1, from the parent's top-left),
/// a pivot, a size added to the anchored span, and an offset of the pivot from the anchor point.
/// With both anchors equal the widget has a fixed size; with anchors (0,0)-(1,1) it stretches.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Size { get; set; } = new(100, 100);
    public Vector2 Offset { get; set; }

    /// <summary>Placed in the whole canvas rather than in its parent: a backdrop or a touch pad that covers the screen.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Rectangle in canvas units, from the last layout.</summary>
    public Rect Rect { get; internal set; }

    /// <summary>Lays the widget out inside a parent rectangle.</summary>
    public Rect Place(Rect parent)
    {
        float ax0 = parent.X + parent.Width * AnchorMin.X, ax1 = parent.X + parent.Width * AnchorMax.X;
        float ay0 = parent.Y + parent.Height * AnchorMin.Y, ay1 = parent.Y + parent.Height * AnchorMax.Y;
        float w = ax1 - ax0 + Size.X, h = ay1 - ay0 + Size.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + Offset.X, py = ay0 + (ay1 - ay0) * Pivot.Y + Offset.Y;
        return new Rect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    public UiRect Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = new Vector2(-2 * inset);
        Offset = Vector2.Zero;
        return this;
    }

    /// <summary>Fixed-size widget anchored at a point of the parent (0..1), pivot on the same point.</summary>
    public UiRect At(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        Size = size;
        Offset = offset;
        return this;
    }
}
