using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;

namespace Racing.PhoneSim;

/// <summary>Small helpers that keep the overlay builders readable. Positions are canvas units.</summary>
internal static class WidgetKit
{
    public static class Palette
    {
        public static readonly Color Dim = new(0.02f, 0.03f, 0.05f, 0.8f);
        public static readonly Color Panel = Color.FromHex(0x161B26);
        public static readonly Color PanelBorder = Color.FromHex(0x2E3649);
        public static readonly Color Card = Color.FromHex(0x202738);
        public static readonly Color Inset = Color.FromHex(0x0D1118);
        public static readonly Color Divider = Color.FromHex(0x2A3142);
        public static readonly Color Chip = Color.FromHex(0x2A3142);
        public static readonly Color Text = Color.FromHex(0xF4F6FB);
        public static readonly Color TextDim = Color.FromHex(0x9AA4B8);
        public static readonly Color Accent = Color.FromHex(0xFF8A1F);
        public static readonly Color AccentDark = Color.FromHex(0x2B1A08);
        public static readonly Color Good = Color.FromHex(0x34C77B);
        public static readonly Color Shadow = new(0, 0, 0, 0.55f);
    }

    /// <summary>Fixed size, top-left corner at (x, y) of the parent.</summary>
    public static Action<UiRect> TopLeft(float x, float y, float w, float h) =>
        r => r.At(Vector2.Zero, new Vector2(w, h), new Vector2(x, y));

    /// <summary>Fixed size, top-right corner at (x, y) in from the parent's top-right corner.</summary>
    public static Action<UiRect> TopRight(float x, float y, float w, float h) =>
        r => r.At(new Vector2(1, 0), new Vector2(w, h), new Vector2(-x, y));

    public static Action<UiRect> Centre(float w, float h, float dx = 0, float dy = 0) =>
        r => r.At(new Vector2(0.5f, 0.5f), new Vector2(w, h), new Vector2(dx, dy));

    public static Action<UiRect> Fill(float inset = 0) => r => r.Stretch(inset);

    public static GameObject Node(GameObject parent, string name, Action<UiRect> place)
    {
        var go = parent.CreateChild(name);
        place(go.AddComponent<UiRect>());
        return go;
    }

    /// <summary>A plain or rounded rectangle. Decorations let touches through to whatever blocks below.</summary>
    public static Image Box(GameObject parent, string name, Action<UiRect> place, Color color, float radius = 0, bool blocks = false)
    {
        var image = Node(parent, name, place).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = blocks;
        return image;
    }

    public static Image Circle(GameObject parent, string name, float x, float y, float diameter, Color color) =>
        Box(parent, name, TopLeft(x, y, diameter, diameter), color, diameter / 2);

    public static Text Label(GameObject parent, string name, Action<UiRect> place, string content, float size, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var text = Node(parent, name, place).AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = align;
        text.Bold = bold;
        return text;
    }

    /// <summary>A rounded button with a centred label, bound to a public handler of the target.</summary>
    public static Button Button(GameObject parent, string name, Action<UiRect> place, string label, float fontSize,
        Color face, Color textColor, Component target, string handler)
    {
        var image = Box(parent, name, place, face, radius: 0, blocks: true);
        var rect = image.GetComponent<UiRect>()!;
        image.CornerRadius = MathF.Min(rect.Size.X, rect.Size.Y) / 2;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.PressedColor = new Color(0.78f, 0.78f, 0.78f);
        button.Bind(target, handler);
        Label(image.GameObject, "Label", Fill(), label, fontSize, textColor, bold: true);
        return button;
    }

    /// <summary>A small rounded tag with text, such as the advert badge.</summary>
    public static Image Chip(GameObject parent, string name, Action<UiRect> place, string content, float fontSize, Color face, Color textColor)
    {
        var image = Box(parent, name, place, face);
        var rect = image.GetComponent<UiRect>()!;
        image.CornerRadius = MathF.Min(rect.Size.X, rect.Size.Y) / 2;
        Label(image.GameObject, "Label", Fill(), content, fontSize, textColor, bold: true);
        return image;
    }

    /// <summary>Share of the screen a window may take; the shadow beneath reaches a little further down.</summary>
    static readonly Vector2 WindowRoom = new(0.95f, 0.93f);

    /// <summary>A window: rounded panel with a thin border and a soft shadow beneath it.</summary>
    public static GameObject Window(GameObject parent, string name, float w, float h, float radius = 28)
    {
        // Panel and shadow grow together with a larger interface until they nearly fill the screen, then stop.
        var frame = Node(parent, name + "Frame", Centre(w, h));
        frame.GetComponent<UiRect>()!.Room = WindowRoom;
        Box(frame, name + "Shadow", Centre(w + 24, h + 24, 0, 10), new Color(0, 0, 0, 0.35f), radius + 12);
        var panel = Box(frame, name, Fill(), Palette.Panel, radius, blocks: true);
        panel.BorderWidth = 2;
        panel.BorderColor = Palette.PanelBorder;
        return panel.GameObject;
    }

    /// <summary>Places a horizontal strip at x, cut to [0, width] so it never draws outside its frame.</summary>
    public static void PlaceClipped(UiRect rect, Image image, float x, float y, float w, float h, float width)
    {
        float left = MathF.Max(x, 0), right = MathF.Min(x + w, width);
        bool visible = right - left > 0.5f;
        image.Enabled = visible;
        if (!visible) return;
        rect.Offset = new Vector2(left, y);
        rect.Size = new Vector2(right - left, h);
    }
}
