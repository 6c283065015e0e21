/*
 * Races computer cars headlessly and compares the difficulties by their lap times. Race builds the
 * scene without visuals or a player, steps it until the drivers have finished or a frame limit is
 * reached, and gathers laps, times and drops on the way. The theory calls it three times per
 * circuit and checks the outcomes. Lap count and vehicle registry are static, so races must not
 * run side by side.
 */
using Racing.Content.Scenes;
using Racing.Content.Tracks;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Game.Menus;
using Racing.Game.Vehicles;
using Xunit.Abstractions;

namespace Racing.Game.Tests.Content;

/// <summary>Five computer cars race three laps of every circuit at every difficulty.</summary>
[Collection("Game")]
public sealed class TrackRaceTests : IDisposable
{
    readonly ITestOutputHelper _out;

    /// <summary>
    /// xUnit creates a new instance for each test case, so this reset runs before every circuit and
    /// the one in Dispose after it.
    /// </summary>
    public TrackRaceTests(ITestOutputHelper output)
    {
        _out = output;
        GameStatics.ResetAll();
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
    }

    /// <summary>
    /// A best lap stays at float.MaxValue when no lap was timed. WorstDrop is 0 and Trace empty
    /// when no car was ever below the centre line's height.
    /// </summary>
    public sealed record RaceOutcome(float[] BestLaps, int[] Laps, int Respawns, int Recoveries, float WorstDrop, string Trace);

    /// <summary>A headless race of five mixed cars, all on one difficulty's line.</summary>
    public static RaceOutcome Race(TrackDefinition track, Difficulty difficulty, int laps = 3)
    {
        MenuManager.LapsNum = laps;
        VehicleRegistry.ResetStatics();
        var log = new Log(writeToConsole: false);
        using var rt = new Runtime(new RuntimeOptions { Log = log });
        var host = new HeadlessHost(rt, 1f / 60f);
        int[] cars = [12, 8, 9, 1, 4];
        var pg = ProvingGroundScene.Build(rt, new ProvingGroundOptions
        {
            Track = track,
            PlayerCar = null,
            Visuals = false,
            ComputerCars = cars.Select(c => (c, difficulty)).ToArray(),
        });
        var data = pg.Track.Data;
        var drivers = pg.ComputerCars.Select(c => c.GetComponent<AIDriver>()!).ToArray();
        var best = drivers.Select(_ => float.MaxValue).ToArray();
        var lapStart = new float[drivers.Length];
        var lapCount = new int[drivers.Length];
        float worstDrop = 0;
        string trace = "";
        // The stop condition also does the recording, so laps and drops are sampled each time the
        // host evaluates it.
        host.RunUntil(() =>
        {
            float now = rt.Time.ScaledTime;
            for (int i = 0; i < drivers.Length; i++)
            {
                if (drivers[i].AILapNum != lapCount[i])
                {
                    lapCount[i] = drivers[i].AILapNum;
                    // The first change to lap 1 only starts the clock. With lap 1 at 3 s and lap 2
                    // at 63 s, the best becomes 60. The start time is overwritten afterwards, as
                    // the old one is needed here.
                    if (lapCount[i] > 1) best[i] = MathF.Min(best[i], now - lapStart[i]);
                    lapStart[i] = now;
                }
                // Cars that have finished are no longer measured for drops.
                if (drivers[i].AllLapsOver) continue;
                var p = pg.ComputerCars[i].Transform.Position;
                var at = data.Locate(p);
                // Positive when the car is below the road's centre line at the nearest sample.
                float drop = data.CentreLine[at.SampleIndex].Position.Y - p.Y;
                if (drop > worstDrop) { worstDrop = drop; trace = $"car {i} at s={at.S:F0} lateral {at.Lateral:F1} t={now:F1}"; }
            }
            // The frame limit below allows for an average of 6 m/s: 3000 m over 3 laps gives 1500
            // s, or 90000 frames. A car that is stuck then shows up as a short lap count.
            return drivers.All(d => d.AllLapsOver);
        }, maxFrames: 60 * (int)(data.Length / 6f * laps));
        return new RaceOutcome(best, lapCount, drivers.Sum(d => d.Respawns), drivers.Sum(d => d.Recoveries), worstDrop, trace);
    }

    public static TheoryData<string> Circuits => new(Tracks.RaceTracks.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Circuits))]
    public void Five_computer_cars_finish_three_laps_at_every_difficulty_and_harder_is_faster(string name)
    {
        var track = Tracks.RaceTracks.Single(t => t.Name == name);
        var median = new float[3];
        foreach (var difficulty in new[] { Difficulty.Easy, Difficulty.Medium, Difficulty.Hard })
        {
            var r = Race(track, difficulty);
            _out.WriteLine($"{name} {difficulty}: laps {string.Join(",", r.Laps)} best {string.Join(" ", r.BestLaps.Select(b => b.ToString("F1")))} respawns {r.Respawns} recoveries {r.Recoveries} drop {r.WorstDrop:F2} {r.Trace}");
            Assert.All(r.Laps, l => Assert.Equal(3, l));
            // Recoveries are only written to the output, while a single respawn fails the test.
            Assert.Equal(0, r.Respawns);
            Assert.True(r.WorstDrop < 1.5f, $"{difficulty}: a car fell below the road ({r.Trace})");
            // The middle of five sorted times, so one unusually fast or slow car does not decide
            // the comparison: 80, 81, 83, 90 and 95 give 83. The enum value is the array index.
            median[(int)difficulty] = r.BestLaps.Order().ElementAt(2);
        }
        Assert.True(median[2] < median[1] && median[1] < median[0], $"easy {median[0]}, medium {median[1]}, hard {median[2]}");
    }
}
