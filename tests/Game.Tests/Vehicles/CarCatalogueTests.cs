/*
 * Checks the car catalogue from its raw figures to spawned cars, then how spawning treats shared
 * paint and the player registry, and the turning of a rotator component. Templates come from the
 * catalogue and become cars through the spawner, or in one case through the runtime directly. The
 * tests then read the components of the resulting object. The registry of the active player car is
 * static, so what a test expects there depends on the order of its spawns and removals.
 */
using System.Numerics;
using Racing.Content.Cars;
using Racing.Content.Models;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Game.Controls;
using Racing.Game.Garage;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Vehicles;

/// <summary>The fifteen cars: what the garage and the race read off their templates.</summary>
[Collection("Game")]
public sealed class CarCatalogueTests : IDisposable
{
    readonly VehicleTestWorld _w = new(groundSize: 600f);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Fifteen_cars_in_garage_order_free_first_then_dearer_and_faster_each_on_its_own_model()
    {
        var allStats = CarCatalogue.AllStats;
        Assert.Equal(15, allStats.Count);
        // Ids must equal list positions, because other code in these tests indexes both the stats
        // and the templates by the same number.
        Assert.Equal(Enumerable.Range(0, 15), allStats.Select(s => s.Id));
        Assert.Equal(0f, allStats[0].Price);
        // Starts at 1 because car 0 is free and would fall outside the price range. Prices must
        // rise strictly, so two cars at the same price fail.
        for (int i = 1; i < allStats.Count; i++)
        {
            Assert.InRange(allStats[i].Price, 1500f, 60000f);
            Assert.True(allStats[i].Price > allStats[i - 1].Price);
        }
        Assert.Equal(15, allStats.Select(s => s.StyleIndex).Distinct().Count());
        Assert.All(allStats, s => Assert.InRange(s.MaxSpeed, 160f, 320f));
        Assert.Equal(4, allStats.Select(s => s.Drive).Distinct().Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_template_carries_its_identity_paint_and_driver(bool player)
    {
        var templates = player ? CarCatalogue.CreatePlayerTemplates() : CarCatalogue.CreateAITemplates();
        Assert.Equal(15, templates.Count);
        for (int i = 0; i < templates.Count; i++)
        {
            var stats = CarCatalogue.AllStats[i];
            // Cars stand 12 m apart so that they do not touch; the fifteenth is at X = 168.
            var car = VehicleSpawner.Spawn(_w.Runtime, templates[i], new Vector3(i * 12f, 0.05f, 0f), Quaternion.Identity, false, false, true)!;
            var go = car.GameObject;

            Assert.Equal(i.ToString(), car.CarID);
            Assert.Equal(stats.Price, car.CarPrice);
            Assert.Equal(stats.MaxSpeed, car.maxspeed);
            Assert.Equal(stats.Drive, car._wheelTypeChoise);
            // The garage's weight figure is a twentieth of the physical mass: a car of 1200 kg
            // would show 60, while its body keeps 1200.
            Assert.Equal(stats.Mass / 20f, car.CarWeight);
            Assert.Equal(stats.Mass, car.Body!.Mass);
            Assert.Equal("Text.Car.Name" + i, go.GetComponent<Car>()!.carNameKey);
            // No dictionary in this fixture, so the name shows its key as missing.
            Assert.Equal("<NoKey>Text.Car.Name" + i, car.CarName);

            // The factory colour is looked up through StyleIndex and must appear twice: in the
            // stored original colour and on the painted body.
            var colour = CarModelStyles.All[stats.StyleIndex].FactoryColor;
            var original = go.GetComponent<CarOriginalColor>()!;
            Assert.Equal((colour.R, colour.G, colour.B), (original.R, original.G, original.B));
            var body = go.Transform.Find("CarModel")!.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
            Assert.Equal(colour, body.Material!.BaseColor);

            Assert.Equal(player ? "Player" : "Untagged", go.Tag);
            // A template carries one kind of driver, the player's or the computer's, and the other
            // must be absent.
            Assert.Equal(player, go.GetComponent<PlayerDriver>() != null);
            Assert.Equal(!player, go.GetComponent<AIDriver>() != null);
            Assert.Equal(VehicleController.CarLayer, go.GetComponent<BoxCollider>()!.Layer);
        }
        // Player templates are tagged "Player", yet the registry stays empty because each spawn
        // above passed false for registerAsPlayer.
        Assert.Null(VehicleRegistry.activePlayerVehicle);
    }

    [Fact]
    public void Copies_of_a_template_share_one_paint_until_a_race_gives_each_its_own()
    {
        var template = CarCatalogue.CreatePlayerTemplates()[6];
        // An empty builder is enough, since the test needs a scene of this name and none of its
        // contents. The frame after the load comes before the spawns, so the cars are made with
        // the new scene in place.
        _w.Runtime.Scenes.Register("CarMenu", _ => { });
        _w.Runtime.Scenes.LoadScene("CarMenu");
        _w.Host.RunFrame();
        var a = VehicleSpawner.Spawn(_w.Runtime, template, Vector3.Zero, Quaternion.Identity, false, false, false)!;
        var b = VehicleSpawner.Spawn(_w.Runtime, template, new Vector3(10f, 0f, 0f), Quaternion.Identity, false, false, false)!;

        static MeshRenderer Body(VehicleController c) => c.GameObject.Transform.Find("CarModel")!.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
        // Same compares references: both cars must hold one material object, so repainting it
        // through one car repaints the other.
        Assert.Same(Body(a).SharedMaterial, Body(b).SharedMaterial);
        var repaint = new Color(0.1f, 0.9f, 0.2f);
        Body(a).SharedMaterial!.BaseColor = repaint;

        // The race copy takes the shared paint's colour as it is when the car is made.
        _w.Runtime.Scenes.Register("Race", _ => { });
        _w.Runtime.Scenes.LoadScene("Race");
        _w.Host.RunFrame();
        var raced = VehicleSpawner.Spawn(_w.Runtime, template, Vector3.Zero, Quaternion.Identity, false, false, true)!;
        Assert.True(Body(raced).HasOwnMaterial);
        // Finding the repaint here, and not the factory colour, shows that the race car's own
        // material was copied from the shared one at spawn.
        Assert.Equal(repaint, Body(raced).Material!.BaseColor);
    }

    [Fact]
    public void Spawn_registers_the_player_only_when_asked()
    {
        var template = CarCatalogue.CreatePlayerTemplates()[0];
        var showroom = VehicleSpawner.Spawn(_w.Runtime, template, Vector3.Zero, Quaternion.Identity, registerAsPlayer: false, false, false)!;
        Assert.Null(VehicleRegistry.activePlayerVehicle);
        Assert.False(showroom.engineRunning);

        var racer = VehicleSpawner.Spawn(_w.Runtime, template, new Vector3(10f, 0f, 0f), Quaternion.Identity, registerAsPlayer: true, true, true)!;
        Assert.Same(racer, VehicleRegistry.activePlayerVehicle);
        Assert.True(racer.canControl);
        Assert.True(racer.engineRunning);

        // A template instantiated by the race itself (not through the spawner) registers its "Player" car.
        VehicleRegistry.DeregisterPlayerVehicle();
        var direct = _w.Runtime.Instantiate(template, new Vector3(20f, 0f, 0f), Quaternion.Identity).GetComponent<VehicleController>();
        Assert.Same(direct, VehicleRegistry.activePlayerVehicle);

        _w.Runtime.Destroy(direct!.GameObject);
        // The registry is read after a frame has run, which gives the destruction time to take
        // effect.
        _w.Host.RunFrame();
        Assert.Null(VehicleRegistry.activePlayerVehicle);
    }

    [Fact]
    public void A_rotator_turns_its_object_about_its_own_Z_by_its_degrees_each_frame()
    {
        _w.Runtime.BeginBuild();
        var go = _w.Runtime.CreateObject("Wheel");
        // Tipping the object by 90° points its own Z axis away from the world's, so a rotator that
        // turned about the world's Z would fail.
        go.Transform.LocalRotation = MathUtil.FromEulerDegrees(-90f, 0f, 0f);
        go.AddComponent<Rotator>(r => r.Z = 4f);
        _w.Runtime.EndBuild();
        var start = go.Transform.LocalRotation;

        _w.Host.RunFrames(5);

        // Five frames at 4° make 20°. Multiplying on the right applies the turn in the object's
        // own axes.
        var expected = start * MathUtil.FromEulerDegrees(0f, 0f, 20f);
        // q and -q are the same rotation, hence the absolute value. The limit allows an error of
        // about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, go.Transform.LocalRotation)) > 0.99999f);
    }
}
