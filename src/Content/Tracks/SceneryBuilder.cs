/*
 * Turns a track definition, its sampled centre line, the terrain and the road into scenery meshes,
 * box colliders, lamp light positions and a list of placed items. Build runs the steps in order,
 * and each step picks spots by distance along the road or on a grid, then tests them against road,
 * water and slope. Geometry is appended in local coordinates to the MeshBuilder shared by its map
 * square, and a mark taken beforehand lets Transform move just the new vertices into the world.
 * Villages must come before trees, because trees keep clear of the recorded houses. Build clears
 * neither the lists nor the builders, so run it once per instance.
 */
using System.Numerics;
using Racing.Content.Models;
using Racing.Engine;
using Racing.Engine.Rendering;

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

    // ---- start area ----------------------------------------------------------------------------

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

    void BuildStartArea()
    {
        BuildGantry();
        StandsAndPits();
    }

    void BuildGantry()
    {
        float b = BarrierAt(0);
        var gantry = Area(Sample(0).Position, 0);
        // Marks where the new vertices begin. The builder may already hold other props in world
        // space, and transforming those again would throw them out of place.
        var m = gantry.Here;
        var steel = new Color32(70, 72, 80);
        foreach (float sx in new[] { -1f, 1f })
            gantry.AddBox(new Vector3(sx * (b + 0.8f), 3.6f, 0), new Vector3(0.7f, 7.6f, 0.7f), steel);
        // The half width b + 1.2 just covers the posts, whose outer faces are at b + 1.15. The
        // underside is at 6.4 m.
        gantry.AddBox(new Vector3(0, 7.0f, 0), new Vector3(2 * b + 2.4f, 1.2f, 0.6f), steel);
        // Chequered banner on both faces.
        int cols = (int)((2 * b + 2f) / 0.6f);
        for (int c = 0; c < cols; c++)
        for (int r = 0; r < 2; r++)
        {
            // The column count is rounded down from 0.6 m squares, then the columns are widened to
            // fill the banner exactly: b = 6 gives 14 / 0.6, so 23 columns of about 0.61 m.
            float x0 = -(b + 1f) + c * (2 * b + 2f) / cols, x1 = x0 + (2 * b + 2f) / cols;
            float y0 = 6.45f + r * 0.55f, y1 = y0 + 0.55f;
            var col = (c + r) % 2 == 0 ? new Color32(240, 240, 240) : new Color32(20, 20, 22);
            // The beam faces lie at z = -0.3 and 0.3, so the banner stands 1 cm proud of them to
            // avoid flickering in the same plane.
            gantry.AddQuadFacing(new(x0, y0, -0.31f), new(x1, y0, -0.31f), new(x1, y1, -0.31f), new(x0, y1, -0.31f), -Vector3.UnitZ, col);
            gantry.AddQuadFacing(new(x0, y0, 0.31f), new(x1, y0, 0.31f), new(x1, y1, 0.31f), new(x0, y1, 0.31f), Vector3.UnitZ, col);
        }
        // Start lights under the beam.
        for (int i = 0; i < 5; i++)
            gantry.AddBox(new Vector3(-1.2f + i * 0.6f, 6.1f, -0.1f), new Vector3(0.4f, 0.5f, 0.3f), new Color32(25, 25, 28));
        gantry.Transform(m, Frame(0, 0));
        // Only the posts are solid. The beam, banner and lights hang above the road and get no
        // collider.
        foreach (float sx in new[] { -1f, 1f })
            Solid(SceneryKind.Gantry, Frame(0, 0), new Vector3(sx * (b + 0.8f), 3.6f, 0), new Vector3(0.7f, 7.6f, 0.7f));
        // Floodlights under the beam, facing the grid, lit at night.
        var flood = Area(Sample(0).Position, 0, lamp: true);
        // A mark belongs to the builder it was taken from, so it is taken anew for the lamp
        // builder.
        m = flood.Here;
        for (int i = 0; i < 4; i++)
        {
            // Four lamps at -0.75, -0.25, 0.25 and 0.75 of b, so b = 8 puts them at -6, -2, 2 and
            // 6.
            float x = -b * 0.75f + i * b * 0.5f;
            flood.AddBox(new Vector3(x, 6.25f, 0.45f), new Vector3(1.4f, 0.25f, 0.3f), Color32.White);
            // The light is set 1.5 m towards +Z, the approach side of the line, and below its
            // housing, in world coordinates.
            LampLights.Add(Vector3.Transform(new Vector3(x, 6.0f, 1.5f), Frame(0, 0)));
        }
        flood.Transform(m, Frame(0, 0));
        Items.Add(new SceneryItem(SceneryKind.Gantry, Sample(0).Position, Sample(0).HeadingDegrees, 1f, 0));
    }

    void StandsAndPits()
    {
        float b = BarrierAt(0);
        var steel = new Color32(70, 72, 80);

        // Grandstand on the right of the straight, facing the road.
        float gs = 20f;
        var stand = Area(Sample(gs).Position, 0);
        var mark = stand.Here;
        float len = 64f, depth = 12f, steps = 6;
        var seat = new Color32(60, 90, 150);
        var concrete = new Color32(170, 168, 160);
        for (int k = 0; k < steps; k++)
        {
            // Each step is a full box from the ground up, 2 m deep and 1 m taller than the one
            // before, so heights run from 1.2 to 6.2 m moving away from the road.
            float x0 = k * depth / steps, h = 1.2f + k * 1.0f;
            stand.AddBox(new Vector3(x0 + depth / steps / 2f, h / 2f, 0), new Vector3(depth / steps, h, len), k % 2 == 0 ? seat : RoadBuilder.Dim(seat, 0.85f));
        }
        stand.AddBox(new Vector3(depth + 0.3f, 4f, 0), new Vector3(0.6f, 8f, len), concrete);
        stand.AddBox(new Vector3(depth / 2f, 10.2f, 0), new Vector3(depth + 2f, 0.4f, len + 2f), new Color32(200, 200, 205));
        for (int k = 0; k < 5; k++)
            stand.AddBox(new Vector3(depth + 0.2f, 6f, -len / 2f + k * len / 4f), new Vector3(0.4f, 8.2f, 0.4f), steel);
        // Local X grows away from the road on this side, so the frame's origin is the front edge,
        // 6 m behind the barrier.
        stand.Transform(mark, Frame(gs, b + 6f, -0.5f));
        // One box from the front edge to the outer face of the back wall at 12.6 m, 8 m high. It
        // must use the same frame as the mesh; the roof lies above it.
        Solid(SceneryKind.Grandstand, Frame(gs, b + 6f, -0.5f), new Vector3(depth / 2f + 0.3f, 4f, 0), new Vector3(depth + 0.6f, 8f, len));
        Items.Add(new SceneryItem(SceneryKind.Grandstand, Vector3.Transform(new Vector3(depth / 2f, 0, 0), Frame(gs, b + 6f, -0.5f)), Sample(gs).HeadingDegrees, 1f, 0));

        // Pit building on the left.
        float ps = 10f;
        var pits = Area(Sample(ps).Position, 0);
        mark = pits.Here;
        float pl = 70f;
        // On the left, away from the road is -X, so the building spans x = -9.5 to -0.5. The
        // window strip and doors are placed to project slightly from the front face at -0.5.
        pits.AddBox(new Vector3(-5f, 2.6f, 0), new Vector3(9f, 5.2f, pl), new Color32(215, 215, 210));
        pits.AddBox(new Vector3(-0.45f, 3.7f, 0), new Vector3(0.1f, 1.2f, pl - 2f), new Color32(40, 60, 80));
        // Eight doors with their centres spread evenly from -30.5 to 30.5 along the building,
        // about 8.7 m apart.
        for (int k = 0; k < 8; k++)
            pits.AddBox(new Vector3(-0.5f, 1.3f, -pl / 2f + 4.5f + k * (pl - 9f) / 7f), new Vector3(0.1f, 2.4f, 4.4f), new Color32(90, 92, 100));
        pits.AddBox(new Vector3(-5f, 5.35f, 0), new Vector3(9.6f, 0.3f, pl + 1f), new Color32(180, 40, 40));
        pits.Transform(mark, Frame(ps, -(b + 4f), -0.5f));
        Solid(SceneryKind.PitBuilding, Frame(ps, -(b + 4f), -0.5f), new Vector3(-5f, 2.6f, 0), new Vector3(9f, 5.2f, pl));
        Items.Add(new SceneryItem(SceneryKind.PitBuilding, Vector3.Transform(new Vector3(-5f, 0, 0), Frame(ps, -(b + 4f), -0.5f)), Sample(ps).HeadingDegrees, 1f, 0));

        // Advertising hoardings behind the barriers before the line.
        var colours = new[] { new Color32(220, 40, 40), new Color32(240, 200, 30), new Color32(40, 120, 210), new Color32(30, 160, 80) };
        for (int k = 0; k < 6; k++)
        {
            // Runs from -70 to -25 in steps of 9. The negative distances rely on Sample wrapping
            // them to the end of the lap.
            float s = -70f + k * 9f;
            float side = k % 2 == 0 ? 1f : -1f;
            // Level 1 gives the hoardings a reach of 250 instead of 330. The item added below
            // records the same level.
            var hb = Area(Sample(s).Position, 1);
            mark = hb.Here;
            hb.AddBox(new Vector3(0, 1.6f, 0), new Vector3(0.2f, 1.6f, 7f), colours[k % colours.Length]);
            foreach (float z in new[] { -3f, 3f }) hb.AddBox(new Vector3(0.15f, 0.5f, z), new Vector3(0.1f, 1f, 0.1f), steel);
            var frame = Frame(s, side * (BarrierAt(s) + 2.5f), -0.45f);
            hb.Transform(mark, frame);
            Solid(SceneryKind.Hoarding, frame, new Vector3(0.05f, 1.2f, 0), new Vector3(0.4f, 2.4f, 7f));
            Items.Add(new SceneryItem(SceneryKind.Hoarding, Vector3.Transform(Vector3.Zero, frame), Sample(s).HeadingDegrees, 1f, 1));
        }
    }

    // ---- lamps ---------------------------------------------------------------------------------

    void BuildLamps()
    {
        var pole = new Color32(80, 82, 88);
        int k = 0;
        // The loop's step counts k even for skipped spots, so the alternation of sides carries on
        // past a tunnel. LampSpacing must be above zero or the loop would not end. Stopping 10 m
        // short leaves over 16 m between the last lamp and the first one of the lap at 6 m.
        for (float s = 6f; s < _length - 10f; s += InVillage(s) ? MathF.Min(_def.LampSpacing, 26f) : _def.LampSpacing, k++)
        {
            if (InTunnel(s)) continue;
            var t = Sample(s);
            if (_def.Town is { } town && town.Contains(t.Position.X, t.Position.Z, 8f)) continue;
            // On the outside of a bend where there is one, otherwise alternating.
            float side = MathF.Abs(t.Curvature) > 1f / 300f ? -MathF.Sign(t.Curvature) : (k % 2 == 0 ? 1f : -1f);
            // These two tests work as a pair and their order matters. A right-hand lamp at s = 30
            // is first moved left, then dropped by the pit test. At s = 55 it is moved left and
            // stays, since the pit test ends at 50.
            if (MathF.Abs(s - 20f) < 40f && side > 0) side = -1f; // keep clear of the grandstand
            if (MathF.Abs(s - 10f) < 40f && side < 0) continue;   // the pits are lit on their own
            float lateral = side * (BarrierAt(s) + 1.0f);
            var frame = Frame(s, lateral, -0.45f);
            var mb = Area(t.Position, 0);
            var m = mb.Here;
            mb.AddCylinder(Vector3.Zero, new Vector3(0, 8f, 0), 0.13f, 0.09f, 5, pole, smooth: false, capA: false);
            // Multiplying by -side points the arm back over the road. The pole stands 1 m behind
            // the barrier line and the head is 2.1 m along the arm, so the head hangs 1.1 m inside
            // that line.
            mb.AddBox(new Vector3(-side * 1.1f, 7.9f, 0), new Vector3(2.3f, 0.12f, 0.12f), pole);
            mb.Transform(m, frame);
            var heads = Area(t.Position, 0, lamp: true);
            m = heads.Here;
            heads.AddBox(new Vector3(-side * 2.1f, 7.78f, 0), new Vector3(0.7f, 0.16f, 0.34f), Color32.White);
            heads.Transform(m, frame);
            // Just under the head, whose lower face is at 7.7 m, and through the same frame, so
            // the light follows the post.
            var light = Vector3.Transform(new Vector3(-side * 2.1f, 7.55f, 0), frame);
            LampLights.Add(light);
            Solid(SceneryKind.LampPost, frame, new Vector3(0, 3.5f, 0), new Vector3(0.3f, 7f, 0.3f));
            Items.Add(new SceneryItem(SceneryKind.LampPost, Vector3.Transform(Vector3.Zero, frame), t.HeadingDegrees, 1f, 0));
        }
    }

    // ---- land ----------------------------------------------------------------------------------

    bool NearStartArea(float x, float z)
    {
        // Only a race venue has the stand and pits, so elsewhere the start is left open to trees
        // and houses. The 90 m circle is centred on the road at s = 20, level with the grandstand.
        if (!_def.RaceVenue) return false;
        var loc = _road.PointAt(20f, 0, 0);
        return Vector2.Distance(new(x, z), new(loc.X, loc.Z)) < 90f;
    }

    void BuildTrees(Vector2 min, Vector2 max)
    {
        // Trees per unit of land grow in proportion to density, since spacing falls with its
        // square root: 1 gives 15 m, 0.25 gives 30 m. The floor of 0.05 stops a density of zero
        // from dividing by zero and caps the spacing at about 67 m.
        float spacing = 15f / MathF.Sqrt(MathF.Max(0.05f, _def.TreeDensity));
        int seed = _def.Seed + 101;
        for (float z = min.Y; z < max.Y; z += spacing)
        for (float x = min.X; x < max.X; x += spacing)
        {
            // The grid indices key the noise, so a tree's properties do not depend on how many
            // others were rejected. Each property adds its own offset to the seed; sharing one
            // would tie, say, size to colour.
            int ix = (int)MathF.Round(x / spacing), iz = (int)MathF.Round(z / spacing);
            // The shift is at most 0.45 of the spacing either way, 6.75 m at 15 m, so a tree stays
            // within its own grid square.
            float px = x + (Noise.Random01(ix, iz, seed) - 0.5f) * spacing * 0.9f;
            float pz = z + (Noise.Random01(ix, iz, seed + 1) - 0.5f) * spacing * 0.9f;
            // The approximate distance settles most of the far land, and the exact search runs
            // only for spots within 60 m, where the clearance has to be right.
            float d = _field.ApproxRoadDistance(px, pz);
            if (d > 250f) continue;
            if (d < 60f)
            {
                d = _field.RoadDistance(px, pz, out int si, 80f);
                // A negative si means there is no road sample to index, so it is tested first.
                // With a half width of 5 and a verge of 3, nothing grows within 15 m of the centre
                // line.
                if (si >= 0 && d < _line[si].HalfWidth + _def.VergeWidth + 7f) continue;
                if (si >= 0 && d < 55f && InTunnel(_line[si].S)) continue;
            }
            if (_field.InWater(px, pz, 4f) || NearStartArea(px, pz) || NearHouse(px, pz)) continue;
            if (_def.Town is { } town && town.Contains(px, pz, 6f)) continue;
            float cluster = Noise.Fbm(px / 120f, pz / 120f, seed + 2, 2) * 0.5f + 0.5f;
            // The chance of keeping a tree makes woods and clearings and thins them away from the
            // road. In a dense cluster within 90 m it is 1.12, capped to 1. In a clearing beyond
            // 220 m it is 0.12 * 0.4 = 0.048, about one in 21.
            float keep = MathF.Min(1f, (0.12f + 1.0f * TerrainField.SmoothStep(0.35f, 0.75f, cluster)) * (1f - 0.6f * TerrainField.SmoothStep(90f, 220f, d)));
            if (Noise.Random01(ix, iz, seed + 3) > keep) continue;
            float y = _field.Height(px, pz);
            var n = _field.Normal(px, pz);
            // Rejects slopes steeper than about 37 degrees, whose cosine is 0.8.
            if (n.Y < 0.8f) continue;
            float r = Noise.Random01(ix, iz, seed + 4);
            // Shares of 30, 25, 25 and 20 percent for levels 0 to 3. As the reach shrinks with the
            // level, woods thin out in steps with distance: only the first 30 percent are drawn
            // beyond 250.
            int level = r < 0.3f ? 0 : r < 0.55f ? 1 : r < 0.8f ? 2 : 3;
            float scale = 0.8f + 0.6f * Noise.Random01(ix, iz, seed + 5);
            float yaw = 360f * Noise.Random01(ix, iz, seed + 6);
            var kind = PickTree(Noise.Random01(ix, iz, seed + 7), px, pz);
            var pos = new Vector3(px, y - 0.2f, pz);
            AddTree(kind, pos, yaw, scale, level, Noise.Random01(ix, iz, seed + 8));
            Items.Add(new SceneryItem(kind, pos, yaw, scale, level));
            // Only trees within 80 m of the road become solid, which limits the number of
            // colliders. The box covers the trunk, not the crown, and takes the same scale as the
            // mesh.
            if (d < 80f) Solid(kind, Placed(pos, yaw), new Vector3(0, 1.6f, 0), new Vector3(0.45f, 3.2f, 0.45f), scale);
        }
    }

    /// <summary>
    /// The caller supplies the random number, so the choice repeats for a given seed. On the coast,
    /// palms make up 80 percent near water and 35 percent inland.
    /// </summary>
    SceneryKind PickTree(float r, float x, float z) => _def.Theme switch
    {
        TrackTheme.Mountain => r < 0.78f ? SceneryKind.Conifer : SceneryKind.Tree,
        TrackTheme.Coast => _field.InWater(x, z, 120f) ? (r < 0.8f ? SceneryKind.Palm : SceneryKind.Tree) : (r < 0.35f ? SceneryKind.Palm : SceneryKind.Tree),
        TrackTheme.River => r < 0.35f ? SceneryKind.Conifer : SceneryKind.Tree,
        _ => r < 0.3f ? SceneryKind.Conifer : SceneryKind.Tree,
    };

    /// <summary>
    /// The hue must lie within 0 to 1: it is scaled into byte colour channels. Kinds other than
    /// conifer and palm fall through to the round-crowned tree.
    /// </summary>
    void AddTree(SceneryKind kind, Vector3 pos, float yaw, float scale, int level, float hue)
    {
        var mb = Area(pos, level);
        var m = mb.Here;
        var bark = new Color32(92, 66, 44);
        switch (kind)
        {
            case SceneryKind.Conifer:
            {
                var leaf = new Color32((byte)(32 + 20 * hue), (byte)(84 + 30 * hue), (byte)(44 + 10 * hue));
                mb.AddCylinder(Vector3.Zero, new Vector3(0, 1.4f, 0), 0.22f, 0.16f, 4, bark, smooth: false, capA: false, capB: false);
                mb.AddCylinder(new Vector3(0, 1.0f, 0), new Vector3(0, 5.2f, 0), 2.1f, 0f, 6, leaf, smooth: false, capA: true);
                mb.AddCylinder(new Vector3(0, 3.4f, 0), new Vector3(0, 7.2f, 0), 1.5f, 0f, 6, RoadBuilder.Dim(leaf, 1.1f), smooth: false, capA: false);
                break;
            }
            case SceneryKind.Palm:
            {
                var leaf = new Color32((byte)(60 + 30 * hue), (byte)(120 + 30 * hue), (byte)40);
                var top = new Vector3(0.6f, 6.5f, 0);
                mb.AddCylinder(Vector3.Zero, top, 0.2f, 0.14f, 4, new Color32(120, 96, 64), smooth: false, capA: false, capB: false);
                for (int i = 0; i < 5; i++)
                {
                    // Five leaves, 72 degrees apart. Each rises slightly to its middle and droops
                    // 1.4 m to the tip, and is built from two triangles that share the line from
                    // crown to tip.
                    float a = i * MathF.Tau / 5f;
                    var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    var side = new Vector3(-dir.Z, 0, dir.X) * 0.45f;
                    var tip = top + dir * 3.2f + new Vector3(0, -1.4f, 0);
                    var mid = top + dir * 1.6f + new Vector3(0, 0.2f, 0);
                    mb.AddTriangleFacing(top, mid + side, tip, Vector3.UnitY, leaf);
                    mb.AddTriangleFacing(top, tip, mid - side, Vector3.UnitY, leaf);
                    // The same two triangles again, facing down and darker, so that the leaf also
                    // shows when seen from below.
                    mb.AddTriangleFacing(top, mid + side, tip, -Vector3.UnitY, RoadBuilder.Dim(leaf, 0.7f));
                    mb.AddTriangleFacing(top, tip, mid - side, -Vector3.UnitY, RoadBuilder.Dim(leaf, 0.7f));
                }
                break;
            }
            default:
            {
                var leaf = new Color32((byte)(50 + 40 * hue), (byte)(105 + 35 * hue), (byte)(38 + 12 * hue));
                mb.AddCylinder(Vector3.Zero, new Vector3(0, 2.4f, 0), 0.25f, 0.18f, 4, bark, smooth: false, capA: false, capB: false);
                mb.AddSphere(new Vector3(0, 3.9f, 0), new Vector3(2.2f, 2.0f, 2.2f), 5, 3, leaf);
                break;
            }
        }
        // Scaling comes first, about the foot of the trunk, so it does not move the tree's
        // position.
        mb.Transform(m, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(pos));
    }

    void BuildHouses()
    {
        int placed = 0;
        // The cap on attempts ends the search on tracks with little room, which may leave fewer
        // than 18 houses.
        for (int attempt = 0; attempt < 400 && placed < 18; attempt++)
        {
            float s = (float)_rng.NextDouble() * _length;
            float side = _rng.Next(2) == 0 ? -1f : 1f;
            float lateral = side * (BarrierAt(s) + 30f + (float)_rng.NextDouble() * 120f);
            var p = _road.PointAt(s, lateral, 0);
            float d = _field.RoadDistance(p.X, p.Z, out int si, 300f);
            // The distance is measured again because a spot 100 m to the side of one stretch can
            // lie on another stretch of the same road.
            if (si < 0 || d < _line[si].HalfWidth + _def.VergeWidth + 22f || _field.InWater(p.X, p.Z, 12f) || NearStartArea(p.X, p.Z)) continue;
            var n = _field.Normal(p.X, p.Z, 6f);
            // Stricter than for trees: the ground may slope by about 21 degrees at most.
            if (n.Y < 0.93f) continue;
            float y = _field.Height(p.X, p.Z);
            float yaw = Sample(s).HeadingDegrees + (_rng.Next(2) == 0 ? 0 : 90);
            var mb = Area(p, 1);
            var m = mb.Here;
            float w = 7f + (float)_rng.NextDouble() * 5f, l = 8f + (float)_rng.NextDouble() * 6f, h = 3f + (float)_rng.NextDouble() * 3.5f;
            var walls = _def.Theme == TrackTheme.Coast ? new Color32(236, 230, 214) : new Color32(214, 200, 176);
            var roof = _rng.Next(2) == 0 ? new Color32(160, 60, 44) : new Color32(70, 78, 96);
            // The walls run from 1 m below the ground to h, which hides the gap on the downhill
            // side of a slope.
            mb.AddBox(new Vector3(0, h / 2f - 0.5f, 0), new Vector3(w, h + 1f, l), walls);
            // Four eaves corners with a 0.4 m overhang, then four upper corners that coincide in
            // pairs on the ridge, which turns the hexahedron into a pitched roof. Both rings go
            // round in the same order and must keep doing so.
            Span<Vector3> c =
            [
                new(-w / 2f - 0.4f, h - 0.5f, l / 2f + 0.4f), new(w / 2f + 0.4f, h - 0.5f, l / 2f + 0.4f), new(w / 2f + 0.4f, h - 0.5f, -l / 2f - 0.4f), new(-w / 2f - 0.4f, h - 0.5f, -l / 2f - 0.4f),
                new(0, h + 2.2f, l / 2f + 0.4f), new(0, h + 2.2f, l / 2f + 0.4f), new(0, h + 2.2f, -l / 2f - 0.4f), new(0, h + 2.2f, -l / 2f - 0.4f),
            ];
            mb.AddHexahedron(c, roof);
            for (int k = 0; k < 2; k++)
                mb.AddQuadFacing(new(-w / 2f - 0.02f, 1.2f, -l / 4f + k * l / 2f - 0.7f), new(-w / 2f - 0.02f, 1.2f, -l / 4f + k * l / 2f + 0.7f),
                    new(-w / 2f - 0.02f, 2.3f, -l / 4f + k * l / 2f + 0.7f), new(-w / 2f - 0.02f, 2.3f, -l / 4f + k * l / 2f - 0.7f), -Vector3.UnitX, new Color32(50, 70, 90));
            mb.Transform(m, Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(p.X, y, p.Z));
            Solid(SceneryKind.Building, Placed(new Vector3(p.X, y, p.Z), yaw), new Vector3(0, h / 2f, 0), new Vector3(w, h + 1f, l));
            Items.Add(new SceneryItem(SceneryKind.Building, new Vector3(p.X, y, p.Z), yaw, 1f, 1));
            placed++;
        }
    }

    /// <summary>
    /// Ground positions of the houses made by AddHouse, read by NearHouse to keep trees at least 14
    /// m from them.
    /// </summary>
    readonly List<Vector2> _houses = new();
    bool NearHouse(float x, float z) => _houses.Any(h => Vector2.DistanceSquared(h, new(x, z)) < 14f * 14f);

    /// <summary>A house seen from the road: walls, a pitched roof, windows that glow at night.</summary>
    void AddHouse(Vector3 at, float yaw, float w, float l, float h, Color32 walls, Color32 roof, int level)
    {
        var frame = Placed(at, yaw);
        var mb = Area(at, level);
        var m = mb.Here;
        mb.AddBox(new Vector3(0, h / 2f - 0.5f, 0), new Vector3(w, h + 1f, l), walls);
        Span<Vector3> c =
        [
            new(-w / 2f - 0.4f, h - 0.5f, l / 2f + 0.4f), new(w / 2f + 0.4f, h - 0.5f, l / 2f + 0.4f), new(w / 2f + 0.4f, h - 0.5f, -l / 2f - 0.4f), new(-w / 2f - 0.4f, h - 0.5f, -l / 2f - 0.4f),
            new(0, h + 2.2f, l / 2f + 0.4f), new(0, h + 2.2f, l / 2f + 0.4f), new(0, h + 2.2f, -l / 2f - 0.4f), new(0, h + 2.2f, -l / 2f - 0.4f),
        ];
        mb.AddHexahedron(c, roof);
        mb.Transform(m, frame);
        // The panes go into the lamp builder so that they get the glowing look. They use the same
        // level as the walls, so both have the same reach.
        var glass = Area(at, level, lamp: true);
        m = glass.Here;
        foreach (float side in new[] { -1f, 1f })
            for (int k = 0; k < 2; k++)
            {
                // Panes sit 3 cm outside each side wall, a quarter of the length either side of
                // the middle: l = 11 gives z = -2.75 and 2.75.
                float x = side * (w / 2f + 0.03f), z = -l / 4f + k * l / 2f;
                var n = side * Vector3.UnitX;
                glass.AddQuadFacing(new(x, 1.2f, z - 0.7f), new(x, 1.2f, z + 0.7f), new(x, 2.3f, z + 0.7f), new(x, 2.3f, z - 0.7f), n, new Color32(120, 110, 80));
            }
        glass.Transform(m, frame);
        Solid(SceneryKind.Building, frame, new Vector3(0, h / 2f, 0), new Vector3(w, h + 1f, l));
        Items.Add(new SceneryItem(SceneryKind.Building, at, yaw, 1f, level));
        _houses.Add(new Vector2(at.X, at.Z));
    }

    /// <summary>Rows of houses close behind the barriers on both sides, facing the road.</summary>
    void BuildVillages()
    {
        if (_def.Villages.Count == 0) return;
        var palette = new[] { new Color32(226, 214, 190), new Color32(214, 196, 168), new Color32(236, 228, 214), new Color32(200, 176, 150) };
        var roofs = new[] { new Color32(160, 60, 44), new Color32(130, 54, 40), new Color32(70, 78, 96) };
        int k = 0;
        for (float s = 0; s < _length; s += 15f, k++)
        {
            if (!InVillage(s)) continue;
            foreach (float side in new[] { -1f, 1f })
            {
                // Leaves out about 15 percent of the plots. The noise is keyed by plot and side,
                // so a gap on one side does not affect the other.
                if (Noise.Random01(k, (int)side, _def.Seed + 61) < 0.15f) continue;
                float depth = 7f + 3f * Noise.Random01(k, (int)side, _def.Seed + 62);
                // Adding half the depth keeps the near wall 3.5 m behind the barrier whatever the
                // size: a depth of 8 puts the centre 7.5 m behind it.
                float lateral = side * (BarrierAt(s) + 3.5f + depth / 2f);
                var p = _road.PointAt(s, lateral, 0);
                float d = _field.RoadDistance(p.X, p.Z, out int si, 60f);
                // Asks for 1 m less than the placement gives, so a plot on a straight passes,
                // while one that comes too close to another stretch or the inside of a bend is
                // dropped.
                if (si < 0 || d < _line[si].HalfWidth + _def.VergeWidth + 2.5f + depth / 2f || _field.InWater(p.X, p.Z, 3f)) continue;
                // Takes the lower of the ground and 0.3 m below the road, so a house does not
                // perch on a rising bank: ground at 12 beside a road at 10 gives 9.7.
                float y = MathF.Min(_field.Height(p.X, p.Z), _line[si].Position.Y - 0.3f);
                float h = 4f + 3f * Noise.Random01(k, (int)side, _def.Seed + 63);
                AddHouse(new Vector3(p.X, y, p.Z), Sample(s).HeadingDegrees + 90f, depth, 11f, h,
                    palette[(k + (side > 0 ? 1 : 0)) % palette.Length], roofs[k % roofs.Length], 0);
            }
        }
    }

    /// <summary>A quay out into the water on the sea side, boats along it and a light at its end.</summary>
    void BuildHarbour()
    {
        float s = _def.Harbour * _length;
        var t = Sample(s);
        // The water side: whichever side is wet 80 m out.
        float side = 1f;
        var probe = _road.PointAt(s, 80f, 0);
        // Only the right side is probed. If it is dry there, the left is taken without a test.
        if (!_field.InWater(probe.X, probe.Z)) side = -1f;
        float shore = BarrierAt(s) + 4f;
        // Walks outwards in 2 m steps to the first ground below 0.2. If none is found before 200
        // m, the quay starts at the initial value, 4 m behind the barrier.
        for (float o = shore; o < 200f; o += 2f)
        {
            var q = _road.PointAt(s, side * o, 0);
            if (_field.Height(q.X, q.Z) < 0.2f) { shore = o; break; }
        }
        var frame = Frame(s, side * shore, 0f);
        // M42 is the frame's height. It is replaced before anything uses the frame, so quay,
        // boats, tower and light all measure their heights from the water.
        frame.M42 = _def.Water.Count > 0 ? _def.Water[0].Level : 0f; // the quay stands on the water's level
        var mb = Area(t.Position, 0);
        var m = mb.Here;
        var stone = new Color32(150, 146, 136);
        const float quayLength = 70f, quayWidth = 8f;
        // The frame's X points right on either side of the road, so lengths are multiplied by side
        // to run out to sea. The top of the quay is 1.2 m above the water, where the bollards and
        // tower begin.
        mb.AddBox(new Vector3(side * quayLength / 2f, -1.5f, 0), new Vector3(quayLength, 5.4f, quayWidth), stone);
        for (int i = 0; i < 8; i++)
            mb.AddCylinder(new Vector3(side * (6f + i * 8f), 1.2f, quayWidth / 2f - 0.6f), new Vector3(side * (6f + i * 8f), 1.7f, quayWidth / 2f - 0.6f), 0.25f, 0.25f, 5, new Color32(40, 40, 44), smooth: false);
        // The light at the end: white tower, red bands.
        var tower = new Vector3(side * (quayLength - 3f), 1.2f, 0);
        // Each band ends at the radius where the next begins, 1.45 after the first, so the tower
        // tapers without steps. Only the lowest band needs its bottom closed.
        for (int band = 0; band < 4; band++)
            mb.AddCylinder(tower + new Vector3(0, band * 3f, 0), tower + new Vector3(0, band * 3f + 3f, 0), 1.6f - band * 0.15f, 1.45f - band * 0.15f, 8,
                band % 2 == 0 ? new Color32(236, 236, 232) : new Color32(190, 40, 36), smooth: false, capA: band == 0);
        mb.AddCylinder(tower + new Vector3(0, 12f, 0), tower + new Vector3(0, 13.6f, 0), 0.9f, 0.2f, 8, new Color32(190, 40, 36), smooth: false);
        // Boats moored along the far side.
        for (int i = 0; i < 5; i++)
        {
            float x = side * (10f + i * 12f);
            float z = quayWidth / 2f + 3.2f;
            var hull = new Color32[] { new(230, 230, 226), new(40, 80, 150), new(200, 60, 40) }[i % 3];
            // The lower ring is 0.6 m under the water and the upper ring is the deck. One upper
            // corner is drawn out to x + 5.4 on the centre line to form the bow.
            Span<Vector3> c =
            [
                new(x - 4.2f, -0.6f, z - 1.0f), new(x + 4.2f, -0.6f, z - 1.0f), new(x + 4.2f, -0.6f, z + 1.0f), new(x - 4.2f, -0.6f, z + 1.0f),
                new(x - 4.6f, 0.9f, z - 1.6f), new(x + 5.4f, 0.9f, z), new(x + 4.6f, 0.9f, z + 1.6f), new(x - 4.6f, 0.9f, z + 1.6f),
            ];
            mb.AddHexahedron(c, hull);
            mb.AddBox(new Vector3(x - 1f, 1.6f, z), new Vector3(3f, 1.4f, 2f), new Color32(236, 236, 232));
            if (i % 2 == 0) mb.AddCylinder(new Vector3(x, 0.9f, z), new Vector3(x, 8f, z), 0.08f, 0.05f, 4, new Color32(200, 200, 196), smooth: false);
        }
        mb.Transform(m, frame);
        var light = Area(t.Position, 0, lamp: true);
        m = light.Here;
        // At radius 1.0 this glowing ring encloses the lower part of the red cap, which starts at
        // 0.9, so it is visible from outside.
        light.AddCylinder(tower + new Vector3(0, 12f, 0), tower + new Vector3(0, 12.8f, 0), 1.0f, 1.0f, 8, Color32.White, smooth: false);
        light.Transform(m, frame);
        LampLights.Add(Vector3.Transform(tower + new Vector3(0, 12.4f, 0), frame));
        Solid(SceneryKind.Quay, frame, new Vector3(side * quayLength / 2f, -1.5f, 0), new Vector3(quayLength, 5.4f, quayWidth));
        Items.Add(new SceneryItem(SceneryKind.Quay, Vector3.Transform(new Vector3(side * quayLength / 2f, 0, 0), frame), t.HeadingDegrees, 1f, 0));
        Items.Add(new SceneryItem(SceneryKind.Lighthouse, Vector3.Transform(tower, frame), 0, 1f, 0));
        // Repeats the positions of the mesh loop above, x = 10 to 58 in steps of 12 times side, so
        // a change to one must be made in both.
        for (int i = 0; i < 5; i++)
            Items.Add(new SceneryItem(SceneryKind.Boat, Vector3.Transform(new Vector3(side * (10f + i * 12f), 0, quayWidth / 2f + 3.2f), frame), t.HeadingDegrees, 1f, 0));
    }

    void BuildRocks()
    {
        // These are 70 tries, not 70 rocks: a spot too close to the road is skipped and not
        // replaced.
        for (int k = 0; k < 70; k++)
        {
            float s = (float)_rng.NextDouble() * _length;
            float side = _rng.Next(2) == 0 ? -1f : 1f;
            float lateral = side * (BarrierAt(s) + 6f + (float)_rng.NextDouble() * 60f);
            var p = _road.PointAt(s, lateral, 0);
            float d = _field.RoadDistance(p.X, p.Z, out int si, 300f);
            if (si < 0 || d < _line[si].HalfWidth + _def.VergeWidth + 5f) continue;
            float y = _field.Height(p.X, p.Z);
            float size = 0.8f + (float)_rng.NextDouble() * 2.2f;
            var mb = Area(p, 2);
            var m = mb.Here;
            var grey = (byte)(110 + _rng.Next(40));
            mb.AddSphere(Vector3.Zero, new Vector3(1.2f, 0.7f, 1f), 5, 3, new Color32(grey, grey, (byte)(grey - 8)));
            // The squashed sphere is centred on the ground, so about half of it is buried. The
            // turn is in radians, 6.28 being nearly a full circle.
            mb.Transform(m, Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY((float)_rng.NextDouble() * 6.28f) * Matrix4x4.CreateTranslation(p.X, y, p.Z));
            Items.Add(new SceneryItem(SceneryKind.Rock, new Vector3(p.X, y, p.Z), 0, size, 2));
            // The box reaches from 0.3 below the ground to 0.9 above it before scaling, and takes
            // the same size factor as the mesh.
            Solid(SceneryKind.Rock, Placed(new Vector3(p.X, y, p.Z), 0), new Vector3(0, 0.3f, 0), new Vector3(1.8f, 1.2f, 1.6f), size);
        }
    }
}
