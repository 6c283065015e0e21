using System.Numerics;
using Racing.Engine.Rendering;

namespace Racing.Content.Tracks;

/// <summary>
/// Ground height and colour anywhere round a track: rolling land that follows the road's height from
/// afar, flattened to just under the road near it, and carved below the water where there is water.
/// </summary>
internal sealed class TerrainField
{
    /// <summary>The ground under the road and verges sits this far below the road surface.</summary>
    public const float UnderRoad = 0.45f;

    readonly TrackDefinition _def;
    readonly TrackSample[] _line;
    readonly TrackIndex _index;
    readonly float _flatReach;
    readonly float _baseCell;
    readonly Vector2 _baseOrigin;
    readonly int _baseW, _baseH;
    readonly float[] _base;
    readonly int _seed;

    public TerrainField(TrackDefinition def, TrackSample[] line, TrackIndex index, Vector2 min, Vector2 max, float cellSize)
    {
        _def = def;
        _line = line;
        _index = index;
        _seed = def.Seed;
        // Flat under the whole road band plus a little more than one ground cell, so no ground
        // triangle can reach up through the verge.
        _flatReach = def.RoadWidth / 2f + def.VergeWidth + cellSize * 1.4f + 2f;

        // Coarse grid of road heights seen from afar (inverse-distance weighting of the centre line).
        _baseCell = 32f;
        _baseOrigin = min - new Vector2(_baseCell);
        _baseW = (int)MathF.Ceiling((max.X - min.X) / _baseCell) + 3;
        _baseH = (int)MathF.Ceiling((max.Y - min.Y) / _baseCell) + 3;
        _base = new float[_baseW * _baseH];
        var refs = new List<Vector3>();
        for (int i = 0; i < line.Length; i += 8) refs.Add(line[i].Position);
        for (int j = 0; j < _baseH; j++)
        for (int i = 0; i < _baseW; i++)
        {
            float x = _baseOrigin.X + i * _baseCell, z = _baseOrigin.Y + j * _baseCell;
            double sw = 0, sy = 0;
            foreach (var p in refs)
            {
                float dx = p.X - x, dz = p.Z - z;
                double w = 1.0 / (dx * dx + dz * dz + 900.0);
                w *= w;
                sw += w;
                sy += w * p.Y;
            }
            _base[j * _baseW + i] = (float)(sy / sw);
        }
    }

    float BaseHeight(float x, float z)
    {
        float fx = Math.Clamp((x - _baseOrigin.X) / _baseCell, 0, _baseW - 1.001f);
        float fz = Math.Clamp((z - _baseOrigin.Y) / _baseCell, 0, _baseH - 1.001f);
        int i = (int)fx, j = (int)fz;
        float u = fx - i, v = fz - j;
        float a = _base[j * _baseW + i], b = _base[j * _baseW + i + 1];
        float c = _base[(j + 1) * _baseW + i], d = _base[(j + 1) * _baseW + i + 1];
        return (a * (1 - u) + b * u) * (1 - v) + (c * (1 - u) + d * u) * v;
    }

    /// <summary>Rough distance to the centre line, for decisions that need no precision.</summary>
    public float ApproxRoadDistance(float x, float z) => _index.ApproxDistance(x, z);

    /// <summary>Distance in plan view to the road's centre line (capped) and the nearest sample.</summary>
    public float RoadDistance(float x, float z, out int sample, float max = 160f)
    {
        sample = _index.Nearest(x, z, max, out float d);
        return sample < 0 ? max : d;
    }

    /// <summary>Height of the land before the road and water shape it.</summary>
    public float Natural(float x, float z, float roadDistance)
    {
        float hills = Noise.Fbm(x / 260f, z / 260f, _seed, 3) * _def.HillHeight;
        float bumps = Noise.Fbm(x / 45f, z / 45f, _seed + 7, 2) * 0.8f;
        float amp = SmoothStep(20f, 170f, roadDistance);
        float rise = _def.ValleyRise * MathF.Max(0, roadDistance - 70f);
        return BaseHeight(x, z) + (hills + rise) * amp + bumps;
    }

    public float Height(float x, float z)
    {
        // Far from the road only the rough distance matters (for the hills' strength).
        float d = _index.ApproxDistance(x, z);
        int i = -1;
        if (d < _flatReach + 90f) d = RoadDistance(x, z, out i, _flatReach + 110f);
        float h = Natural(x, z, d);
        if (i >= 0)
        {
            float road = _line[i].Position.Y;
            float t = SmoothStep(_flatReach, _flatReach + 50f, d);
            h = road - UnderRoad + (h - (road - UnderRoad)) * t;
            if (_def.CliffHeight > 0)
            {
                // Rock walls a little way off the road, where the noise says so.
                float mask = SmoothStep(0.05f, 0.35f, Noise.Fbm(x / 140f, z / 140f, _seed + 41, 2));
                h += _def.CliffHeight * mask * SmoothStep(_flatReach + 1f, _flatReach + 14f, d);
            }
            if (InTunnel(i))
                h = MathF.Max(h, road - UnderRoad + (RoadBuilder.TunnelHeight + 6f) * SmoothStep(_flatReach, _flatReach + 8f, d));
        }
        foreach (var w in _def.Water) h = MathF.Min(h, WaterBed(w, x, z));
        if (_def.Town is { } town)
        {
            // The town stands on flat ground just under its streets, easing back into the land round it.
            float t = SmoothStep(0f, 60f, town.Outside(x, z));
            if (t < 1f) h = town.Height - TownDrop + (h - (town.Height - TownDrop)) * t;
        }
        return h;
    }

