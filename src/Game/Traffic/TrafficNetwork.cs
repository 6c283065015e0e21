using System.Numerics;

namespace Racing.Game.Traffic;

/// <summary>One lane of one road in one direction: points in driving order, the lanes it may lead on to, a speed limit.</summary>
public sealed class TrafficLane
{
    public TrafficLane(IReadOnlyList<Vector3> points, float speedLimit, int endJunction = -1)
    {
        if (points.Count < 2) throw new ArgumentException("A lane needs at least two points.", nameof(points));
        Points = points.ToArray();
        SpeedLimit = speedLimit;
        EndJunction = endJunction;
        Distance = new float[Points.Length];
        for (int i = 1; i < Points.Length; i++) Distance[i] = Distance[i - 1] + Vector3.Distance(Points[i - 1], Points[i]);
    }

    public Vector3[] Points { get; }
    /// <summary>Distance along the lane at each point.</summary>
    public float[] Distance { get; }
    public float Length => Distance[^1];
    /// <summary>m/s.</summary>
    public float SpeedLimit { get; }
    /// <summary>The junction the lane runs into, or -1 where it simply carries on into the next lane.</summary>
    public int EndJunction { get; }
    /// <summary>A short lane across a junction from one road's lane to another's.</summary>
    public bool IsConnector { get; init; }
    /// <summary>Lanes a car may take at the end of this one.</summary>
    public List<int> Next { get; } = new();

    /// <summary>The point at a distance along the lane (clamped).</summary>
    public Vector3 PointAt(float d)
    {
        if (d <= 0) return Points[0];
        if (d >= Length) return Points[^1];
        int i = Array.BinarySearch(Distance, d);
        if (i >= 0) return Points[i];
        i = ~i;
        float t = (d - Distance[i - 1]) / MathF.Max(1e-6f, Distance[i] - Distance[i - 1]);
        return Vector3.Lerp(Points[i - 1], Points[i], t);
    }

    /// <summary>Distance along the lane of the point nearest to p, searching from a hint forwards and a little back.</summary>
    public float Project(Vector3 p, float hint)
    {
        int start = Math.Max(0, Array.BinarySearch(Distance, hint) is var k && k < 0 ? ~k - 2 : k - 1);
        float best = float.MaxValue, bestD = hint;
        for (int i = start; i + 1 < Points.Length && Distance[i] < hint + 60f; i++)
        {
            var a = Points[i];
            var ab = Points[i + 1] - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0, 1);
            float d2 = Vector3.DistanceSquared(p, a + ab * t);
            if (d2 < best) { best = d2; bestD = Distance[i] + t * (Distance[i + 1] - Distance[i]); }
        }
        return bestD;
    }
}

/// <summary>Where lanes meet: a car waits outside while another is crossing inside.</summary>
public readonly record struct TrafficJunction(Vector3 Position, float Radius);

/// <summary>The lanes of a road network and its junctions.</summary>
public sealed class TrafficNetwork
{
    public List<TrafficLane> Lanes { get; } = new();
    public List<TrafficJunction> Junctions { get; } = new();

    /// <summary>
    /// Joins every lane ending within <paramref name="reach"/> of another's start (not its own road back) by a
    /// short connecting lane that curves from one to the other, so a turn is driven as a bend.
    /// </summary>
    public void Connect(float reach = 30f)
    {
        int roads = Lanes.Count;
        for (int i = 0; i < roads; i++)
        {
            var a = Lanes[i];
            a.Next.Clear();
            for (int j = 0; j < roads; j++)
            {
                if (i == j) continue;
                var b = Lanes[j];
                if (Vector3.Distance(a.Points[^1], b.Points[0]) > reach) continue;
                var inDir = Vector3.Normalize(a.Points[^1] - a.Points[^2]);
                var outDir = Vector3.Normalize(b.Points[1] - b.Points[0]);
                if (Vector3.Dot(inDir, outDir) < -0.8f) continue;
                var link = new TrafficLane(Bend(a.Points[^1], inDir, b.Points[0], outDir), MathF.Min(a.SpeedLimit, b.SpeedLimit)) { IsConnector = true };
                link.Next.Add(j);
                a.Next.Add(Lanes.Count);
                Lanes.Add(link);
            }
        }
    }

    /// <summary>A quadratic curve from p leaving along dp to q arriving along dq, through the corner where the two lines meet.</summary>
    static List<Vector3> Bend(Vector3 p, Vector3 dp, Vector3 q, Vector3 dq)
    {
        var corner = (p + q) / 2f;
        float cross = dp.X * dq.Z - dp.Z * dq.X;
        if (MathF.Abs(cross) > 0.2f)
        {
            var w = q - p;
            float t = (w.X * dq.Z - w.Z * dq.X) / cross;
            corner = p + dp * t;
        }
        var pts = new List<Vector3>();
        const int n = 8;
        for (int k = 0; k <= n; k++)
        {
            float u = k / (float)n;
            pts.Add((1 - u) * (1 - u) * p + 2 * (1 - u) * u * corner + u * u * q);
        }
        return pts;
    }
}
