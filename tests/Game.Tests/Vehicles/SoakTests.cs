/*
 * Runs a full computer-driven race for each track without graphics and watches how fast cars rise
 * while they have side contact. The track names feed the theory, and the test looks the track up
 * again by name before building the scene. Each simulated frame updates a per-car touching flag, a
 * contact count and the worst rise with its place. The verdict comes only after the last frame, so
 * the summary is written even when the assertions then fail.
 */
using Racing.Content.Scenes;
using Racing.Content.Tracks;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Game.Menus;
using Racing.Game.Vehicles;
using Xunit.Abstractions;

namespace Racing.Game.Tests.Vehicles;

/// <summary>Half an hour of six computer cars of mixed difficulty on every track: no contact throws a car into the air.</summary>
[Collection("Game")]
public sealed class SoakTests : IDisposable
{
    readonly ITestOutputHelper _out;

    public SoakTests(ITestOutputHelper output)
    {
        _out = output;
        GameStatics.ResetAll();
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
    }

    /// <summary>
    /// The theory passes names rather than track objects, so they must be unique: the Single lookup
    /// in the test throws on a duplicate.
    /// </summary>
    public static TheoryData<string> AllTracks => new(new[] { Tracks.ProvingGround }.Concat(Tracks.RaceTracks).Select(t => t.Name));

    [Theory]
    [MemberData(nameof(AllTracks))]
    public void In_thirty_minutes_of_racing_no_contact_lifts_a_car_faster_than_2_m_s(string name)
    {
        var track = new[] { Tracks.ProvingGround }.Concat(Tracks.RaceTracks).Single(t => t.Name == name);
        // More laps than the time allows: 10,000 laps in 1,800 s would need 0.18 s each, so the
        // lap limit does not come into play.
        MenuManager.LapsNum = 10_000;
        using var rt = new Runtime(new RuntimeOptions { Log = new Log(writeToConsole: false) });
        var host = new HeadlessHost(rt, 1f / 60f);
        var pg = ProvingGroundScene.Build(rt, new ProvingGroundOptions
        {
            Track = track,
            PlayerCar = null,
            Visuals = false,
            ComputerCars = [(12, Difficulty.Hard), (8, Difficulty.Hard), (9, Difficulty.Medium), (10, Difficulty.Medium), (1, Difficulty.Easy), (2, Difficulty.Easy)],
        });
        var cars = pg.ComputerCars;
        float worst = 0f;
        int contacts = 0;
        var wasTouching = new bool[cars.Count];
        string where = "none";
        // 60 frames × 60 seconds × 30 minutes makes 108,000 steps of 1/60 s.
        for (int frame = 0; frame < 60 * 60 * 30; frame++)
        {
            host.RunFrame();
            for (int i = 0; i < cars.Count; i++)
            {
                var car = cars[i];
                bool touching = car.RecentSideContact;
                // Counts only the change from apart to touching, so a scrape lasting 40 frames is
                // one contact.
                if (touching && !wasTouching[i]) contacts++;
                wasTouching[i] = touching;
                if (!touching) continue;
                // Rising off the road, whatever the road's own slope: along the car's up.
                float rise = System.Numerics.Vector3.Dot(car.Body!.Velocity, car.Transform.Up);
                // The worst value starts at zero, so sinking or level motion is not recorded.
                if (rise > worst)
                {
                    worst = rise;
                    where = $"car {i} at {car.Transform.Position} t={rt.Time.ScaledTime:F0} s";
                }
            }
        }
        var drivers = cars.Select(c => c.GetComponent<AIDriver>()!).ToArray();
        _out.WriteLine($"{name}: {contacts} side contacts, worst rise {worst:F2} m/s ({where}), laps {string.Join(",", drivers.Select(d => d.AILapNum))}, respawns {drivers.Sum(d => d.Respawns)}");
        Assert.True(contacts > 0, "no contact at all: the soak proves nothing");
        Assert.True(worst <= 2f, $"a contact lifted a car at {worst} m/s ({where})");
    }
}
