/*
 * Follows a rewarded repair from the HUD button through the platform bridge and back to the car.
 * The constructor leaves a dented player car with an empty call list and log, so each test sees
 * just what it caused itself. The reward arrives as a runtime message and takes effect in the
 * following frame, provided the panel that handles it still exists.
 */
using System.Numerics;
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Services.Events;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Vehicles;

[Collection("Game")]
public sealed class CustomizationPanelTests : IDisposable
{
    readonly RaceHudFixture _f = new(withCamera: false);
    readonly VehicleController _car;

    public CustomizationPanelTests()
    {
        _car = _f.SpawnCar(player: true);
        _f.Host.RunFrame();
        // The dent is put near the nose, 2 m towards -Z and 0.7 m up, and pushed towards +Z, into
        // the car. The assertion after it makes sure there is something to repair.
        _car.Damage!.Dent(_car.Transform.Position + new Vector3(0f, 0.7f, -2f), new Vector3(0f, 0f, 1f), 0.1f, 1.2f);
        Assert.True(_car.Damage.IsDamaged);
        _f.Bridge.ClearCalls();
        _f.Log.Clear();
    }

    public void Dispose() => _f.Dispose();

    List<string> Errors() => _f.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    [Fact]
    public void The_repair_button_asks_for_video_110_and_the_reward_repairs_the_car_at_the_next_tick()
    {
        _f.Hud.RepairButton.Click();

        var call = Assert.Single(_f.Bridge.Calls);
        Assert.Equal("ShowRewardedVideoAd", call.Method);
        Assert.Equal(["110"], call.Args);
        Assert.True(_car.Damage!.IsDamaged);

        Assert.True(_f.Runtime.SendMessage("Hubworks", "OnRewardedVideoAdSuccess", "110"));
        // Delivering the message must not repair anything by itself; the work waits for the next
        // frame.
        Assert.True(_car.Damage.IsDamaged);

        var message = _f.Widget("RepairMessage");
        Assert.False(message.ActiveSelf);
        _f.Host.RunFrame();
        Assert.False(_car.Damage.IsDamaged);
        Assert.Empty(Errors());

        // A word that it is done, for a moment.
        Assert.True(message.ActiveInHierarchy);
        Assert.Equal("赛车已修复", message.GetComponentInChildren<Text>()!.Content);
        _f.Host.RunSeconds(3f);
        Assert.False(message.ActiveSelf);
    }

    [Fact]
    public void Once_the_panel_is_gone_the_reward_repairs_nothing_and_the_bus_says_it_had_no_handler()
    {
        _f.Runtime.Destroy(_f.Hud.CustomizationPanel.GameObject);
        // Lets the panel's destruction take effect before the reward is sent.
        _f.Host.RunFrame();

        _f.Runtime.SendMessage("Hubworks", "OnRewardedVideoAdSuccess", "110");
        _f.Host.RunFrame();

        Assert.True(_car.Damage!.IsDamaged);
        // The list must hold this single error, so a second one, such as an exception from a
        // handler of the destroyed panel, fails the test too.
        Assert.Equal(["事件没有对应处理方法：" + RepairCarArgs.EventId], Errors());
    }
}
