/*
 * Draws small textures pixel by pixel with no image files. The single-colour icons each hand Shape
 * a yes/no test over u, v in 0..1; Shape counts how many sample points pass and stores that share
 * as alpha, which softens the edges. Gift makes two such textures and blends them with Over, while
 * SoftShadow computes its alpha directly from distance. TrackMap works in pixels instead: it fits
 * the centre line to the card, records each pixel's distance to the road, then layers shadow, road
 * and start dot with Smooth and Over. Nothing is kept between calls, so the methods can be called
 * in any order.
 */
using System.Numerics;
using Racing.Content.Tracks;
using Racing.Engine.Rendering;

namespace Racing.Content.Pictures;

/// <summary>The garage's icons and track maps, drawn by code with soft (supersampled) edges.</summary>
public static class GaragePictures
{
    /// <summary>
    /// Sample points per pixel along each axis: 2 gives four tests, so edge alpha moves in
    /// quarters. Doubling it makes every icon test four times as many points.
    /// </summary>
    const int Samples = 2;

    // Pixels across an icon: drawn at most about 100 reference units wide, so sharp up to a 4K screen (200 %).
    const int IconSize = 192;

    /// <summary>A picture whose pixels are the coverage of <paramref name="inside"/> (u, v in 0..1, v down).</summary>
    static Texture Shape(string name, int size, Color color, Func<float, float, bool> inside)
    {
        var tex = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples sit at the centres of the sub-cells: for pixel 0 with two samples they
                // fall at 0.25 and 0.75 of its width.
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        if (inside((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size)) hits++;
                // Only alpha carries the coverage; the colour stays whole, so edges don't darken.
                // Three hits of four on an opaque colour give alpha 0.75.
                tex.SetPixel(x, y, color.WithAlpha(color.A * hits / (Samples * Samples)).ToColor32());
            }
        return tex;
    }

    /// <summary>
    /// Moves the point to the nearest spot of the rectangle shrunk by r, then tests that distance
    /// against r, which rounds only the corners. r must be at most half of either side, or
    /// Math.Clamp gets a minimum above its maximum and throws.
    /// </summary>
    static bool InRoundRect(float u, float v, float x0, float y0, float x1, float y1, float r)
    {
        if (u < x0 || u > x1 || v < y0 || v > y1) return false;
        float cx = Math.Clamp(u, x0 + r, x1 - r), cy = Math.Clamp(v, y0 + r, y1 - r);
        return (u - cx) * (u - cx) + (v - cy) * (v - cy) <= r * r;
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping t to 0..1 gives strokes round ends. The floor on the squared length keeps a
        // zero-length segment from dividing by zero; t is then 0 and the result is the distance to
        // a.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A padlock; open, its shackle is lifted out on one side.</summary>
    public static Texture Lock(string name, Color color, bool open = false) => Shape(name, IconSize, color, (u, v) =>
    {
        // The body is decided first and returns, so the shackle below never fills the keyhole.
        if (InRoundRect(u, v, 0.2f, 0.45f, 0.8f, 0.92f, 0.08f))
        {
            // keyhole
            float dx = u - 0.5f, dy = v - 0.63f;
            bool hole = dx * dx + dy * dy < 0.006f || (MathF.Abs(dx) < 0.035f && v > 0.63f && v < 0.8f);
            return !hole;
        }
        float lift = open ? 0.12f : 0f;
        // Adding the lift to v samples further down the shape, which moves the shackle up: its
        // centre goes from v 0.45 to 0.33 when open.
        float sv = v + lift;
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (sv - 0.45f) * (sv - 0.45f));
        // The upper half of a ring, carried 0.02 past its centre so that when closed it runs into
        // the body without a gap.
        bool shackle = sv < 0.47f && d > 0.16f && d < 0.25f;
        // the lifted shackle's legs reach down to the body on the left only
        bool leg = open && u > 0.25f && u < 0.34f && v > 0.45f - lift && v < 0.47f;
        // When open, the right end of the ring is cut off below v 0.28 (sv 0.4), while the leg
        // fills the left side down to the body at the ring's own width, u 0.25 to 0.34.
        return (shackle && !(open && u > 0.5f && sv > 0.4f)) || leg;
    });

    /// <summary>A tick.</summary>
    public static Texture Check(string name, Color color) => Shape(name, IconSize, color, (u, v) =>
    {
        var p = new Vector2(u, v);
        // Both strokes share the point (0.42, 0.76), and their round ends make the joint seamless.
        return SegmentDistance(p, new(0.18f, 0.52f), new(0.42f, 0.76f)) < 0.08f
            || SegmentDistance(p, new(0.42f, 0.76f), new(0.84f, 0.26f)) < 0.08f;
    });

