using System.Numerics;
using Racing.Engine.UI;
using EColor = Racing.Engine.Rendering.Color;
using RL = Raylib_cs;

namespace Racing.Engine.Desktop;

/// <summary>
/// Draws the canvases over the 3D picture, scaled from the 1920×1080 reference: for each active widget
/// depth first (later siblings on top) its image, then its text, and the caret of a focused text input.
/// Text layouts are cached per widget so steady frames do not allocate.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    const long SweepEveryFrames = 600;

    sealed class TextEntry
    {
        public int Version = -1;
        public int[] Codepoints = new int[16];
        public int Count;
        public float FontSize, Width, Height;
        public bool Wrap, BestFit;
        public int FontGeneration;
        public float PixelSize;
        public readonly List<TextLine> Lines = new();
        public long LastUsedFrame;
        // Where the first line began and the last line ended when drawn (the caret of a text input goes there).
        public Vector2 StartPosition, EndPosition;
    }

    readonly FontSet _fonts;
    readonly GpuTextureCache _textures;
    /// <summary>
    /// Keyed by object identity, so two texts with the same content keep separate layouts.
    /// </summary>
    readonly Dictionary<Text, TextEntry> _texts = new(ReferenceEqualityComparer.Instance);
    readonly List<Text> _evict = new();
    readonly Stack<TextEntry> _spareTexts = new();
    /// <summary>
    /// Reused by each radial fill. Outline writes at most six points: the start, four corners and
    /// the end.
    /// </summary>
    readonly Vector2[] _radial = new Vector2[8];
    long _frame;
    double _time;

    public UiRenderer(FontSet fonts, GpuTextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public FontSet Fonts => _fonts;

    /// <summary>Lays out and draws every enabled canvas (the caller has begun drawing to the screen).</summary>
    public void Draw(Runtime runtime)
    {
        _frame++;
        _time = runtime.Time.UnscaledTime;
        _fonts.Refresh();
        runtime.Ui.Layout();
        var canvases = runtime.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var root = new Rect(0, 0, canvas.Size.X, canvas.Size.Y);
            DrawTree(canvas.Transform, root, canvas.ScaleFactor, 1f, isRoot: true);
        }
        RL.Rlgl.DrawRenderBatchActive();
        if (_frame % SweepEveryFrames == 0) Sweep();
    }

    void DrawTree(Transform t, Rect parentRect, float scale, float groupScale, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        Image? image = null;
        Text? text = null;
        InputField? field = null;
        UiRect? uiRect = null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas when !isRoot:
                    return; // a nested canvas draws as its own root
                case Image im when image == null && im.Enabled && !im.IsDestroyed:
                    image = im;
                    break;
                case Text tx when text == null && tx.Enabled && !tx.IsDestroyed:
                    text = tx;
                    break;
                case InputField f when field == null && f.Enabled && !f.IsDestroyed:
                    field = f;
                    break;
                case UiRect r when uiRect == null:
                    uiRect = r;
                    break;
            }
        }
        var rect = uiRect?.Rect ?? parentRect;
        if (uiRect != null) groupScale = uiRect.Scale;
        // Sizes drawn in pixels (text, outlines, corners) shrink with a group short of room; rectangles are laid out already.
        float ink = scale * groupScale;
        if (image != null) DrawImage(image, rect, scale, ink);
        if (text != null) DrawText(text, rect, scale, ink);
        for (int i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i), rect, scale, groupScale, isRoot: false);
        if (field != null && field.IsFocused && (_time % 1.0) < 0.5) DrawCaret(field, rect, scale);
    }

    // ---- images ------------------------------------------------------------------------------

    static EColor StateTint(Image image)
    {
        // A button on the same object tints the image if it targets this image or nothing. A
        // button on the parent must name the image as its target, so other children keep their
        // colour.
        var own = image.GetComponent<Button>();
        if (own != null && own.Enabled && (own.TargetGraphic == null || own.TargetGraphic == image)) return own.StateColor;
        var parent = image.Transform.Parent?.GameObject.GetComponent<Button>();
        if (parent != null && parent.Enabled && parent.TargetGraphic == image) return parent.StateColor;
        return EColor.White;
    }

    void DrawImage(Image image, Rect rect, float scale, float ink)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var state = StateTint(image);
        var tint = image.Color * state;
        var dst = new RL.Rectangle(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale);
        float radius = MathF.Max(0, image.CornerRadius) * ink;
        float roundness = radius > 0 ? MathF.Min(1f, 2f * radius / MathF.Min(dst.Width, dst.Height)) : 0f;
        int segments = Math.Clamp((int)(radius / 2), 4, 16);
        if (image.Rotation != 0f)
        {
            // A turned bar: a solid quad about its centre.
            if (tint.A > 0.002f)
            {
                var centre = new RL.Rectangle(dst.X + dst.Width * 0.5f, dst.Y + dst.Height * 0.5f, dst.Width, dst.Height);
                RL.Raylib.DrawRectanglePro(centre, new Vector2(dst.Width * 0.5f, dst.Height * 0.5f), image.Rotation, ToRl(tint));
            }
            return;
        }
        if (tint.A > 0.002f && image.FillAmount > 0) DrawFill(image, dst, ToRl(tint), roundness, segments);

        // The outline belongs to the rectangle, not to the picture: it shows even when the fill is see-through.
        if (image.BorderWidth > 0 && image.BorderColor.A > 0.002f)
        {
            float bw = MathF.Max(1f, image.BorderWidth * ink);
            var bc = ToRl(image.BorderColor * new EColor(state.R, state.G, state.B, 1f));
            if (roundness > 0) RL.Raylib.DrawRectangleRoundedLinesEx(Inset(dst, bw * 0.5f), roundness, segments, bw, bc);
            else RL.Raylib.DrawRectangleLinesEx(dst, bw, bc);
        }
    }

    void DrawFill(Image image, RL.Rectangle dst, RL.Color color, float roundness, int segments)
    {
        float fill = image.FillAmount;
        // Without a sprite, or when the cache gives null, the solid shapes below are drawn in the
        // same colour. A textured image returns before roundness is used, so its corners stay
        // square.
        RL.Texture2D? tex = image.Sprite != null ? _textures.GetTexture(image.Sprite) : null;
        if (tex is { } texture)
        {
            var src = new RL.Rectangle(0, 0, texture.Width, texture.Height);
            // Fitted before any cut, so the fill is a share of the visible picture and not of the
            // box around it.
            if (image.PreserveAspect) dst = FitAspect(dst, texture.Width, texture.Height);
            if (image.FillMethod == FillMethod.Radial360 && fill < 1f)
            {
                DrawRadial(texture.Id, texture.Width, texture.Height, src, dst, fill, image.FillFromStart, color);
                return;
            }
            if (fill < 1f) CutLinear(ref src, ref dst, fill, image.FillMethod, image.FillFromStart);
            RL.Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0, color);
            return;
        }

        if (image.FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            DrawRadial(RL.Rlgl.GetTextureIdDefault(), 1, 1, new RL.Rectangle(0, 0, 1, 1), dst, fill, image.FillFromStart, color);
            return;
        }
        // CutLinear needs a source rectangle; a solid shape has none, so this one only fills the
        // parameter.
        var unit = new RL.Rectangle(0, 0, 1, 1);
        if (fill < 1f && roundness > 0)
        {
            // Clip the whole rounded shape, so the cut edge is straight and the corners stay round.
            var clip = dst;
            CutLinear(ref unit, ref clip, fill, image.FillMethod, image.FillFromStart);
            // The scissor takes whole pixels: the corner is rounded down and the size up, so 10.4
            // and 20.3 become 10 and 21.
            RL.Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            RL.Raylib.DrawRectangleRounded(dst, roundness, segments, color);
            RL.Raylib.EndScissorMode();
            return;
        }
        if (fill < 1f) CutLinear(ref unit, ref dst, fill, image.FillMethod, image.FillFromStart);
        if (roundness > 0) RL.Raylib.DrawRectangleRounded(dst, roundness, segments, color);
        else RL.Raylib.DrawRectangleRec(dst, color);
    }

    static RL.Rectangle Inset(RL.Rectangle r, float by) => new(r.X + by, r.Y + by, MathF.Max(0, r.Width - 2 * by), MathF.Max(0, r.Height - 2 * by));

    /// <summary>
    /// The largest rectangle of the picture's proportions, centred in the box. A 50×50 picture in a
    /// 200×100 box gets scale min(4, 2) = 2, so it is 100×100 and starts 50 from the left.
    /// </summary>
    static RL.Rectangle FitAspect(RL.Rectangle dst, float w, float h)
    {
        if (w <= 0 || h <= 0) return dst;
        float s = MathF.Min(dst.Width / w, dst.Height / h);
        float fw = w * s, fh = h * s;
        return new RL.Rectangle(dst.X + (dst.Width - fw) * 0.5f, dst.Y + (dst.Height - fh) * 0.5f, fw, fh);
    }

    /// <summary>Cuts source and destination to the filled share (horizontal from the left, vertical from the bottom).</summary>
    static void CutLinear(ref RL.Rectangle src, ref RL.Rectangle dst, float fill, FillMethod method, bool fromStart)
    {
        if (method == FillMethod.Vertical)
        {
            // Both rectangles lose the same share, so the picture is cropped and not squeezed.
            // With fill 0.25 and height 80, 60 is cut; from the start, the top moves down by 60
            // and the bottom 20 remain.
            float cutSrc = src.Height * (1 - fill), cutDst = dst.Height * (1 - fill);
            if (fromStart)
            {
                src.Y += cutSrc;
                dst.Y += cutDst;
            }
            src.Height -= cutSrc;
            dst.Height -= cutDst;
        }
        else
        {
            float cutSrc = src.Width * (1 - fill), cutDst = dst.Width * (1 - fill);
            if (!fromStart)
            {
                src.X += cutSrc;
                dst.X += cutDst;
            }
            src.Width -= cutSrc;
            dst.Width -= cutDst;
        }
    }

    /// <summary>A pie share of the rectangle from twelve o'clock, clockwise (or counter-clockwise), as a fan of triangles.</summary>
    void DrawRadial(uint textureId, float texW, float texH, RL.Rectangle src, RL.Rectangle dst, float fill, bool clockwise, RL.Color color)
    {
        int n = RadialFill.Outline(dst.Width * 0.5f, dst.Height * 0.5f, fill, clockwise, _radial);
        // The count is 0 for an empty share or rectangle; otherwise there are at least a start and
        // an end point.
        if (n < 2) return;
        var centre = new Vector2(dst.X + dst.Width * 0.5f, dst.Y + dst.Height * 0.5f);
        // Queued shapes are drawn with the GPU state at the time of the flush, so earlier ones
        // must go out before culling changes, and the fan must go out before culling is turned on
        // again.
        RL.Rlgl.DrawRenderBatchActive();
        // Mirroring the outline for the other direction reverses the winding of the triangles;
        // with culling on, one of the two directions would vanish.
        RL.Rlgl.DisableBackfaceCulling();
        // Begin with a new mode opens a draw with the default texture, so the picture is set after it.
        RL.Rlgl.Begin(RL.DrawMode.Triangles);
        RL.Rlgl.SetTexture(textureId);
        RL.Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 1 < n; i++)
        {
            Vertex(centre, Vector2.Zero);
            Vertex(centre, _radial[i]);
            Vertex(centre, _radial[i + 1]);
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();

        void Vertex(Vector2 c, Vector2 offset)
        {
            // Maps an offset from the centre to 0..1 across the destination, then into the source
            // rectangle, then to texture coordinates. The centre lands at half the source, an
            // offset of half the width at its right edge.
            float u = (src.X + (offset.X / dst.Width + 0.5f) * src.Width) / texW;
            float v = (src.Y + (offset.Y / dst.Height + 0.5f) * src.Height) / texH;
            RL.Rlgl.TexCoord2f(u, v);
            RL.Rlgl.Vertex2f(c.X + offset.X, c.Y + offset.Y);
        }
    }

    // ---- text --------------------------------------------------------------------------------

    TextEntry Layout(Text text, Rect rect, float scale, float ink)
    {
        if (!_texts.TryGetValue(text, out var e))
        {
            e = _spareTexts.Count > 0 ? _spareTexts.Pop() : new TextEntry();
            _texts.Add(text, e);
        }
        e.LastUsedFrame = _frame;
        float w = rect.Width * scale, h = rect.Height * scale, size = MathF.Max(1f, text.FontSize * ink);
        bool same = e.Version == text.Version && e.FontSize == size && e.Width == w
            && e.Height == h && e.Wrap == text.Wrap && e.BestFit == text.BestFit && e.FontGeneration == _fonts.Generation;
        if (same) return e;

        e.Version = text.Version;
        e.FontSize = size;
        e.Width = w;
        e.Height = h;
        e.Wrap = text.Wrap;
        e.BestFit = text.BestFit;
        e.FontGeneration = _fonts.Generation;
        e.Count = TextLayout.ToCodepoints(text.Chars, ref e.Codepoints);
        var cps = new ReadOnlySpan<int>(e.Codepoints, 0, e.Count);
        if (text.BestFit) e.PixelSize = TextLayout.FitSize(cps, _fonts, size, MathF.Max(6f, size * 0.25f), w, h, text.Wrap, e.Lines);
        else
        {
            e.PixelSize = size;
            TextLayout.Layout(cps, _fonts, size, text.Wrap ? w : 0, e.Lines);
        }
        // Larger than the largest face: drawn from one at its own size from the next frame on.
        _fonts.Want(cps, e.PixelSize);
        return e;
    }

    void DrawText(Text text, Rect rect, float scale, float ink)
    {
        var e = Layout(text, rect, scale, ink);
        float size = e.PixelSize;
        var face = _fonts.Pick(size);
        float x = rect.X * scale, y = rect.Y * scale;
        var color = ToRl(text.Color);
        float o = MathF.Max(1f, size / 20f);
        var lines = e.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var pos = TextLayout.LineOrigin(x, y, e.Width, e.Height, text.Alignment, line.Width, i, lines.Count, size);
            if (i == 0) e.StartPosition = pos;
            e.EndPosition = new Vector2(pos.X + line.Width, pos.Y);
            if (color.A == 0 || line.Length == 0) continue;
            var cps = new ReadOnlySpan<int>(e.Codepoints, line.Start, line.Length);
            if (text.ShadowColor is { } shadow)
                _fonts.DrawLine(face, cps, pos + new Vector2(o, o) * 1.5f, size, ToRl(shadow * new EColor(1, 1, 1, text.Color.A)));
            if (text.OutlineColor is { } outline)
            {
                var oc = ToRl(outline * new EColor(1, 1, 1, text.Color.A));
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    _fonts.DrawLine(face, cps, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, oc);
                }
            }
            _fonts.DrawLine(face, cps, pos, size, color);
            if (text.Bold) _fonts.DrawLine(face, cps, pos + new Vector2(MathF.Max(0.6f, size / 40f), 0), size, color);
        }
        if (lines.Count == 0) e.EndPosition = TextLayout.LineOrigin(x, y, e.Width, e.Height, text.Alignment, 0, 0, 1, size);
    }

    void DrawCaret(InputField field, Rect fieldRect, float scale)
    {
        var display = field.TextDisplay;
        Vector2 top;
        float height;
        RL.Color color;
        var placeholder = field.Placeholder;
        if (field.Value.Length == 0 && placeholder != null && placeholder.GameObject.ActiveInHierarchy
            && _texts.TryGetValue(placeholder, out var p) && p.LastUsedFrame == _frame && p.Lines.Count > 0)
        {
            // Nothing typed yet: the caret stands just before the suggestion, not over its middle.
            height = p.PixelSize;
            top = p.StartPosition - new Vector2(MathF.Max(4f, height * 0.25f), 0f);
            color = ToRl(display?.Color ?? placeholder.Color);
        }
        else if (display != null && display.GameObject.ActiveInHierarchy && _texts.TryGetValue(display, out var e) && e.LastUsedFrame == _frame)
        {
            top = e.EndPosition;
            height = e.PixelSize;
            color = ToRl(display.Color);
        }
        else
        {
            height = MathF.Min(fieldRect.Height * 0.6f, 40f) * scale;
            top = new Vector2(fieldRect.X * scale + 12 * scale, (fieldRect.Y + fieldRect.Height * 0.5f) * scale - height * 0.5f);
            color = RL.Color.Black;
        }
        float w = MathF.Max(2f, height / 12f);
        RL.Raylib.DrawRectangleRec(new RL.Rectangle(top.X + w * 0.5f, top.Y + height * 0.1f, w, height * 0.8f), color);
    }

    /// <summary>
    /// Drops the layouts of destroyed texts and keeps their entries for new ones. A text only hidden keeps its
    /// layout: a warning shown again after a while must not cost a new one in the middle of a race.
    /// </summary>
    void Sweep()
    {
        _evict.Clear();
        foreach (var (text, _) in _texts)
            if (text.IsDestroyed) _evict.Add(text);
        // Removal waits until the enumeration is over, so the dictionary is not changed while
        // being walked.
        foreach (var t in _evict)
        {
            var e = _texts[t];
            // Without this, a new text with the same version, size and flags would match and show
            // the destroyed text's lines.
            e.Version = -1;
            _spareTexts.Push(e);
            _texts.Remove(t);
        }
        _evict.Clear();
    }

    static RL.Color ToRl(EColor c)
    {
        var b = c.ToColor32();
        return new RL.Color(b.R, b.G, b.B, b.A);
    }

    /// <summary>
    /// Drops the cached layouts only; the font set and texture cache came from the caller and are
    /// not disposed here.
    /// </summary>
    public void Dispose()
    {
        _texts.Clear();
        _spareTexts.Clear();
    }
}

