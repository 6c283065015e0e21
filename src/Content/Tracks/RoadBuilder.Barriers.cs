/*
 * Turns the barrier line on each side of the road into drawn geometry and collision boxes.
 * BarrierJoints first cuts the lap into straight segments; BuildBarriers draws them and AddBoxes
 * makes them solid, and both must be given the same joints for picture and collision to agree.
 * MarkOpenShore sets the flags for stretches without a barrier and has to run before those two.
 * Kerb flags must also be ready before drawing, because they choose the paint. Side is -1 for left
 * and 1 for right throughout.
 */
using System.Numerics;
using Racing.Content.Models;
using Racing.Engine.Rendering;

namespace Racing.Content.Tracks;

// Barriers drawn and solid, and the open shore where a beach side has none.
internal sealed partial class RoadBuilder
{
    /// <summary>
    /// The sign of side picks the edge, and the foot lies VergeDrop below road level.
    /// </summary>
    Vector3 BarrierFoot(int i, int side) => Point(i, side * Barrier(i), -VergeDrop);

    /// <summary>Fine-sample indices where straight barrier segments meet, round the whole lap (last = n).</summary>
    public List<int> BarrierJoints(int side)
    {
        // At least 2, so that the search below can try joining two steps even when samples are far
        // apart.
        int maxSpan = Math.Max(2, (int)(MaxBarrierSegment / _ds));
        var joints = new List<int> { 0 };
        int a = 0;
        while (a < _n)
        {
            // A single step is accepted unchecked, which guarantees progress on the tightest bend.
            int best = a + 1;
            for (int e = a + 2; e <= Math.Min(a + maxSpan, _n); e++)
            {
                var pa = BarrierFoot(a, side);
                var pe = BarrierFoot(e, side);
                bool ok = true;
                for (int k = a + 1; k < e && ok; k++)
                    ok = DistanceToSegment(BarrierFoot(k, side), pa, pe) < 0.05f;
                // Greedy: the first span that strays 0.05 or more from the true line ends the
                // search, and the last good one is kept.
                if (!ok) break;
                best = e;
            }
            joints.Add(best);
            a = best;
        }
        return joints;
    }

