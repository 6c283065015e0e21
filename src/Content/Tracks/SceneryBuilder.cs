using System.Numerics;
using Racing.Content.Models;
using Racing.Engine;

namespace Racing.Content.Tracks;

/// <summary>
/// Places and builds the scenery: the start area (gantry, grandstand, pits, hoardings), lamp posts along
/// the road, and trees, rocks and houses over the land. Merged into meshes per area and density level.
/// </summary>
internal sealed partial class SceneryBuilder
{
    /// <summary>
    /// Side of the square map cells that geometry is merged into. A larger cell gives fewer, bigger
    /// meshes, but each is then culled more coarsely.
    /// </summary>
    const float AreaSize = 160f;
    /// <summary>Cull reach per density level: the sparse essentials are seen furthest.</summary>
    static readonly float[] Reach = [330f, 250f, 190f, 150f];

    readonly TrackDefinition _def;
    readonly TrackSample[] _line;
    readonly TerrainField _field;
    readonly RoadBuilder _road;
    readonly float _length;
    /// <summary>
    /// Draws are taken in sequence, so adding, removing or reordering one changes what follows it.
    /// Trees and villages use position-keyed noise instead and do not depend on this order.
    /// </summary>
    readonly Random _rng;

    public readonly List<SceneryItem> Items = new();
    /// <summary>
    /// World positions of the light sources, kept apart from the glowing geometry that marks them.
    /// A lamp that moves must have both changed.
    /// </summary>
    public readonly List<Vector3> LampLights = new();
    /// <summary>
    /// Stays empty until the last loop of Build, when the merged area builders are turned into
    /// meshes.
    /// </summary>
    public readonly List<TrackMesh> Meshes = new();
    public readonly List<SceneryCollider> Colliders = new();
    /// <summary>
    /// Keyed by cell X, cell Z, density level and lamp flag. Lamp geometry needs its own builder
    /// because it is emitted with another look and mesh kind.
    /// </summary>
    readonly Dictionary<(int, int, int, bool), MeshBuilder> _areas = new();

    public SceneryBuilder(TrackDefinition def, TrackSample[] line, TerrainField field, RoadBuilder road)
    {
        _def = def;
        _line = line;
        _field = field;
        _road = road;
        // Takes the line as a closed loop of evenly spaced samples, at least two of them: 1000
        // samples 2 m apart give 2000 m, which includes the gap from the last sample back to the
        // first.
        _length = line.Length * (line[1].S - line[0].S);
        _rng = new Random(def.Seed * 7919 + 17);
    }

    float BarrierAt(float s) => Sample(s).HalfWidth + _def.VergeWidth;
    TrackSample Sample(float s)
    {
        float ds = _line[1].S - _line[0].S;
        // Adding the length before the second remainder brings negative distances into the lap.
        // With 1000 samples 2 m apart, s = -70 becomes 1930 and index 965. The last remainder is
        // needed because 1999.5 rounds up to index 1000, which must become 0.
        int i = (int)MathF.Round(((s % _length) + _length) % _length / ds) % _line.Length;
        return _line[i];
    }

    MeshBuilder Area(Vector3 p, int level, bool lamp = false)
    {
        // Floor, not a plain cast, keeps cells the same size across the origin: X = -10 falls in
        // cell -1, where truncation would put it in cell 0 with X = 10.
        var key = ((int)MathF.Floor(p.X / AreaSize), (int)MathF.Floor(p.Z / AreaSize), level, lamp);
        if (!_areas.TryGetValue(key, out var mb)) _areas[key] = mb = new MeshBuilder();
        return mb;
    }

    /// <summary>A solid box in an item's frame (rotation and translation only, plus a uniform scale).</summary>
    void Solid(SceneryKind kind, Matrix4x4 frame, Vector3 localCentre, Vector3 size, float scale = 1f)
    {
        // The scale is applied to the local centre and the size here, so the frame must not carry
        // one as well: its rotation part is read as a quaternion below.
        var centre = Vector3.Transform(localCentre * scale, frame);
        // Clears the translation row, which leaves the bare rotation. Normalising the quaternion
        // afterwards removes rounding drift.
        var rot = frame with { M41 = 0, M42 = 0, M43 = 0, M44 = 1 };
        Colliders.Add(new SceneryCollider(kind, new BarrierBox(centre, size * scale, Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(rot)))));
    }

    /// <summary>
    /// Vectors are rows here, so the left matrix acts first: turn about the item's own origin, then
    /// move. Swapped, the yaw would swing the item around the world origin.
    /// </summary>
    static Matrix4x4 Placed(Vector3 at, float yawDegrees) => Matrix4x4.CreateRotationY(yawDegrees * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(at);

    /// <summary>
    /// Villages and tunnels are given as fractions of a lap, so distances are wrapped and divided
    /// first: s = -50 on a 2000 m lap gives 0.975.
    /// </summary>
    float Fraction(float s) => (((s % _length) + _length) % _length) / _length;
    bool InVillage(float s) => _def.Villages.Any(v => v.Contains(Fraction(s)));
    bool InTunnel(float s) => _def.Tunnels.Any(t => t.Contains(Fraction(s)));

    public void Build(Vector2 min, Vector2 max)
    {
        // BuildStartArea builds the gantry itself, so only one of these two branches may run or
        // the gantry would be doubled.
        if (_def.RaceVenue) BuildStartArea();
        else BuildGantry();
        BuildLamps();
        BuildVillages();
        if (_def.Town != null) BuildTown();
        if (_def.Harbour >= 0) BuildHarbour();
        BuildTrees(min, max);
        if (_def.Theme is TrackTheme.River or TrackTheme.Coast) BuildHouses();
        if (_def.Theme == TrackTheme.Mountain) BuildRocks();

        // Sorting by key makes the mesh order depend on the cells alone and not on the order in
        // which the dictionary was filled.
        foreach (var ((ax, az, level, lamp), mb) in _areas.OrderBy(k => k.Key))
        {
            var look = lamp ? TrackLooks.LampHeads : TrackLooks.Scenery;
            string name = lamp ? $"LampHeads{ax}_{az}" : $"Scenery{ax}_{az}_L{level}";
            // The level also indexes Reach, so levels passed to Area must stay within 0 to 3.
            RoadBuilder.AddPieces(Meshes, name, lamp ? TrackMeshKind.LampHeads : TrackMeshKind.Scenery, mb, look, level, Reach[level]);
        }
    }

    /// <summary>A frame on the start straight: origin on the centre line at s, X to the right, -Z forward.</summary>
    Matrix4x4 Frame(float s, float lateral, float height = 0f)
    {
        var t = Sample(s);
        // The tangent is flattened so that props stand upright on a gradient. The height still
        // comes from the centre line and not from the terrain beside it, which is why callers pass
        // a small negative height to sink their bases.
        var fwd = Vector3.Normalize(new Vector3(t.Tangent.X, 0, t.Tangent.Z));
        var right = new Vector3(-fwd.Z, 0, fwd.X);
        var o = t.Position + right * lateral + new Vector3(0, height, 0);
        // The rows are the world directions of local X, Y and Z, then the origin. The third row is
        // -fwd, so local +Z points back down the road: fwd = (0, 0, -1) gives right = (1, 0, 0)
        // and plain world axes.
        return new Matrix4x4(right.X, right.Y, right.Z, 0, 0, 1, 0, 0, -fwd.X, -fwd.Y, -fwd.Z, 0, o.X, o.Y, o.Z, 1);
    }
}
