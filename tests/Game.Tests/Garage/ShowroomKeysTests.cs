using Racing.Engine;
using Racing.Game.Garage;

namespace Racing.Game.Tests.Garage;

/// <summary>The showroom car is a display piece: driving keys, typed or pressed, never move it.</summary>
[Collection("Game")]
public sealed class ShowroomKeysTests
{
    [Theory]
    [InlineData("browsing")]
    [InlineData("typing a name")]
    public void Driving_keys_leave_the_showroom_car_on_the_floor(string when)
    {
        bool typing = when == "typing a name";
        using var g = GarageRig.Open(named: !typing);
        var car = g.Cars.Current!;
        var pose = (car.Transform.Position, car.Transform.Rotation);
        // A first start's prompt takes the keys at once, with no click on the field.
        if (typing) Assert.True(g.Menu.Username!.IsFocused);

        // A tap of R typed as "r", R held past the rescue's hold, then throttle and steering held.
        g.S.Host.FeedInput = i => { i.SetKey(Key.R, true); i.AddTypedText("r"); };
        g.Frames(1);
        g.S.Host.FeedInput = i => i.SetKey(Key.R, false);
        g.Frames(1);
        g.S.Host.FeedInput = i => i.SetKey(Key.R, true);
        g.Frames(60);
        g.S.Host.FeedInput = i => { i.SetKey(Key.R, false); i.SetKey(Key.Up, true); i.SetKey(Key.Left, true); };
        g.Frames(60);
        g.S.Host.FeedInput = null;
        g.Frames(2);

        Assert.Equal(pose, (car.Transform.Position, car.Transform.Rotation));
        if (typing) Assert.Equal("r", g.Menu.Username!.Value);
        // The next car on show stands where this one did.
        g.Press(nameof(CarSelection.NextVehicle));
        Assert.Equal(pose.Position, g.Cars.Current!.Transform.Position);
    }
}
