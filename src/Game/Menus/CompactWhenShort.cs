using System.Numerics;
using Racing.Engine;
using Racing.Engine.UI;

namespace Racing.Game.Menus;

/// <summary>
/// A group laid out for a tall canvas, with a closer arrangement of another size for a short one (a larger
/// interface): every layout, before the widgets are placed, takes the arrangement its room draws larger, the
/// built one when both are drawn alike, so the group shrinks less. For a group whose parent spans the canvas.
/// </summary>
public sealed class CompactWhenShort : Component
{
    readonly List<(UiRect Rect, Vector2 Built, Vector2 Compact)> _offsets = [];
    Vector2 _builtSize, _compactSize;
    Canvas? _canvas;

    /// <summary>The group's (this object's) size in the compact arrangement.</summary>
    public void CompactSize(Vector2 size)
    {
        _builtSize = GetComponent<UiRect>()!.Size;
        _compactSize = size;
    }

    /// <summary>Where a widget of the group goes in the compact arrangement.</summary>
    public void Move(UiRect rect, Vector2 offset) => _offsets.Add((rect, rect.Offset, offset));

    protected override void OnEnable()
    {
        _canvas = GetComponentInParent<Canvas>();
        if (_canvas != null) _canvas.Fitted += OnFitted;
    }

    protected override void OnDisable()
    {
        if (_canvas != null) _canvas.Fitted -= OnFitted;
        _canvas = null;
    }

    void OnFitted(Canvas canvas)
    {
        var group = GetComponent<UiRect>();
        if (group == null || _compactSize.X <= 0 || _compactSize.Y <= 0) return;
        bool compact = Drawn(group, canvas.Size, _compactSize) > Drawn(group, canvas.Size, _builtSize);
        group.Size = compact ? _compactSize : _builtSize;
        foreach (var (rect, built, close) in _offsets) rect.Offset = compact ? close : built;
    }

    /// <summary>The scale a group of <paramref name="size"/> is drawn at within its room on the canvas.</summary>
    static float Drawn(UiRect group, Vector2 canvas, Vector2 size)
    {
        float rx = group.Room.X > 0 ? group.Room.X : 1f, ry = group.Room.Y > 0 ? group.Room.Y : 1f;
        return MathF.Min(1f, MathF.Min(rx * canvas.X / size.X, ry * canvas.Y / size.Y));
    }
}
