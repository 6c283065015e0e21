using System.Diagnostics;
using System.Numerics;
using RL = Raylib_cs;

namespace Racing.Engine.Desktop;

/// <summary>
/// The UI font as bitmap atlases at a few pixel sizes, every glyph of the font in each. Text picks the
/// nearest size at or above what it needs and scales. Characters the font lacks draw as "□".
/// </summary>
public sealed unsafe partial class FontSet : IDisposable, IGlyphMetrics
{
    public const int MissingGlyph = 0x25A1;
    public static readonly int[] DefaultSizes = [24, 40, 64];

    public readonly struct Glyph
    {
        public readonly float OffsetX, OffsetY, Advance;
        public readonly RL.Rectangle Source;

        public Glyph(float offsetX, float offsetY, float advance, RL.Rectangle source)
        {
            OffsetX = offsetX;
            OffsetY = offsetY;
            Advance = advance;
            Source = source;
        }
    }

    public sealed class Face
    {
        public RL.Font Font;
        public int Size;
        public Glyph[] Glyphs = [];

        /// <summary>Which glyphs this face has (by glyph slot); null when it has them all.</summary>
        public bool[]? Present;
    }

    readonly int[] _indexBmp = new int[0x10000];
    readonly Dictionary<int, int> _indexWide = new();
    readonly List<Face> _faces = new();
    int _fallbackIndex;

    public IReadOnlyList<Face> Faces => _faces;
    public int GlyphCount { get; private set; }
    public double LoadSeconds { get; private set; }

    /// <summary>Loads the font file at the given sizes; without a usable file, raylib's small built-in font.</summary>
    public static FontSet Load(string? path, Log log, IReadOnlyList<int>? sizes = null)
    {
        var set = new FontSet();
        var sw = Stopwatch.StartNew();
        sizes ??= DefaultSizes;
        int[]? codepoints = null;
        byte[] file = [];
        if (path != null && File.Exists(path))
        {
            try
            {
                file = File.ReadAllBytes(path);
                codepoints = FontCoverage.ReadCodepoints(file);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                log.Warning($"Font '{path}' could not be read ({e.Message}); using the built-in font.");
            }
        }
        else log.Warning($"Font '{path}' not found; using the built-in font (no Chinese).");

        if (codepoints != null)
        {
            foreach (var face in Rasterize(file, codepoints, sizes, log)) set.AddFace(face.Font, face.Size);
            if (set._faces.Count > 0)
            {
                set.Index(codepoints);
                set._file = file;
                set._log = log;
            }
        }
        if (set._faces.Count == 0)
        {
            var font = RL.Raylib.GetFontDefault();
            var cps = new int[font.GlyphCount];
            for (int i = 0; i < cps.Length; i++) cps[i] = font.Glyphs[i].Value;
            set._borrowedDefault = true;
            set.AddFace(font, font.BaseSize);
            set.Index(cps);
        }
        set.LoadSeconds = sw.Elapsed.TotalSeconds;
        return set;
    }

    bool _borrowedDefault;

    /// <summary>
    /// Rasterises every size on its own thread (the slow part: thousands of glyphs), then uploads the
    /// atlases here on the GL thread. Same steps as raylib's own font loading, minus its per-glyph copies.
    /// </summary>
    static List<(RL.Font Font, int Size)> Rasterize(byte[] file, int[] codepoints, IReadOnlyList<int> sizes, Log log)
    {
        const int padding = 4;
        var glyphs = new nint[sizes.Count];
        var recs = new nint[sizes.Count];
        var atlases = new RL.Image[sizes.Count];
        Parallel.For(0, sizes.Count, i =>
        {
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
            {
                var g = RL.Raylib.LoadFontData(data, file.Length, sizes[i], cps, codepoints.Length, RL.FontType.Default);
                if (g == null) return;
                RL.Rectangle* r = null;
                atlases[i] = RL.Raylib.GenImageFontAtlas(g, &r, codepoints.Length, sizes[i], padding, 0);
                // The atlas holds the pixels; the per-glyph bitmaps are not needed.
                for (int k = 0; k < codepoints.Length; k++)
                {
                    RL.Raylib.UnloadImage(g[k].Image);
                    g[k].Image = default;
                }
                glyphs[i] = (nint)g;
                recs[i] = (nint)r;
            }
        });
        var faces = new List<(RL.Font, int)>();
        for (int i = 0; i < sizes.Count; i++)
        {
            if (glyphs[i] == 0 || atlases[i].Data == null)
            {
                log.Warning($"The UI font could not be rasterised at {sizes[i]} px.");
                continue;
            }
            var font = new RL.Font
            {
                BaseSize = sizes[i],
                GlyphCount = codepoints.Length,
                GlyphPadding = padding,
                Glyphs = (RL.GlyphInfo*)glyphs[i],
                Recs = (RL.Rectangle*)recs[i],
                Texture = RL.Raylib.LoadTextureFromImage(atlases[i]),
            };
            RL.Raylib.UnloadImage(atlases[i]);
            faces.Add((font, sizes[i]));
        }
        return faces;
    }

