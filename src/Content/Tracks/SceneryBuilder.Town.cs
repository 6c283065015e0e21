/*
 * Builds the town of a track definition that has one: streets, blocks of buildings, a park, an
 * outer row and corner lamps. BuildTown draws the streets into a builder of their own, which
 * becomes StreetMeshes at once. Everything else goes through Area into the shared meshes, so it
 * has to run before Build turns those into pieces. BlockRing and the outer row both place houses
 * with AddBuilding, and the two share one random sequence. The middle column of the grid is left
 * to the track's own road throughout, with OnTrackColumn as the test for it.
 */
using System.Numerics;
using Racing.Content.Models;
using Racing.Engine.Rendering;

namespace Racing.Content.Tracks;

/// <summary>The town of an open map: streets drawn on its flat ground, blocks of buildings, a park, corner lamps.</summary>
internal sealed partial class SceneryBuilder
{
    /// <summary>Street surfaces, drawn with the road.</summary>
    public readonly List<TrackMesh> StreetMeshes = new();

    static readonly Color32 StreetGrey = new(66, 66, 70);
    static readonly Color32 Paint = new(228, 228, 224);

    void BuildTown()
    {
        var town = _def.Town!;
        // TerrainField lays the town's ground 0.05 below its height, so streets at 0.012 below
        // stand 0.038 clear of it. Paint is raised a further 0.004 for the same reason.
        float y = town.Height - 0.012f;
        float half = town.StreetWidth / 2f;
        var streets = new MeshBuilder();
        var up = Vector3.UnitY;
        var nodes = town.Nodes().ToArray();
        // Nodes per side, one more than the blocks. The node at column i and row j is read as
        // nodes[j * n + i], here and in TownEdges.
        int n = town.Blocks + 1;
        Vector3 V(Vector2 p, float h = 0f) => new(p.X, y + h, p.Y);

        // Streets: every grid edge but the middle column, which is the track's own road.
        foreach (var (a, b) in TownEdges(town))
        {
            var d = Vector2.Normalize(b - a);
            var r = new Vector2(-d.Y, d.X) * half;
            // Stop short of the track's road where the street meets it.
            var a2 = OnTrackColumn(town, a) ? a + d * (half + 3f) : a - d * half;
            // At the track's column the street ends half + 3 short of the node; elsewhere it runs
            // half past it, to the far edge of the crossing. With a width of 10 that is 8 short or
            // 5 past.
            var b2 = OnTrackColumn(town, b) ? b - d * (half + 3f) : b + d * half;
            streets.AddQuadFacing(V(a2 - r), V(a2 + r), V(b2 + r), V(b2 - r), up, StreetGrey);
            // Centre dashes and stop lines.
            float len = Vector2.Distance(a2, b2);
            // Dashes are 3 long with gaps of 6, and stay 14 clear of the ends. A length of 60
            // gives dashes at 14, 23, 32 and 41; one of 28 or less gives none.
            for (float t = 14f; t < len - 14f; t += 9f)
            {
                var p0 = a2 + d * t;
                var p1 = p0 + d * 3f;
                var rr = new Vector2(-d.Y, d.X) * 0.08f;
                streets.AddQuadFacing(V(p0 - rr, 0.004f), V(p0 + rr, 0.004f), V(p1 + rr, 0.004f), V(p1 - rr, 0.004f), up, Paint);
            }
            // The direction is flipped for the second end so that it points into the street both
            // times, and one piece of code serves both.
            foreach (var (end, dir) in new[] { (a2, d), (b2, -d) })
            {
                // Zebra crossing across the street at each end.
                var rr = new Vector2(-dir.Y, dir.X);
                // Stripes are 0.7 wide and 1.4 apart: a half width of 5 gives seven, centred from
                // -4.4 to 4.0.
                for (float w = -half + 0.6f; w < half - 0.6f; w += 1.4f)
                {
                    var c0 = end + dir * 1.5f + rr * w;
                    var c1 = c0 + dir * 3f;
                    var side = rr * 0.35f;
                    streets.AddQuadFacing(V(c0 - side, 0.004f), V(c0 + side, 0.004f), V(c1 + side, 0.004f), V(c1 - side, 0.004f), up, Paint);
                }
            }
        }
        // Crossing squares, except on the track's road.
        foreach (var p in nodes)
        {
            if (OnTrackColumn(town, p)) continue;
            streets.AddQuadFacing(V(p + new Vector2(-half, -half)), V(p + new Vector2(half, -half)), V(p + new Vector2(half, half)), V(p + new Vector2(-half, half)), up, StreetGrey);
        }
        RoadBuilder.AddPieces(StreetMeshes, "TownStreets", TrackMeshKind.Road, streets, TrackLooks.Road, 0, 0);

        // Blocks: buildings round the edge of each, one park.
        var palette = new[] { new Color32(196, 186, 170), new Color32(170, 160, 150), new Color32(214, 206, 190), new Color32(150, 130, 118), new Color32(180, 190, 200), new Color32(205, 176, 140) };
        // A generator of its own leaves _rng untouched, so changes to the town do not move the
        // rocks. Within the town, an added draw alters the buildings placed after it.
        var rng = new Random(_def.Seed * 13 + 5);
        float setBack = half + 4f;
        for (int j = 0; j < town.Blocks; j++)
        for (int i = 0; i < town.Blocks; i++)
        {
            var lo = nodes[j * n + i];
            var hi = nodes[(j + 1) * n + i + 1];
            var c = (lo + hi) / 2f;
            // Half the block's width left after the streets and set-back: nodes 80 apart with
            // streets 10 wide give 40 - 9 = 31.
            float inner = (hi.X - lo.X) / 2f - setBack;
            // The park takes the block in the first column and last row, and uses no random
            // numbers. A town of one block is therefore all park.
            if (i == 0 && j == town.Blocks - 1) { BuildPark(c, inner, y); continue; }
            BlockRing(c, inner, 17f, y, rng, palette);
        }
        // A row outside the grid, facing in, with gaps where the track leaves.
        float outer = town.Spacing * town.Blocks / 2f + setBack;
        // Each step places one house on each of the four sides. They are 18 wide at a pitch of 22,
        // and each yaw turns the front towards the town.
        for (float t = -outer + 10f; t <= outer - 10f; t += 22f)
            foreach (var (pos, yaw) in new[] { (new Vector2(t, -outer - 9f), 0f), (new Vector2(t, outer + 9f), 180f), (new Vector2(-outer - 9f, t), 90f), (new Vector2(outer + 9f, t), 270f) })
            {
                var p = town.Centre + pos;
                // Opens the gap for the track's road. The second test limits it to the two rows
                // the middle column crosses, as the side rows have pos.Y within outer.
                if (MathF.Abs(p.X - town.Centre.X) < 22f && MathF.Abs(pos.Y) > outer) continue;
                float h = 6f + (float)rng.NextDouble() * 8f;
                AddBuilding(new Vector3(p.X, y, p.Y), yaw, 18f, 14f, h, palette[rng.Next(palette.Length)]);
            }

        // Lamps at the corners of every crossing.
        foreach (var p in nodes)
            foreach (var (dx, dz) in new[] { (1, 1), (-1, -1) })
            {
                var at = new Vector3(p.X + dx * (half + 4.8f), y, p.Y + dz * (half + 4.8f));
                StreetLamp(at, new Vector2(-dx, -dz));
            }
    }

