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

    /// <summary>
    /// Largest share of the parent's width and height (0..1) a fixed-size widget may take: where its size would
    /// take more (a larger interface, a narrower screen), the widget and everything in it shrink together to fit,
    /// so a group never meets the groups beside it. 0 leaves an axis free.
    /// </summary>
    public Vector2 Room { get; set; }

    /// <summary>Rectangle in canvas units, from the last layout.</summary>
    public Rect Rect { get; internal set; }

    /// <summary>
    /// How large the widget and what it holds are drawn against how they are built (sizes, offsets, text and
    /// outlines), from the last layout: below 1 inside a group short of room.
    /// </summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>Lays the widget out inside a parent rectangle.</summary>
    public Rect Place(Rect parent) => Place(parent, 1f, out _);

    /// <summary>
    /// Lays the widget out inside a parent rectangle whose contents are drawn at <paramref name="scale"/>;
    /// <paramref name="own"/> is the scale the widget and its contents are drawn at.
    /// </summary>
    public Rect Place(Rect parent, float scale, out float own)
    {
        own = scale;
        if (Room.X > 0 && AnchorMin.X == AnchorMax.X && Size.X * scale > Room.X * parent.Width)
            own = MathF.Min(own, Room.X * parent.Width / Size.X);
        if (Room.Y > 0 && AnchorMin.Y == AnchorMax.Y && Size.Y * scale > Room.Y * parent.Height)
            own = MathF.Min(own, Room.Y * parent.Height / Size.Y);
        float ax0 = parent.X + parent.Width * AnchorMin.X, ax1 = parent.X + parent.Width * AnchorMax.X;
        float ay0 = parent.Y + parent.Height * AnchorMin.Y, ay1 = parent.Y + parent.Height * AnchorMax.Y;
        float w = ax1 - ax0 + Size.X * own, h = ay1 - ay0 + Size.Y * own;
        float px = ax0 + (ax1 - ax0) * Pivot.X + Offset.X * own, py = ay0 + (ay1 - ay0) * Pivot.Y + Offset.Y * own;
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
