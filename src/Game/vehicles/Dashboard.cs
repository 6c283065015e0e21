using System.Globalization;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Core;

namespace Racing.Game.Vehicles;

/// <summary>
/// The race dashboard: speed and gear texts, a speedometer, a rev counter and the nitro tank, for the
/// player's car (or <see cref="vehicle"/> when set). Texts are looked up every frame, late in the frame,
/// after the car has moved; a text is rebuilt only when its number or its looked-up words change.
/// </summary>
public sealed class Dashboard : Component
{
    public const string KmhKey = "Text.Level.KMH";
    public const string MphKey = "Text.Level.MileH";
    public const string NeutralKey = "Text.Level.N";
    public const string ReverseKey = "Text.Level.R";
    public const string GearKey = "Text.Level.GEAR";
    public const string BoostKey = "Text.Level.Boost";
    public const float MilesPerKilometre = 0.62f;

    /// <summary>The car shown; the registry's player vehicle when empty.</summary>
    public VehicleController? vehicle;

    /// <summary>Speeds in miles per hour instead of kilometres per hour.</summary>
    public bool useMiles;

    /// <summary>Speed with its unit.</summary>
    public Text? speedLabel;

    /// <summary>The same number without unit.</summary>
    public Text? speedFigure;

    public Text? gearLabel;
    public DialGauge? speedometer;
    public DialGauge? revCounter;

    /// <summary>Vertically filled bar of the nitro tank.</summary>
    public Image? boostBar;

    public Text? boostLabel;

    public Color boostColor = new(0.3f, 0.9f, 1f, 0.95f);
    public Color boostFullColor = new(1f, 0.55f, 0.1f, 1f);

    // Texts by number, for the words they were built with: a steady race allocates nothing.
    const int CachedNumbers = 1000;
    readonly string?[] _speedTexts = new string?[CachedNumbers];
    readonly string?[] _figureTexts = new string?[CachedNumbers];
    readonly string?[] _gearTexts = new string?[16];
    string? _unit;
    string? _gearWord;
    float _rev, _revVelocity;

    protected override void LateUpdate()
    {
        var car = vehicle != null && !vehicle.IsDestroyed ? vehicle : VehicleRegistry.activePlayerVehicle;
        float dt = Time.DeltaTime;

        float speed = car != null ? car.speed : 0f;
        string unit = Helper.GetString(useMiles ? MphKey : KmhKey);
        int rounded = Rounded(useMiles ? speed * MilesPerKilometre : speed);
        SetText(speedLabel, SpeedText(rounded, unit));
        SetText(speedFigure, FigureText(rounded));
        SetText(gearLabel, GearText(car));
        SetText(boostLabel, Helper.GetString(BoostKey));

        if (car == null) return;
        if (speedometer != null)
        {
            float top = car.maxspeed * (useMiles ? MilesPerKilometre : 1f) * 1.1f;
            float step = top > 200f ? 40f : 20f;
            float max = MathF.Max(step, MathF.Ceiling(top / step) * step);
            speedometer.SetScale(max, step);
            speedometer.Show(Math.Max(0, rounded) / max);
        }
        if (revCounter != null)
        {
            float max = MathF.Max(1000f, MathF.Ceiling(car.maxEngineRPM / 1000f) * 1000f);
            revCounter.redZone = car.maxEngineRPM * 0.88f / max;
            revCounter.SetScale(max, 1000f, 1000f);
            _rev = Smoothing.Damp(_rev, car.EngineRPM, ref _revVelocity, 0.06f, dt);
            revCounter.Show(_rev / max);
        }
        if (boostBar != null)
        {
            // The nitro tank: what is left, in the boost colour while it is being drawn.
            boostBar.FillAmount = car.Nitro;
            boostBar.Color = car.boostInput > 1f ? boostFullColor : boostColor;
        }
    }

    /// <summary>Rounds the way the "0" number format does: halves away from zero.</summary>
    public static int Rounded(float value) =>
        float.IsFinite(value) ? (int)Math.Clamp(MathF.Round(value, MidpointRounding.AwayFromZero), -1e6f, 1e6f) : 0;

    string SpeedText(int number, string unit)
    {
        if (!string.Equals(unit, _unit, StringComparison.Ordinal))
        {
            _unit = unit;
            Array.Clear(_speedTexts);
        }
        if ((uint)number >= CachedNumbers) return number.ToString(CultureInfo.InvariantCulture) + unit;
        return _speedTexts[number] ??= number.ToString(CultureInfo.InvariantCulture) + unit;
    }

    string FigureText(int number)
    {
        if ((uint)number >= CachedNumbers) return number.ToString(CultureInfo.InvariantCulture);
        return _figureTexts[number] ??= number.ToString(CultureInfo.InvariantCulture);
    }

    string GearText(VehicleController? car)
    {
        if (car == null || car.ChangingGear || car.Gear == 0) return Helper.GetString(NeutralKey);
        if (car.Gear < 0) return Helper.GetString(ReverseKey);
        string word = Helper.GetString(GearKey);
        if (!string.Equals(word, _gearWord, StringComparison.Ordinal))
        {
            _gearWord = word;
            Array.Clear(_gearTexts);
        }
        int gear = car.Gear;
        if (gear >= _gearTexts.Length) return word + gear.ToString(CultureInfo.InvariantCulture);
        return _gearTexts[gear] ??= word + gear.ToString(CultureInfo.InvariantCulture);
    }

    static void SetText(Text? text, string content)
    {
        if (text != null && !ReferenceEquals(text.Content, content)) text.Content = content;
    }
}
