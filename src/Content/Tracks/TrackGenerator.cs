using System.Numerics;
using Racing.Engine.Rendering;

namespace Racing.Content.Tracks;

/// <summary>
/// Turns a <see cref="TrackDefinition"/> into <see cref="TrackData"/>: centre line, road, kerbs, barriers,
/// ground, water, scenery, start grid, lap waypoints, computer drivers' lines and checkpoint routes.
/// Generation is deterministic; <see cref="Get"/> keeps the results of the last few tracks asked for, so a restart
/// or a return to the same track costs nothing, while a run that visits every track does not hold them all.
/// </summary>
public static class TrackGenerator
{
    /// <summary>The game counts a lap waypoint as passed this close (race mode).</summary>
    public const float LapPassRadius = 65f;
    /// <summary>Consecutive lap waypoints are at least this far apart, so passing one never passes the next.</summary>
    public const float MinLapWaypointSpacing = 70f;
    const float LapWaypointSpacing = 85f;
    const float CheckpointSpacing = 110f;

    /// <summary>Tracks kept generated: 4 to 14 MB each, 40 MB for all five, and under 0.2 s to make again.</summary>
    public const int KeptTracks = 2;

    static readonly object Gate = new();
    static readonly List<TrackData> Recent = new(KeptTracks + 1); // the most recently asked for first

    /// <summary>The generated track, made now unless it is one of the last <see cref="KeptTracks"/> asked for.</summary>
    public static TrackData Get(TrackDefinition definition)
    {
        lock (Gate)
        {
            int i = Recent.FindIndex(d => ReferenceEquals(d.Definition, definition));
            var data = i >= 0 ? Recent[i] : Generate(definition);
            if (i >= 0) Recent.RemoveAt(i);
            Recent.Insert(0, data);
            if (Recent.Count > KeptTracks) Recent.RemoveAt(KeptTracks);
            return data;
        }
    }

    /// <summary>How many generated tracks are kept.</summary>
    public static int KeptCount
    {
        get { lock (Gate) return Recent.Count; }
    }

    public static TrackData Generate(TrackDefinition def)
    {
        var line = TrackCentreLine.Build(def);
        var index = new TrackIndex(line);
        float ds = line[1].S - line[0].S;
        float length = line.Length * ds;

        var lmin = new Vector2(line.Min(s => s.Position.X), line.Min(s => s.Position.Z));
        var lmax = new Vector2(line.Max(s => s.Position.X), line.Max(s => s.Position.Z));
        var min = lmin - new Vector2(def.TerrainMargin);
        var max = lmax + new Vector2(def.TerrainMargin);
        var field = new TerrainField(def, line, index, min, max, TerrainBuilder.Cell);

        float heading = line[0].HeadingDegrees;
        var road = new RoadBuilder(def, line, field);
        var slots = GridSlots(line, length);
        road.Build(slots);
        var grid = slots.Select(g => new TrackPose(road.PointAt(g.S, g.Lateral, 0f), heading)).ToArray();
        var spawns = new[] { length - 42f, length - 2f, 36f }.Select(s => new TrackPose(road.PointAt(s, 0f, 0f), heading)).ToArray();

        var meshes = new List<TrackMesh>(road.Meshes);
        var collision = new List<Mesh>(road.Collision);
        TerrainBuilder.Build(field, min, max, meshes, collision);
        var water = new List<WaterVolume>();
        TerrainBuilder.BuildWater(def, meshes, water);
        var scenery = new SceneryBuilder(def, line, field, road);
        scenery.Build(min, max);
        meshes.AddRange(scenery.Meshes);
        meshes.AddRange(scenery.StreetMeshes);

        var aiLines = RacingLine.Build(line, 10f);
        float minY = meshes.Min(m => m.Origin.Y + m.Mesh.BoundsMin.Y);
        float maxY = meshes.Max(m => m.Origin.Y + m.Mesh.BoundsMax.Y);
        return new TrackData
        {
            Definition = def,
            Length = length,
            CentreLine = line,
            Meshes = meshes,
            CollisionMeshes = collision,
            BarrierBoxes = road.Boxes,
            Grid = grid,
            GridHeadingDegrees = heading,
            PlayerSpawns = spawns,
            LapWaypoints = LapWaypoints(road, length),
            AiLines = aiLines,
            CheckpointRoutes = CheckpointRoutes(def, road, length, aiLines[^1]),
            Traffic = def.Traffic ? TrafficLanes.Build(def, line, index) : null,
            WaterVolumes = water,
            Scenery = scenery.Items,
            SceneryColliders = [.. scenery.Colliders, .. EdgeWalls(min, max, minY, maxY)],
            LampLightPositions = [.. scenery.LampLights, .. road.TunnelLights],
            BoundsMin = new Vector3(min.X, minY, min.Y),
            BoundsMax = new Vector3(max.X, maxY, max.Y),
            Index = index,
            Kerbs = Enumerable.Range(0, line.Length).Select(i => (byte)((road.IsKerb(i, -1) ? 1 : 0) | (road.IsKerb(i, 1) ? 2 : 0))).ToArray(),
            OpenSides = Enumerable.Range(0, line.Length).Select(i => (byte)((road.IsOpen(i, -1) ? 1 : 0) | (road.IsOpen(i, 1) ? 2 : 0))).ToArray(),
            Verges = Enumerable.Range(0, line.Length).Select(i => (road.VergeSurface(i, -1), road.VergeSurface(i, 1))).ToArray(),
        };
    }