    /// <summary>A play triangle in a rounded frame: "watch a video".</summary>
    public static Texture Video(string name, Color color) => Shape(name, IconSize, color, (u, v) =>
    {
        bool frame = InRoundRect(u, v, 0.06f, 0.18f, 0.94f, 0.82f, 0.14f) && !InRoundRect(u, v, 0.13f, 0.25f, 0.87f, 0.75f, 0.08f);
        // Half the height shrinks linearly with u, from about 0.17 at the left edge to 0 at the
        // tip, u 0.68.
        bool play = u > 0.4f && u < 0.68f && MathF.Abs(v - 0.5f) < (0.68f - u) * 0.62f;
        return frame || play;
    });

    /// <summary>A shopping cart: "buy".</summary>
    public static Texture Cart(string name, Color color) => Shape(name, IconSize, color, (u, v) =>
    {
        var p = new Vector2(u, v);
        // The sides slope inwards going down: the basket spans u 0.28 to 0.88 at its top and 0.36
        // to 0.80 at its bottom.
        bool basket = v > 0.3f && v < 0.62f && u > 0.28f + (v - 0.3f) * 0.25f && u < 0.88f - (v - 0.3f) * 0.25f;
        bool handle = SegmentDistance(p, new(0.08f, 0.2f), new(0.24f, 0.2f)) < 0.045f
            || SegmentDistance(p, new(0.24f, 0.2f), new(0.34f, 0.68f)) < 0.045f
            || SegmentDistance(p, new(0.34f, 0.68f), new(0.8f, 0.68f)) < 0.045f;
        bool wheels = Vector2.Distance(p, new(0.4f, 0.82f)) < 0.07f || Vector2.Distance(p, new(0.74f, 0.82f)) < 0.07f;
        return basket || handle || wheels;
    });

    /// <summary>A gift box with a bow.</summary>
    public static Texture Gift(string name, Color box, Color ribbon)
    {
        var tex = new Texture(name, 96, 96);
        // Shape takes one colour, so box and ribbon are drawn apart, at the same size as the
        // result so that their pixels line up.
        var boxShape = Shape(name + "_box", 96, box, (u, v) => InRoundRect(u, v, 0.14f, 0.4f, 0.86f, 0.9f, 0.05f) || InRoundRect(u, v, 0.08f, 0.28f, 0.92f, 0.42f, 0.04f));
        var ribbonShape = Shape(name + "_ribbon", 96, ribbon, (u, v) =>
            (MathF.Abs(u - 0.5f) < 0.07f && v > 0.28f && v < 0.9f)
            || Vector2.Distance(new(u, v), new(0.38f, 0.2f)) is > 0.05f and < 0.11f
            || Vector2.Distance(new(u, v), new(0.62f, 0.2f)) is > 0.05f and < 0.11f);
        for (int y = 0; y < 96; y++)
            for (int x = 0; x < 96; x++)
            {
                var a = boxShape.GetPixel(x, y).ToColor();
                var b = ribbonShape.GetPixel(x, y).ToColor();
                // The ribbon goes on top; with the arguments swapped the opaque parts of the box
                // would hide it.
                tex.SetPixel(x, y, Over(b, a).ToColor32());
            }
        return tex;
    }

    /// <summary>A rounded triangle pointing left or right.</summary>
    public static Texture Arrow(string name, Color color, bool right) => Shape(name, IconSize, color, (u, v) =>
    {
        // Mirroring u lets one right-pointing test serve both directions.
        float x = right ? u : 1f - u;
        return x > 0.3f && x < 0.74f && MathF.Abs(v - 0.5f) < (0.74f - x) * 0.9f;
    });

    /// <summary>A plus sign.</summary>
    public static Texture Plus(string name, Color color) => Shape(name, IconSize, color, (u, v) =>
        (MathF.Abs(u - 0.5f) < 0.08f && MathF.Abs(v - 0.5f) < 0.32f) || (MathF.Abs(v - 0.5f) < 0.08f && MathF.Abs(u - 0.5f) < 0.32f));

    /// <summary>A coin.</summary>
    public static Texture Coin(string name, Color color) => Shape(name, IconSize, color, (u, v) =>
    {
        float d = Vector2.Distance(new(u, v), new(0.5f, 0.5f));
        // The band between 0.31 and 0.36 is left transparent, which sets the rim apart from the
        // face.
        return d < 0.44f && !(d > 0.31f && d < 0.36f);
    });

