/*
 * Chooses where kerbs go from the road's curvature, then draws them as alternating blocks.
 * MarkKerbs fills KerbLeft and KerbRight for the whole lap and must run before BuildKerbs, and
 * before the barriers that take their paint from the same flags. BuildKerbs draws one range of
 * samples at a time.
 */
using System.Numerics;
using Racing.Content.Models;

namespace Racing.Content.Tracks;

// Kerbs: which corners get them, and their red and white blocks.
internal sealed partial class RoadBuilder
{
    void MarkKerbs()
    {
        // Curvature is one over radius: a kerb starts below radius 100 and lasts until 140, so it
        // does not flicker on and off near one limit. Below 45 both sides get one.
        const float startK = 1f / 100f, stopK = 1f / 140f, bothK = 1f / 45f;
        int extend = (int)(6f / _ds);
        var inside = new int[_n]; // +1 right, -1 left
        bool on = false;
        int sign = 0;
        // The second pass starts with the state left at the lap's end, so a corner crossing sample
        // 0 is marked correctly.
        for (int pass = 0; pass < 2; pass++)
        for (int i = 0; i < _n; i++)
        {
            float k = At(i).Curvature;
            if (!on && MathF.Abs(k) > startK) { on = true; sign = MathF.Sign(k); }
            else if (on && (MathF.Abs(k) < stopK || MathF.Sign(k) != sign)) on = false;
            inside[i] = on ? sign : 0;
        }
        for (int i = 0; i < _n; i++)
        {
            if (inside[i] == 0) continue;
            bool both = MathF.Abs(At(i).Curvature) > bothK;
            for (int e = -extend; e <= extend; e++)
            {
                int j = ((i + e) % _n + _n) % _n;
                if (inside[i] > 0 || both) KerbRight[j] = true;
                if (inside[i] < 0 || both) KerbLeft[j] = true;
            }
        }
        // No kerbs on the start straight: it keeps the grid clear.
        for (int i = 0; i < _n; i++)
        {
            float s = i * _ds;
            if (s < 90f || s > _length - 70f) KerbLeft[i] = KerbRight[i] = false;
        }
        for (int i = 0; i < _n; i++)
            if (InTown(i)) KerbLeft[i] = KerbRight[i] = false;
        // Comes after the clearing above, which can leave short stubs.
        DropShortRuns(KerbLeft, (int)(12f / _ds));
        DropShortRuns(KerbRight, (int)(12f / _ds));
    }

    /// <summary>
    /// Runs are not joined across the lap's end; the cleared start straight already separates them
    /// there.
    /// </summary>
    void DropShortRuns(bool[] flags, int minLength)
    {
        int i = 0;
        while (i < _n)
        {
            if (!flags[i]) { i++; continue; }
            int j = i;
            while (j < _n && flags[j]) j++;
            if (j - i < minLength) for (int k = i; k < j; k++) flags[k] = false;
            i = j;
        }
    }

    void BuildKerbs(MeshBuilder mb, int f0, int f1)
    {
        int step = Math.Max(1, (int)MathF.Round(2f / _ds));
        foreach (var (flags, side) in new[] { (KerbLeft, -1f), (KerbRight, 1f) })
        {
            for (int i = f0; i < f1; i += step)
            {
                if (!flags[i % _n]) continue;
                int j = Math.Min(i + step, f1);
                // Counted from the lap's start, not from f0, so the pattern does not restart with
                // each range.
                var colour = (i / step) % 2 == 0 ? Red : KerbWhite;
                float wa = At(i).HalfWidth, wb = At(j).HalfWidth;
                Vector3 P(int k, float w, float off, float h) => Point(k, side * (w + off), h);
                var up = Vector3.UnitY;
                // Cross-section from the road outward: a lip just above the surface, a rise to
                // 0.05, a flat top, then a drop to -0.08 at the outer edge.
                var a0 = P(i, wa, -0.38f, 0.003f); var b0 = P(j, wb, -0.38f, 0.003f);
                var a1 = P(i, wa, -0.22f, 0.05f); var b1 = P(j, wb, -0.22f, 0.05f);
                var a2 = P(i, wa, 0.85f, 0.05f); var b2 = P(j, wb, 0.85f, 0.05f);
                var a3 = P(i, wa, 1.0f, -0.08f); var b3 = P(j, wb, 1.0f, -0.08f);
                mb.AddQuadFacing(a0, a1, b1, b0, up, colour);
                mb.AddQuadFacing(a1, a2, b2, b1, up, colour);
                mb.AddQuadFacing(a2, a3, b3, b2, up, colour);
            }
        }
    }
}
