/*
 * Adds tunnels and bridges to one chunk of road at a time. Build hands both methods the chunk's
 * rows, ascending sample indices, and each pair of neighbouring rows gives one stretch of quads
 * placed with Point. The last row may equal _n, where the lap closes, so flag lookups wrap with a
 * modulo. Tunnels follow the Tunnel flags set in the constructor, while bridges follow from how
 * far the terrain lies below the road.
 */
using System.Numerics;
using Racing.Content.Models;
using Racing.Engine.Rendering;

namespace Racing.Content.Tracks;

// Tunnels and bridges.
internal sealed partial class RoadBuilder
{
    public const float TunnelHeight = 6.5f;

    /// <summary>Walls just outside the barriers, a flat roof with a lit strip, and earth heaped over it to the hillside.</summary>
    void BuildTunnel(MeshBuilder mb, MeshBuilder lamps, List<int> rows)
    {
        var wall = new Color32(150, 146, 138);
        var roof = new Color32(96, 94, 90);
        var earth = new Color32(92, 104, 70);
        // Lateral distance where the earth cover and portal faces end. It comes from the
        // definition's widths, so it stays the same along the tunnel even where HalfWidth varies.
        float reach = _def.RoadWidth / 2f + _def.VergeWidth + TerrainBuilder.Cell * 1.4f + 10f;
        for (int k = 0; k + 1 < rows.Count; k++)
        {
            int ra = rows[k], rb = rows[k + 1];
            if (!Tunnel[ra % _n] || !Tunnel[rb % _n]) continue;
            float ba = Barrier(ra) + 1.2f, bb = Barrier(rb) + 1.2f;
            foreach (int side in new[] { -1, 1 })
            {
                var inward = -At(ra).Right * side;
                mb.AddQuadFacing(Point(ra, side * ba, -0.6f), Point(rb, side * bb, -0.6f), Point(rb, side * bb, TunnelHeight), Point(ra, side * ba, TunnelHeight), inward, wall);
                // Earth over the wall, sloping down to the hillside.
                mb.AddQuadFacing(Point(ra, side * ba, TunnelHeight + 1.5f), Point(rb, side * bb, TunnelHeight + 1.5f),
                    Point(rb, side * reach, TunnelHeight + 5f), Point(ra, side * reach, TunnelHeight + 5f), Vector3.UnitY, earth);
            }
            mb.AddQuadFacing(Point(ra, -ba, TunnelHeight), Point(ra, ba, TunnelHeight), Point(rb, bb, TunnelHeight), Point(rb, -bb, TunnelHeight), -Vector3.UnitY, roof);
            mb.AddQuadFacing(Point(ra, -ba, TunnelHeight + 1.5f), Point(ra, ba, TunnelHeight + 1.5f), Point(rb, bb, TunnelHeight + 1.5f), Point(rb, -bb, TunnelHeight + 1.5f), Vector3.UnitY, earth);
            // Hung 5 cm below the roof, since two faces in one plane would flicker.
            lamps.AddQuadFacing(Point(ra, -0.4f, TunnelHeight - 0.05f), Point(ra, 0.4f, TunnelHeight - 0.05f), Point(rb, 0.4f, TunnelHeight - 0.05f), Point(rb, -0.4f, TunnelHeight - 0.05f), -Vector3.UnitY, Color32.White);
        }
        // Portals: a face across each end, above the opening.
        for (int k = 0; k < rows.Count; k++)
        {
            int r = rows[k];
            bool inside = Tunnel[r % _n];
            // Adding _n keeps the index from going negative: r = 0 reads sample _n - 1.
            bool startsHere = inside && !Tunnel[(r - 1 + _n) % _n];
            bool endsHere = inside && !Tunnel[(r + 1) % _n];
            if (!startsHere && !endsHere) continue;
            float b = Barrier(r) + 1.2f;
            // An entrance looks back along the track and an exit looks ahead, so both face out of
            // the tunnel.
            var facing = At(r).Tangent * (startsHere ? -1f : 1f);
            mb.AddQuadFacing(Point(r, -reach, TunnelHeight), Point(r, reach, TunnelHeight), Point(r, reach, TunnelHeight + 5f), Point(r, -reach, TunnelHeight + 5f), facing, wall);
            foreach (int side in new[] { -1, 1 })
                mb.AddQuadFacing(Point(r, side * b, -0.6f), Point(r, side * reach, -0.6f), Point(r, side * reach, TunnelHeight + 5f), Point(r, side * b, TunnelHeight + 5f), facing, wall);
        }
        // Counting lap-wide samples keeps the spacing even across chunks, and stopping before the
        // last row keeps a shared border from getting two lights. With _ds = 1.5 a light comes
        // every 12 samples, or 18 m.
        for (int i = rows[0]; i < rows[^1]; i++)
            if (Tunnel[i % _n] && i % (int)(18f / _ds) == 0) TunnelLights.Add(Point(i, 0, TunnelHeight - 0.6f));
    }

    void BuildBridges(MeshBuilder mb, List<int> rows)
    {
        var concrete = new Color32(168, 166, 158);
        bool Over(int r) => _terrain.Height(At(r).Position.X, At(r).Position.Z) < At(r).Position.Y - 2.2f;
        for (int k = 0; k + 1 < rows.Count; k++)
        {
            int ra = rows[k], rb = rows[k + 1];
            // One end high above the ground is enough, so the deck runs on to the first row that
            // rests on land.
            if (!(Over(ra) || Over(rb))) continue;
            // The 0.35 m and the depth of 1.1 m match the outer foot of the skirts in Strips, so
            // the deck's underside closes the road's shell without a gap.
            float ba = Barrier(ra) + 0.35f, bb = Barrier(rb) + 0.35f;
            var down = -Vector3.UnitY;
            mb.AddQuadFacing(Point(ra, -ba, -1.1f), Point(ra, ba, -1.1f), Point(rb, bb, -1.1f), Point(rb, -bb, -1.1f), down, concrete);
            foreach (int side in new[] { -1, 1 })
                mb.AddQuadFacing(Point(ra, side * ba, -1.1f), Point(rb, side * bb, -1.1f), Point(rb, side * bb, -1.7f), Point(ra, side * ba, -1.7f),
                    At(ra).Right * side, Dim(concrete, 0.9f));
        }
        // Piers every 24 m where the deck is high above the ground.
        int every = (int)(24f / _ds);
        for (int i = rows[0]; i < rows[^1]; i++)
        {
            if (i % every != 0) continue;
            var s = At(i);
            float ground = _terrain.Height(s.Position.X, s.Position.Z);
            if (ground > s.Position.Y - 2.2f) continue;
            // From the deck's underside to 1 m into the ground. With the road at 10 and the ground
            // at 4, the pier runs from 8.9 down to 3.
            float top = s.Position.Y - 1.1f, bottom = ground - 1f;
            float width = Barrier(i) * 1.2f;
            // The tangent's Y is dropped so that piers stand upright on a gradient.
            var rot = Matrix4x4.CreateFromQuaternion(Racing.Engine.MathUtil.LookRotation(new Vector3(s.Tangent.X, 0, s.Tangent.Z), Vector3.UnitY));
            var m = Matrix4x4.CreateScale(width, top - bottom, 1.6f) * rot * Matrix4x4.CreateTranslation(s.Position.X, (top + bottom) / 2f, s.Position.Z);
            mb.AddBox(m, concrete);
        }
    }
}
