/*
 * Lays out one of two cartoon scenes from boxes, circles and labels, then keeps it moving by
 * repositioning a few of them and repainting a small sky texture. Build must run before the first
 * Update, because it creates the texture and fills the two lists that each frame works from.
 * Strips cross the frame sideways and wrap, while bobs swing up and down around a fixed place.
 * Animate works out both, and the sky, from the elapsed time alone, so no position is carried from
 * one frame to the next.
 */
using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using static Racing.PhoneSim.WidgetKit;

namespace Racing.PhoneSim;

/// <summary>
/// Picks both the layout and the sky colours; a value other than Racing is handled as Farm.
/// </summary>
internal enum AdvertTheme { Racing, Farm }

/// <summary>
/// Made-up advert footage drawn with plain widgets: a sky whose gradient drifts and shapes that move.
/// It runs on real time, so a paused game does not freeze the video.
/// </summary>
internal sealed class AdvertScene : Component
{
    /// <summary>
    /// PaintSky recomputes all 64 × 32 = 2048 pixels on each call, so raising these raises the cost
    /// of every frame. SkyHeight must stay above 1, as rows are divided by SkyHeight - 1.
    /// </summary>
    const int SkyWidth = 64, SkyHeight = 32;

    struct Strip
    {
        public UiRect Rect;
        public Image Image;
        /// <summary>
        /// Speed is in layout units per second and its sign gives the direction; Phase is a head
        /// start in the same units, not an angle.
        /// </summary>
        public float Y, W, H, Speed, Phase;
    }

    struct Bob
    {
        public UiRect Rect;
        public Vector2 Base;
        /// <summary>
        /// Frequency is in radians per second and Phase in radians, so 18 is a little under three
        /// swings a second.
        /// </summary>
        public float Amplitude, Frequency, Phase;
    }

    readonly List<Strip> _strips = new();
    readonly List<Bob> _bobs = new();
    AdvertTheme _theme;
    Texture _sky = null!;
    float _w;
    /// <summary>
    /// A double, so that short frame times still add up accurately in a long run; it is narrowed to
    /// float only when passed to Animate.
    /// </summary>
    double _t;

