namespace Racing.Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Base of drawn widgets: a colour and whether touches stop on it.</summary>
public abstract class Graphic : Component
{
    public Rendering.Color Color { get; set; } = Rendering.Color.White;

    /// <summary>Touches stop on this widget (and an opaque panel blocks what lies beneath).</summary>
    public bool RaycastTarget { get; set; } = true;

    public UiRect? RectOf => GetComponent<UiRect>();
}

/// <summary>A line or block of text.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    // The content is either a string or characters written into _chars (a clock, a speed: new every frame,
    // so they are drawn from the buffer and become a string only when someone reads Content).
    string? _string = "";
    char[] _chars = [];
    int _length;

    /// <summary>The shown text; "\n" breaks lines.</summary>
    public string Content
    {
        get => _string ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _string)) return;
            if (!value.AsSpan().SequenceEqual(Chars)) Version++;
            _string = value;
        }
    }

    /// <summary>The shown text as characters, without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => _string != null ? _string.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>Changes whenever the shown text does: a drawn layout is still good while it stays.</summary>
    public int Version { get; private set; }

    /// <summary>Shows these characters; allocates nothing once the buffer has grown to the longest text shown.</summary>
    public void SetContent(ReadOnlySpan<char> content)
    {
        if (content.SequenceEqual(Chars)) return;
        if (_chars.Length < content.Length)
        {
            var grown = new char[Math.Max(Math.Max(content.Length, 16), 2 * _chars.Length)];
            content.CopyTo(grown);
            _chars = grown;
        }
        else content.CopyTo(_chars);
        _length = content.Length;
        _string = null;
        Version++;
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 36;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }

    /// <summary>Break lines that are wider than the rectangle.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrink the font until the text fits the rectangle.</summary>
    public bool BestFit { get; set; }

    public Rendering.Color? OutlineColor { get; set; }
    public Rendering.Color? ShadowColor { get; set; }

    public override string ToString() => $"{Name}: \"{Content}\"";
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A picture or a plain coloured rectangle, optionally partly filled (bars, gauges).</summary>
public sealed class Image : Graphic
{
    float _fill = 1f;

    public Rendering.Texture? Sprite { get; set; }

    /// <summary>Share of the picture shown, limited to 0..1 when set.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? MathUtil.Clamp01(value) : 0f;
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: fill from the left (false: from the right). Vertical: from the bottom. Radial: clockwise.</summary>
    public bool FillFromStart { get; set; } = true;

    public bool PreserveAspect { get; set; }

    /// <summary>Rounded corners for plain rectangles, in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>An outline drawn around the rectangle, in canvas units (0 for none).</summary>
    public float BorderWidth { get; set; }
    public Rendering.Color BorderColor { get; set; } = Rendering.Color.White;

    /// <summary>
    /// Turn about the rectangle's centre, degrees clockwise on screen: for bars that point (needles, spokes).
    /// A turned image is drawn as a plain filled quad; its picture, corners, fill and outline are not used.
    /// </summary>
    public float Rotation { get; set; }
}

/// <summary>Pointer events for widgets that react to holds and drags (on-screen pedals, wheel, stick).</summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnPointerUp(PointerEvent e);
}

public readonly record struct PointerEvent(int FingerId, System.Numerics.Vector2 Position, System.Numerics.Vector2 PressPosition, Rect TargetRect);
