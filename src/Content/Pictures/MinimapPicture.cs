/*
 * Paints a square plan of the centre line, and of the town's streets if there is a town, by
 * stamping overlapping discs. Square picks the world area, Draw turns it into a scale in pixels
 * per world unit, and Stroke and Disc set the pixels. World points map to pixels as (point - Min)
 * * size / side, with Z running down the picture, so anything placed on the map must use the same
 * square.
 */
using System.Numerics;
using Racing.Content.Tracks;
using Racing.Engine.Rendering;

namespace Racing.Content.Pictures;

/// <summary>The track's outline for the minimap: a light road on a clear ground, the start line marked.</summary>
public static class MinimapPicture
{
    /// <summary>
    /// Padding at each end, as a fraction of the unpadded side.
    /// </summary>
    const float Margin = 0.06f;

    /// <summary>The plan-view square the picture covers: its corner (smallest X, Z) and side.</summary>
    public static (Vector2 Min, float Side) Square(TrackData data)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var s in data.CentreLine)
        {
            minX = MathF.Min(minX, s.Position.X);
            maxX = MathF.Max(maxX, s.Position.X);
            minZ = MathF.Min(minZ, s.Position.Z);
            maxZ = MathF.Max(maxZ, s.Position.Z);
        }
        // The open map's town reaches beyond its through road: the map covers its streets too.
        if (data.Definition.Town is { } town)
        {
            // Half the town's width; its Centre is a plan point, so Centre.Y is world Z.
            float half = town.Spacing * town.Blocks / 2f;
            minX = MathF.Min(minX, town.Centre.X - half);
            maxX = MathF.Max(maxX, town.Centre.X + half);
            minZ = MathF.Min(minZ, town.Centre.Y - half);
            maxZ = MathF.Max(maxZ, town.Centre.Y + half);
        }
        // The longer extent sets the side and the shorter one is centred in it. Extents of 100 by
        // 60 give a side of 100, a pad of 6 and a final side of 112.
        float side = MathF.Max(maxX - minX, maxZ - minZ);
        float pad = side * Margin;
        side += 2 * pad;
        var centre = new Vector2((minX + maxX) / 2, (minZ + maxZ) / 2);
        return (centre - new Vector2(side / 2), side);
    }

    public static Texture Draw(TrackData data, int size)
    {
        var (min, side) = Square(data);
        var tex = new Texture($"Minimap_{data.Name}", size, size);
        float scale = size / side;
        var edge = new Color32(10, 12, 18, 230);
        var road = new Color32(235, 238, 245, 255);
        // A dark rim first, then the road over it, so the outline reads over the dark panel and the map alike.
        Stroke(tex, data, min, scale, 4.2f, edge);
        // Both passes cover the whole network, so the rim of one road can't cut across another at
        // a crossing. The radii leave 1.8 pixels of rim on each side.
        Stroke(tex, data, min, scale, 2.4f, road);
        var start = data.CentreLine[0];
        var across = new Vector2(start.Right.X, start.Right.Z);
        var at = (new Vector2(start.Position.X, start.Position.Z) - min) * scale;
        var gold = new Color32(255, 210, 74, 255);
        // The across vector isn't scaled, so t counts in pixels for a unit Right vector, and the
        // start bar keeps its length whatever the track's size.
        for (float t = -6f; t <= 6f; t += 0.5f) Disc(tex, at + across * t, 1.6f, gold);
        return tex;
    }

    static void Stroke(Texture tex, TrackData data, Vector2 min, float scale, float radius, Color32 colour)
    {
        if (data.Definition.Town is { } town)
            foreach (var (a, b) in SceneryBuilder.TownEdges(town))
            {
                var from = (a - min) * scale;
                var to = (b - min) * scale;
                // At least one step keeps i / steps defined for a very short street. A street 3
                // pixels long gets 4 steps and 5 discs.
                int steps = Math.Max(1, (int)(Vector2.Distance(from, to) / 0.75f));
                for (int i = 0; i <= steps; i++) Disc(tex, Vector2.Lerp(from, to, i / (float)steps), radius * 0.75f, colour);
            }
        Vector2? last = null;
        foreach (var s in data.CentreLine)
        {
            var p = (new Vector2(s.Position.X, s.Position.Z) - min) * scale;
            // Distance is measured from the last disc drawn, not the last sample seen, so closely
            // spaced samples still add up to a new disc.
            if (last is { } l && Vector2.Distance(l, p) < 0.75f) continue;
            Disc(tex, p, radius, colour);
            last = p;
        }
    }

    static void Disc(Texture tex, Vector2 c, float r, Color32 colour)
    {
        int x0 = (int)MathF.Floor(c.X - r), x1 = (int)MathF.Ceiling(c.X + r);
        int y0 = (int)MathF.Floor(c.Y - r), y1 = (int)MathF.Ceiling(c.Y + r);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - c.X, dy = y + 0.5f - c.Y;
                // Tests pixel centres, so edges are hard. The colour is set without blending here,
                // so overlapping discs don't build up the rim's partial alpha.
                if (dx * dx + dy * dy <= r * r) tex.SetPixel(x, y, colour);
            }
    }
}