    /// <summary>Fills this object's rectangle (w × h) with the theme's footage.</summary>
    internal void Build(AdvertTheme theme, float w, float h)
    {
        // Theme, width and texture are set before the layout methods, which read them through
        // SkyImage. Call this once per component, as the lists are added to and never cleared.
        _theme = theme;
        _w = w;
        _sky = new Texture("phone-advert-sky", SkyWidth, SkyHeight);
        if (theme == AdvertTheme.Racing) BuildRacing(w, h);
        else BuildFarm(w, h);
        // Strips are created at x = 0, so this puts them at their starting places before the first
        // Update.
        Animate(0);
    }

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        Animate((float)_t);
    }

    void SkyImage(float height)
    {
        var sky = Box(GameObject, "Sky", TopLeft(0, 0, _w, height), Color.White);
        sky.Sprite = _sky;
    }

    void BuildRacing(float w, float h)
    {
        float horizon = MathF.Round(h * 0.62f);
        SkyImage(horizon);
        AddBob(Circle(GameObject, "Sun", w * 0.66f, 64, 110, Color.FromHex(0xFFD27A)), 6, 0.6f, 0);
        var hill = Color.FromHex(0x3B2A66);
        // Each hill reaches as far below the horizon as above it; the road, added later from the
        // horizon down, is meant to cover the lower half.
        Box(GameObject, "HillA", TopLeft(30, horizon - 85, 420, 170), hill, 85);
        Box(GameObject, "HillB", TopLeft(w * 0.34f, horizon - 65, 520, 130), Color.FromHex(0x2E2250), 65);
        Box(GameObject, "HillC", TopLeft(w * 0.7f, horizon - 95, w * 0.28f, 190), hill, 95);
        for (int i = 0; i < 5; i++)
            AddStrip("Streak" + i, 150 + i * 32, 120 + (i * 53) % 110, 4, 900 + i * 130, i * 310, new Color(1, 1, 1, 0.35f));

        Box(GameObject, "Road", TopLeft(0, horizon, w, h - horizon), Color.FromHex(0x2A2D38));
        Box(GameObject, "RoadEdge", TopLeft(0, horizon, w, 8), Color.FromHex(0xFFB347, 0.9f));
        Box(GameObject, "RoadKerb", TopLeft(0, h - 12, w, 6), new Color(0.93f, 0.94f, 0.96f, 0.6f));
        float lane = horizon + (h - horizon) * 0.47f;
        // Even spacing all the way round, so no gap opens where the dashes wrap.
        int dashes = (int)MathF.Round((w + 110) / 230);
        // Spacing divides the same w + 110 that Animate wraps at. With w = 1280, 1390 / 230 rounds
        // to 6 dashes, about 231.7 apart. A width giving 0 dashes skips the loop, and with it the
        // division.
        for (int i = 0; i < dashes; i++)
            AddStrip("Dash" + i, lane, 110, 12, 700, i * (w + 110) / dashes, Color.FromHex(0xECEFF4));

        var car = Node(GameObject, "Car", TopLeft(w * 0.2f, horizon - 8, 320, 150));
        var red = Color.FromHex(0xE63946);
        Box(car, "Cabin", TopLeft(70, 0, 170, 64), Color.FromHex(0xC92F3C), 28);
        Box(car, "Window", TopLeft(90, 12, 130, 38), Color.FromHex(0xA8DADC), 16);
        Box(car, "Body", TopLeft(0, 44, 320, 72), red, 32);
        Box(car, "Stripe", TopLeft(24, 72, 272, 8), new Color(1, 1, 1, 0.85f), 4);
        Box(car, "Light", TopLeft(296, 62, 20, 14), Color.FromHex(0xFFF3B0), 7);
        foreach (var (name, x) in new[] { ("WheelRear", 40f), ("WheelFront", 210f) })
        {
            Circle(car, name, x, 90, 72, Color.FromHex(0x111418));
            Circle(car, name + "Hub", x + 22, 112, 28, Color.FromHex(0xC0C6D0));
        }
        // Bobs the parent node, so body, wheels and hubs move as one.
        AddBob(car.GetComponent<UiRect>()!, 3, 18, 0);

        var title = Label(GameObject, "AdName", TopLeft(40, 30, 760, 90), PhoneTexts.VideoAdName, 76, Color.White, TextAnchor.MiddleLeft, bold: true);
        title.ShadowColor = Palette.Shadow;
        var slogan = Label(GameObject, "AdSlogan", TopLeft(42, 122, 900, 46), PhoneTexts.VideoAdSlogan, 32, Color.FromHex(0xFFE3C4), TextAnchor.MiddleLeft);
        slogan.ShadowColor = Palette.Shadow;
        SimulatedNote(w - 230, h - 58);
    }

    void BuildFarm(float w, float h)
    {
        float horizon = MathF.Round(h * 0.6f);
        SkyImage(horizon);
        AddBob(Circle(GameObject, "Sun", w * 0.66f, 40, 100, Color.FromHex(0xFFE066)), 5, 0.9f, 0);
        for (int i = 0; i < 3; i++)
            AddStrip("Cloud" + i, 40 + i * 52, 170 - i * 20, 50 - i * 6, -(50 + i * 25), i * 420, new Color(1, 1, 1, 0.9f), rounded: true);

        Box(GameObject, "Field", TopLeft(0, horizon, w, h - horizon), Color.FromHex(0x5DBB63));
        // Furrows share the 50-unit step of the crop rows below: the first covers horizon + 44 to
        // 56, and the first crops stand from horizon + 14 to 58. Change both steps together.
        for (float y = horizon + 44; y < h - 10; y += 50)
            Box(GameObject, "Furrow", TopLeft(0, y, w, 12), Color.FromHex(0x4AA352));

        Box(GameObject, "Roof", TopLeft(44, horizon - 136, 190, 56), Color.FromHex(0x8C2F39), 28);
        Box(GameObject, "Barn", TopLeft(60, horizon - 104, 158, 120), Color.FromHex(0xD94F4F), 14);
        Box(GameObject, "Door", TopLeft(118, horizon - 48, 42, 64), Color.FromHex(0xF4E1C1), 8);

        uint[] crops = [0xFFC83D, 0xFF8A3D, 0xE84A5F];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col * 125 + 300 < w - 40; col++)
            {
                var block = Box(GameObject, $"Crop{row}_{col}", TopLeft(300 + col * 125 + (row % 2) * 50, horizon + 14 + row * 50, 44, 44),
                    Color.FromHex(crops[(row + col) % crops.Length]), 12);
                // The phase grows with column and row, so the bobbing passes over the field as a
                // wave instead of all blocks moving in step.
                AddBob(block.GetComponent<UiRect>()!, 6, 4, col * 0.7f + row * 1.3f);
            }
        SimulatedNote(20, h - 58);
    }

    void SimulatedNote(float x, float y) =>
        Chip(GameObject, "Simulated", TopLeft(x, y, 210, 40), PhoneTexts.SimulatedNote, 22,
            new Color(0, 0, 0, 0.45f), new Color(1, 1, 1, 0.8f));

    void AddStrip(string name, float y, float w, float h, float speed, float phase, Color color, bool rounded = false)
    {
        var image = Box(GameObject, name, TopLeft(0, y, w, h), color, rounded ? h / 2 : 0);
        // The full size is stored because Animate needs it each frame for the wrap distance and
        // for clipping.
        _strips.Add(new Strip { Rect = image.GetComponent<UiRect>()!, Image = image, Y = y, W = w, H = h, Speed = speed, Phase = phase });
    }

    void AddBob(Image image, float amplitude, float frequency, float phase) =>
        AddBob(image.GetComponent<UiRect>()!, amplitude, frequency, phase);

    /// <summary>
    /// Captures the current offset as the centre of the swing, so place the rectangle first; a
    /// later change to its Offset is overwritten by the next Animate.
    /// </summary>
    void AddBob(UiRect rect, float amplitude, float frequency, float phase) =>
        _bobs.Add(new Bob { Rect = rect, Base = rect.Offset, Amplitude = amplitude, Frequency = frequency, Phase = phase });

    void Animate(float t)
    {
        PaintSky(t);
        foreach (var s in _strips)
        {
            // Strips run across the frame and come round again; negative speeds run rightwards.
            float span = _w + s.W;
            // The second remainder keeps pos from 0 up to span even for a negative phase. A dash
            // with _w = 1280, width 110, speed 700 and phase 0 has pos 700 and x 580 after 1 s;
            // after 2 s, 1400 wraps to 10 and x is 1270.
            float pos = ((s.Phase + MathF.Abs(s.Speed) * t) % span + span) % span;
            float x = s.Speed >= 0 ? _w - pos : pos - s.W;
            PlaceClipped(s.Rect, s.Image, x, s.Y, s.W, s.H, _w);
        }
        foreach (var b in _bobs)
            b.Rect.Offset = b.Base + new Vector2(0, MathF.Sin(t * b.Frequency + b.Phase) * b.Amplitude);
    }

    void PaintSky(float t)
    {
        var (top, bottom, glow) = _theme == AdvertTheme.Racing
            ? (Color.FromHex(0x1B1446), Color.FromHex(0xFF7A59), Color.FromHex(0xFFC37A))
            : (Color.FromHex(0x4FB8F5), Color.FromHex(0xD4F4FF), Color.FromHex(0xFFFFFF));
        var pixels = _sky.Pixels!;
        for (int y = 0; y < SkyHeight; y++)
        {
            float v = y / (float)(SkyHeight - 1);
            // Squaring v holds the top colour longer: halfway down, only a quarter of the bottom
            // colour is mixed in.
            var row = Color.Lerp(top, bottom, v * v);
            for (int x = 0; x < SkyWidth; x++)
            {
                // A soft band of light drifting sideways across the lower sky.
                float wave = 0.5f + 0.5f * MathF.Sin(x / (float)SkyWidth * MathF.Tau * 1.5f - t * 0.9f + v * 2.2f);
                // The glow is scaled by v, so it is absent in the first row and reaches at most
                // 45% in the last.
                var c = Color.Lerp(row, glow, wave * v * 0.45f).ToColor32();
                int i = (y * SkyWidth + x) * 4;
                pixels[i] = c.R;
                pixels[i + 1] = c.G;
                pixels[i + 2] = c.B;
                pixels[i + 3] = 255;
            }
        }
        // Comes after the loops, so the change is announced once for a fully painted sky.
        _sky.MarkChanged();
    }
}