/// <summary>The outline of a pie share of a rectangle, as points relative to its centre (pure, for tests).</summary>
public static class RadialFill
{
    /// <summary>
    /// Writes the boundary points of the filled share, starting at twelve o'clock, including every corner
    /// the sweep passes. Returns the point count (fan triangles are centre, p[i], p[i+1]).
    /// </summary>
    public static int Outline(float halfW, float halfH, float fill, bool clockwise, Span<Vector2> points)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0 || halfW <= 0 || halfH <= 0) return 0;
        float end = fill * MathF.Tau;
        // Angle from twelve o'clock to the top right corner: 45 degrees for a square, about 63
        // when the width is twice the height.
        float corner = MathF.Atan2(halfW, halfH);
        // Must be in ascending order, as the points are written in the order of the sweep.
        Span<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        int n = 0;
        points[n++] = Edge(0, halfW, halfH, clockwise);
        // Strictly less, so a corner exactly at the end is not written twice. A square at fill 0.5
        // ends at 180 degrees and passes 45 and 135, which gives four points: top middle, two
        // right corners, bottom middle.
        foreach (float a in corners)
            if (a < end) points[n++] = Edge(a, halfW, halfH, clockwise);
        points[n++] = Edge(end, halfW, halfH, clockwise);
        return n;
    }

    /// <summary>
    /// Follows a ray from the centre to the rectangle's border: the nearer of the vertical and
    /// horizontal sides limits its length.
    /// </summary>
    static Vector2 Edge(float angle, float hw, float hh, bool clockwise)
    {
        // Angle from twelve o'clock; screen Y grows downwards.
        float dx = MathF.Sin(angle), dy = -MathF.Cos(angle);
        // A ray parallel to a side never meets it; the huge value lets the other side win and
        // avoids dividing by zero.
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        var p = new Vector2(dx * t, dy * t);
        // Counter-clockwise is the clockwise point mirrored left to right, so the corner angles
        // serve both directions.
        return clockwise ? p : new Vector2(-p.X, p.Y);
    }
}