    static bool OnTrackColumn(TownLayout town, Vector2 p) => MathF.Abs(p.X - town.Centre.X) < 1f;

    /// <summary>The grid's streets as node pairs, without the middle column (the track's road runs there).</summary>
    public static IEnumerable<(Vector2 A, Vector2 B)> TownEdges(TownLayout town)
    {
        // Each node yields the edges to its next column and next row, so no street comes twice.
        // With 4 blocks and a node column on the centre line that is 20 streets along X and 16
        // along Z.
        var nodes = town.Nodes().ToArray();
        int n = town.Blocks + 1;
        for (int j = 0; j < n; j++)
        for (int i = 0; i < n; i++)
        {
            var p = nodes[j * n + i];
            if (i + 1 < n) yield return (p, nodes[j * n + i + 1]);
            // Only edges along the middle column are dropped; those that meet it from the side are
            // kept, which is why BuildTown shortens them.
            if (j + 1 < n && !OnTrackColumn(town, p)) yield return (p, nodes[(j + 1) * n + i]);
        }
    }

    void BlockRing(Vector2 c, float inner, float depth, float y, Random rng, Color32[] palette)
    {
        // Four sides, buildings along each, facing out to the street.
        for (int side = 0; side < 4; side++)
        {
            float yaw = side * 90f;
            // Matches the turn made by Placed: yaw 0 faces +Z and yaw 90 faces +X, so the front
            // looks out to the street.
            var outward = new Vector2(MathF.Sin(yaw * MathF.PI / 180f), MathF.Cos(yaw * MathF.PI / 180f));
            var along = new Vector2(outward.Y, -outward.X);
            float used = -inner;
            // Stops once 8 or less is left, so no sliver of a building is made. An inner of 4 or
            // less gives no buildings at all.
            while (used < inner - 8f)
            {
                // The last building is cut to the space left. Drawing it 1 narrower than w leaves
                // a gap to the next.
                float w = MathF.Min(inner - used, 14f + (float)rng.NextDouble() * 14f);
                var mid = c + outward * (inner - depth / 2f) + along * (used + w / 2f);
                float h = 8f + (float)rng.NextDouble() * 22f;
                AddBuilding(new Vector3(mid.X, y, mid.Y), yaw, w - 1f, depth, h, palette[rng.Next(palette.Length)]);
                used += w;
            }
        }
    }

