using System.Globalization;
using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;

namespace Racing.Game.Hud;

/// <summary>
/// A round gauge: an arc of lamps that light up to the value, numbered ticks, and a solid needle from the
/// hub that stops short of the numbers, so it never covers one. Put it on an object with a square <see cref="UiRect"/> (and, for a face, a round
/// <see cref="Image"/>); it draws the rest itself. The arc is centred on twelve o'clock.
/// </summary>
public sealed class DialGauge : Component
{
    public int segmentCount = 30;

    /// <summary>Angle swept from the lowest to the highest value, degrees.</summary>
    public float sweep = 270f;

    /// <summary>Share of the scale from which the lamps are red (1 for none).</summary>
    public float redZone = 1f;

    public Color litColor = new(0.3f, 0.9f, 1f, 1f);
    public Color dimColor = new(1f, 1f, 1f, 0.13f);
    public Color redLitColor = new(1f, 0.25f, 0.2f, 1f);
    public Color redDimColor = new(1f, 0.25f, 0.2f, 0.3f);
    public Color needleColor = new(1f, 0.45f, 0.15f, 1f);
    public Color labelColor = new(1f, 1f, 1f, 0.85f);

    /// <summary>The needle runs from the hub to here (share of the dial's size); the numbers start beyond it.</summary>
    const float NeedleTip = 0.27f;
    const float LabelRadius = 0.36f;

    Image[] _segments = [];
    bool[] _segmentLit = [];
    Image? _needle;
    readonly List<Text> _labels = new();
    float _size = 300f;
    float _shown = -1f;
    float _labelMax = -1f, _labelStep = -1f, _labelDivisor = -1f;

    /// <summary>The value shown, 0..1 of the scale.</summary>
    public float Value => MathF.Max(0f, _shown);

    protected override void Awake()
    {
        _size = GetComponent<UiRect>()?.Size.X ?? 300f;
        int n = Math.Max(2, segmentCount);
        _segments = new Image[n];
        _segmentLit = new bool[n];
        float lamp = _size * MathF.Min(0.06f, 2.4f / n);
        for (int i = 0; i < n; i++)
        {
            float share = i / (float)(n - 1);
            var dot = HudShapes.Dot(GameObject, "Lamp", lamp, DimColor(share));
            HudShapes.Place(dot.GetComponent<UiRect>()!, AngleOf(share), _size * 0.44f);
            _segments[i] = dot;
        }
        _needle = HudShapes.Bar(GameObject, "Needle", MathF.Max(4f, _size * 0.034f), _size * NeedleTip, needleColor);
        var hub = HudShapes.Dot(GameObject, "Hub", _size * 0.09f, new Color(0.12f, 0.12f, 0.14f, 1f));
        hub.BorderWidth = 3f;
        hub.BorderColor = needleColor;
        Show(0f);
    }

    /// <summary>Angle of a share of the scale, degrees clockwise from twelve o'clock.</summary>
    public float AngleOf(float share) => -sweep * 0.5f + sweep * MathUtil.Clamp01(share);

    /// <summary>Shows a value, 0..1 of the scale. Cheap when the value has not moved.</summary>
    public void Show(float share)
    {
        share = float.IsFinite(share) ? MathUtil.Clamp01(share) : 0f;
        if (MathF.Abs(share - _shown) < 0.0005f) return;
        _shown = share;
        int n = _segments.Length;
        for (int i = 0; i < n; i++)
        {
            float at = i / (float)(n - 1);
            bool lit = at <= share + 0.5f / (n - 1) && share > 0.001f;
            if (lit == _segmentLit[i]) continue;
            _segmentLit[i] = lit;
            _segments[i].Color = lit ? LitColor(at) : DimColor(at);
        }
        if (_needle != null) HudShapes.Aim(_needle, AngleOf(share), -_size * 0.03f, _size * NeedleTip);
    }

    /// <summary>
    /// Numbers the scale: a label every <paramref name="step"/> from 0 to <paramref name="max"/>, each
    /// showing its value divided by <paramref name="divisor"/>. Only a change of scale builds texts.
    /// </summary>
    public void SetScale(float max, float step, float divisor = 1f)
    {
        if (!(max > 0f) || !(step > 0f) || !(divisor > 0f)) return;
        if (max == _labelMax && step == _labelStep && divisor == _labelDivisor) return;
        _labelMax = max;
        _labelStep = step;
        _labelDivisor = divisor;
        int count = Math.Min(24, (int)MathF.Floor(max / step + 1e-3f) + 1);
        while (_labels.Count < count)
        {
            var go = GameObject.CreateChild("Tick");
            go.AddComponent<UiRect>().At(new Vector2(0.5f, 0.5f), new Vector2(_size * 0.2f, _size * 0.1f));
            var t = go.AddComponent<Text>();
            t.FontSize = _size * 0.075f;
            t.Color = labelColor;
            t.Wrap = false;
            _labels.Add(t);
        }
        for (int i = 0; i < _labels.Count; i++)
        {
            var t = _labels[i];
            bool used = i < count;
            t.GameObject.SetActive(used);
            if (!used) continue;
            float v = i * step;
            t.Content = (v / divisor).ToString("0", CultureInfo.InvariantCulture);
            HudShapes.Place(t.GetComponent<UiRect>()!, AngleOf(v / max), _size * LabelRadius);
        }
    }

    Color LitColor(float share) => share >= redZone ? redLitColor : litColor;
    Color DimColor(float share) => share >= redZone ? redDimColor : dimColor;
}
