/*
 * Holds fingers on widgets of the race screen and keys on the keyboard, runs frames, and checks
 * the throttle and boost that reach the player's car. The fixture feeds a held finger again in
 * each frame until it is lifted, so frames must run after a touch or lift before its effect can be
 * read. Boost shows as 2.5 in boostInput, no boost as 1.
 */
using Racing.Engine;

namespace Racing.Game.Tests.Vehicles;

/// <summary>The on-screen controls reaching the player's car through its driver.</summary>
[Collection("Game")]
public sealed class OnScreenDrivingTests : IDisposable
{
    readonly RaceHudFixture _f = new(withCamera: false);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_held_pedal_drives_without_boost_and_only_the_boost_button_boosts()
    {
        var car = _f.SpawnCar(player: true);
        _f.Touch(_f.CentreOf(_f.Widget("MobileBtns/Buttons/Gas")));
        _f.Host.RunFrames(3);
        Assert.Equal(1f, car.CurrentInput.Throttle);
        Assert.Equal(1f, car.boostInput);
        Assert.False(Racing.Game.Core.Helper.pressing);

        _f.Touch(_f.CentreOf(_f.Widget("MobileBtns/Shared/Boost")), finger: 1);
        _f.Host.RunFrames(3);
        Assert.Equal(2.5f, car.boostInput);
        Assert.True(car.Nitro < 1f);

        _f.Lift(1);
        _f.Host.RunFrames(3);
        Assert.Equal(1f, car.boostInput);
        Assert.Equal(1f, car.CurrentInput.Throttle);
    }

    [Fact]
    public void Shift_and_the_boost_button_draw_the_same_tank()
    {
        var car = _f.SpawnCar(player: true);
        bool shift = true;
        // Added with +=, since a plain assignment would drop the fixture's own feed and the
        // touches with it.
        _f.Host.FeedInput += input => input.SetKey(Key.LeftShift, shift);
        _f.Host.RunSeconds(2f);
        shift = false;
        _f.Touch(_f.CentreOf(_f.Widget("MobileBtns/Shared/Boost")));
        // 2 s on shift and 2.2 s on the button make 4.2 s, just over the 4 s a full tank lasts;
        // two separate tanks would each be left about half full.
        _f.Host.RunSeconds(2.2f);

        Assert.Equal(0f, car.Nitro);
        Assert.Equal(1f, car.boostInput);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_keyboard_drives_under_every_scheme_and_merges_with_the_screen(int scheme)
    {
        var car = _f.SpawnCar(player: true);
        _f.Rig.SetMobileController(scheme);
        _f.Host.FeedInput += input => input.SetKey(Key.Up, true);
        // The shared boost button is on screen in every scheme.
        _f.Touch(_f.CentreOf(_f.Widget("MobileBtns/Shared/Boost")));
        _f.Host.RunSeconds(0.5f);

        Assert.Equal(1f, car.CurrentInput.Throttle, 0.01f);
        Assert.Equal(2.5f, car.boostInput);
    }
}