    /// <summary>A block of flats or offices: walls, bands of windows that light up at night, a flat roof.</summary>
    void AddBuilding(Vector3 at, float yaw, float w, float d, float h, Color32 walls)
    {
        var frame = Placed(at, yaw);
        var mb = Area(at, 0);
        var mark = mb.Here;
        // The walls run from 1 below the base up to h, so no gap shows at the ground.
        mb.AddBox(new Vector3(0, h / 2f - 0.5f, 0), new Vector3(w, h + 1f, d), walls);
        mb.AddBox(new Vector3(0, h + 0.6f, 0), new Vector3(w + 0.4f, 0.4f, d + 0.4f), RoadBuilder.Dim(walls, 0.75f));
        mb.Transform(mark, frame);
        // Windows go into the lamp mesh, apart from the walls, so they need a second mark and the
        // same frame.
        var glass = Area(at, 0, lamp: true);
        mark = glass.Here;
        // One band per storey of 3.2: a height of 10 gives bands starting at 2.2, 5.4 and 8.6.
        for (float fy = 2.2f; fy < h - 1f; fy += 3.2f)
            foreach (var (nx, nz, len) in new[] { (0f, 1f, w), (0f, -1f, w), (1f, 0f, d), (-1f, 0f, d) })
            {
                var nrm = new Vector3(nx, 0, nz);
                // Distance from the centre to the wall, half the depth for the Z faces and half
                // the width for the X faces, plus 0.03 to keep the glass in front of the wall.
                var off = nrm * ((nz != 0 ? d : w) / 2f + 0.03f);
                var t = new Vector3(nz, 0, -nx) * (len / 2f - 1f);
                glass.AddQuadFacing(off - t + new Vector3(0, fy, 0), off + t + new Vector3(0, fy, 0), off + t + new Vector3(0, fy + 1.2f, 0), off - t + new Vector3(0, fy + 1.2f, 0), nrm, new Color32(70, 84, 100));
            }
        glass.Transform(mark, frame);
        Solid(SceneryKind.Building, frame, new Vector3(0, h / 2f, 0), new Vector3(w, h + 1f, d));
        Items.Add(new SceneryItem(SceneryKind.Building, at, yaw, 1f, 0));
        _houses.Add(new Vector2(at.X, at.Z));
    }

    void BuildPark(Vector2 c, float inner, float y)
    {
        var mb = Area(new Vector3(c.X, y, c.Y), 0);
        // These corners are already world positions, so no mark or Transform is used.
        mb.AddQuadFacing(new(c.X - inner, y + 0.01f, c.Y - inner), new(c.X + inner, y + 0.01f, c.Y - inner), new(c.X + inner, y + 0.01f, c.Y + inner), new(c.X - inner, y + 0.01f, c.Y + inner), Vector3.UnitY, new Color32(86, 132, 60));
        // k runs on across the rows and drives the offsets, turn and tint, so the park is the same
        // every time without a generator. An inner of 31 gives 4 by 4 trees.
        int k = 0;
        for (float x = -inner + 8f; x < inner - 4f; x += 16f)
        for (float z = -inner + 8f; z < inner - 4f; z += 16f, k++)
        {
            var pos = new Vector3(c.X + x + 3f * MathF.Sin(k * 1.7f), y, c.Y + z + 3f * MathF.Cos(k * 2.3f));
            AddTree(SceneryKind.Tree, pos, k * 37f, 1f, 0, (k % 5) / 5f);
            Items.Add(new SceneryItem(SceneryKind.Tree, pos, k * 37f, 1f, 0));
            Solid(SceneryKind.Tree, Placed(pos, k * 37f), new Vector3(0, 1.6f, 0), new Vector3(0.45f, 3.2f, 0.45f));
        }
    }

    void StreetLamp(Vector3 at, Vector2 towards)
    {
        var pole = new Color32(80, 82, 88);
        // The arm is modelled along +Z, and this yaw turns it to the given direction: (1, 0) gives
        // 90 degrees. The vector's length does not matter.
        float yaw = MathF.Atan2(towards.X, towards.Y) * 180f / MathF.PI;
        var frame = Placed(at, yaw);
        var mb = Area(at, 0);
        var mark = mb.Here;
        mb.AddCylinder(Vector3.Zero, new Vector3(0, 7f, 0), 0.12f, 0.08f, 5, pole, smooth: false, capA: false);
        mb.AddBox(new Vector3(0, 6.9f, 0.9f), new Vector3(0.12f, 0.12f, 1.9f), pole);
        mb.Transform(mark, frame);
        var heads = Area(at, 0, lamp: true);
        mark = heads.Here;
        heads.AddBox(new Vector3(0, 6.8f, 1.7f), new Vector3(0.34f, 0.16f, 0.7f), Color32.White);
        heads.Transform(mark, frame);
        // The light point sits just below the head's box, and takes the same frame so that it
        // follows the arm.
        LampLights.Add(Vector3.Transform(new Vector3(0, 6.5f, 1.7f), frame));
        Solid(SceneryKind.LampPost, frame, new Vector3(0, 3.5f, 0), new Vector3(0.3f, 7f, 0.3f));
        Items.Add(new SceneryItem(SceneryKind.LampPost, at, yaw, 1f, 0));
    }
}
