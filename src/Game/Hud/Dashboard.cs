using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Vehicles;

namespace Racing.Game.Hud;

/// <summary>
/// The race dashboard: speed and gear texts, a speedometer, a rev counter and the nitro tank, for the
/// player's car (or <see cref="vehicle"/> when set). Texts are looked up every frame, late in the frame,
/// after the car has moved; the numbers are written into the texts' own buffers, so a steady race allocates nothing.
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

    float _rev, _revVelocity;

    protected override void LateUpdate()
    {
        var car = vehicle != null && !vehicle.IsDestroyed ? vehicle : VehicleRegistry.activePlayerVehicle;
        float dt = Time.DeltaTime;

        float speed = car != null ? car.speed : 0f;
        string unit = Helper.GetString(useMiles ? MphKey : KmhKey);
        int rounded = Rounded(useMiles ? speed * MilesPerKilometre : speed);
        NumberText.Show(speedLabel, "", rounded, unit);
        NumberText.Show(speedFigure, "", rounded);
        ShowGear(car);
        if (boostLabel != null) boostLabel.Content = Helper.GetString(BoostKey);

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
            float max = MathF.Max(1000f, MathF.Ceiling(car.Tuning.MaxEngineRpm / 1000f) * 1000f);
            revCounter.redZone = car.Tuning.MaxEngineRpm * 0.88f / max;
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

    void ShowGear(VehicleController? car)
    {
        if (gearLabel == null) return;
        if (car == null || car.ChangingGear || car.Gear == 0) gearLabel.Content = Helper.GetString(NeutralKey);
        else if (car.Gear < 0) gearLabel.Content = Helper.GetString(ReverseKey);
        else NumberText.Show(gearLabel, Helper.GetString(GearKey), car.Gear);
    }
}
