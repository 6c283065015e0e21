using System.Numerics;

namespace Racing.Game.Vehicles;

/// <summary>What a wheel rolls on; each kind has its own grip and rolling resistance.</summary>
public enum GroundSurface { Road, Kerb, Grass, Gravel, Sand }

/// <summary>
/// A closed road's centre line as the vehicles need it: points a metre or so apart, each with its driving
/// direction (flat) and the road's half width. Cars follow their place on it with a search near the last one,
/// so that a stretch crossing or running beside another is never mistaken for it.
/// </summary>
public sealed class RoadLine
{
    readonly Vector3[] _points;
    readonly Vector3[] _directions;
    readonly float[] _halfWidths;

    public RoadLine(IReadOnlyList<Vector3> points, IReadOnlyList<Vector3> directions, IReadOnlyList<float> halfWidths)
    {
        if (points.Count < 3 || directions.Count != points.Count || halfWidths.Count != points.Count)
            throw new ArgumentException("a road line needs three or more points, each with a direction and a half width");
        int n = points.Count;
        _points = new Vector3[n];
        _directions = new Vector3[n];
        _halfWidths = new float[n];
        for (int i = 0; i < n; i++)
        {
            _points[i] = points[i];
            var d = new Vector3(directions[i].X, 0f, directions[i].Z);
            _directions[i] = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : -Vector3.UnitZ;
            _halfWidths[i] = MathF.Max(0.5f, halfWidths[i]);
        }
    }

    public int Count => _points.Length;
    public Vector3 Point(int i) => _points[Wrap(i)];
    public Vector3 Direction(int i) => _directions[Wrap(i)];
    public float HalfWidth(int i) => _halfWidths[Wrap(i)];

    /// <summary>Signed distance of a point from the centre line at row <paramref name="i"/>, in plan view (+ right).</summary>
    public float Lateral(int i, Vector3 p)
    {
        i = Wrap(i);
        var d = _directions[i];
        var r = p - _points[i];
        return r.X * -d.Z + r.Z * d.X;
    }

    /// <summary>The row nearest to <paramref name="p"/> in plan view, over the whole line.</summary>
    public int Nearest(Vector3 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < _points.Length; i++)
        {
            float d = FlatDistanceSquared(_points[i], p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>The row nearest to <paramref name="p"/> within <paramref name="window"/> rows either side of <paramref name="hint"/>.</summary>
    public int NearestNear(Vector3 p, int hint, int window)
    {
        int best = Wrap(hint);
        float bestD = FlatDistanceSquared(_points[best], p);
        for (int k = -window; k <= window; k++)
        {
            int i = Wrap(hint + k);
            float d = FlatDistanceSquared(_points[i], p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>Heading (degrees about Y, 0 along -Z) of the road at row <paramref name="i"/>.</summary>
    public float HeadingDegrees(int i)
    {
        var d = Direction(i);
        return MathF.Atan2(-d.X, -d.Z) * (180f / MathF.PI);
    }

    public int Wrap(int i)
    {
        int n = _points.Length;
        i %= n;
        return i < 0 ? i + n : i;
    }

    static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
