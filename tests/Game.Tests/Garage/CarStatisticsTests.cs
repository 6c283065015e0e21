using Racing.Content.Cars;
using Racing.Game.Menus;
using Racing.Game.Race;
using Racing.Game.Tests.Race;

namespace Racing.Game.Tests.Garage;

/// <summary>The garage's bars are felt on the road: a car with a longer top-speed bar is faster round the test circuit.</summary>
[Collection("Game")]
public sealed class CarStatisticsTests
{
    [Fact]
    public void Cars_with_longer_top_speed_bars_reach_higher_speeds_and_lap_faster()
    {
        int[] cars = [4, 8, 14]; // the shortest, a middle and the longest top-speed bar
        var bars = cars.Select(c => CarCatalogue.AllStats[c].MaxSpeed / 400f).ToList();
        Assert.Equal(bars.Order(), bars);

        var laps = new List<float>();
        var tops = new List<float>();
        foreach (int car in cars)
        {
            using var rig = RaceRig.Start(setup: () => MenuManager.CarIdSelected = car);
            float top = 0f;
            Assert.True(rig.RunUntil(() =>
            {
                if (rig.Player != null) top = MathF.Max(top, rig.Player.speed);
                return rig.Level.GameOver;
            }, 240), $"car {car} did not finish");
            laps.Add(LevelManager.Timer);
            tops.Add(top);
        }
        Assert.True(tops[0] < tops[1] && tops[1] < tops[2], $"top speeds {string.Join(", ", tops)} km/h");
        Assert.True(laps[0] > laps[1] && laps[1] > laps[2], $"lap times {string.Join(", ", laps)} s");
    }
}
