/*
 * Checks the rules a car follows around the race itself, from the delayed handover of control to
 * damage and repair. Every test shares the shape of spawning cars into the world held in _w,
 * letting simulated time pass and reading the car's public state. xUnit creates the class anew for
 * each case, so each starts with its own world, which Dispose releases. Whatever a car looks up
 * when it spawns, such as the level manager, has to be in place beforehand. Some tests write car
 * fields directly to reach a state without driving there.
 */
using System.Numerics;
using Racing.Content.Cars;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Game.Menus;
using Racing.Game.Race;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Vehicles;

/// <summary>What the race asks of every car besides driving: start delay, gas cut, water, paint, engine, dents.</summary>
[Collection("Game")]
public sealed class VehicleRaceRulesTests : IDisposable
{
    readonly VehicleTestWorld _w = new(groundSize: 3000f);

    public void Dispose() => _w.Dispose();

    static readonly CarStats AllAssists = CarCatalogue.AllStats[2] with
    {
        SteeringSensitivity = true, StabilityAssist = true, StabilityStrength = 0.7f, Esp = true, Abs = true, Tcs = true, ExhaustFlame = true,
    };

    /// <summary>
    /// Mixes assists that are on and off, with another strength than the full set, so a fixed list
    /// or a fixed strength would fail one of the two cases.
    /// </summary>
    static readonly CarStats SomeAssists = CarCatalogue.AllStats[2] with
    {
        SteeringSensitivity = false, StabilityAssist = true, StabilityStrength = 0.3f, Esp = false, Abs = true, Tcs = false, ExhaustFlame = true,
    };

    /// <summary>
    /// The first value picks the stats in the test and the second lists the names in the order they
    /// must be applied. Switched-off assists drop out without changing the order of the rest, and
    /// SHStrength comes last, apart from SH.
    /// </summary>
    public static TheoryData<string, string[]> AssistCases => new()
    {
        { "all", ["SteeringSensitivity", "SH", "ESP", "ABS", "TCS", "ExhaustFlame", "SHStrength"] },
        { "some", ["SH", "ABS", "ExhaustFlame", "SHStrength"] },
    };

    /// <summary>
    /// Control is withheld at spawn, so a car that later has it must have got it from the start
    /// delay.
    /// </summary>
    VehicleController SpawnPlayer(CarStats stats, bool register)
    {
        var template = CarCatalogue.CreateTemplate(stats, player: true);
        return VehicleSpawner.Spawn(_w.Runtime, template, new Vector3(0f, 0.05f, 0f), Quaternion.Identity,
            registerAsPlayer: register, controllable: false, engineRunning: true)!;
    }

    [Theory]
    [MemberData(nameof(AssistCases))]
    public void The_player_gets_control_three_seconds_after_creation_with_the_assists_applied_in_order(string which, string[] expected)
    {
        var stats = which == "all" ? AllAssists : SomeAssists;
        var car = SpawnPlayer(stats, register: true);
        Assert.Same(car, VehicleRegistry.activePlayerVehicle);

        // The two runs bracket the three seconds: at 2.95 s nothing has happened yet, at 3.05 s
        // everything has.
        _w.RunSeconds(2.95f);
        Assert.False(car.canControl);
        Assert.Empty(car.AppliedAssists);

        _w.RunSeconds(0.1f);
        Assert.True(car.canControl);
        Assert.Equal(expected, car.AppliedAssists);
        Assert.Equal(stats.StabilityStrength, car.stabilityStrength);
        Assert.Equal(stats.Abs, car.absActive);
        Assert.Equal(stats.Tcs, car.tcsActive);
        Assert.Equal(stats.ExhaustFlame, car.exhaustFlameActive);
    }

    [Fact]
    public void Standing_still_before_the_start_does_not_give_control_early_and_a_player_car_without_a_registry_entry_waits()
    {
        // Two cars share the wait: a player's car missing from the registry and a computer car.
        // After 3.1 s only the computer car has control, and neither has had assists applied.
        var unregistered = SpawnPlayer(CarCatalogue.AllStats[2], register: false);
        var computer = VehicleSpawner.Spawn(_w.Runtime, CarCatalogue.CreateTemplate(CarCatalogue.AllStats[1], player: false),
            new Vector3(10f, 0.05f, 0f), Quaternion.Identity, false, false, true)!;

        _w.RunSeconds(2.9f);
        Assert.False(computer.canControl);
        _w.RunSeconds(0.2f);

        Assert.True(computer.canControl);
        Assert.Empty(computer.AppliedAssists);
        Assert.False(unregistered.canControl);
        Assert.Empty(unregistered.AppliedAssists);
    }

