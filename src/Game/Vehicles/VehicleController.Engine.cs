using Racing.Game.Core;

namespace Racing.Game.Vehicles;

// Engine, gearbox, drive split, starter and the nitro tank.
public partial class VehicleController
{
    const float CrankTime = 0.7f;

    bool _starting;
    float _startTimer;

    void DriveShares()
    {
        float front = Tuning.Drive switch
        {
            WheelType.FWD => 1f,
            WheelType.RWD => 0f,
            WheelType.AWD => 0.5f,
            _ => 0.3f,
        };
        for (int i = 0; i < 4; i++) Wheels[i].DriveShare = (Wheels[i].IsFront ? front : 1f - front) * 0.5f;
    }

    /// <summary>Sizes the engine so that drag, rolling resistance and gearing put the top speed at <see cref="VehicleTuning.TopSpeed"/>.</summary>
    void SetUpPowertrain()
    {
        var p = Powertrain;
        float m = _rb!.Mass;
        float vMax = MathF.Max(10f, Tuning.TopSpeed / 3.6f);
        p.IdleRpm = Math.Clamp(Tuning.MinEngineRpm, 500f, Tuning.MaxEngineRpm * 0.4f);
        p.MaxRpm = MathF.Max(Tuning.MaxEngineRpm, p.IdleRpm * 2.5f);
        float omegaMax = p.MaxRpm * 2f * MathF.PI / 60f;

        int gears = Tuning.TopSpeed > 230f ? 6 : 5;
        float topGear = omegaMax * wheelRadius / (vMax * 1.05f);
        float firstGear = omegaMax * wheelRadius / (vMax * 0.36f);
        var ratios = new float[gears + 1];
        for (int g = 1; g <= gears; g++)
            ratios[g] = firstGear * MathF.Pow(topGear / firstGear, (g - 1) / (float)(gears - 1));
        ratios[0] = -firstGear * 1.1f;
        p.Ratios = ratios;

        // Power for a healthy margin at the top speed: the limiter, not the engine, holds it there.
        float resistance = 0.5f * AirDensity * Tuning.DragArea * vMax * vMax + Tuning.RollingResistance * m * Gravity;
        float power = resistance * vMax * 1.35f / p.Efficiency;
        float rpmAtTop = p.MaxRpm / 1.05f;
        float curveAtTop = p.TorqueAt(rpmAtTop) / p.PeakTorque;
        p.PeakTorque = power / (curveAtTop * rpmAtTop * 2f * MathF.PI / 60f);

        float t = Math.Clamp(Tuning.GearShiftingThreshold, 0f, 1f);
        p.UpshiftRpm = p.MaxRpm * MathF.Min(0.97f, 0.8f + 0.18f * t);
        p.DownshiftRpm = MathF.Max(p.IdleRpm * 1.6f, p.MaxRpm * 0.45f);
        float c = Math.Clamp(Tuning.ClutchInertia, 0f, 1f);
        p.ShiftTime = 0.1f + 0.35f * c;
        p.ClutchTime = 0.08f + 0.3f * c;
        p.Reset(engineRunning);
    }

    public void KillEngine()
    {
        fuelInput = 0f;
        engineRunning = false;
        _starting = false;
    }

    /// <summary>Cranks the engine for a moment; it then runs up to idle.</summary>
    public void StartEngine()
    {
        if (engineRunning || _starting) return;
        _starting = true;
        _startTimer = 0f;
    }

    void UpdateEngineStart(float dt)
    {
        if (!_starting) return;
        _startTimer += dt;
        if (_startTimer < CrankTime)
        {
            // The starter turns the engine over unevenly.
            Powertrain.SetRpm(220f + 60f * MathF.Sin(_startTimer * 40f));
            return;
        }
        _starting = false;
        engineRunning = true;
    }

    /// <summary>True when the boost asked for is given: the tank drains while it is, and fills while none is asked for.</summary>
    bool DrawNitro(bool wanted, float dt)
    {
        if (wanted && Nitro > 0f)
        {
            Nitro = MathF.Max(0f, Nitro - dt / MathF.Max(0.1f, Tuning.NitroSeconds));
            return true;
        }
        // Held on an empty tank it stays empty: the boost comes back once let go and refilled a little.
        if (!wanted) Nitro = MathF.Min(1f, Nitro + dt / MathF.Max(0.1f, Tuning.NitroRefillSeconds));
        return false;
    }
}
