/*
 * Builds the 2D part of the test scene on two canvases. BuildHud lays out a top bar and a speed
 * gauge, and BuildShowcase a large panel of widget samples with a higher sort order. Both work
 * through small helpers that create a child object, give it a UiRect for its place and then add
 * the graphic, so layout numbers stay in the calls. In the showcase the ShowcaseActions object has
 * to come first, because the buttons bind to it and it also carries the SpriteCycler. That
 * component rewrites the one texture from MakeSprite, which two of the fill samples share.
 */
using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;

namespace Racing.App.Benchmarks;

// The race-style HUD and the panel of every kind of widget.
public static partial class RenderTestScene
{
    static GameObject Canvas(Runtime runtime, string name, int order)
    {
        var go = runtime.CreateObject(name);
        go.AddComponent<Canvas>(c => c.SortOrder = order);
        go.AddComponent<UiRect>().Stretch();
        return go;
    }

    /// <summary>
    /// The anchor is a fraction of the parent and the offset is counted from that point, with y
    /// growing downwards. The speed gauge, for example, uses anchor (1, 1) and offset (-300, -70)
    /// to sit inside the bottom right corner.
    /// </summary>
    static GameObject Panel(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color color, float radius = 0)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UiRect>().At(anchor, size, offset);
        go.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = radius;
        });
        return go;
    }

    static Text Label(GameObject parent, string name, string text, float size, TextAnchor align, Color color, Vector2? boxSize = null,
        Vector2 anchor = default, Vector2 offset = default)
    {
        var go = parent.CreateChild(name);
        var rect = go.AddComponent<UiRect>();
        // Without a box size the label fills its parent with a margin of 8, and the anchor and
        // offset arguments are ignored. Pass boxSize whenever the position matters.
        if (boxSize is { } b) rect.At(anchor, b, offset);
        else rect.Stretch(8);
        return go.AddComponent<Text>(t =>
        {
            t.Content = text;
            t.FontSize = size;
            t.Alignment = align;
            t.Color = color;
        });
    }

    static void BuildHud(Runtime runtime)
    {
        var canvas = Canvas(runtime, "HUD", 0);
        var bar = Panel(canvas, "TopBar", new Vector2(0.5f, 0), new Vector2(1860, 110), new Vector2(0, 70), new Color(0, 0, 0, 0.45f), 24);
        // The HUD's texts are constants that nothing here updates. The Text that Label returns
        // lets a shadow or outline be set in the same statement.
        Label(bar, "Lap", "圈数 2/3", 44, TextAnchor.MiddleLeft, Color.White, new Vector2(400, 90), new Vector2(0, 0.5f), new Vector2(220, 0)).ShadowColor = Color.Black;
        Label(bar, "Position", "名次 1/6", 44, TextAnchor.MiddleCenter, Color.Yellow, new Vector2(400, 90), new Vector2(0.5f, 0.5f)).OutlineColor = Color.Black;
        Label(bar, "Timer", "01:23:45", 44, TextAnchor.MiddleRight, Color.White, new Vector2(400, 90), new Vector2(1, 0.5f), new Vector2(-220, 0));

        var gauge = Panel(canvas, "SpeedBack", new Vector2(1, 1), new Vector2(520, 60), new Vector2(-300, -70), new Color(0, 0, 0, 0.5f), 12);
        var fill = gauge.CreateChild("SpeedFill");
        fill.AddComponent<UiRect>().Stretch(6);
        fill.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.2f, 0.85f, 0.35f);
            // A fixed 65 % of the bar, not computed from the speed written over it, so the two
            // must be changed separately.
            i.FillAmount = 0.65f;
            i.CornerRadius = 8;
        });
        Label(gauge, "Speed", "速度 186 公里/小时", 30, TextAnchor.MiddleCenter, Color.White).OutlineColor = new Color(0, 0, 0, 0.8f);
    }

    static void BuildShowcase(Runtime runtime)
    {
        // Created before the widgets because each button below needs it as the target of its
        // binding.
        var actions = runtime.CreateObject("ShowcaseActions").AddComponent<ShowcaseActions>();
        var canvas = Canvas(runtime, "Showcase", 10);
        var panel = Panel(canvas, "Panel", new Vector2(0.5f, 0.5f), new Vector2(1840, 880), new Vector2(0, 50), new Color(0.08f, 0.09f, 0.12f, 0.82f), 28);
        // The forgiving operator holds because Panel puts an Image on each object it returns.
        panel.GetComponent<Image>()!.BorderWidth = 3;
        panel.GetComponent<Image>()!.BorderColor = new Color(1, 0.8f, 0.2f, 0.9f);

        Label(panel, "Title", "极速赛车 · 界面检查", 64, TextAnchor.UpperCenter, Color.White, new Vector2(1000, 80), new Vector2(0.5f, 0), new Vector2(0, 50)).OutlineColor = new Color(0.8f, 0.2f, 0.1f);

        // Nine alignments.
        string[] names = ["左上", "中上", "右上", "左中", "正中", "右中", "左下", "中下", "右下"];
        for (int i = 0; i < 9; i++)
        {
            // Column is i % 3 and row is i / 3. Cell 5 lands in column 2, row 1, at (130 + 380,
            // 190 + 120) = (510, 310).
            var cell = Panel(panel, $"Align{i}", new Vector2(0, 0), new Vector2(180, 110), new Vector2(130 + (i % 3) * 190, 190 + (i / 3) * 120),
                new Color(0.2f, 0.3f, 0.45f), 10);
            cell.GetComponent<Image>()!.BorderWidth = 2;
            cell.GetComponent<Image>()!.BorderColor = new Color(0.6f, 0.75f, 1f);
            // The cast relies on TextAnchor numbering its values row by row from the upper left,
            // the same order as the captions. Cell 4 is therefore both captioned and aligned as
            // the middle one.
            Label(cell, "Text", names[i], 30, (TextAnchor)i, Color.White);
        }

        // Sizes.
        float y = 555;
        foreach (int size in new[] { 20, 28, 40, 56, 64 })
        {
            Label(panel, $"Size{size}", $"字号{size} 赛车", size, TextAnchor.MiddleLeft, Color.White, new Vector2(560, size * 1.15f), new Vector2(0, 0),
                new Vector2(330, y));
            // The step grows with the size just drawn, which puts the rows at 555, 579, 612.6,
            // 660.6 and 727.8. Adding a size pushes the later rows down towards the input fields
            // at 800.
            y += size * 1.2f;
        }

        // Wrapping, best fit, missing glyphs, line breaks.
        var wrapBox = Panel(panel, "WrapBox", new Vector2(0, 0), new Vector2(380, 250), new Vector2(960, 250), new Color(1, 1, 1, 0.08f), 8);
        Label(wrapBox, "Wrap", "欢迎来到极速赛车！在车库里挑选你的爱车，购买并喷漆，然后选择赛道、时间和模式，与电脑车手一决高下。Wrap works for English words too.",
            30, TextAnchor.UpperLeft, Color.White);
        var fitBox = Panel(panel, "FitBox", new Vector2(0, 0), new Vector2(380, 70), new Vector2(960, 420), new Color(1, 1, 1, 0.08f), 8);
        var fit = Label(fitBox, "Fit", "自动缩小：这一行文字太长了，放不下就缩小字号", 40, TextAnchor.MiddleCenter, Color.Yellow);
        // With wrapping off, shrinking is the only way to fit. The box leaves 380 - 2 * 8 = 364
        // units, while 22 full-width characters at size 40 would take about 880.
        fit.BestFit = true;
        fit.Wrap = false;
        // The first and last symbols lie above U+FFFF, so each takes two chars in the string,
        // while the snowman takes one. The closing word shows whether layout carries on after
        // them.
        Label(panel, "Missing", "缺字：\U0002A6A5 ☃ \U0001F697 结束", 36, TextAnchor.MiddleLeft, new Color(1f, 0.6f, 0.6f), new Vector2(380, 50), new Vector2(0, 0), new Vector2(960, 500));
        Label(panel, "Lines", "第一行\n第二行（换行）\n第三行", 30, TextAnchor.MiddleRight, new Color(0.7f, 1f, 0.8f), new Vector2(380, 120), new Vector2(0, 0), new Vector2(960, 580)).ShadowColor = Color.Black;

        // Buttons in four states: the script hovers one and holds another down.
        string[] states = ["普通", "悬停", "按下", "禁用"];
        // The grid is two by two, so button 3 sits at (1590, 330). Only that one differs in code.
        // The captions for hover and press come true once the pointer acts on buttons 1 and 2.
        for (int i = 0; i < 4; i++)
        {
            var b = Panel(panel, $"Button{i}", new Vector2(0, 0), new Vector2(200, 80), new Vector2(1370 + (i % 2) * 220, 230 + (i / 2) * 100),
                new Color(0.25f, 0.55f, 0.95f), 16);
            // A brighter hover than the engine's default, so the state is plain on a screenshot.
            var button = b.AddComponent<Button>(x =>
            {
                x.Interactable = i != 3;
                x.HighlightedColor = new Color(1.25f, 1.25f, 1.25f);
            });
            // The handler is given as a string, so the compiler won't notice if the name on
            // ShowcaseActions changes.
            button.Bind(actions, "Pressed");
            Label(b, "Label", states[i], 34, TextAnchor.MiddleCenter, Color.White);
        }

        // Fill amounts.
        var sprite = MakeSprite();
        // The cycler changes the texture's pixels in place, so both sprite samples below change
        // colour together.
        actions.GameObject.AddComponent<SpriteCycler>(c => c.Sprite = sprite);
        Fill(panel, "FillH", new Vector2(1370, 470), new Vector2(200, 60), FillMethod.Horizontal, 0.35f, null, new Color(0.9f, 0.4f, 0.2f), 12);
        Fill(panel, "FillV", new Vector2(1590, 470), new Vector2(60, 120), FillMethod.Vertical, 0.6f, null, new Color(0.3f, 0.9f, 0.5f), 0);
        Fill(panel, "FillR", new Vector2(1700, 470), new Vector2(120, 120), FillMethod.Radial360, 0.7f, null, new Color(1f, 0.85f, 0.2f), 0);
        Fill(panel, "SpriteR", new Vector2(1370, 600), new Vector2(200, 150), FillMethod.Radial360, 0.3f, sprite, Color.White, 0);
        var aspect = Fill(panel, "SpriteAspect", new Vector2(1590, 600), new Vector2(230, 150), FillMethod.Horizontal, 1f, sprite, Color.White, 0);
        // The sprite is 160 by 100, a ratio of 1.6, and the box 230 by 150, about 1.53. Keeping
        // the ratio at full width gives a height of 143.75 and leaves 6.25 of the box empty.
        aspect.PreserveAspect = true;
        var frame = aspect.GameObject.CreateChild("Frame");
        // The frame stretches over the whole box rather than the fitted picture, so the gap left
        // by the kept ratio can be seen.
        frame.AddComponent<UiRect>().Stretch();
        frame.AddComponent<Image>(i =>
        {
            // The fill is all but transparent so that only the border shows over the picture.
            i.Color = Color.Clear.WithAlpha(0.001f);
            i.BorderWidth = 2;
            i.BorderColor = Color.White;
        });

        // Text inputs: one empty (placeholder), one for the script to type into.
        Input(panel, "NameEmpty", new Vector2(130, 800), "请输入名字");
        Input(panel, "NameTyped", new Vector2(560, 800), "点我输入");
    }

    static Image Fill(GameObject parent, string name, Vector2 topLeft, Vector2 size, FillMethod method, float amount, Texture? sprite, Color color, float radius)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UiRect>().At(Vector2.Zero, size, topLeft);
        // A pivot at zero makes the offset place the top left corner, which is why the callers
        // pass corner positions here and not the kind of offset they give to Panel.
        go.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        var back = go.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            i.FillMethod = method;
            i.FillAmount = amount;
            i.CornerRadius = radius;
        });
        return back;
    }

    static void Input(GameObject parent, string name, Vector2 topLeft, string placeholder)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UiRect>().At(Vector2.Zero, new Vector2(400, 70), topLeft);
        go.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        go.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.95f, 0.95f, 0.97f);
            i.CornerRadius = 10;
            i.BorderWidth = 2;
            i.BorderColor = new Color(0.3f, 0.5f, 0.9f);
        });
        var ph = Label(go, "Placeholder", placeholder, 32, TextAnchor.MiddleLeft, new Color(0.5f, 0.5f, 0.55f));
        // Label has already stretched the text with its margin of 8. This second call widens it to
        // 14, and the typed text gets the same, so both start at the same place.
        ph.GameObject.GetComponent<UiRect>()!.Stretch(14);
        var text = Label(go, "Text", "", 32, TextAnchor.MiddleLeft, new Color(0.1f, 0.1f, 0.12f));
        text.GameObject.GetComponent<UiRect>()!.Stretch(14);
        // The field is handed no reference to the two labels, so treat their names, their order
        // and their creation before it as something it may depend on.
        go.AddComponent<InputField>(f => f.CharacterLimit = 12);
    }

    /// <summary>
    /// Draws a yellow disc of radius 30 at the centre, over squares of 20 pixels that alternate
    /// between a gradient and a dark blue. The uneven colours make stretching, partial fills and
    /// channel changes easy to spot.
    /// </summary>
    static Texture MakeSprite()
    {
        var t = new Texture("Showcase/Sprite", 160, 100);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float dx = x - 80, dy = y - 50;
                bool disc = dx * dx + dy * dy < 30 * 30;
                bool check = ((x / 20) + (y / 20)) % 2 == 0;
                // The byte casts cannot overflow at 160 by 100: red runs from 60 to 219, the first
                // blue from 200 down to 101 and the other from 90 to 189. A larger texture would
                // need new factors.
                var c = disc ? new Color32(250, 210, 40) : check ? new Color32((byte)(60 + x), 90, (byte)(200 - y)) : new Color32(30, 40, (byte)(90 + y));
                t.SetPixel(x, y, c);
            }
        return t;
    }
}
