using Racing.Engine.Audio;

namespace Racing.Content.Cars;

/// <summary>
/// Each car's engine voice, by catalogue position: the city car's thrum, the van's grumble, the muscle car's
/// lumpy eight, the single-seater's scream. The cars with an exhaust flame also pop.
/// </summary>
public static class CarVoices
{
    static readonly EngineVoice[] Table =
    [
        new() { Cylinders = 3, Brightness = 0.35f, Roughness = 0.45f, Rasp = 0.25f },               // city hatch
        new() { Cylinders = 4, Brightness = 0.7f, Roughness = 0.12f, Rasp = 0.45f, Turbo = 0.7f },  // hot hatch
        new() { Cylinders = 6, Brightness = 0.4f, Roughness = 0.08f, Rasp = 0.2f },                 // saloon
        new() { Cylinders = 4, Brightness = 0.3f, Roughness = 0.25f, Rasp = 0.55f },                // estate
        new() { Cylinders = 4, Brightness = 0.15f, Roughness = 0.4f, Rasp = 0.6f, Volume = 0.9f },  // van
        new() { Cylinders = 8, Brightness = 0.3f, Roughness = 0.7f, Rasp = 0.4f },                  // pickup
        new() { Cylinders = 6, Brightness = 0.3f, Roughness = 0.3f, Rasp = 0.45f, Turbo = 0.4f },   // SUV
        new() { Cylinders = 6, Brightness = 0.45f, Roughness = 0.4f, Rasp = 0.35f },                // classic
        new() { Cylinders = 6, Brightness = 0.6f, Roughness = 0.15f, Rasp = 0.35f },                // coupé
        new() { Cylinders = 8, Brightness = 0.55f, Roughness = 0.9f, Rasp = 0.5f },                 // muscle car
        new() { Cylinders = 4, Brightness = 0.75f, Roughness = 0.3f, Rasp = 0.6f, Turbo = 1f },     // rally car
        new() { Cylinders = 4, Brightness = 0.65f, Roughness = 0.2f, Rasp = 0.35f },                // roadster
        new() { Cylinders = 6, Brightness = 0.7f, Roughness = 0.2f, Rasp = 0.4f, Turbo = 0.5f },    // sports car
        new() { Cylinders = 10, Brightness = 0.8f, Roughness = 0.25f, Rasp = 0.45f },               // supercar
        new() { Cylinders = 10, Brightness = 0.95f, Roughness = 0.05f, Rasp = 0.3f },               // single-seater
    ];

    public static EngineVoice For(CarStats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        var v = Table[Math.Clamp(stats.Id, 0, Table.Length - 1)];
        return v with { ExhaustPops = stats.ExhaustFlame };
    }
}