    /// <summary>Invisible walls a little inside the edge of the land, so nothing can drive off the world.</summary>
    static IEnumerable<SceneryCollider> EdgeWalls(Vector2 min, Vector2 max, float minY, float maxY)
    {
        const float inset = 25f, thickness = 4f;
        float y = (minY + maxY) / 2f, h = maxY - minY + 60f;
        var c = (min + max) / 2f;
        var size = max - min - new Vector2(2 * inset);
        foreach (var (centre, extent) in new[]
        {
            (new Vector3(c.X, y, min.Y + inset), new Vector3(size.X, h, thickness)),
            (new Vector3(c.X, y, max.Y - inset), new Vector3(size.X, h, thickness)),
            (new Vector3(min.X + inset, y, c.Y), new Vector3(thickness, h, size.Y)),
            (new Vector3(max.X - inset, y, c.Y), new Vector3(thickness, h, size.Y)),
        })
            yield return new SceneryCollider(SceneryKind.EdgeWall, new BarrierBox(centre, extent, Quaternion.Identity));
    }

    /// <summary>
    /// Six places behind the line in two staggered columns: place 0 on pole (left, front), place 5 at the
    /// back on the right. Arc lengths are given just short of the lap's end, where the line is.
    /// </summary>
    static (float S, float Lateral)[] GridSlots(TrackSample[] line, float length)
    {
        float w = line[0].HalfWidth;
        float lane = MathF.Min(2.8f, w * 0.42f);
        var slots = new (float, float)[6];
        for (int i = 0; i < 6; i++)
        {
            int row = i / 2, col = i % 2;
            slots[i] = (length - (8f + row * 9f + col * 4.5f), col == 0 ? -lane : lane);
        }
        return slots;
    }

    static IReadOnlyList<Vector3> LapWaypoints(RoadBuilder road, float length)
    {
        var lift = new Vector3(0, 0.5f, 0);
        float sLast = LapPassRadius + 2f;
        var finish = road.PointAt(sLast, 0, 0) + lift;
        var list = new List<Vector3>();
        var prev = finish;
        float s = sLast;
        while (true)
        {
            Vector3 p;
            do
            {
                s += 1f;
                p = road.PointAt(s, 0, 0) + lift;
            } while (Flat(p - prev) < LapWaypointSpacing && s < sLast + length);
            if (s >= sLast + length - 1f) break;
            list.Add(p);
            prev = p;
        }
        while (list.Count > 0 && Flat(list[^1] - finish) < LapWaypointSpacing * 0.9f) list.RemoveAt(list.Count - 1);
        list.Add(finish);
        return list;
    }

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>
    /// Seconds a fast driver needs from a standing start at arc length <paramref name="from"/> to <paramref name="to"/>
    /// (may run past the line): the hard line's target speeds at the pace the hard computer driver keeps to them.
    /// </summary>
    static float FastTime(AiLine hard, float length, float from, float to)
    {
        int n = hard.Points.Count;
        float step = length / n;
        float t = LaunchSeconds;
        for (float s = from; s < to; s += step)
        {
            int i = (int)((((s - RacingLineStart) % length) + length) % length / step) % n;
            t += step / MathF.Max(5f, hard.TargetSpeeds[i] * FastDriverPace);
        }
        return t;
    }

    const float RacingLineStart = 10f;
    const float LaunchSeconds = 4f;
    const float FastDriverPace = 0.6f;
    /// <summary>What a checkpoint deadline leaves a fast driver, seconds.</summary>
    public const float CheckpointMargin = 11f;

    static IReadOnlyList<CheckpointRoute> CheckpointRoutes(TrackDefinition def, RoadBuilder road, float length, AiLine hard)
    {
        var lift = new Vector3(0, 0.5f, 0);
        var routes = new List<CheckpointRoute>();
        var ends = def.Town == null
            ? new[] { ("Sprint", 0.45f * length), ("Lap", length + 40f), ("Marathon", 1.6f * length) }
            : new[] { ("Sprint", 0.3f * length), ("Half", 0.55f * length), ("Town", 0.8f * length), ("Lap", length + 40f) };
        foreach (var (name, end) in ends)
        {
            const float start = 80f;
            int count = Math.Max(2, (int)MathF.Round((end - start) / CheckpointSpacing));
            var pts = new List<Vector3>();
            for (int i = 0; i <= count; i++) pts.Add(road.PointAt(start + (end - start) * i / count, 0, 0) + lift);
            float len = end - start;
            float deadline = MathF.Round(FastTime(hard, length, 0f, end) + CheckpointMargin);
            routes.Add(new CheckpointRoute(name, pts, deadline, len));
        }
        return routes;
    }
}
