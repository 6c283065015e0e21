namespace Racing.Engine.Rendering;

/// <summary>
/// A picture: either RGBA pixels made by code or a file the renderer decodes. The renderer uploads it
/// once and again only when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
    }

    Texture(string name, string filePath)
    {
        Name = name;
        FilePath = filePath;
    }

    public static Texture FromFile(string name, string filePath) => new(name, filePath);

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>RGBA, 4 bytes a pixel, rows top to bottom; null for a file picture.</summary>
    public byte[]? Pixels { get; }
    public string? FilePath { get; }
    public int Version { get; private set; }

    /// <summary>Smooth sampling (false: nearest, for pixel-art pictures).</summary>
    public bool Filtered { get; set; } = true;
    public bool Repeat { get; set; }

    public void SetPixel(int x, int y, Color32 c)
    {
        if (Pixels == null || (uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R;
        Pixels[i + 1] = c.G;
        Pixels[i + 2] = c.B;
        Pixels[i + 3] = c.A;
    }

    public Color32 GetPixel(int x, int y)
    {
        if (Pixels == null || (uint)x >= (uint)Width || (uint)y >= (uint)Height) return default;
        int i = (y * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Call after changing pixels so the renderer uploads them again.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Lets the renderer record the decoded size of a file picture.</summary>
    internal void SetDecodedSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public override string ToString() => Name;
}
