/*
 * Turns a track's control points into evenly spaced samples of a closed line, then answers which
 * sample is nearest to a point. TrackCentreLine.Build comes first, and its array goes to the
 * TrackIndex constructor, which sorts the samples into cells and fills a coarse distance field.
 * Nearest asks the field whether a search is worthwhile before it walks the cells, and Locate adds
 * a full scan for points far from the road. Sample indices wrap at the end of the array, and the
 * index keeps the array it is given, so the samples must not change afterwards.
 */
using System.Numerics;

namespace Racing.Content.Tracks;

/// <summary>
/// The closed centre line: a centripetal Catmull-Rom spline through the control points, resampled every
/// metre or so with direction, right-hand side (level) and signed curvature (positive turning right).
/// </summary>
internal static class TrackCentreLine
{
    /// <summary>
    /// The spacing aimed for; the real step is length / count, so callers should read S rather than
    /// assume one unit per sample.
    /// </summary>
    public const float Spacing = 1f;

    public static TrackSample[] Build(TrackDefinition def)
    {
        var pts = def.Points;
        int n = pts.Count;
        if (n < 4) throw new ArgumentException($"Track {def.Name} needs at least four control points.");
        var dense = new List<(Vector3 P, float W)>();
        for (int i = 0; i < n; i++)
        {
            // Adding n - 1 instead of subtracting 1 keeps the index from going negative at i = 0.
            var p0 = Point(pts[(i + n - 1) % n]);
            var p1 = Point(pts[i]);
            var p2 = Point(pts[(i + 1) % n]);
            var p3 = Point(pts[(i + 2) % n]);
            float w1 = Width(pts[i], def), w2 = Width(pts[(i + 1) % n], def);
            // About four points per unit of straight distance, and at least 8: control points 10
            // apart give 40.
            int steps = Math.Max(8, (int)(Vector3.Distance(p1, p2) / 0.25f));
            // Stops short of u = 1, because the next span starts at that same point.
            for (int k = 0; k < steps; k++)
            {
                float u = k / (float)steps;
                // Smoothstep, so the width changes without a kink at control points. From 8 to 12
                // at u = 0.25, sm is 0.156 and the width 8.625.
                float sm = u * u * (3 - 2 * u);
                dense.Add((CatmullRom(p0, p1, p2, p3, u), w1 + (w2 - w1) * sm));
            }
        }

        // Arc length round the loop (closing back to the first point).
        var cum = new float[dense.Count + 1];
        // cum has one entry more than dense: the last includes the closing stretch and is the
        // whole loop's length.
        for (int i = 0; i < dense.Count; i++)
            cum[i + 1] = cum[i] + Vector3.Distance(dense[i].P, dense[(i + 1) % dense.Count].P);
        float length = cum[^1];
        // A whole number of steps makes the closing step as long as the others: a length of 1234.4
        // gives 1234 steps of 1.0003.
        int count = Math.Max(16, (int)MathF.Round(length / Spacing));
        float ds = length / count;

        var pos = new Vector3[count];
        var half = new float[count];
        // Carried over between samples: s only rises, so one pass through dense serves them all.
        int j = 0;
        for (int i = 0; i < count; i++)
        {
            float s = i * ds;
            while (j < dense.Count - 1 && cum[j + 1] < s) j++;
            float seg = cum[j + 1] - cum[j];
            // Coincident dense points give a zero-length segment; taking its start avoids dividing
            // by zero.
            float t = seg > 1e-6f ? (s - cum[j]) / seg : 0f;
            var a = dense[j];
            var b = dense[(j + 1) % dense.Count];
            pos[i] = Vector3.Lerp(a.P, b.P, t);
            half[i] = (a.W + (b.W - a.W) * t) / 2f;
        }

        var tan = new Vector3[count];
        for (int i = 0; i < count; i++)
            tan[i] = Vector3.Normalize(pos[(i + 1) % count] - pos[(i + count - 1) % count]);

        var result = new TrackSample[count];
        const int window = 4;
        for (int i = 0; i < count; i++)
        {
            var t = tan[i];
            // Levelled, so banking or slope doesn't tilt it. Driving along -Z gives +X. A vertical
            // tangent would have no right side.
            var right = Vector3.Normalize(new Vector3(-t.Z, 0, t.X));
            var a = Flat(tan[(i + count - window) % count]);
            var b = Flat(tan[(i + window) % count]);
            float cross = a.Z * b.X - a.X * b.Z; // y of a x b: negative when turning right
            float dot = a.X * b.X + a.Z * b.Z;
            // The turn between the directions four samples behind and four ahead, over the
            // distance between them. A right-hand bend of radius 50 turns 0.16 in 8 units, giving
            // 0.02, or 1 / 50.
            float curvature = -MathF.Atan2(cross, dot) / (2 * window * ds);
            result[i] = new TrackSample(i * ds, pos[i], t, right, half[i], curvature);
        }
        return result;
    }