    /// <summary>A gear wheel: settings.</summary>
    public static Texture Gear(string name, Color color) => Shape(name, IconSize, color, (u, v) =>
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float a = MathF.Atan2(dy, dx);
        // The cosine peaks eight times per turn, giving eight teeth. The jump of Atan2 from pi to
        // -pi doesn't show, because it shifts the angle by whole periods.
        float outer = MathF.Cos(a * 8f) > 0.2f ? 0.44f : 0.34f;
        return d < outer && d > 0.14f;
    });

    /// <summary>A soft round shadow, dark in the middle and fading out, to lay under a car.</summary>
    public static Texture SoftShadow(string name, int size = 128)
    {
        var tex = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(u * u + v * v);
                // Corners lie further than 1 from the middle, where the base would be negative and
                // Pow would give NaN, hence the test. Alpha is near 0.85 in the middle and about
                // 0.28 halfway out.
                float a = d >= 1f ? 0f : MathF.Pow(1f - d, 1.6f) * 0.85f;
                tex.SetPixel(x, y, new Color(0, 0, 0, a).ToColor32());
            }
        return tex;
    }

    /// <summary>The outline of a track seen from above: the road in a light stroke on a dark card, the start marked.</summary>
    public static Texture TrackMap(string name, TrackDefinition track, Color road, Color ground, int width = 384, int height = 240)
    {
        var samples = TrackCentreLine.Build(track);
        var pts = new List<Vector2>();
        // Every eighth sample is enough at this size. World Z becomes the picture's y, so larger Z
        // lies lower down. At least one sample is needed, as the first point marks the start.
        for (int i = 0; i < samples.Length; i += 8) pts.Add(new Vector2(samples[i].Position.X, samples[i].Position.Z));
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        float margin = 22f;
        // A span of at least 1 avoids dividing by zero when the track has no extent along an axis.
        var span = Vector2.Max(max - min, new Vector2(1f));
        // One scale for both axes keeps the track's proportions. On a 384 by 240 card 340 by 196
        // pixels are free, so a 680 by 196 track gets min(0.5, 1) = 0.5.
        float scale = MathF.Min((width - 2 * margin) / span.X, (height - 2 * margin) / span.Y);
        var offset = new Vector2(width, height) * 0.5f - (min + max) * 0.5f * scale;
        var map = pts.Select(p => p * scale + offset).ToArray();
        var start = map[0];

        // Distance to the road only near it: each segment touches the pixels within the shadow's reach.
        const float reach = 10f;
        var distance = new float[width * height];
        // Pixels no segment reaches keep this huge value, which Smooth turns into 0. The reach
        // must stay above 9, the widest radius drawn from these distances, or the shadow would be
        // cut off.
        Array.Fill(distance, float.MaxValue);
        for (int i = 0; i < map.Length; i++)
        {
            var a = map[i];
            // The index wraps, so the last point joins the first and the outline closes.
            var b = map[(i + 1) % map.Length];
            int x0 = Math.Max(0, (int)(MathF.Min(a.X, b.X) - reach)), x1 = Math.Min(width - 1, (int)(MathF.Max(a.X, b.X) + reach));
            int y0 = Math.Max(0, (int)(MathF.Min(a.Y, b.Y) - reach)), y1 = Math.Min(height - 1, (int)(MathF.Max(a.Y, b.Y) + reach));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float d = SegmentDistance(new Vector2(x + 0.5f, y + 0.5f), a, b);
                    // Keeping the smallest distance merges all segments into one stroke, with no
                    // doubled shading at joints or crossings.
                    if (d < distance[y * width + x]) distance[y * width + x] = d;
                }
        }

        var tex = new Texture(name, width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = distance[y * width + x];
                float vignette = 1f - 0.35f * Vector2.DistanceSquared(p / new Vector2(width, height), new Vector2(0.5f)) * 2f;
                var c = ground * vignette;
                // Layers go on from the bottom up: shadow, road, start dot. Smooth falls off
                // linearly, so at distance 7 the shadow has half its strength, 0.175.
                c = Over(new Color(0, 0, 0, 0.35f * Smooth(9f, 5f, d)), c);
                c = Over(road.WithAlpha(Smooth(5.5f, 3.5f, d)), c);
                c = Over(new Color(1f, 0.48f, 0.1f, Smooth(9f, 7f, Vector2.Distance(p, start))), c);
                tex.SetPixel(x, y, c.WithAlpha(1f).ToColor32());
            }
        return tex;
    }

    /// <summary>1 inside <paramref name="inner"/>, 0 beyond <paramref name="outer"/>, smooth between.</summary>
    static float Smooth(float outer, float inner, float d) => Math.Clamp((outer - d) / (outer - inner), 0f, 1f);

    /// <summary>
    /// Blends top over bottom with colours not premultiplied by alpha, which is why the sums are
    /// divided by the resulting alpha; the early return avoids that division when both are
    /// practically transparent.
    /// </summary>
    static Color Over(Color top, Color bottom)
    {
        float a = top.A + bottom.A * (1 - top.A);
        if (a <= 1e-5f) return new Color(0, 0, 0, 0);
        return new Color(
            (top.R * top.A + bottom.R * bottom.A * (1 - top.A)) / a,
            (top.G * top.A + bottom.G * bottom.A * (1 - top.A)) / a,
            (top.B * top.A + bottom.B * bottom.A * (1 - top.A)) / a, a);
    }
}
