/*
 * Places scattered houses, village rows and the harbour. Each builder finds a spot with the road's
 * PointAt, checks or measures it against the terrain field, models the shape around a local origin
 * and then moves it into the world. Here marks where a shape begins in a shared Area builder, and
 * Transform moves what was added since that mark, so the mark has to be taken before the first
 * part. Alongside the drawn shape, each registers a solid box and scenery items. Lit parts go into
 * a separate lamp builder with its own mark.
 */
using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;

namespace Racing.Content.Tracks;

// Houses, villages along the road and the harbour.
internal sealed partial class SceneryBuilder
{
    void BuildHouses()
    {
        int placed = 0;
        // The cap on attempts ends the search on tracks with little room, so there may be fewer
        // than 18 houses.
        for (int attempt = 0; attempt < 400 && placed < 18; attempt++)
        {
            // Every draw advances the shared generator, so adding, removing or reordering one
            // changes all the houses that follow.
            float s = (float)_rng.NextDouble() * _length;
            float side = _rng.Next(2) == 0 ? -1f : 1f;
            float lateral = side * (BarrierAt(s) + 30f + (float)_rng.NextDouble() * 120f);
            var p = _road.PointAt(s, lateral, 0);
            // The lateral offset only clears the stretch it was measured from. This asks again for
            // the nearest road, as another part of the lap may pass close by; a negative si is
            // rejected.
            float d = _field.RoadDistance(p.X, p.Z, out int si, 300f);
            if (si < 0 || d < _line[si].HalfWidth + _def.VergeWidth + 22f || _field.InWater(p.X, p.Z, 12f) || NearStartArea(p.X, p.Z)) continue;
            var n = _field.Normal(p.X, p.Z, 6f);
            // The normal's Y is the cosine of the slope, so ground steeper than about 21.6 degrees
            // is refused.
            if (n.Y < 0.93f) continue;
            float y = _field.Height(p.X, p.Z);
            float yaw = Sample(s).HeadingDegrees + (_rng.Next(2) == 0 ? 0 : 90);
            var mb = Area(p, 1);
            var m = mb.Here;
            float w = 7f + (float)_rng.NextDouble() * 5f, l = 8f + (float)_rng.NextDouble() * 6f, h = 3f + (float)_rng.NextDouble() * 3.5f;
            var walls = _def.Theme == TrackTheme.Coast ? new Color32(236, 230, 214) : new Color32(214, 200, 176);
            var roof = _rng.Next(2) == 0 ? new Color32(160, 60, 44) : new Color32(70, 78, 96);
            // The box runs from 1 m below the origin up to h, so the walls still reach the ground
            // where it falls away under the house.
            mb.AddBox(new Vector3(0, h / 2f - 0.5f, 0), new Vector3(w, h + 1f, l), walls);
            // Four eave corners with a 0.4 m overhang, then four top corners that coincide in
            // pairs. That folds the box into a pitched roof with its ridge along local Z.
            Span<Vector3> c =
            [
                new(-w / 2f - 0.4f, h - 0.5f, l / 2f + 0.4f), new(w / 2f + 0.4f, h - 0.5f, l / 2f + 0.4f), new(w / 2f + 0.4f, h - 0.5f, -l / 2f - 0.4f), new(-w / 2f - 0.4f, h - 0.5f, -l / 2f - 0.4f),
                new(0, h + 2.2f, l / 2f + 0.4f), new(0, h + 2.2f, l / 2f + 0.4f), new(0, h + 2.2f, -l / 2f - 0.4f), new(0, h + 2.2f, -l / 2f - 0.4f),
            ];
            mb.AddHexahedron(c, roof);
            // Two windows, centred a quarter of the length either side of the middle and set 2 cm
            // off the wall so the faces don't share a plane.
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
    /// Plan positions, with world Z stored in the vector's Y. AddHouse fills the list, so NearHouse
    /// knows only of houses added before it is asked.
    /// </summary>
    readonly List<Vector2> _houses = new();
    bool NearHouse(float x, float z) => _houses.Any(h => Vector2.DistanceSquared(h, new(x, z)) < 14f * 14f);

    /// <summary>A house seen from the road: walls, a pitched roof, windows that glow at night.</summary>
    void AddHouse(Vector3 at, float yaw, float w, float l, float h, Color32 walls, Color32 roof, int level)
    {
        // One frame serves the walls, the glass and the solid box, which keeps them aligned.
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
        var glass = Area(at, level, lamp: true);
        // The earlier mark belongs to the walls' builder and has been used by now, so the glass
        // takes its own.
        m = glass.Here;
        foreach (float side in new[] { -1f, 1f })
            for (int k = 0; k < 2; k++)
            {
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
        // k counts every 15 m step, including those outside a village. The noise is keyed on it,
        // so a house keeps its look whether or not its neighbours are built.
        for (float s = 0; s < _length; s += 15f, k++)
        {
            if (!InVillage(s)) continue;
            foreach (float side in new[] { -1f, 1f })
            {
                // Leaves a gap in the row where the value is below 0.15. The seed offsets 61, 62
                // and 63 keep gap, depth and height independent of each other.
                if (Noise.Random01(k, (int)side, _def.Seed + 61) < 0.15f) continue;
                float depth = 7f + 3f * Noise.Random01(k, (int)side, _def.Seed + 62);
                // Offset to the house's centre, with half the depth added: a depth of 8 puts it
                // 7.5 m beyond the barrier line.
                float lateral = side * (BarrierAt(s) + 3.5f + depth / 2f);
                var p = _road.PointAt(s, lateral, 0);
                float d = _field.RoadDistance(p.X, p.Z, out int si, 60f);
                // Asks for 1 m less than the offset above, so houses on a bend still pass while
                // those too near another stretch of road are dropped.
                if (si < 0 || d < _line[si].HalfWidth + _def.VergeWidth + 2.5f + depth / 2f || _field.InWater(p.X, p.Z, 3f)) continue;
                // Takes the lower of the terrain and 0.3 m below the road, so a house on a rising
                // bank is sunk into it and doesn't stand above the road.
                float y = MathF.Min(_field.Height(p.X, p.Z), _line[si].Position.Y - 0.3f);
                float h = 4f + 3f * Noise.Random01(k, (int)side, _def.Seed + 63);
                // The wall colour is shifted by one on the right, so houses facing each other
                // differ, while both share a roof colour.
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
        // Only the right side is probed; if it is dry, the left is taken without a test of its
        // own.
        if (!_field.InWater(probe.X, probe.Z)) side = -1f;
        float shore = BarrierAt(s) + 4f;
        // Walks outwards in 2 m steps to the first ground below 0.2. If none turns up within 200
        // m, the quay starts 4 m beyond the barrier line.
        for (float o = shore; o < 200f; o += 2f)
        {
            var q = _road.PointAt(s, side * o, 0);
            if (_field.Height(q.X, q.Z) < 0.2f) { shore = o; break; }
        }
        var frame = Frame(s, side * shore, 0f);
        // M42 is the height in the matrix's translation row. It must be set before the frame is
        // used below, since the quay, lamp, solid box and items all go through it.
        frame.M42 = _def.Water.Count > 0 ? _def.Water[0].Level : 0f; // the quay stands on the water's level
        var mb = Area(t.Position, 0);
        var m = mb.Here;
        var stone = new Color32(150, 146, 136);
        const float quayLength = 70f, quayWidth = 8f;
        // Spans -4.2 to 1.2 around the water level, so the quay's top is at 1.2, where the
        // bollards and tower stand.
        mb.AddBox(new Vector3(side * quayLength / 2f, -1.5f, 0), new Vector3(quayLength, 5.4f, quayWidth), stone);
        for (int i = 0; i < 8; i++)
            mb.AddCylinder(new Vector3(side * (6f + i * 8f), 1.2f, quayWidth / 2f - 0.6f), new Vector3(side * (6f + i * 8f), 1.7f, quayWidth / 2f - 0.6f), 0.25f, 0.25f, 5, new Color32(40, 40, 44), smooth: false);
        // The light at the end: white tower, red bands.
        var tower = new Vector3(side * (quayLength - 3f), 1.2f, 0);
        // Each band's top radius equals the next one's bottom radius (1.6 to 1.45, then 1.45 to
        // 1.3), so the taper is unbroken over 12 m.
        for (int band = 0; band < 4; band++)
            mb.AddCylinder(tower + new Vector3(0, band * 3f, 0), tower + new Vector3(0, band * 3f + 3f, 0), 1.6f - band * 0.15f, 1.45f - band * 0.15f, 8,
                band % 2 == 0 ? new Color32(236, 236, 232) : new Color32(190, 40, 36), smooth: false, capA: band == 0);
        mb.AddCylinder(tower + new Vector3(0, 12f, 0), tower + new Vector3(0, 13.6f, 0), 0.9f, 0.2f, 8, new Color32(190, 40, 36), smooth: false);
        // Boats moored along the far side.
        for (int i = 0; i < 5; i++)
        {
            float x = side * (10f + i * 12f);
            // The hulls reach 1.6 m to either side of this line, which leaves 1.6 m of water
            // between them and the quay's edge.
            float z = quayWidth / 2f + 3.2f;
            var hull = new Color32[] { new(230, 230, 226), new(40, 80, 150), new(200, 60, 40) }[i % 3];
            // The bottom ring is narrower than the top one, and one top corner is pulled out to x
            // + 5.4 on the centre line to form the bow.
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
        light.AddCylinder(tower + new Vector3(0, 12f, 0), tower + new Vector3(0, 12.8f, 0), 1.0f, 1.0f, 8, Color32.White, smooth: false);
        light.Transform(m, frame);
        // Given in world space through the same frame, halfway up the 0.8 m lamp cylinder.
        LampLights.Add(Vector3.Transform(tower + new Vector3(0, 12.4f, 0), frame));
        // Only the quay is made solid here, with the same box as the drawn one; the tower and
        // boats are not part of it.
        Solid(SceneryKind.Quay, frame, new Vector3(side * quayLength / 2f, -1.5f, 0), new Vector3(quayLength, 5.4f, quayWidth));
        Items.Add(new SceneryItem(SceneryKind.Quay, Vector3.Transform(new Vector3(side * quayLength / 2f, 0, 0), frame), t.HeadingDegrees, 1f, 0));
        Items.Add(new SceneryItem(SceneryKind.Lighthouse, Vector3.Transform(tower, frame), 0, 1f, 0));
        // Repeats the count and offsets of the hull loop above, so a change to the moorings has to
        // be made in both.
        for (int i = 0; i < 5; i++)
            Items.Add(new SceneryItem(SceneryKind.Boat, Vector3.Transform(new Vector3(side * (10f + i * 12f), 0, quayWidth / 2f + 3.2f), frame), t.HeadingDegrees, 1f, 0));
    }
}
