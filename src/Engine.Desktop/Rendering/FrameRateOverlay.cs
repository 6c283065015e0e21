using System.Numerics;
using RL = Raylib_cs;

namespace Racing.Engine.Desktop;

/// <summary>
/// Frames per second and frame time in the top left corner, averaged over half a second so it can be read,
/// with the slowest frame of that span. Formats into a fixed buffer: nothing is allocated per frame.
/// </summary>
public sealed unsafe class FrameRateOverlay
{
    const double Span = 0.5;

    readonly byte[] _text = new byte[64];
    double _spanSeconds, _spanWorst;
    int _spanFrames;
    float _fps, _ms, _worstMs;

    /// <summary>Counts one frame of the given length (seconds).</summary>
    public void Count(double frameSeconds)
    {
        _spanSeconds += frameSeconds;
        _spanWorst = Math.Max(_spanWorst, frameSeconds);
        _spanFrames++;
        if (_spanSeconds < Span) return;
        _fps = (float)(_spanFrames / _spanSeconds);
        _ms = (float)(_spanSeconds / _spanFrames * 1000);
        _worstMs = (float)(_spanWorst * 1000);
        _spanSeconds = _spanWorst = 0;
        _spanFrames = 0;
    }

    /// <summary>The readout as it stands, e.g. "60 fps  16.4 ms  max 21.0".</summary>
    public int Format(Span<byte> into)
    {
        int n = 0;
        n += Write(into[n..], _fps, 0);
        n += Literal(into[n..], " fps  "u8);
        n += Write(into[n..], _ms, 1);
        n += Literal(into[n..], " ms  max "u8);
        n += Write(into[n..], _worstMs, 1);
        return n;
    }

    public void Draw(FontSet fonts, int width, int height)
    {
        if (_fps <= 0) return;
        int n = Format(_text.AsSpan(0, _text.Length - 1));
        _text[n] = 0;
        float size = MathF.Max(18, height / 34f);
        var face = fonts.Pick(size);
        fixed (byte* p = _text)
        {
            var extent = RL.Raylib.MeasureTextEx(face.Font, (sbyte*)p, size, 0);
            float pad = size * 0.3f;
            RL.Raylib.DrawRectangleRec(new RL.Rectangle(pad, pad, extent.X + 2 * pad, extent.Y + pad), new RL.Color(0, 0, 0, 170));
            var colour = _fps >= 55 ? new RL.Color(140, 255, 140, 255) : _fps >= 30 ? new RL.Color(255, 220, 90, 255) : new RL.Color(255, 110, 100, 255);
            RL.Raylib.DrawTextEx(face.Font, (sbyte*)p, new Vector2(2 * pad, pad * 1.5f), size, 0, colour);
        }
        // Screenshots read the screen before the frame ends: flush now.
        RL.Rlgl.DrawRenderBatchActive();
    }

    static int Literal(Span<byte> into, ReadOnlySpan<byte> s)
    {
        s.CopyTo(into);
        return s.Length;
    }

    static int Write(Span<byte> into, float value, int decimals) =>
        value.TryFormat(into, out int written, decimals == 0 ? "0" : "0.0", System.Globalization.CultureInfo.InvariantCulture) ? written : 0;
}
