namespace Racing.Engine.UI;

/// <summary>
/// Draws a frame round the focused button of its canvas: put it on an image that is the canvas's last
/// child, so it draws on top. It never takes a touch.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>How far the frame stands out from the button, reference units.</summary>
    public float Margin = 8f;

    Image? _image;
    UiRect? _rect;

    protected internal override void Awake()
    {
        _image = GetComponent<Image>();
        _rect = GetComponent<UiRect>();
        if (_image != null) _image.RaycastTarget = false;
    }

    protected internal override void LateUpdate()
    {
        if (_image == null || _rect == null) return;
        var focused = Runtime.Ui.Navigation.Focused;
        var target = focused != null && focused.IsActiveAndEnabled && focused.GetComponentInParent<Canvas>() == GetComponentInParent<Canvas>()
            ? focused.GetComponent<UiRect>()
            : null;
        _image.Enabled = target != null;
        if (target == null) return;
        var r = target.Rect;
        _rect.AnchorMin = _rect.AnchorMax = System.Numerics.Vector2.Zero;
        _rect.Pivot = System.Numerics.Vector2.Zero;
        _rect.Size = new System.Numerics.Vector2(r.Width + 2 * Margin, r.Height + 2 * Margin);
        _rect.Offset = new System.Numerics.Vector2(r.X - Margin, r.Y - Margin);
    }
}
