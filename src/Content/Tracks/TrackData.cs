using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;

namespace Racing.Content.Tracks;

/// <summary>How a kind of track surface looks; the scene builder turns it into a material.</summary>
public sealed record SurfaceLook(string Name, Color BaseColor, float Metallic = 0f, float Smoothness = 0.2f)
{
    /// <summary>Glow given off at night only (lamp heads).</summary>
    public Color NightEmission { get; init; } = Color.Black;
    public bool CastShadows { get; init; } = true;

    public Material CreateMaterial(bool night) => new(Name, BaseColor, Metallic)
    {
        Smoothness = Smoothness,
        Emission = night ? NightEmission : Color.Black,
    };
}

public enum TrackMeshKind { Road, Kerb, Barrier, Terrain, Water, Scenery, LampHeads, Bridge, Tunnel }

/// <summary>When a piece is drawn: some surfaces come twice, cut finer for the night's lamps.</summary>
public enum TrackMeshTime { Always, Day, Night }

/// <summary>What a wheel rolls on.</summary>
public enum SurfaceKind { Asphalt, Kerb, Grass, Gravel, Sand }

/// <summary>
/// One drawable piece: vertices are relative to <see cref="Origin"/>, where its object goes, so a
/// distance test on the object's position culls the whole chunk.
/// </summary>
public sealed record TrackMesh(string Name, TrackMeshKind Kind, Mesh Mesh, Vector3 Origin, SurfaceLook Look)
{
    public int MinQualityLevel { get; init; }
    public TrackMeshTime Time { get; init; }
    public bool DrawnAt(bool night) => Time == TrackMeshTime.Always || (Time == TrackMeshTime.Night) == night;
    /// <summary>For the renderer: skip when the object (the origin) is farther than this from the camera; 0 never.</summary>
    public float CullDistance { get; init; }
    public int TriangleCount => Mesh.TriangleCount;
    /// <summary>Radius of a sphere round <see cref="Origin"/> that holds every vertex.</summary>
    public float Radius => MathF.Max(Mesh.BoundsMin.Length(), Mesh.BoundsMax.Length());
}

/// <summary>A collision box; local X across (thickness), Y up, Z along the barrier.</summary>
public readonly record struct BarrierBox(Vector3 Center, Vector3 Size, Quaternion Rotation)
{
    public bool Contains(Vector3 point, float tolerance = 0f)
    {
        var local = Vector3.Transform(point - Center, Quaternion.Inverse(Rotation));
        var half = Size / 2f + new Vector3(tolerance);
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }
}

/// <summary>A place with a heading (degrees about Y; 0 faces -Z). Positions are on the road surface.</summary>
public readonly record struct TrackPose(Vector3 Position, float HeadingDegrees)
{
    public Quaternion Rotation => MathUtil.FromEulerDegrees(0f, HeadingDegrees, 0f);
    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
}

/// <summary>A point of the centre line: arc length, road-surface position, driving direction, right and half width.</summary>
public readonly record struct TrackSample(float S, Vector3 Position, Vector3 Tangent, Vector3 Right, float HalfWidth, float Curvature)
{
    /// <summary>Heading in degrees about Y (0 faces -Z).</summary>
    public float HeadingDegrees => MathUtil.Wrap360(MathF.Atan2(-Tangent.X, -Tangent.Z) * MathUtil.Rad2Deg);
}

/// <summary>A computer driver's line: points every few metres with the speed to aim for there (m/s).</summary>
public sealed record AiLine(string Name, IReadOnlyList<Vector3> Points, IReadOnlyList<float> TargetSpeeds);

/// <summary>A checkpoint route: points on the road to drive through in order, and a fair time to do it in.</summary>
public sealed record CheckpointRoute(string Name, IReadOnlyList<Vector3> Points, float DeadlineSeconds, float Length);

/// <summary>A box of water; the scene makes it a trigger tagged "Water".</summary>
public readonly record struct WaterVolume(Vector3 Center, Vector3 Size, Quaternion Rotation, float SurfaceLevel);

public enum SceneryKind { Tree, Conifer, Palm, Rock, Building, Grandstand, PitBuilding, LampPost, Gantry, Hoarding, Quay, Boat, Lighthouse, EdgeWall }

/// <summary>One placed scenery item; <see cref="DensityLevel"/> is the lowest quality level that shows it.</summary>
public readonly record struct SceneryItem(SceneryKind Kind, Vector3 Position, float HeadingDegrees, float Scale, int DensityLevel);

/// <summary>A solid part of a scenery item (a trunk, a post, a building), as a box the scene makes a static collider.</summary>
public readonly record struct SceneryCollider(SceneryKind Kind, BarrierBox Box);

/// <summary>Where a point is relative to the centre line.</summary>
public readonly record struct TrackLocation(int SampleIndex, float S, float Lateral, float HalfWidth, float Distance);

/// <summary>Everything generated for one track: plain data, ready for a scene to turn into objects.</summary>
public sealed class TrackData
{
    internal TrackData() { }

    public required TrackDefinition Definition { get; init; }
    public string Name => Definition.Name;
    public float Length { get; init; }
    public float VergeWidth => Definition.VergeWidth;

    /// <summary>The road's rows, closed: the last leads back to the first.</summary>
    public required IReadOnlyList<TrackSample> CentreLine { get; init; }

    /// <summary>Every drawable piece (road, kerbs, barriers, ground, water, scenery) in chunks.</summary>
    public required IReadOnlyList<TrackMesh> Meshes { get; init; }

