using System.Numerics;

namespace Racing.Engine.UI;

/// <summary>
/// Root of a widget tree, laid out for a reference screen and scaled to the real one. Canvases draw in
/// increasing <see cref="SortOrder"/>; within a canvas later siblings draw on top.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 matches the width, 1 the height; 0.5 blends both.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder { get; set; }

    /// <summary>Its buttons can be reached with the arrows, Enter and Escape (menus; not a driving screen).</summary>
    public bool KeyboardNavigation { get; set; }

    /// <summary>Reference units to screen pixels, set by the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Size of the canvas in reference units for the current screen.</summary>
    public Vector2 Size { get; internal set; }

    protected internal override void OnEnable() => Runtime.Ui.Add(this);
    protected internal override void OnDisable() => Runtime.Ui.Remove(this);

    internal void Fit(Vector2 screen)
    {
        var r = ReferenceResolution;
        if (screen.X <= 0 || screen.Y <= 0 || r.X <= 0 || r.Y <= 0)
        {
            ScaleFactor = 1f;
            Size = r;
            return;
        }
        float lw = MathF.Log2(screen.X / r.X), lh = MathF.Log2(screen.Y / r.Y);
        ScaleFactor = MathF.Pow(2, lw + (lh - lw) * MathUtil.Clamp01(MatchWidthOrHeight));
        Size = screen / ScaleFactor;
    }
}
