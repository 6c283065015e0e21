using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Menus;

namespace Racing.Content.Ui;

public enum ButtonStyle { Primary, Secondary, Danger, Ghost }

/// <summary>
/// The game's widget building blocks, so every screen shares one look. Positions are in the 1920×1080
/// reference canvas: an anchor on the parent (0..1 from the top-left), a size, and an offset of the
/// widget's matching point from that anchor.
/// </summary>
public static class UiKit
{
    public static readonly Color Accent = Color.FromHex(0xFF7A1A);
    public static readonly Color AccentDeep = Color.FromHex(0xD9480F);
    public static readonly Color Steel = Color.FromHex(0x2B3A4F);
    public static readonly Color PanelColor = new(0.06f, 0.08f, 0.12f, 0.9f);
    /// <summary>A page's card over the settings card: nearly opaque, so the card beneath does not show through.</summary>
    public static readonly Color PageColor = new(0.06f, 0.08f, 0.12f, 0.98f);
    public static readonly Color TextLight = Color.FromHex(0xF4F6FA);
    public static readonly Color TextMuted = Color.FromHex(0xA9B4C4);
    public static readonly Color Gold = Color.FromHex(0xFFD24A);
    public static readonly Color Danger = Color.FromHex(0xE03131);

    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    /// <summary>The share of the screen a modal card may take: it grows with the interface until it nearly fills it.</summary>
    public static readonly Vector2 ModalRoom = new(0.95f, 0.95f);
    /// <summary>
    /// The room of the cards that nearly fill the screen already at 100 % (the settings card, its pages, the
    /// replays list): a larger interface grows them only until they would leave it.
    /// </summary>
    public static readonly Vector2 LargeModalRoom = new(0.96f, 0.96f);

    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    /// <summary>
    /// The smallest canvas every screen's layout holds at (its groups keep to their rooms down to it): a larger
    /// interface grows a screen this far, to 150 % of the reference.
    /// </summary>
    public static readonly Vector2 SmallestCanvas = new(1280, 720);

    public static GameObject Canvas(Runtime runtime, string name, int sortOrder = 0)
    {
        var go = runtime.CreateObject(name);
        go.AddComponent<Canvas>(c =>
        {
            c.SortOrder = sortOrder;
            c.MinimumSize = SmallestCanvas;
        });
        return go;
    }

    public static UiRect Place(GameObject go, Vector2 anchor, Vector2 size, Vector2 offset = default) =>
        (go.GetComponent<UiRect>() ?? go.AddComponent<UiRect>()).At(anchor, size, offset);

