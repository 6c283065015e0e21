using System.Numerics;
using Racing.Engine;
using Racing.Engine.UI;

namespace Racing.Game.Menus;

/// <summary>
/// A card that takes nearly the screen's height at 100 %: where the canvas is too short for it (a larger
/// interface), it and its rows close up to a lower arrangement, so its room shrinks it less and it is drawn
/// larger. Decided by every layout, before the widgets are placed; on a canvas tall enough it is as built.
/// </summary>
public sealed class CompactWhenShort : Component
{
    readonly List<(UiRect Rect, Vector2 Built, Vector2 Compact)> _offsets = [];
    float _builtHeight, _compactHeight;
    Canvas? _canvas;

    /// <summary>The card's (this object's) height in the compact arrangement.</summary>
    public void CompactHeight(float height)
    {
        _builtHeight = GetComponent<UiRect>()!.Size.Y;
        _compactHeight = height;
    }

    /// <summary>Where a widget of the card goes in the compact arrangement.</summary>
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
        var card = GetComponent<UiRect>();
        if (card == null || _compactHeight <= 0) return;
        float room = card.Room.Y > 0 ? card.Room.Y : 1f;
        bool compact = canvas.Size.Y * room < _builtHeight;
        card.Size = new Vector2(card.Size.X, compact ? _compactHeight : _builtHeight);
        foreach (var (rect, built, tight) in _offsets) rect.Offset = compact ? tight : built;
    }
}
