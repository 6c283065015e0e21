/*
 * Checks what the dashboard writes for speed and gear and where its speedometer stands. The
 * constructor spawns a car and sets the time scale to 0; each test then writes values straight
 * into the car or its powertrain, runs one frame so that the dashboard reads them, and compares
 * the labels.
 */
using Racing.Game.Core;
using Racing.Game.Hud;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Vehicles;

[Collection("Game")]
public sealed class DashboardTests : IDisposable
{
    readonly RaceHudFixture _f = new(withCamera: false);
    readonly VehicleController _car;

    public DashboardTests()
    {
        _car = _f.SpawnCar(player: true);
        // No physics steps: the test sets what the car reports.
        _f.Runtime.Time.TimeScale = 0f;
        _f.Host.RunFrame();
    }

    public void Dispose() => _f.Dispose();

    Dashboard Dash => _f.Hud.Dashboard;

    [Theory]
    [InlineData(0f, false, "0", "Text.Level.KMH")]
    [InlineData(49.5f, false, "50", "Text.Level.KMH")]
    [InlineData(120.4f, false, "120", "Text.Level.KMH")]
    [InlineData(0.4f, false, "0", "Text.Level.KMH")]
    [InlineData(100f, true, "62", "Text.Level.MileH")]
    [InlineData(49.5f, true, "31", "Text.Level.MileH")]
    public void The_speed_shows_rounded_with_its_unit_and_once_more_without(float speed, bool miles, string number, string unitKey)
    {
        // 100 km/h is 62.1 mph and shows 62; 49.5 km/h is 30.8 mph and shows 31.
        Dash.useMiles = miles;
        _car.speed = speed;
        _f.Host.RunFrame();

        Assert.Equal(number + Helper.GetString(unitKey), Dash.speedLabel!.Content);
        Assert.Equal(number, Dash.speedFigure!.Content);
        // A missing key would put the same placeholder on both sides of the comparison above,
        // which would then pass; this line catches that.
        Assert.DoesNotContain("<NoKey>", Dash.speedLabel.Content);
    }

    [Theory]
    [InlineData(0, false, "Text.Level.N", "")]
    [InlineData(-1, false, "Text.Level.R", "")]
    [InlineData(1, false, "Text.Level.GEAR", "1")]
    [InlineData(2, false, "Text.Level.GEAR", "2")]
    [InlineData(1, true, "Text.Level.N", "")]
    public void The_gear_shows_neutral_reverse_or_the_forward_gear_from_1(int gear, bool shifting, string key, string number)
    {
        var box = _car.Powertrain;
        box.SetGear(gear);
        if (shifting)
        {
            // Top revs at full throttle make the gearbox start a shift from first gear. The step
            // of 0.001 s is short enough to leave the shift unfinished, and the label must show
            // neutral meanwhile.
            box.SetRpm(box.MaxRpm);
            box.AutoShift(0.001f, running: true, throttle: 1f, brake: 0f, forwardSpeed: 15f);
            Assert.True(box.Shifting);
        }
        _f.Host.RunFrame();

        Assert.Equal(Helper.GetString(key) + number, Dash.gearLabel!.Content);
    }

    [Fact]
    public void Steady_texts_are_not_rebuilt_and_a_new_number_is()
    {
        _car.speed = 87.2f;
        _f.Host.RunFrame();
        var first = Dash.speedLabel!.Content;
        _car.speed = 86.9f;
        _f.Host.RunFrame();
        // 87.2 and 86.9 both round to 87. Same compares references, so an equal but newly built
        // string would fail.
        Assert.Same(first, Dash.speedLabel.Content);

        _car.speed = 88.6f;
        _f.Host.RunFrame();
        Assert.Equal("89" + Helper.GetString("Text.Level.KMH"), Dash.speedLabel.Content);
    }

    [Fact]
    public void The_speedometer_is_scaled_to_the_car_with_its_top_speed_short_of_the_end()
    {
        _car.speed = _car.maxspeed;
        _f.Host.RunFrame();

        // For a needle proportional to speed, this puts the end of the scale at about 1.05 to 1.43
        // times the car's top speed.
        Assert.InRange(Dash.speedometer!.Value, 0.7f, 0.95f);
    }
}
