using Racing.Engine.Rendering;

namespace Racing.Content.Pictures;

/// <summary>Pictures drawn by code: gradients and simple icons.</summary>
public static class PictureFactory
{
    /// <summary>A vertical gradient, top colour to bottom colour, with a soft vignette towards the edges.</summary>
    public static Texture VerticalGradient(string name, Color top, Color bottom, int width = 64, int height = 256, float vignette = 0.35f)
    {
        var tex = new Texture(name, width, height);
        for (int y = 0; y < height; y++)
        {
            float v = y / (float)(height - 1);
            var row = Color.Lerp(top, bottom, v);
            for (int x = 0; x < width; x++)
            {
                float u = x / (float)(width - 1) * 2f - 1f;
                float dark = 1f - vignette * u * u;
                tex.SetPixel(x, y, new Color(row.R * dark, row.G * dark, row.B * dark, row.A).ToColor32());
            }
        }
        return tex;
    }

    /// <summary>A horizontal fade from the left colour to the right colour.</summary>
    public static Texture HorizontalFade(string name, Color left, Color right, int width = 256, int height = 4)
    {
        var tex = new Texture(name, width, height);
        for (int x = 0; x < width; x++)
        {
            float u = x / (float)(width - 1);
            var c = Color.Lerp(left, right, u * u * (3 - 2 * u)).ToColor32();
            for (int y = 0; y < height; y++) tex.SetPixel(x, y, c);
        }
        return tex;
    }

    /// <summary>Diagonal speed stripes on a transparent ground, for title banners.</summary>
    public static Texture SpeedStripes(string name, Color color, int width = 256, int height = 64)
    {
        var tex = new Texture(name, width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int d = (x + y) % 32;
                float fade = x / (float)width;
                float a = d < 10 ? color.A * fade : 0f;
                tex.SetPixel(x, y, color.WithAlpha(a).ToColor32());
            }
        return tex;
    }
}