    [Theory]
    [InlineData(50f, true, 50f)]
    [InlineData(51f, false, 30f)]
    public void The_gas_cut_acts_only_above_50(float measured, bool controlAfter, float speedAfter)
    {
        var car = _w.Spawn(2, new Vector3(0f, 0.05f, 0f));
        car.useRevLimiter = true;
        // The speed is written by hand and RevLimiter called before any frame runs, since a
        // physics step would replace it with the real one. At 50 nothing changes; at 51 control
        // goes and the speed field is set to 30.
        car.speed = measured;

        car.RevLimiter();

        Assert.Equal(controlAfter, car.canControl);
        Assert.Equal(speedAfter, car.speed);
        _w.Host.RunFrame();
        // The next physics step measures the real speed (the car stands still).
        Assert.True(car.speed < 1f);
    }

    [Fact]
    public void The_gas_cut_needs_the_rev_limiter_and_control_comes_back_once_the_car_has_slowed_down()
    {
        bool cut = false;
        // The driver holds full throttle throughout, so a fuel input of zero can only mean that
        // the cut is keeping the input from the car.
        var car = _w.Spawn(2, new Vector3(0f, 0.05f, 1000f), driver: new ScriptedDriver((_, _) => VehicleTestWorld.Throttle()));
        Assert.True(_w.RunUntil(() => car.speed > 90f, 30f));

        // With the limiter switched off, the same call above 90 km/h must leave control alone.
        car.useRevLimiter = false;
        car.RevLimiter();
        Assert.True(car.canControl);

        car.useRevLimiter = true;
        car.RevLimiter();
        cut = !car.canControl;
        Assert.True(cut);
        _w.Host.RunFrame();
        Assert.Equal(0f, car.fuelInput);
        // The call lowered only the speed field. One frame later it shows the real motion again,
        // still above 60.
        Assert.True(car.speed > 60f);

        // No input reaches the car while it slows down; below 20 km/h it is back in the driver's hands.
        Assert.True(_w.RunUntil(() => car.canControl, 90f));
        Assert.True(car.speed < 20f && car.EngineRPM < 0.95f * car.Tuning.MaxEngineRpm);
        // One more frame lets the held throttle reach the fuel input again after control has come
        // back.
        _w.Host.RunFrame();
        Assert.Equal(1f, car.fuelInput);
    }

