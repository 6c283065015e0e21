/*
 * Scatters trees over the land and rocks beside the road. BuildTrees walks a jittered grid,
 * rejects spots by road, water, town, slope and chance, then lets PickTree choose the kind and
 * AddTree build it. AddTree adds geometry only, so its callers must record the item and the
 * collider. Trees take their chances from Noise, keyed by grid cell and seed, so one tree's
 * outcome does not shift another's. BuildRocks draws from the shared _rng instead, where the
 * sequence of draws matters.
 */
using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;

namespace Racing.Content.Tracks;

// Trees and rocks over the land.
internal sealed partial class SceneryBuilder
{
    bool NearStartArea(float x, float z)
    {
        // Without a race venue Build puts up just the gantry, so no clearing is kept for stands
        // and pits.
        if (!_def.RaceVenue) return false;
        var loc = _road.PointAt(20f, 0, 0);
        return Vector2.Distance(new(x, z), new(loc.X, loc.Z)) < 90f;
    }

    void BuildTrees(Vector2 min, Vector2 max)
    {
        // The square root makes the number of grid points per area follow the density: 1 gives a
        // spacing of 15, and 4 gives 7.5. The floor of 0.05 caps the spacing near 67 and avoids
        // dividing by zero.
        float spacing = 15f / MathF.Sqrt(MathF.Max(0.05f, _def.TreeDensity));
        int seed = _def.Seed + 101;
        for (float z = min.Y; z < max.Y; z += spacing)
        for (float x = min.X; x < max.X; x += spacing)
        {
            // These cell numbers key the noise draws below; each draw adds its own offset to the
            // seed so that position, size, kind and tint vary independently.
            int ix = (int)MathF.Round(x / spacing), iz = (int)MathF.Round(z / spacing);
            // The shift is at most 0.45 of the spacing each way, so neighbours in a row stay at
            // least a tenth of it apart.
            float px = x + (Noise.Random01(ix, iz, seed) - 0.5f) * spacing * 0.9f;
            float pz = z + (Noise.Random01(ix, iz, seed + 1) - 0.5f) * spacing * 0.9f;
            float d = _field.ApproxRoadDistance(px, pz);
            if (d > 250f) continue;
            if (d < 60f)
            {
                // The rough distance is good enough further out; this close, the exact one and its
                // nearest sample are needed for the road's edge and the tunnel test. A negative si
                // means no sample within 80.
                d = _field.RoadDistance(px, pz, out int si, 80f);
                if (si >= 0 && d < _line[si].HalfWidth + _def.VergeWidth + 7f) continue;
                if (si >= 0 && d < 55f && InTunnel(_line[si].S)) continue;
            }
            if (_field.InWater(px, pz, 4f) || NearStartArea(px, pz) || NearHouse(px, pz)) continue;
            if (_def.Town is { } town && town.Contains(px, pz, 6f)) continue;
            float cluster = Noise.Fbm(px / 120f, pz / 120f, seed + 2, 2) * 0.5f + 0.5f;
            // Chance of keeping a tree. Near the road a clearing gives 0.12, a cluster value of
            // 0.55 gives 0.62 and a thicket is capped at 1; from 220 outwards these chances fall
            // to 0.4 of their uncapped value.
            float keep = MathF.Min(1f, (0.12f + 1.0f * TerrainField.SmoothStep(0.35f, 0.75f, cluster)) * (1f - 0.6f * TerrainField.SmoothStep(90f, 220f, d)));
            if (Noise.Random01(ix, iz, seed + 3) > keep) continue;
            float y = _field.Height(px, pz);
            var n = _field.Normal(px, pz);
            // Rejects ground steeper than about 37 degrees, where the normal's Y drops below 0.8.
            if (n.Y < 0.8f) continue;
            float r = Noise.Random01(ix, iz, seed + 4);
            // Splits trees 30, 25, 25 and 20 percent over the levels. Level indexes Reach, so the
            // woods thin out with distance as the higher levels are culled first.
            int level = r < 0.3f ? 0 : r < 0.55f ? 1 : r < 0.8f ? 2 : 3;
            float scale = 0.8f + 0.6f * Noise.Random01(ix, iz, seed + 5);
            float yaw = 360f * Noise.Random01(ix, iz, seed + 6);
            var kind = PickTree(Noise.Random01(ix, iz, seed + 7), px, pz);
            var pos = new Vector3(px, y - 0.2f, pz);
            AddTree(kind, pos, yaw, scale, level, Noise.Random01(ix, iz, seed + 8));
            Items.Add(new SceneryItem(kind, pos, yaw, scale, level));
            // Trees further than 80 from the centre line are drawn but get no collider.
            if (d < 80f) Solid(kind, Placed(pos, yaw), new Vector3(0, 1.6f, 0), new Vector3(0.45f, 3.2f, 0.45f), scale);
        }
    }