    /// <summary>An empty group that stretches over its parent.</summary>
    public static GameObject Group(GameObject parent, string name)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UiRect>().Stretch();
        return go;
    }

    /// <summary>
    /// A fixed-size group at a point of its parent that takes at most <paramref name="room"/> of the parent's
    /// width and height (0..1; 0 leaves an axis free): short of room, on a larger interface or a narrower
    /// screen, it shrinks whole, so it never meets the groups beside it.
    /// </summary>
    public static GameObject Cluster(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 room, Vector2 offset = default)
    {
        var go = parent.CreateChild(name);
        Place(go, anchor, size, offset).Room = room;
        return go;
    }

    /// <summary>A full-screen layer of one colour (or picture) that takes every touch beneath it.</summary>
    public static GameObject Backdrop(GameObject parent, string name, Color color, Texture? picture = null)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UiRect>().Stretch().FullScreen = true;
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.Sprite = picture;
        return go;
    }

    /// <summary>A full-screen picture laid over the 3D view for contrast; touches pass through it.</summary>
    public static GameObject Wash(GameObject parent, string name, Texture picture)
    {
        var go = Backdrop(parent, name, Color.White, picture);
        go.GetComponent<Image>()!.RaycastTarget = false;
        return go;
    }

    /// <summary>A dimmed full-screen layer with a centred card and its title (hidden): it takes every touch beneath it.</summary>
    /// <param name="room">The card's room; <see cref="ModalRoom"/> when not given.</param>
    public static (GameObject Panel, GameObject Card) Modal(GameObject parent, string name, string titleKey, Vector2 size,
        Vector2? room = null, Color? cardColor = null, float titleTop = 26)
    {
        var panel = Backdrop(parent, name, new Color(0, 0, 0, 0.62f));
        var card = Panel(panel, "Card", Center, size, Vector2.Zero, cardColor);
        card.GetComponent<UiRect>()!.Room = room ?? ModalRoom;
        Label(card, "Title", titleKey, 52, Top, new Vector2(size.X - 80, 80), new Vector2(0, titleTop), color: TextLight, bold: true);
        panel.SetActive(false);
        return (panel, card);
    }

    /// <summary>
    /// A yes/no question (hidden) over everything beneath it: the Danger "yes" calls <paramref name="handler"/> on
    /// <paramref name="target"/> and, if <paramref name="yesCloses"/>, takes the question away; "no" (also Escape)
    /// only takes it away. The returned toggle, on the question's own layer, shows it.
    /// </summary>
    public static PanelToggle Confirm(GameObject parent, string name, string questionKey, float fontSize, Vector2 size, Vector2 questionSize,
        (string Name, string Label) yes, Component target, string handler, (string Name, string Label) no, float buttonsLift = 44, bool yesCloses = true)
    {
        var panel = Backdrop(parent, name, new Color(0, 0, 0, 0.6f));
        var toggle = panel.AddComponent<PanelToggle>();
        toggle.Panel = panel;
        var card = Panel(panel, "Card", Center, size, Vector2.Zero);
        Label(card, "Question", questionKey, fontSize, Top, questionSize, new Vector2(0, 40));
        var yesButton = Button(card, yes.Name, yes.Label, Bottom, new Vector2(300, 100), new Vector2(-170, -buttonsLift),
            target, handler, style: ButtonStyle.Danger);
        if (yesCloses) yesButton.Bind(toggle, nameof(PanelToggle.Hide));
        Button(card, no.Name, no.Label, Bottom, new Vector2(300, 100), new Vector2(170, -buttonsLift),
            toggle, nameof(PanelToggle.Hide), style: ButtonStyle.Secondary).IsCancel = true;
        panel.SetActive(false);
        return toggle;
    }

    /// <summary>
    /// Keys and pad for a canvas's buttons: arrows move the gold frame, Enter presses, Escape goes back. The
    /// frame is the canvas's last child, so build it after everything else.
    /// </summary>
    public static void FocusFrame(GameObject canvas)
    {
        canvas.GetComponent<Canvas>()!.KeyboardNavigation = true;
        var ring = canvas.CreateChild("FocusRing");
        ring.AddComponent<UiRect>();
        ring.AddComponent<Image>(i =>
        {
            i.Color = new Color(0, 0, 0, 0);
            i.BorderWidth = 5;
            i.BorderColor = Gold;
            i.CornerRadius = 30;
        });
        ring.AddComponent<FocusRing>();
    }

    /// <summary>An accent frame over a button that marks it as the current choice; hidden until chosen.</summary>
    public static GameObject ChosenMark(GameObject button)
    {
        var mark = button.CreateChild("Chosen");
        mark.AddComponent<UiRect>().Stretch();
        var image = mark.AddComponent<Image>();
        image.Color = new Color(0, 0, 0, 0);
        image.BorderWidth = 4;
        image.BorderColor = Accent;
        image.CornerRadius = 26;
        image.RaycastTarget = false;
        mark.SetActive(false);
        return mark;
    }

    public static GameObject Panel(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color? color = null, float radius = 28)
    {
        var go = parent.CreateChild(name);
        Place(go, anchor, size, offset);
        var img = go.AddComponent<Image>();
        img.Color = color ?? PanelColor;
        img.CornerRadius = radius;
        img.BorderWidth = 2;
        img.BorderColor = new Color(1, 1, 1, 0.08f);
        return go;
    }

    public static Text Label(GameObject parent, string name, string content, float fontSize, Vector2 anchor, Vector2 size,
        Vector2 offset = default, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var go = parent.CreateChild(name);
        Place(go, anchor, size, offset);
        var t = go.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = color ?? TextLight;
        t.Bold = bold;
        return t;
    }

    /// <summary>A rounded button with a label, bound to a handler of a scene component.</summary>
    public static Button Button(GameObject parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 offset,
        Component target, string handler, int? argument = null, ButtonStyle style = ButtonStyle.Primary, float fontSize = 40)
    {
        var go = parent.CreateChild(name);
        Place(go, anchor, size, offset);
        var img = go.AddComponent<Image>();
        img.CornerRadius = MathF.Min(size.Y / 2, 26);
        (img.Color, img.BorderColor, img.BorderWidth) = style switch
        {
            ButtonStyle.Primary => (Accent, new Color(1, 0.85f, 0.6f, 0.9f), 3f),
            ButtonStyle.Danger => (Danger, new Color(1, 0.7f, 0.7f, 0.8f), 3f),
            ButtonStyle.Ghost => (new Color(1, 1, 1, 0.06f), new Color(1, 1, 1, 0.35f), 2f),
            _ => (Steel, new Color(1, 1, 1, 0.25f), 2f),
        };
        var button = go.AddComponent<Button>();
        if (argument.HasValue) button.Bind(target, handler, argument.Value);
        else button.Bind(target, handler);
        var text = Label(go, "Label", label, fontSize, Center, Vector2.Zero, color: TextLight, bold: true);
        text.GetComponent<UiRect>()!.Stretch();
        text.ShadowColor = new Color(0, 0, 0, 0.45f);
        return button;
    }
}