    static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));

    static Vector3 Point(TrackControlPoint p) => new(p.X, p.Y, p.Z);

    /// <summary>
    /// A width of zero or less means the track's default road width.
    /// </summary>
    static float Width(TrackControlPoint p, TrackDefinition def) => p.Width > 0 ? p.Width : def.RoadWidth;

    /// <summary>Centripetal Catmull-Rom between p1 and p2 (no cusps or loops on uneven spacing).</summary>
    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        // Knots are spaced by the square root of the distance. The floor of 1e-4 keeps the
        // divisions below finite when control points coincide.
        static float Knot(float t, Vector3 a, Vector3 b) => t + MathF.Max(1e-4f, MathF.Sqrt(Vector3.Distance(a, b)));
        float t0 = 0, t1 = Knot(t0, p0, p1), t2 = Knot(t1, p1, p2), t3 = Knot(t2, p2, p3);
        float t = t1 + (t2 - t1) * u;
        // Repeated linear blends: three between neighbouring points, two between those, then one.
        // At u = 0 the result is exactly p1 in principle, at u = 1 p2, so spans join.
        var a1 = (t1 - t) / (t1 - t0) * p0 + (t - t0) / (t1 - t0) * p1;
        var a2 = (t2 - t) / (t2 - t1) * p1 + (t - t1) / (t2 - t1) * p2;
        var a3 = (t3 - t) / (t3 - t2) * p2 + (t - t2) / (t3 - t2) * p3;
        var b1 = (t2 - t) / (t2 - t0) * a1 + (t - t0) / (t2 - t0) * a2;
        var b2 = (t3 - t) / (t3 - t1) * a2 + (t - t1) / (t3 - t1) * a3;
        return (t2 - t) / (t2 - t1) * b1 + (t - t1) / (t2 - t1) * b2;
    }
}

/// <summary>Nearest-point queries on the centre line through a plan-view grid of its samples.</summary>
internal sealed class TrackIndex
{
    const float Cell = 20f;
    readonly TrackSample[] _samples;
    /// <summary>
    /// Sample indices by plan-view cell; cells without samples have no entry.
    /// </summary>
    readonly Dictionary<(int, int), List<int>> _cells = new();

    // A coarse chamfer distance field lets queries far from the road give up at once.
    const float FieldCell = 10f;
    /// <summary>
    /// Border round the samples' bounds, and also the value ApproxDistance gives outside the field,
    /// where the true distance is at least about this much.
    /// </summary>
    const float FieldMargin = 700f;
    readonly float[] _field;
    readonly int _fw, _fh;
    readonly float _fx0, _fz0;

    public TrackIndex(TrackSample[] samples)
    {
        _samples = samples;
        for (int i = 0; i < samples.Length; i++)
        {
            var key = Key(samples[i].Position.X, samples[i].Position.Z);
            if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<int>();
            list.Add(i);
        }

        // Min throws on an empty array, so at least one sample is needed.
        _fx0 = samples.Min(p => p.Position.X) - FieldMargin;
        _fz0 = samples.Min(p => p.Position.Z) - FieldMargin;
        _fw = (int)((samples.Max(p => p.Position.X) + FieldMargin - _fx0) / FieldCell) + 1;
        _fh = (int)((samples.Max(p => p.Position.Z) + FieldMargin - _fz0) / FieldCell) + 1;
        _field = new float[_fw * _fh];
        Array.Fill(_field, float.MaxValue);
        foreach (var smp in samples)
        {
            int ci = (int)((smp.Position.X - _fx0) / FieldCell), cj = (int)((smp.Position.Z - _fz0) / FieldCell);
            // Cells round each sample get the exact distance from their centre; the two passes
            // below spread it to the rest.
            for (int j = cj - 1; j <= cj + 1; j++)
            for (int i = ci - 1; i <= ci + 1; i++)
            {
                if (i < 0 || j < 0 || i >= _fw || j >= _fh) continue;
                float dx = _fx0 + (i + 0.5f) * FieldCell - smp.Position.X, dz = _fz0 + (j + 0.5f) * FieldCell - smp.Position.Z;
                _field[j * _fw + i] = MathF.Min(_field[j * _fw + i], MathF.Sqrt(dx * dx + dz * dz));
            }
        }
        const float o = FieldCell, d = FieldCell * 1.41421356f;
        // This pass carries distances from lower i and j, the next from higher. Each must keep its
        // scan order, because it reads neighbours already updated. Two cells across and one down
        // costs 24.1 against a true 22.4.
        for (int j = 0; j < _fh; j++)
        for (int i = 0; i < _fw; i++)
        {
            ref float v = ref _field[j * _fw + i];
            if (i > 0) v = MathF.Min(v, _field[j * _fw + i - 1] + o);
            if (j > 0) v = MathF.Min(v, _field[(j - 1) * _fw + i] + o);
            if (i > 0 && j > 0) v = MathF.Min(v, _field[(j - 1) * _fw + i - 1] + d);
            if (i + 1 < _fw && j > 0) v = MathF.Min(v, _field[(j - 1) * _fw + i + 1] + d);
        }
        for (int j = _fh - 1; j >= 0; j--)
        for (int i = _fw - 1; i >= 0; i--)
        {
            ref float v = ref _field[j * _fw + i];
            if (i + 1 < _fw) v = MathF.Min(v, _field[j * _fw + i + 1] + o);
            if (j + 1 < _fh) v = MathF.Min(v, _field[(j + 1) * _fw + i] + o);
            if (i + 1 < _fw && j + 1 < _fh) v = MathF.Min(v, _field[(j + 1) * _fw + i + 1] + d);
            if (i > 0 && j + 1 < _fh) v = MathF.Min(v, _field[(j + 1) * _fw + i - 1] + d);
        }
    }

