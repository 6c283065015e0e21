using System.Numerics;

namespace Racing.Engine.UI;

/// <summary>
/// Root of a widget tree, laid out for a reference screen and scaled to the real one. Canvases draw in
/// increasing <see cref="SortOrder"/>; within a canvas later siblings draw on top.
/// </summary>
/// <remarks>
/// The reference screen fits whole inside every screen shape: a wider screen gets a wider canvas, a taller one
/// a taller canvas, so what is laid out for 1920×1080 never meets or leaves the screen, and controls anchored to a
/// corner or an edge stay there. The player's interface scale makes it larger only as far as the canvas keeps
/// at least <see cref="MinimumSize"/>.
/// </remarks>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>
    /// The smallest canvas its layout holds at, in reference units; the interface scale stops where the
    /// canvas would get smaller. Default: the reference resolution.
    /// </summary>
    public Vector2? MinimumSize { get; set; }

    /// <summary>
    /// Widest shape (width / height) the content spreads over: on a wider screen it keeps to a band in the
    /// middle, as a driving screen should on an ultrawide monitor. 0 spreads over the whole width. Widgets
    /// marked <see cref="UiRect.FullScreen"/> still cover the whole screen.
    /// </summary>
    public float SafeAspect { get; set; }

    public int SortOrder { get; set; }

    /// <summary>Its buttons can be reached with the arrows, Enter and Escape (menus; not a driving screen).</summary>
    public bool KeyboardNavigation { get; set; }

    /// <summary>Reference units to screen pixels, set by the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Size of the canvas in reference units for the current screen.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>The band the content keeps to (the whole canvas unless <see cref="SafeAspect"/> narrows it).</summary>
    public Rect SafeRect { get; internal set; }

    /// <summary>
    /// The largest interface scale (1 = 100 %) that takes effect on the current screen, set by the last layout:
    /// beyond it the canvas would get smaller than <see cref="MinimumSize"/>. Never below 1.
    /// </summary>
    public float LargestInterfaceScale { get; internal set; } = 1f;

    /// <summary>
    /// Raised by every layout once the canvas is fitted to the screen, before its widgets are placed: texts that
    /// tell of the fit are written here and laid out in the same frame.
    /// </summary>
    public event Action<Canvas>? Fitted;

    internal void RaiseFitted() => Fitted?.Invoke(this);

    protected internal override void OnEnable() => Runtime.Ui.Add(this);
    protected internal override void OnDisable() => Runtime.Ui.Remove(this);

    /// <summary>Scale and size for a screen in pixels and an interface scale (1 = 100 %).</summary>
    internal void Fit(Vector2 screen, float interfaceScale = 1f)
    {
        var r = ReferenceResolution;
        if (screen.X <= 0 || screen.Y <= 0 || r.X <= 0 || r.Y <= 0)
        {
            ScaleFactor = 1f;
            Size = r;
            SafeRect = new Rect(0, 0, r.X, r.Y);
            LargestInterfaceScale = 1f;
            return;
        }
        float fit = MathF.Min(screen.X / r.X, screen.Y / r.Y);
        var min = MinimumSize ?? r;
        float largest = MathF.Min(screen.X / MathF.Max(1f, min.X), screen.Y / MathF.Max(1f, min.Y));
        float wanted = fit * (float.IsFinite(interfaceScale) && interfaceScale > 0 ? interfaceScale : 1f);
        LargestInterfaceScale = MathF.Max(1f, largest / fit);
        ScaleFactor = MathF.Min(wanted, fit * LargestInterfaceScale);
        Size = screen / ScaleFactor;
        float band = SafeAspect > 0 ? MathF.Min(Size.X, MathF.Max(r.X, Size.Y * SafeAspect)) : Size.X;
        SafeRect = new Rect((Size.X - band) * 0.5f, 0, band, Size.Y);
    }
}
