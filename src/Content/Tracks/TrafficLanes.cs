/*
 * Builds the network in two passes, first the track's own road and then the town's streets, and
 * connects it once every lane is in. Junctions are identified by their position in the town's node
 * list, and -1 means a lane ends at none. Track points come from the sampled centre line through
 * At, while Street computes its points directly from the two street ends.
 */
using System.Numerics;
using Racing.Game.Traffic;

namespace Racing.Content.Tracks;

/// <summary>
/// Lanes for traffic, both ways on every road: the track's own road, split where the town's streets cross
/// it, and each street of the town. Cars keep right; lanes stop short of each crossing, where the junction is.
/// </summary>
internal static class TrafficLanes
{
    public const float LaneOffset = 3.2f;
    public const float JunctionRadius = 10f;
    public const float TownSpeed = 11f;
    public const float RoadSpeed = 17f;
    const float Step = 4f;

    public static TrafficNetwork Build(TrackDefinition def, TrackSample[] line, TrackIndex index)
    {
        var net = new TrafficNetwork();
        // Takes the samples as evenly spaced, so the first gap stands for all. Multiplying by the
        // count includes the closing gap from the last sample to the first.
        float ds = line[1].S - line[0].S;
        float length = line.Length * ds;
        var town = def.Town;
        var nodes = town?.Nodes().ToList() ?? [];
        // Added in node order, so an index into nodes is also the junction's index.
        foreach (var p in nodes) net.Junctions.Add(new TrafficJunction(new Vector3(p.X, town!.Height, p.Y), JunctionRadius));

        // The track's road, cut at the crossings on it.
        var cuts = new List<(float S, int Junction)>();
        for (int j = 0; j < nodes.Count; j++)
        {
            var at = index.Locate(new Vector3(nodes[j].X, 0, nodes[j].Y));
            if (at.Distance < 2f) cuts.Add((at.S, j));
        }
        // Sorted by distance so that neighbouring cuts bound one stretch of road.
        cuts.Sort((a, b) => a.S.CompareTo(b.S));
        if (cuts.Count == 0) cuts.Add((0f, -1));
        for (int k = 0; k < cuts.Count; k++)
        {
            var (s0, j0) = cuts[k];
            var (s1, j1) = cuts[(k + 1) % cuts.Count];
            // The last stretch runs over the start line: with length 1000 and cuts at 200 and 700,
            // it goes from 700 to 1200. A single cut gives a whole lap.
            if (s1 <= s0) s1 += length;
            float a = s0 + (j0 >= 0 ? JunctionRadius : 0f), b = s1 - (j1 >= 0 ? JunctionRadius : 0f);
            // Without crossings, stopping 0.5 short keeps the forward lane from repeating its
            // first point when the length is a multiple of Step.
            if (cuts.Count == 1 && j0 < 0) b = a + length - 0.5f;
            float limit = RoadSpeed;
            var forward = new List<Vector3>();
            var back = new List<Vector3>();
            for (float s = a; s <= b; s += Step)
            {
                var smp = At(line, s, ds, length);
                forward.Add(smp.Position + smp.Right * LaneOffset);
            }
            for (float s = b; s >= a; s -= Step)
            {
                var smp = At(line, s, ds, length);
                back.Add(smp.Position - smp.Right * LaneOffset);
            }
            // The midpoint alone sets the limit for the whole stretch.
            bool inTown = town != null && town.Contains(At(line, (a + b) / 2f, ds, length).Position.X, At(line, (a + b) / 2f, ds, length).Position.Z);
            if (inTown) limit = TownSpeed;
            net.Lanes.Add(new TrafficLane(forward, limit, j1));
            net.Lanes.Add(new TrafficLane(back, limit, j0));
        }

        // The town's streets.
        if (town != null)
        {
            float y = town.Height - 0.012f;
            foreach (var (pa, pb) in SceneryBuilder.TownEdges(town))
            {
                int ja = nodes.FindIndex(p => Vector2.Distance(p, pa) < 0.5f);
                int jb = nodes.FindIndex(p => Vector2.Distance(p, pb) < 0.5f);
                net.Lanes.Add(Street(pa, pb, y, jb));
                net.Lanes.Add(Street(pb, pa, y, ja));
            }
        }
        net.Connect(JunctionRadius * 3f);
        return net;
    }

    static TrafficLane Street(Vector2 from, Vector2 to, float y, int endJunction)
    {
        var d = Vector2.Normalize(to - from);
        // Heading +X gives +Z as the right side.
        var right = new Vector2(-d.Y, d.X) * LaneOffset;
        var a = from + d * JunctionRadius + right;
        var b = to - d * JunctionRadius + right;
        // At least two points, so the division by count - 1 below is never by zero. An 80 long
        // lane gets 21 points, 4 apart.
        int count = Math.Max(2, (int)(Vector2.Distance(a, b) / Step) + 1);
        var pts = new List<Vector3>();
        for (int i = 0; i < count; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)(count - 1));
            pts.Add(new Vector3(p.X, y, p.Y));
        }
        return new TrafficLane(pts, TownSpeed, endJunction);
    }

    static TrackSample At(TrackSample[] line, float s, float ds, float length)
    {
        // The second modulo brings negative distances into the lap. Rounding can still reach
        // line.Length, so the index wraps too.
        s = ((s % length) + length) % length;
        return line[(int)MathF.Round(s / ds) % line.Length];
    }
}