    /// <summary>The drivable surface (road, verges, ground) for one static mesh collider; front faces up.</summary>
    public required IReadOnlyList<Mesh> CollisionMeshes { get; init; }

    /// <summary>Solid barrier boxes along both sides; consecutive boxes overlap.</summary>
    public required IReadOnlyList<BarrierBox> BarrierBoxes { get; init; }

    /// <summary>Start grid places 0..5: 0 is pole position, 5 the back of the grid (the player's place).</summary>
    public required IReadOnlyList<TrackPose> Grid { get; init; }

    /// <summary>The heading every grid place shares (the start straight's direction).</summary>
    public float GridHeadingDegrees { get; init; }

    /// <summary>Start places outside a race (free roaming, checkpoints, after a fall into water), on the start straight.</summary>
    public required IReadOnlyList<TrackPose> PlayerSpawns { get; init; }

    /// <summary>
    /// The lap's waypoints, at least <see cref="TrackGenerator.MinLapWaypointSpacing"/> apart. The last one lies
    /// <see cref="TrackGenerator.LapPassRadius"/> past the start line, so a lap counts as the car crosses the line.
    /// </summary>
    public required IReadOnlyList<Vector3> LapWaypoints { get; init; }

    /// <summary>Computer drivers' lines: easy, medium, hard.</summary>
    public required IReadOnlyList<AiLine> AiLines { get; init; }

    public required IReadOnlyList<CheckpointRoute> CheckpointRoutes { get; init; }
    public required IReadOnlyList<WaterVolume> WaterVolumes { get; init; }
    public required IReadOnlyList<SceneryItem> Scenery { get; init; }

    /// <summary>Boxes for every solid scenery piece a car can reach: trunks, posts, gantry legs, buildings, stands.</summary>
    public IReadOnlyList<SceneryCollider> SceneryColliders { get; init; } = [];

    /// <summary>Lanes for traffic mode (open roads only), or null.</summary>
    public Racing.Game.Traffic.TrafficNetwork? Traffic { get; init; }

    /// <summary>Where a night light goes on each lamp post.</summary>
    public required IReadOnlyList<Vector3> LampLightPositions { get; init; }

    public Vector3 BoundsMin { get; init; }
    public Vector3 BoundsMax { get; init; }

    internal TrackIndex Index { get; init; } = null!;
    /// <summary>Per sample: bit 0 a kerb on the left, bit 1 on the right.</summary>
    internal byte[] Kerbs { get; init; } = [];
    /// <summary>Per sample: the verge's surface on the left and on the right.</summary>
    internal (SurfaceKind Left, SurfaceKind Right)[] Verges { get; init; } = [];

    /// <summary>Per sample: bit 0 no barrier on the left (an open shore), bit 1 none on the right.</summary>
    internal byte[] OpenSides { get; init; } = [];

    /// <summary>Whether the barrier is left out beside a centre-line sample on one side (-1 left, +1 right).</summary>
    public bool IsOpenSide(int sampleIndex, int side) =>
        OpenSides.Length > 0 && (OpenSides[sampleIndex] & (side < 0 ? 1 : 2)) != 0;

    /// <summary>Kerb strips reach this far inside and outside the road's edge.</summary>
    public const float KerbInside = 0.38f, KerbOutside = 1.0f;

    /// <summary>What a wheel at this point rolls on (by plan-view place; the height is not looked at).</summary>
    public SurfaceKind SurfaceAt(Vector3 point)
    {
        var at = Index.Locate(point);
        float a = MathF.Abs(at.Lateral), w = at.HalfWidth;
        int side = at.Lateral < 0 ? 0 : 1;
        if (Kerbs.Length > 0 && (Kerbs[at.SampleIndex] & (1 << side)) != 0 && a >= w - KerbInside && a <= w + KerbOutside) return SurfaceKind.Kerb;
        if (a <= w) return SurfaceKind.Asphalt;
        if (Definition.Town is { } town && town.Contains(point.X, point.Z)) return SurfaceKind.Asphalt;
        if (a <= w + VergeWidth && Verges.Length > 0) return side == 0 ? Verges[at.SampleIndex].Left : Verges[at.SampleIndex].Right;
        foreach (var water in Definition.Water)
            if (TerrainField.DistanceToPath(water.Path, point.X, point.Z) < water.Width / 2f + 60f) return SurfaceKind.Sand;
        return Definition.Theme == TrackTheme.Coast ? SurfaceKind.Sand : SurfaceKind.Grass;
    }

    /// <summary>The nearest centre-line row in plan view, with the signed sideways offset (+ right).</summary>
    public TrackLocation Locate(Vector3 point) => Index.Locate(point);

    /// <summary>
    /// Triangles a renderer would draw from a viewpoint, looking all round (no frustum test): pieces shown at
    /// the quality level, within their cull distance and with some part nearer than <paramref name="viewDistance"/>.
    /// </summary>
    public int TrianglesInView(Vector3 viewpoint, float viewDistance, int qualityLevel, bool night = false)
    {
        int sum = 0;
        foreach (var m in Meshes)
        {
            if (m.MinQualityLevel > qualityLevel || !m.DrawnAt(night)) continue;
            float d = Vector3.Distance(viewpoint, m.Origin);
            if (m.CullDistance > 0 && d > m.CullDistance) continue;
            if (d - m.Radius <= viewDistance) sum += m.TriangleCount;
        }
        return sum;
    }
}
