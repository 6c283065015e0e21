using Racing.Engine.Rendering;

namespace Racing.Engine.Assets;

/// <summary>
/// Built-in assets by path without extension, from the content's Resources folder or registered in memory
/// (pictures drawn by code). An absent asset gives null, never an exception.
/// </summary>
public sealed class Resources
{
    static readonly string[] TextExtensions = [".xml", ".txt", ".json", ".csv"];
    static readonly string[] PictureExtensions = [".png"];

    readonly string? _root;
    readonly Log _log;
    readonly Dictionary<string, string?> _texts = new();
    readonly Dictionary<string, Texture?> _pictures = new();
    readonly Dictionary<string, Func<Texture>> _pictureFactories = new();

    public Resources(string? root, Log log)
    {
        _root = root;
        _log = log;
    }

    public string? Root => _root;

    /// <summary>Makes a picture available under a path; it is drawn on first use.</summary>
    public void RegisterPicture(string path, Func<Texture> factory)
    {
        _pictureFactories[Normalize(path)] = factory;
        _pictures.Remove(Normalize(path));
    }

    public void RegisterText(string path, string text) => _texts[Normalize(path)] = text;

    public string? LoadText(string path)
    {
        path = Normalize(path);
        if (_texts.TryGetValue(path, out var cached)) return cached;
        string? text = null;
        var file = FindFile(path, TextExtensions);
        if (file != null)
        {
            try
            {
                text = File.ReadAllText(file, System.Text.Encoding.UTF8);
            }
            catch (IOException e)
            {
                _log.Warning($"Resource '{path}' could not be read: {e.Message}");
            }
        }
        _texts[path] = text;
        return text;
    }

    /// <summary>
    /// The raw bytes of a text asset (a registered text as UTF-8), or null when there is none. For readers that
    /// must see a file's bytes as they are, e.g. to refuse a bad encoding instead of papering over it.
    /// </summary>
    public byte[]? LoadTextBytes(string path)
    {
        path = Normalize(path);
        if (_texts.TryGetValue(path, out var registered) && registered != null) return System.Text.Encoding.UTF8.GetBytes(registered);
        var file = FindFile(path, TextExtensions);
        if (file == null) return null;
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Resource '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    public Texture? LoadPicture(string path)
    {
        path = Normalize(path);
        if (_pictures.TryGetValue(path, out var cached)) return cached;
        Texture? tex = null;
        if (_pictureFactories.TryGetValue(path, out var factory))
        {
            try { tex = factory(); }
            catch (Exception e) { _log.Error($"Picture '{path}' could not be drawn: {e.Message}"); }
        }
        else
        {
            var file = FindFile(path, PictureExtensions);
            if (file != null) tex = Texture.FromFile(Path.GetFileNameWithoutExtension(file), file);
        }
        if (tex != null) tex.Name = path;
        _pictures[path] = tex;
        return tex;
    }

    /// <summary>Full path of a resource file with any of the given extensions, or null.</summary>
    public string? FindFile(string path, IReadOnlyList<string> extensions)
    {
        if (_root == null || path.Length == 0 || path.Contains("..", StringComparison.Ordinal)) return null;
        foreach (var ext in extensions)
        {
            var candidate = Path.Combine(_root, path.Replace('/', Path.DirectorySeparatorChar) + ext);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