    /// <summary>Rough plan-view distance to the centre line (within about a tenth, plus a cell).</summary>
    public float ApproxDistance(float x, float z)
    {
        // Floor, not a plain cast, which would turn -0.5 into cell 0 and let points just outside
        // in.
        int i = (int)MathF.Floor((x - _fx0) / FieldCell), j = (int)MathF.Floor((z - _fz0) / FieldCell);
        if (i < 0 || j < 0 || i >= _fw || j >= _fh) return FieldMargin;
        return _field[j * _fw + i];
    }

    static (int, int) Key(float x, float z) => ((int)MathF.Floor(x / Cell), (int)MathF.Floor(z / Cell));

    /// <summary>Index of the nearest sample in plan view within <paramref name="maxDistance"/>, or -1.</summary>
    public int Nearest(float x, float z, float maxDistance, out float distance)
    {
        // The factor and the two cells allow for the field's error, so no sample in range is
        // missed. With maxDistance = 250 the search is skipped once the estimate passes 300.
        if (ApproxDistance(x, z) * 0.9f - 2f * FieldCell > maxDistance)
        {
            distance = float.PositiveInfinity;
            return -1;
        }
        var (cx, cz) = Key(x, z);
        int best = -1;
        // Starting at the limit with a strict comparison leaves out samples exactly maxDistance
        // away.
        float bestD2 = maxDistance * maxDistance;
        int rings = (int)MathF.Ceiling(maxDistance / Cell) + 1;
        for (int r = 0; r <= rings; r++)
        {
            // Every cell of ring r is at least (r - 1) cells away.
            float ringMin = MathF.Max(0, (r - 1) * Cell);
            // A hit doesn't end the search at once, since the next ring can hold a nearer sample.
            if (best >= 0 && ringMin * ringMin > bestD2) break;
            for (int ix = cx - r; ix <= cx + r; ix++)
            for (int iz = cz - r; iz <= cz + r; iz++)
            {
                // Visits only the ring's border; the inside was covered by smaller rings.
                if (Math.Abs(ix - cx) != r && Math.Abs(iz - cz) != r) continue;
                if (!_cells.TryGetValue((ix, iz), out var list)) continue;
                foreach (int i in list)
                {
                    var p = _samples[i].Position;
                    float dx = p.X - x, dz = p.Z - z;
                    float d2 = dx * dx + dz * dz;
                    if (d2 < bestD2) { bestD2 = d2; best = i; }
                }
            }
        }
        distance = best >= 0 ? MathF.Sqrt(bestD2) : float.PositiveInfinity;
        return best;
    }

    public TrackLocation Locate(Vector3 point)
    {
        int i = Nearest(point.X, point.Z, 250f, out _);
        if (i < 0)
        {
            // Nothing within 250, so every sample is compared and the caller still gets a valid
            // index.
            float best = float.MaxValue;
            for (int k = 0; k < _samples.Length; k++)
            {
                float d = Vector2.DistanceSquared(new(point.X, point.Z), new(_samples[k].Position.X, _samples[k].Position.Z));
                if (d < best) { best = d; i = k; }
            }
        }
        var s = _samples[i];
        var rel = point - s.Position;
        // Right is level, so height has no effect here. Both offsets are measured from the sample
        // itself, not from the line between samples, and S is the sample's own.
        float lateral = Vector3.Dot(rel, s.Right);
        float dist = MathF.Sqrt(rel.X * rel.X + rel.Z * rel.Z);
        return new TrackLocation(i, s.S, lateral, s.HalfWidth, dist);
    }
}