    void AddFace(RL.Font font, int size) => _faces.Add(MakeFace(font, size));

    Face MakeFace(RL.Font font, int size)
    {
        var glyphs = new Glyph[font.GlyphCount];
        float pad = font.GlyphPadding;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            glyphs[i] = new Glyph(g.OffsetX - pad, g.OffsetY - pad, adv, new RL.Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad));
        }
        // Text is drawn at most about half down from a face's size, where plain smoothing is enough;
        // mipmaps of the large atlases would cost a fifth of a second at start-up.
        if (!_borrowedDefault) RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        return new Face { Font = font, Size = size, Glyphs = glyphs };
    }

    void Index(int[] codepoints)
    {
        Array.Fill(_indexBmp, -1);
        _indexWide.Clear();
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i];
            if (cp < 0x10000) _indexBmp[cp] = i;
            else _indexWide[cp] = i;
        }
        GlyphCount = codepoints.Length;
        _fallbackIndex = IndexOf(MissingGlyph);
        if (_fallbackIndex < 0) _fallbackIndex = IndexOf('?');
        if (_fallbackIndex < 0) _fallbackIndex = 0;
    }

    int IndexOf(int cp) => cp is >= 0 and < 0x10000 ? _indexBmp[cp] : _indexWide.TryGetValue(cp, out int i) ? i : -1;

    public bool Has(int codepoint) => IndexOf(codepoint) >= 0;

    /// <summary>Glyph slot of a character, the missing-glyph box when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        int i = IndexOf(codepoint);
        return i >= 0 ? i : _fallbackIndex;
    }

    /// <summary>The face to draw a line height of this many pixels with: the smallest at least as large, else the largest.</summary>
    public Face Pick(float pixelSize)
    {
        if (_large != null && pixelSize > _faces[^1].Size * 1.05f && _large.Size >= pixelSize * 0.95f) return _large;
        Face best = _faces[^1];
        for (int i = 0; i < _faces.Count; i++)
            if (_faces[i].Size >= pixelSize * 0.95f && _faces[i].Size < best.Size) best = _faces[i];
        return best;
    }

    /// <summary>Advance of a character drawn at a line height of this many pixels.</summary>
    public float Advance(int codepoint, float pixelSize)
    {
        var face = Pick(pixelSize);
        int index = GlyphIndex(codepoint);
        face = Holding(face, index);
        return face.Glyphs[index].Advance * (pixelSize / face.Size);
    }

    /// <summary>Advance of a character in pixels of the face's own size.</summary>
    public float Advance(Face face, int codepoint)
    {
        int index = GlyphIndex(codepoint);
        var holder = Holding(face, index);
        return holder.Glyphs[index].Advance * ((float)face.Size / holder.Size);
    }

    /// <summary>The face itself when it has the glyph, else the largest complete face.</summary>
    Face Holding(Face face, int index) => face.Present == null || face.Present[index] ? face : _faces[^1];

    /// <summary>Draws one line of codepoints at a top-left pixel position, scaled from the face's size.</summary>
    public void DrawLine(Face face, ReadOnlySpan<int> codepoints, Vector2 position, float pixelSize, RL.Color tint)
    {
        float x = position.X;
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i];
            int index = GlyphIndex(cp);
            var holder = Holding(face, index);
            float scale = pixelSize / holder.Size;
            ref readonly var g = ref holder.Glyphs[index];
            if (cp != ' ')
            {
                var dst = new RL.Rectangle(x + g.OffsetX * scale, position.Y + g.OffsetY * scale, g.Source.Width * scale, g.Source.Height * scale);
                RL.Raylib.DrawTexturePro(holder.Font.Texture, g.Source, dst, Vector2.Zero, 0, tint);
            }
            x += g.Advance * scale;
        }
    }

    public void Dispose()
    {
        if (!_borrowedDefault)
            foreach (var f in _faces) RL.Raylib.UnloadFont(f.Font);
        _faces.Clear();
        DropLarge();
    }
}
