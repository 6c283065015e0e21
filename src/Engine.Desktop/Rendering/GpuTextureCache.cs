/*
 * Looks up a GPU texture for each Texture object, loading it on first request and refreshing it
 * when its version differs. Each lookup stamps the entry with the current frame, and EndFrame
 * advances that counter and runs Sweep, which frees entries whose stamp is too old. EndFrame must
 * therefore be called once per drawn frame for ages to mean anything. A failed load is cached too,
 * as an invalid entry, so it is not retried on each draw.
 */
using Racing.Engine.Rendering;
using RL = Raylib_cs;

namespace Racing.Engine.Desktop;

/// <summary>
/// Pictures on the GPU, shared by the 3D and UI renderers: uploaded once per texture object (pixels made
/// by code or a file), again when its version moves. A file that cannot be read draws plain white.
/// </summary>
public sealed unsafe class GpuTextureCache : IDisposable
{
    sealed class Entry
    {
        public RL.Texture2D Gpu;
        public int Version;
        /// <summary>
        /// False when there is no GPU texture to draw or free; each unload checks it first.
        /// </summary>
        public bool Valid;
        public long LastUsedFrame;
    }

    /// <summary>
    /// Keyed by object identity, so two Texture objects with the same content get separate uploads.
    /// </summary>
    readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Texture> _evict = new();
    readonly Log _log;

    public GpuTextureCache(Log log) => _log = log;

    /// <summary>
    /// Ages are only checked on multiples of this: a picture last used at frame 10 is 590 frames
    /// old at frame 600, so it goes at frame 900.
    /// </summary>
    const long SweepEveryFrames = 300;
    const long UnusedFrames = 600;
    /// <summary>
    /// Pictures drawn within the last 59 frames survive the scene-change sweep, the old scene's
    /// included, and wait for a periodic one.
    /// </summary>
    const long UnusedAfterSceneChange = 60;

    long _frame;
    bool _sceneChanged;

    public int Count => _entries.Count;

    /// <summary>GL id of the picture, or 0 when it cannot be shown (callers fall back to white).</summary>
    public uint Get(Texture texture) => GetTexture(texture) is { } t ? t.Id : 0;

    /// <summary>Frees pictures of a replaced scene at the end of the next frame.</summary>
    public void SceneChanged() => _sceneChanged = true;

    /// <summary>Ends a drawn frame: now and then, pictures nothing drew for a while are freed.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_sceneChanged)
        {
            _sceneChanged = false;
            Sweep(UnusedAfterSceneChange);
        }
        else if (_frame % SweepEveryFrames == 0) Sweep(UnusedFrames);
    }

    public RL.Texture2D? GetTexture(Texture texture)
    {
        long frame = _frame;
        if (_entries.TryGetValue(texture, out var e))
        {
            if (e.Version != texture.Version)
            {
                Refresh(texture, e);
            }
            // Failed entries are stamped as well, so a bad picture still in use stays cached and
            // its warning is not logged again.
            e.LastUsedFrame = frame;
            return e.Valid ? e.Gpu : null;
        }
        e = new Entry { LastUsedFrame = frame };
        Load(texture, e);
        _entries.Add(texture, e);
        return e.Valid ? e.Gpu : null;
    }

    void Refresh(Texture texture, Entry e)
    {
        e.Version = texture.Version;
        // The texture is overwritten in place only if the size matches and there are four bytes
        // per pixel, 8192 for 64 x 32. This keeps the GL id, filter and wrap.
        if (e.Valid && texture.Pixels != null && e.Gpu.Width == texture.Width && e.Gpu.Height == texture.Height
            && texture.Pixels.Length >= texture.Width * texture.Height * 4)
        {
            fixed (byte* p = texture.Pixels) RL.Raylib.UpdateTexture(e.Gpu, p);
            // The update writes the base level only; the smaller levels would still show the old
            // picture.
            if (e.Gpu.Mipmaps > 1) RL.Raylib.GenTextureMipmaps(ref e.Gpu);
            return;
        }
        if (e.Valid) RL.Raylib.UnloadTexture(e.Gpu);
        // Load can return early, and the entry must not then point at the freed texture.
        e.Valid = false;
        Load(texture, e);
    }

    void Load(Texture texture, Entry e)
    {
        e.Version = texture.Version;
        // Pixels win over a file path when both are set.
        if (texture.Pixels != null)
        {
            if (texture.Width <= 0 || texture.Height <= 0 || texture.Pixels.Length < texture.Width * texture.Height * 4)
            {
                _log.Warning($"Picture '{texture.Name}' has no usable pixels; drawn white.");
                return;
            }
            // The image borrows the pinned managed array, so unlike the file branch it must not be
            // passed to UnloadImage.
            fixed (byte* p = texture.Pixels)
            {
                var img = new RL.Image
                {
                    Data = p,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = RL.PixelFormat.UncompressedR8G8B8A8,
                };
                e.Gpu = RL.Raylib.LoadTextureFromImage(img);
            }
        }
        else if (texture.FilePath != null)
        {
            // A missing file yields a default image with null Data, sharing the unreadable-file
            // path below.
            var img = File.Exists(texture.FilePath) ? RL.Raylib.LoadImage(texture.FilePath) : default;
            if (img.Data == null)
            {
                _log.Warning($"Picture file '{texture.FilePath}' could not be read; drawn white.");
                return;
            }
            texture.SetDecodedSize(img.Width, img.Height);
            e.Gpu = RL.Raylib.LoadTextureFromImage(img);
            RL.Raylib.UnloadImage(img);
        }
        else return;

        if (e.Gpu.Id == 0) return;
        e.Valid = true;
        if (texture.Filtered)
        {
            // Trilinear blends between mipmap levels, so bilinear is used if only one level
            // exists.
            RL.Raylib.GenTextureMipmaps(ref e.Gpu);
            RL.Raylib.SetTextureFilter(e.Gpu, e.Gpu.Mipmaps > 1 ? RL.TextureFilter.Trilinear : RL.TextureFilter.Bilinear);
        }
        else RL.Raylib.SetTextureFilter(e.Gpu, RL.TextureFilter.Point);
        RL.Raylib.SetTextureWrap(e.Gpu, texture.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
    }

    void Sweep(long unusedFrames)
    {
        _evict.Clear();
        foreach (var (tex, e) in _entries)
            if (_frame - e.LastUsedFrame >= unusedFrames) _evict.Add(tex);
        foreach (var tex in _evict)
        {
            var e = _entries[tex];
            if (e.Valid) RL.Raylib.UnloadTexture(e.Gpu);
            _entries.Remove(tex);
        }
        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.Valid) RL.Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
