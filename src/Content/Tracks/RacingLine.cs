using System.Numerics;

namespace Racing.Content.Tracks;

/// <summary>
/// Lines for the computer drivers. The hard line is the smoothest path the road allows (least squared
/// curvature, found by relaxing sideways offsets within the usable width), which swings wide into a
/// bend, clips the apex and runs out wide again. Medium follows half of it; easy keeps to the middle
/// with a lazy weave. Speeds come from the line's curvature and a braking limit.
/// </summary>
internal static class RacingLine
{
    /// <summary>Half a car's width plus a margin: how close the line may come to a road edge.</summary>
    public const float EdgeMargin = 1.5f;
    public const float PointSpacing = 10f;

    public readonly record struct Tuning(string Name, float LateralGrip, float MaxSpeed, float Braking, float Share, bool Weave);

    public static readonly Tuning[] Levels =
    [
        new("Easy", 6.5f, 42f, 5f, 0f, true),
        new("Medium", 8f, 55f, 6.5f, 0.5f, false),
        new("Hard", 9.5f, 70f, 8f, 1f, false),
    ];

    public static AiLine[] Build(TrackSample[] line, float startOffset)
    {
        float ds = line[1].S - line[0].S;
        float length = line.Length * ds;
        var optimal = Optimise(line, length);
        var result = new AiLine[Levels.Length];
        for (int l = 0; l < Levels.Length; l++)
        {
            var tune = Levels[l];
            int count = (int)(length / PointSpacing);
            float step = length / count;
            var pts = new Vector3[count];
            for (int i = 0; i < count; i++)
            {
                float s = startOffset + i * step;
                var smp = At(line, s, ds, length);
                float bound = MathF.Max(0, smp.HalfWidth - EdgeMargin);
                float offset = tune.Weave
                    ? bound * 0.3f * MathF.Sin(s * MathF.Tau / 170f) + bound * 0.1f * MathF.Sin(s * MathF.Tau / 61f + 1.3f)
                    : tune.Share * OffsetAt(optimal, s, length);
                offset = Math.Clamp(offset, -bound, bound);
                pts[i] = smp.Position + smp.Right * offset + new Vector3(0, 0.3f, 0);
            }
            result[l] = new AiLine(tune.Name, pts, Speeds(pts, tune));
        }
        return result;
    }

    static TrackSample At(TrackSample[] line, float s, float ds, float length)
    {
        s = ((s % length) + length) % length;
        int i = (int)MathF.Round(s / ds) % line.Length;
        return line[i];
    }

    /// <summary>Sideways offsets of the smoothest line at coarse then finer spacing, as (spacing, offsets).</summary>
    static (float Step, float[] Offsets) Optimise(TrackSample[] line, float length)
    {
        float[]? coarse = null;
        float coarseStep = 0;
        foreach (float spacing in new[] { 20f, 5f })
        {
            int n = Math.Max(8, (int)(length / spacing));
            float step = length / n;
            float ds = line[1].S - line[0].S;
            var c = new Vector3[n];
            var r = new Vector3[n];
            var b = new float[n];
            var o = new float[n];
            for (int i = 0; i < n; i++)
            {
                var smp = At(line, i * step, ds, length);
                c[i] = smp.Position with { Y = 0 };
                r[i] = smp.Right;
                b[i] = MathF.Max(0, smp.HalfWidth - EdgeMargin);
                if (coarse != null) o[i] = Math.Clamp(Sample(coarse, coarseStep, i * step, length), -b[i], b[i]);
            }
            int iterations = coarse == null ? 4000 : 1500;
            for (int it = 0; it < iterations; it++)
            for (int i = 0; i < n; i++)
            {
                Vector3 P(int k) { k = ((k % n) + n) % n; return c[k] + r[k] * o[k]; }
                var target = (4f * (P(i - 1) + P(i + 1)) - P(i - 2) - P(i + 2)) / 6f;
                float move = Vector3.Dot(target - P(i), r[i]);
                o[i] = Math.Clamp(o[i] + move, -b[i], b[i]);
            }
            coarse = o;
            coarseStep = step;
        }
        return (coarseStep, coarse!);
    }

    static float Sample(float[] values, float step, float s, float length)
    {
        s = ((s % length) + length) % length;
        float f = s / step;
        int i = (int)MathF.Floor(f);
        float t = f - i;
        return values[i % values.Length] * (1 - t) + values[(i + 1) % values.Length] * t;
    }

    static float OffsetAt((float Step, float[] Offsets) opt, float s, float length) => Sample(opt.Offsets, opt.Step, s, length);

    /// <summary>v = sqrt(grip x radius), capped, then lowered where braking could not shed the speed in time.</summary>
    static float[] Speeds(Vector3[] pts, Tuning tune)
    {
        int n = pts.Length;
        var v = new float[n];
        for (int i = 0; i < n; i++)
        {
            var a = pts[(i - 2 + n) % n] with { Y = 0 };
            var b = pts[i] with { Y = 0 };
            var c = pts[(i + 2) % n] with { Y = 0 };
            float ab = Vector3.Distance(a, b), bc = Vector3.Distance(b, c), ca = Vector3.Distance(c, a);
            float area2 = Vector3.Cross(b - a, c - a).Length();
            float curvature = ab * bc * ca > 1e-6f ? 2f * area2 / (ab * bc * ca) : 0f;
            float speed = curvature > 1e-6f ? MathF.Sqrt(tune.LateralGrip / curvature) : tune.MaxSpeed;
            v[i] = Math.Clamp(speed, 12f, tune.MaxSpeed);
        }
        for (int pass = 0; pass < 2; pass++)
            for (int i = n - 1; i >= 0; i--)
            {
                int next = (i + 1) % n;
                float d = Vector3.Distance(pts[i], pts[next]);
                v[i] = MathF.Min(v[i], MathF.Sqrt(v[next] * v[next] + 2f * tune.Braking * d));
            }
        return v;
    }
}