    SceneryKind PickTree(float r, float x, float z) => _def.Theme switch
    {
        TrackTheme.Mountain => r < 0.78f ? SceneryKind.Conifer : SceneryKind.Tree,
        TrackTheme.Coast => _field.InWater(x, z, 120f) ? (r < 0.8f ? SceneryKind.Palm : SceneryKind.Tree) : (r < 0.35f ? SceneryKind.Palm : SceneryKind.Tree),
        TrackTheme.River => r < 0.35f ? SceneryKind.Conifer : SceneryKind.Tree,
        _ => r < 0.3f ? SceneryKind.Conifer : SceneryKind.Tree,
    };

    void AddTree(SceneryKind kind, Vector3 pos, float yaw, float scale, int level, float hue)
    {
        var mb = Area(pos, level);
        // Area meshes are shared, so this mark limits the final Transform to the tree added here.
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
                    float a = i * MathF.Tau / 5f;
                    var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    var side = new Vector3(-dir.Z, 0, dir.X) * 0.45f;
                    var tip = top + dir * 3.2f + new Vector3(0, -1.4f, 0);
                    var mid = top + dir * 1.6f + new Vector3(0, 0.2f, 0);
                    // Each half of a frond is added facing up and again facing down in a darker
                    // shade, so it shows from both sides.
                    mb.AddTriangleFacing(top, mid + side, tip, Vector3.UnitY, leaf);
                    mb.AddTriangleFacing(top, tip, mid - side, Vector3.UnitY, leaf);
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
        // Scale and turn come before the move, because the tree is modelled round the origin and
        // its position must not be scaled.
        mb.Transform(m, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(pos));
    }

    void BuildRocks()
    {
        for (int k = 0; k < 70; k++)
        {
            // An extra draw anywhere in this loop changes the rocks that follow it. A rejected try
            // is not repeated, so 70 is an upper limit.
            float s = (float)_rng.NextDouble() * _length;
            float side = _rng.Next(2) == 0 ? -1f : 1f;
            float lateral = side * (BarrierAt(s) + 6f + (float)_rng.NextDouble() * 60f);
            var p = _road.PointAt(s, lateral, 0);
            float d = _field.RoadDistance(p.X, p.Z, out int si, 300f);
            // Checked against the whole line, since a point well off the road at s can lie on
            // another stretch that bends back towards it.
            if (si < 0 || d < _line[si].HalfWidth + _def.VergeWidth + 5f) continue;
            float y = _field.Height(p.X, p.Z);
            float size = 0.8f + (float)_rng.NextDouble() * 2.2f;
            var mb = Area(p, 2);
            var m = mb.Here;
            var grey = (byte)(110 + _rng.Next(40));
            mb.AddSphere(Vector3.Zero, new Vector3(1.2f, 0.7f, 1f), 5, 3, new Color32(grey, grey, (byte)(grey - 8)));
            mb.Transform(m, Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY((float)_rng.NextDouble() * 6.28f) * Matrix4x4.CreateTranslation(p.X, y, p.Z));
            Items.Add(new SceneryItem(SceneryKind.Rock, new Vector3(p.X, y, p.Z), 0, size, 2));
            Solid(SceneryKind.Rock, Placed(new Vector3(p.X, y, p.Z), 0), new Vector3(0, 0.3f, 0), new Vector3(1.8f, 1.2f, 1.6f), size);
        }
    }
}
