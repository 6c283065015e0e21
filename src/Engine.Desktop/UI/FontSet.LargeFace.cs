using RL = Raylib_cs;

namespace Racing.Engine.Desktop;

/// <summary>
/// Text drawn larger than the largest face (a dense or big screen: 150 %, 200 %) gets a face of its own
/// at about its real pixel size, so it is drawn sharp rather than scaled up. Only the characters seen at such
/// sizes go into it (a few hundred at most, where the full faces hold thousands); it is rebuilt between frames
/// when new ones come, and until then they are drawn from the largest full face.
/// </summary>
public sealed partial class FontSet
{
    const int LargeStep = 32, LargestFace = 192;

    byte[]? _file;
    Log? _log;
    Face? _large;
    readonly SortedSet<int> _largeWanted = new();
    int _largeSizeWanted;
    bool _largeDirty;

    /// <summary>Changes when the faces do, so cached layouts are measured again.</summary>
    public int Generation { get; private set; }

    /// <summary>Notes text about to be drawn at <paramref name="pixelSize"/>; a face for it comes at the next <see cref="Refresh"/>.</summary>
    public void Want(ReadOnlySpan<int> codepoints, float pixelSize)
    {
        if (_file == null || _faces.Count == 0 || pixelSize <= _faces[^1].Size * 1.05f) return;
        int size = Math.Min(LargestFace, (int)MathF.Ceiling(pixelSize / LargeStep) * LargeStep);
        // Printable ASCII always: raylib sizes the atlas from the glyphs' total width, and leaves out glyphs
        // that do not fit when there are only a few large ones.
        if (_largeWanted.Count == 0)
            for (int c = '!'; c <= '~'; c++)
                if (IndexOf(c) >= 0) _largeWanted.Add(c);
        if (size > _largeSizeWanted)
        {
            _largeSizeWanted = size;
            _largeDirty = true;
        }
        foreach (int cp in codepoints)
            if (cp > ' ' && IndexOf(cp) >= 0 && (_large?.Present?[IndexOf(cp)] != true) && _largeWanted.Add(cp)) _largeDirty = true;
    }

    /// <summary>Builds the large face again when text asked for characters or a size it lacks. Call between frames, on the GL thread.</summary>
    public void Refresh()
    {
        if (!_largeDirty || _file == null) return;
        _largeDirty = false;
        var wanted = _largeWanted.ToArray();
        int size = Math.Max(_largeSizeWanted, _large?.Size ?? 0);
        var built = Rasterize(_file, wanted, [size], _log ?? new Log(writeToConsole: false));
        if (built.Count == 0) return;
        var face = MakeFace(built[0].Font, size);
        // Spread into the full faces' glyph slots, marking which it has.
        var glyphs = new Glyph[GlyphCount];
        var present = new bool[GlyphCount];
        for (int i = 0; i < wanted.Length; i++)
        {
            int slot = IndexOf(wanted[i]);
            glyphs[slot] = face.Glyphs[i];
            present[slot] = true;
        }
        DropLarge();
        _large = new Face { Font = face.Font, Size = size, Glyphs = glyphs, Present = present };
        Generation++;
    }

    void DropLarge()
    {
        if (_large != null) RL.Raylib.UnloadFont(_large.Font);
        _large = null;
    }
}