    [Fact]
    public void A_car_falling_into_water_comes_back_three_units_above_a_player_spawn_upright_with_its_heading()
    {
        // The three spawns differ in place and height, so the landing position shows which one was
        // used.
        var spawns = new[] { new Vector3(50f, 0f, 50f), new Vector3(-40f, 1f, 20f), new Vector3(0f, 2f, -60f) };
        _w.Runtime.BeginBuild();
        var manager = _w.Runtime.CreateObject("LevelManager");
        var level = manager.AddComponent<LevelManager>();
        foreach (var p in spawns)
        {
            var s = _w.Runtime.CreateObject("PlayerSpawn");
            s.Transform.Position = p;
            level.PlayerCarSpawn.Add(s);
        }
        var water = _w.Runtime.CreateObject("Pond");
        water.Tag = "Water";
        water.Transform.Position = new Vector3(300f, 0f, 300f);
        // The trigger is 4 units high around y = 0, so its top lies near y = 2 and the car, placed
        // at y = 6, falls into it well within the 5 s limit.
        water.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(30f, 4f, 30f);
            b.IsTrigger = true;
        });
        _w.Runtime.EndBuild();

        // Tumbling into the water: heading 37°, rolled over on one side.
        var car = _w.Spawn(2, new Vector3(300f, 6f, 300f));
        Assert.Same(level, car.lvlManager);
        var recorder = car.GameObject.AddComponent<WaterRecorder>();
        // The right-hand rotation acts first: the car rolls 70 degrees about its own length, then
        // turns to 37 degrees. The respawn has to drop the roll and keep the heading.
        car.Place(new Vector3(300f, 6f, 300f), MathUtil.FromEulerDegrees(0f, 37f, 0f) * MathUtil.FromEulerDegrees(0f, 0f, 70f), keepVelocity: false);

        Assert.True(_w.RunUntil(() => recorder.Position != null, 5f));

        // The respawn leaves the index of the chosen spawn in this static, so the test accepts
        // whichever spawn was picked and checks the position against it.
        int index = LevelManager.CarPos;
        Assert.InRange(index, 0, spawns.Length - 1);
        Assert.Equal(spawns[index] + new Vector3(0f, 3f, 0f), recorder.Position!.Value);
        var e = MathUtil.ToEulerDegrees(recorder.Rotation);
        Assert.Equal(37f, e.Y, 1);
        Assert.Equal(0f, MathUtil.WrapSigned180(e.X), 1);
        Assert.Equal(0f, MathUtil.WrapSigned180(e.Z), 1);
        Assert.True(car.canControl, "control is left as it was");
        Assert.Empty(_w.Errors);
    }

    /// <summary>
    /// Captures the pose at the moment of the respawn. By the time RunUntil returns, the car may
    /// already be falling from its new place, and an exact comparison would fail.
    /// </summary>
    sealed class WaterRecorder : Component
    {
        public Vector3? Position;
        public Quaternion Rotation;

        // Runs after the car's own handler (it was added later), so it sees where the respawn put the car.
        protected override void OnTriggerEnter(Collider other)
        {
            // Keeps the first water contact only, so a later one cannot overwrite the recorded
            // pose.
            if (other.GameObject.Tag != "Water" || Position != null) return;
            Position = Transform.Position;
            Rotation = Transform.Rotation;
        }
    }

    [Theory]
    [InlineData(0, 0.25f)]
    [InlineData(1, 0.65f)]
    [InlineData(2, 0.65f)]
    [InlineData(3, 0.65f)]
    public void A_race_car_shines_by_play_mode_on_its_own_copy_of_the_paint(int playMode, float metallic)
    {
        // Set before spawning, because the shine is expected on the car without any further call.
        // Mode 0 gives 0.25 and modes 1 to 3 give 0.65.
        MenuManager.PlayModeNum = playMode;
        var car = _w.Spawn(5, new Vector3(0f, 0.05f, 0f));
        var other = _w.Spawn(5, new Vector3(20f, 0.05f, 0f));
        var body = BodyOf(car);

        Assert.True(body.HasOwnMaterial);
        Assert.Equal(metallic, body.Material!.Metallic);
        Assert.Equal(CarModelFactoryColour(5), body.Material.BaseColor);

        // Changing one car's shine to zero must leave the second car of the same model as it was,
        // which holds only if the two do not share a material.
        car.AdjustColor(0f);
        Assert.Equal(0f, body.Material.Metallic);
        Assert.Equal(metallic, BodyOf(other).Material!.Metallic);
    }

    static MeshRenderer BodyOf(VehicleController car) =>
        car.GameObject.Transform.Find("CarModel")!.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;

    static Color CarModelFactoryColour(int carId) => Racing.Content.Models.CarModelStyles.All[CarCatalogue.AllStats[carId].StyleIndex].FactoryColor;

    [Fact]
    public void In_the_garage_a_car_keeps_the_shared_paint()
    {
        // The scene's builder does nothing, so what matters is the scene's name and that it holds
        // no level manager for the car to find.
        _w.Runtime.Scenes.Register("CarMenu", rt => { });
        _w.Runtime.Scenes.LoadScene("CarMenu");
        _w.Host.RunFrame();
        var car = VehicleSpawner.Spawn(_w.Runtime, CarCatalogue.CreateTemplate(CarCatalogue.AllStats[3], player: true), Vector3.Zero, Quaternion.Identity, false, false, false)!;

        Assert.False(BodyOf(car).HasOwnMaterial);
        Assert.Null(car.lvlManager);
    }

    [Fact]
    public void StartEngine_cranks_for_a_moment_then_runs_at_idle_and_KillEngine_stops_it()
    {
        var car = VehicleSpawner.Spawn(_w.Runtime, CarCatalogue.CreateTemplate(CarCatalogue.AllStats[8], player: false),
            new Vector3(0f, 0.05f, 0f), Quaternion.Identity, false, false, engineRunning: false)!;
        // Without a call to StartEngine the engine stays off, however long the car stands.
        _w.RunSeconds(0.5f);
        Assert.False(car.engineRunning);
        Assert.Equal(0f, car.EngineRPM);

        car.StartEngine();
        // At 0.4 s the starter is still turning the engine, at low revs and not yet counted as
        // running. By 1.9 s it must idle within 10 % of minEngineRPM.
        _w.RunSeconds(0.4f);
        Assert.True(car.EngineStarting);
        Assert.False(car.engineRunning);
        Assert.InRange(car.EngineRPM, 100f, 400f);

        _w.RunSeconds(1.5f);
        Assert.True(car.engineRunning);
        Assert.False(car.EngineStarting);
        Assert.InRange(car.EngineRPM, car.minEngineRPM * 0.9f, car.minEngineRPM * 1.1f);

        // A throttle value is planted first, so the zero afterwards shows that KillEngine clears
        // it.
        car.fuelInput = 0.7f;
        car.KillEngine();
        Assert.False(car.engineRunning);
        Assert.Equal(0f, car.fuelInput);
        // The running flag drops at once, but the revs are checked only after they have had 2 s to
        // die away.
        _w.RunSeconds(2f);
        Assert.Equal(0f, car.EngineRPM);
    }

    [Fact]
    public void A_crash_dents_only_this_cars_body_near_the_impact_and_Repair_undoes_it()
    {
        _w.Runtime.BeginBuild();
        var wall = _w.Runtime.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, -80f);
        // The wall spans x from -20 to 20 across the car's path, leaving the bystander at x = 30
        // clear of it.
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(40f, 2.2f, 1f));
        _w.Runtime.EndBuild();
        var car = _w.Spawn(2, new Vector3(0f, 0.05f, 0f), driver: ScriptedDriver.Constant(VehicleTestWorld.Throttle()));
        var bystander = _w.Spawn(2, new Vector3(30f, 0.05f, 0f));
        var shared = bystander.Damage!.Mesh!;
        // A copy is needed because the check compares the shared mesh with its state before the
        // crash; a mere reference would compare the array with itself.
        var factory = (Vector3[])shared.Positions.Clone();

        Assert.True(_w.RunUntil(() => car.Damage!.DentCount > 0, 20f));
        _w.RunSeconds(0.5f);
        var dented = car.Damage!.Mesh!;
        // The dented car must have moved to a mesh of its own, or the bystander would show the
        // same dents.
        Assert.NotSame(shared, dented);
        Assert.Equal(factory, shared.Positions);

        // Only the nose moved, and inward (backward, +Z): the tail is as built.
        float frontMost = factory.Min(p => p.Z);
        float rearMost = factory.Max(p => p.Z);
        int movedFront = 0;
        for (int i = 0; i < factory.Length; i++)
        {
            var d = dented.Positions[i] - factory[i];
            // Squared length below 1e-10 means a shift under 0.00001 units, which counts as not
            // moved.
            if (d.LengthSquared() < 1e-10f) continue;
            // The car's middle is halfway between its ends: with a nose at -2 and a tail at 2,
            // only vertices below z = 0 may move.
            Assert.True(factory[i].Z < (frontMost + rearMost) / 2f, $"vertex {i} at {factory[i]} moved by {d}");
            Assert.True(d.Z > 0f);
            Assert.True(d.Length() <= car.Damage.MaxDepth + 1e-4f);
            movedFront++;
        }
        // Without this, a mesh in which nothing moved would pass the loop.
        Assert.True(movedFront > 0);

        // Repair must bring back the exact factory positions as well as clear the damaged state.
        car.Repair();
        Assert.Equal(factory, car.Damage.Mesh!.Positions);
        Assert.False(car.Damage.IsDamaged);
    }
}