    /// <summary>
    /// The projection is clamped to the segment's ends. The tiny floor on the divisor covers a and
    /// b coinciding: t is then 0 and the result is the distance to a.
    /// </summary>
    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(1e-8f, ab.LengthSquared()), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    void BuildBarriers(MeshBuilder mb, List<int> joints, int side, int f0, int f1, bool lit)
    {
        var kerbs = side < 0 ? KerbLeft : KerbRight;
        for (int j = 0; j + 1 < joints.Count; j++)
        {
            int ia = joints[j], ib = joints[j + 1];
            // A segment belongs to the range holding its first joint, even if it ends beyond f1,
            // so adjoining ranges neither repeat nor miss one.
            if (ia < f0 || ia >= f1) continue;
            // Both ends must be open to skip it; AddBoxes applies the same test, so nothing is
            // drawn without being solid.
            if (IsOpen(ia, side) && IsOpen(ib, side)) continue;
            var pa = BarrierFoot(ia, side);
            var pb = BarrierFoot(ib, side);
            var na = At(ia).Right * side;
            var nb = At(ib).Right * side;
            var up = Vector3.UnitY;
            var toRoad = -(na + nb) / 2f;
            // Lit barriers are cut lengthwise into pieces no longer than MaxLitRow; otherwise one
            // quad does.
            int parts = lit ? Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(pa, pb) / MaxLitRow)) : 1;
            if (_def.Barrier == BarrierKind.Armco)
            {
                var rail = new Color32(176, 181, 188);
                var post = new Color32(88, 88, 94);
                // Offsets are o outward and h upward, each end using its own normal. Neighbouring
                // segments therefore meet in the same points at a joint, without a gap.
                Vector3 A(float o, float h) => pa + na * o + up * h;
                Vector3 B(float o, float h) => pb + nb * o + up * h;
                AddAlong(mb, A(0, 0.42f), B(0, 0.42f), B(-0.06f, 0.61f), A(-0.06f, 0.61f), parts, toRoad, rail);
                AddAlong(mb, A(-0.06f, 0.61f), B(-0.06f, 0.61f), B(0, 0.8f), A(0, 0.8f), parts, toRoad, rail);
                AddAlong(mb, A(0.03f, 0.42f), B(0.03f, 0.42f), B(0.03f, 0.8f), A(0.03f, 0.8f), parts, -toRoad, Dim(rail, 0.8f));
                // One post per segment, at its first joint: 0.14 wide, set behind the rail and
                // sunk 0.1 below the foot.
                var along = Vector3.Normalize(pb - pa) * 0.07f;
                var p0 = pa + na * 0.06f;
                mb.AddQuadFacing(p0 - along + up * -0.1f, p0 + along + up * -0.1f, p0 + along + up * 0.76f, p0 - along + up * 0.76f, toRoad, post);
            }
            else
            {
                // A kerb at either end paints the whole segment, with colours alternating by
                // segment. The modulo is needed because the last joint is _n, one past the arrays.
                bool painted = kerbs[ia % _n] || kerbs[ib % _n];
                var colour = painted ? (j % 2 == 0 ? Red : KerbWhite) : new Color32(182, 182, 176);
                Vector3 A(float o, float h) => pa + na * o + up * h;
                Vector3 B(float o, float h) => pb + nb * o + up * h;
                AddAlong(mb, A(0, -0.1f), B(0, -0.1f), B(0.07f, 0.28f), A(0.07f, 0.28f), parts, toRoad + up * 0.3f, colour);
                AddAlong(mb, A(0.07f, 0.28f), B(0.07f, 0.28f), B(0.16f, 0.88f), A(0.16f, 0.88f), parts, toRoad, colour);
                AddAlong(mb, A(0.16f, 0.88f), B(0.16f, 0.88f), B(0.36f, 0.88f), A(0.36f, 0.88f), parts, up, new Color32(168, 168, 162));
                AddAlong(mb, A(0.36f, 0.88f), B(0.36f, 0.88f), B(0.44f, -0.1f), A(0.44f, -0.1f), parts, -toRoad, new Color32(160, 160, 154));
            }
        }
    }

    /// <summary>A quad from the A side (a, d) to the B side (b, c), drawn as that many quads along its length.</summary>
    static void AddAlong(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, int parts, Vector3 facing, Color32 colour)
    {
        for (int k = 0; k < parts; k++)
        {
            // With 4 parts, k = 1 covers 0.25 to 0.5 of both long edges.
            float t0 = k / (float)parts, t1 = (k + 1) / (float)parts;
            mb.AddQuadFacing(Vector3.Lerp(a, b, t0), Vector3.Lerp(a, b, t1), Vector3.Lerp(d, c, t1), Vector3.Lerp(d, c, t0), facing, colour);
        }
    }

    void AddBoxes(List<int> joints, int side)
    {
        int count = joints.Count - 1;
        for (int j = 0; j < count; j++)
        {
            if (IsOpen(joints[j], side) && IsOpen(joints[j + 1], side)) continue;
            var pa = BarrierFoot(joints[j], side);
            var pb = BarrierFoot(joints[j + 1], side);
            // The last joint is the first one again, so neighbours wrap by segment count. With 10
            // segments, the last (j = 9) takes joint 1 as next, not joint 0, where it ends itself.
            var prev = BarrierFoot(joints[(j - 1 + count) % count], side);
            var next = BarrierFoot(joints[(j + 2) % count], side);
            var d = pb - pa;
            float len = d.Length();
            var dir = d / len;
            float turnIn = Angle(pa - prev, d), turnOut = Angle(d, next - pb);
            // Lengthens the box so that outer corners close where segments meet at an angle. A
            // turn of 0.2 radians adds about a tenth of the thickness, plus 0.3. The cap of 1.4
            // keeps the tangent small, and the larger turn serves both ends because the box is
            // centred.
            float extend = BarrierThickness * MathF.Tan(MathF.Min(MathF.Max(turnIn, turnOut), 1.4f) / 2f) + 0.3f;
            var outward = Vector3.Normalize(new Vector3(-dir.Z, 0, dir.X)) * side;
            // Half a thickness outward puts the inner face on the barrier line; the box reaches
            // BarrierBury below the foot.
            var centre = (pa + pb) / 2f + outward * (BarrierThickness / 2f) + Vector3.UnitY * (BarrierHeight / 2f - BarrierBury);
            var rot = Racing.Engine.MathUtil.LookRotation(dir, Vector3.UnitY);
            Boxes.Add(new BarrierBox(centre, new Vector3(BarrierThickness, BarrierHeight, len + 2f * extend), rot));
        }
    }

    /// <summary>
    /// Measured in plan, ignoring slope. Rounding can push the dot product just past 1, where Acos
    /// would give NaN, hence the clamp.
    /// </summary>
    static float Angle(Vector3 a, Vector3 b)
    {
        var fa = Vector2.Normalize(new Vector2(a.X, a.Z));
        var fb = Vector2.Normalize(new Vector2(b.X, b.Z));
        return MathF.Acos(Math.Clamp(Vector2.Dot(fa, fb), -1f, 1f));
    }

    /// <summary>
    /// On a shore track, drops the barrier on a side that faces the water within a short run across the beach
    /// (never on a bridge, on the start straight or for a short gap a car could wedge in).
    /// </summary>
    void MarkOpenShore()
    {
        // Town streets cross the road: no barriers there.
        for (int i = 0; i < _n; i++)
            if (InTown(i)) OpenLeft[i] = OpenRight[i] = true;
        if (!_def.OpenShore) return;
        foreach (var (flags, side) in new[] { (OpenLeft, -1), (OpenRight, 1) })
        {
            for (int i = 0; i < _n; i++)
            {
                float s = i * _ds;
                if (s < 120f || s > _length - 90f || OverGround(i) < -1.5f) continue;
                var p = Point(i, side * (Barrier(i) + 70f), 0);
                // Looks for water 70 beyond the barrier. This overwrites the town flags set above,
                // which the last loop restores.
                flags[i] = _terrain.InWater(p.X, p.Z);
            }
            // Keep only long runs, and end each a little inside where the water is.
            var keep = new bool[_n];
            int trim = (int)(15f / _ds);
            for (int i = 0; i < _n;)
            {
                if (!flags[i]) { i++; continue; }
                int j = i;
                while (j < _n && flags[j]) j++;
                // Runs under 80 are dropped and longer ones lose about 15 at each end. With _ds =
                // 1, a run from 200 to 299 stays open from 215 to 284.
                if ((j - i) * _ds >= 80f) for (int k = i + trim; k < j - trim; k++) keep[k] = true;
                i = j;
            }
            for (int i = 0; i < _n; i++) flags[i] = keep[i] || InTown(i);
        }
    }

    /// <summary>Height of the ground under the road's centre relative to the road (negative over a gap).</summary>
    float OverGround(int i)
    {
        var s = At(i);
        return _terrain.Height(s.Position.X, s.Position.Z) - s.Position.Y;
    }
}
