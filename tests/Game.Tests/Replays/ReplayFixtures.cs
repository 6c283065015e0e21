/*
 * Builds a complete two-car replay from formulas, so file and folder tests get the same samples,
 * events and controls each time without driving a race. Callers choose the time, date, scene, laps
 * and sample count. Tests rely on fixed details such as the gate event at 2.5 s and the rescue at
 * step 120, so changing a figure here can break them.
 */
using System.Numerics;
using Racing.Game.Replays;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Replays;

/// <summary>Small made-up races for the file, folder and garage tests.</summary>
static class ReplayFixtures
{
    /// <summary>
    /// Tests add minutes or hours to this date to put their runs in order.
    /// </summary>
    public static readonly DateTime Monday = new(2027, 1, 4, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>A two-car race of a few seconds, the player second, finished in <paramref name="time"/> (0: not finished).</summary>
    public static Replay Race(float time, DateTime date, string scene = "Level0", int laps = 3, int frames = 90)
    {
        var header = new ReplayHeader { Scene = scene, Laps = laps, Mode = 0, Date = date, PlayerName = "试驾员", PlayerTime = time, GameVersion = "1.2.3" };
        header.Cars.Add(new ReplayCar { CatalogueId = 4, Paint = new(0.9f, 0.1f, 0.2f), Driver = "Leo Romano" });
        header.Cars.Add(new ReplayCar { CatalogueId = 11, Paint = new(0.1f, 0.4f, 0.9f), Driver = "试驾员", IsPlayer = true, FinishTime = time });
        var replay = new Replay(header, frames);
        for (int car = 0; car < 2; car++)
            for (int i = 0; i < frames; i++)
            {
                // Thirty samples a second: the default 90 run from 0 to about 2.97 s, whatever
                // finish time is passed in.
                float t = i / 30f;
                replay.Tracks[car].Add(new CarFrame
                {
                    Time = t,
                    Position = new Vector3(100f + 40f * t, 3f + MathF.Sin(t), -500f + car * 4f - 0.5f * t * t),
                    Rotation = Quaternion.CreateFromYawPitchRoll(t * 0.8f + car, 0.05f * MathF.Sin(3 * t), 0.02f),
                    Steer = 12f * MathF.Sin(t),
                    WheelDrop = new Vector4(-0.02f, 0.01f, 0f, 0.03f),
                    WheelSpin = new Vector4(110f + t, 110f, 111f, 112f),
                    Rpm = 4000f + 900f * t,
                    Speed = 144f + t,
                    Nitro = 1f - t / 10f,
                    Score = t / 10f,
                    Gear = 3,
                    Flags = i % 20 < 5 ? CarFrameFlags.BrakeLamps : CarFrameFlags.EngineRunning,
                    Dents = (ushort)(i / 30),
                });
            }
        replay.Events.Add(new ReplayEvent(0f, ReplayEventKind.Countdown, 1, 0, 0f));
        replay.Events.Add(new ReplayEvent(1f, ReplayEventKind.Go, 1, 0, 0f));
        // The race clock starts at Go, one second in, so the gate at 2.5 s carries a clock of 1.5.
        replay.Events.Add(new ReplayEvent(2.5f, ReplayEventKind.Gate, 1, 0, 1.5f));
        // The first value cycles through 0, 0.5 and 1, and Rescue is on at step 120 alone, so a
        // reader that shifts steps is noticed.
        for (int i = 0; i < 300; i++) replay.Inputs.Add(new VehicleInput(i % 3 / 2f, 0f, MathF.Sin(i * 0.1f), i % 50 == 0, i % 7 == 0, Rescue: i == 120));
        // Taken last, once the tracks are filled, so that it covers the samples.
        header.Duration = replay.EndTime;
        return replay;
    }

}