    /// <summary>The town's ground lies this far under the road surface (the streets are drawn just above it).</summary>
    public const float TownDrop = 0.05f;

    bool InTunnel(int sample)
    {
        float f = sample / (float)_line.Length;
        foreach (var t in _def.Tunnels)
            if (t.Contains(f)) return true;
        return false;
    }

    /// <summary>The ground as the water shapes it: below the surface inside, climbing the bank outside.</summary>
    static float WaterBed(WaterArea w, float x, float z)
    {
        float d = DistanceToPath(w.Path, x, z);
        float half = w.Width / 2f;
        if (d >= half) return w.Level - 0.4f + (d - half) * w.BankSlope;
        return w.Level - 0.4f - MathF.Min(w.Depth, (half - d) * 0.25f);
    }

    public static float DistanceToPath(IReadOnlyList<Vector2> path, float x, float z)
    {
        var p = new Vector2(x, z);
        float best = float.MaxValue;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var a = path[i];
            var ab = path[i + 1] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>Whether a plan-view point is over water (with a margin on the shore).</summary>
    public bool InWater(float x, float z, float margin = 0f)
    {
        foreach (var w in _def.Water)
            if (DistanceToPath(w.Path, x, z) < w.Width / 2f + margin) return true;
        return false;
    }

    public Vector3 Normal(float x, float z, float step = 4f)
    {
        float hx = Height(x + step, z) - Height(x - step, z);
        float hz = Height(x, z + step) - Height(x, z - step);
        return Vector3.Normalize(new Vector3(-hx, 2 * step, -hz));
    }

    public Color32 Colour(float x, float z, float h, Vector3 normal)
    {
        float n = Noise.Fbm(x / 30f, z / 30f, _seed + 3, 2);
        float n2 = Noise.Value(x / 7f, z / 7f, _seed + 11);
        Vector3 grass = _def.Theme switch
        {
            TrackTheme.Mountain => new(72, 118, 50),
            TrackTheme.Coast => new(110, 140, 70),
            _ => new(82, 132, 56),
        };
        var c = grass * (0.88f + 0.14f * n + 0.06f * n2);
        // Dry patches.
        c = Vector3.Lerp(c, new Vector3(120, 128, 66), MathUtil01(n * 1.5f - 0.6f) * 0.35f);
        // Sand and mud only by the water, not in every low hollow inland.
        float waterLevel = float.NaN;
        foreach (var w in _def.Water)
            if (DistanceToPath(w.Path, x, z) < w.Width / 2f + 90f && (float.IsNaN(waterLevel) || w.Level > waterLevel)) waterLevel = w.Level;
        if (!float.IsNaN(waterLevel))
        {
            var sand = _def.Theme == TrackTheme.Coast ? new Vector3(214, 198, 150) : new Vector3(150, 135, 100);
            float band = _def.Theme == TrackTheme.Coast ? 2.2f : 1.2f;
            c = Vector3.Lerp(c, sand * (0.95f + 0.08f * n2), MathUtil01((waterLevel + band - h) / 0.8f));
            c = Vector3.Lerp(c, new Vector3(110, 100, 80), MathUtil01((waterLevel - 0.6f - h) / 1.5f));
        }
        if (_def.Town is { } town && town.Outside(x, z) < 4f) return new Color32(150, 148, 142);
        // Steep ground shows rock.
        float steep = MathUtil01((0.86f - normal.Y) / 0.12f);
        c = Vector3.Lerp(c, new Vector3(118, 112, 104) * (0.9f + 0.15f * n2), steep);
        if (_def.Theme == TrackTheme.Mountain)
            c = Vector3.Lerp(c, new Vector3(235, 238, 242), MathUtil01((h - 95f + 8f * n) / 12f));
        return new Color32((byte)Math.Clamp(c.X, 0, 255), (byte)Math.Clamp(c.Y, 0, 255), (byte)Math.Clamp(c.Z, 0, 255));
    }

    static float MathUtil01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

    public static float SmoothStep(float a, float b, float v)
    {
        float t = MathUtil01((v - a) / (b - a));
        return t * t * (3 - 2 * t);
    }
}

/// <summary>Deterministic value noise: the same seed always gives the same land.</summary>
internal static class Noise
{
    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF * 2f - 1f;
        }
    }

    /// <summary>Smooth noise in -1..1.</summary>
    public static float Value(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float u = fx * fx * (3 - 2 * fx), v = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return (a * (1 - u) + b * u) * (1 - v) + (c * (1 - u) + d * u) * v;
    }

    public static float Fbm(float x, float y, int seed, int octaves)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(x, y, seed + o * 31) * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2.03f;
            y *= 2.03f;
        }
        return sum / norm;
    }

    /// <summary>A number in 0..1 from integers, for scattering.</summary>
    public static float Random01(int a, int b, int seed) => (Hash(a, b, seed) + 1f) / 2f;
}
