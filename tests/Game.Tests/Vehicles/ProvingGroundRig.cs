using System.Numerics;
using Racing.Content.Cars;
using Racing.Content.Scenes;
using Racing.Content.Tracks;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Vehicles;

/// <summary>The proving ground without cars or visuals, headless at 60 frames per second, for cars placed by a test.</summary>
sealed class ProvingGroundRig : IDisposable
{
    public ProvingGroundRig()
    {
        GameStatics.ResetAll();
        Log = new Log(writeToConsole: false);
        Runtime = new Runtime(new RuntimeOptions { Log = Log });
        Host = new HeadlessHost(Runtime, 1f / 60f);
        Scene = ProvingGroundScene.Build(Runtime, new ProvingGroundOptions { PlayerCar = null, ComputerCars = [], Visuals = false });
        Data = Scene.Track.Data;
    }

    public Log Log { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public ProvingGround Scene { get; }
    public TrackData Data { get; }

    /// <summary>A catalogue car with control from the start, its computer driver replaced by <paramref name="driver"/> (none: no input).</summary>
    public VehicleController Spawn(int carId, Vector3 position, float headingDegrees, IVehicleDriver? driver = null)
    {
        var template = CarCatalogue.CreateTemplate(CarCatalogue.AllStats[carId], player: false);
        var car = VehicleSpawner.Spawn(Runtime, template, position, MathUtil.FromEulerDegrees(0f, headingDegrees, 0f),
            registerAsPlayer: false, controllable: true, engineRunning: true)!;
        var ai = car.GetComponent<AIDriver>();
        if (ai != null) ai.Enabled = false;
        car.Driver = driver ?? ScriptedDriver.Constant(default);
        return car;
    }

    /// <summary>
    /// The centre-line row of the <paramref name="n"/>th of a set of places spread round the lap where the road
    /// runs nearly straight for <paramref name="reach"/> metres either way.
    /// </summary>
    public int StraightPlace(int n, int reach)
    {
        if (_straight == null)
        {
            var line = Data.CentreLine;
            var found = new List<int>();
            for (int i = 0; i < line.Count; i += 7)
            {
                bool straight = true;
                for (int k = -reach; k <= reach && straight; k++)
                    straight = MathF.Abs(line[(i + k + line.Count) % line.Count].Curvature) < 0.004f;
                if (straight && (found.Count == 0 || i - found[^1] > 60)) found.Add(i);
            }
            _straight = found.ToArray();
        }
        return _straight[(n * 5) % _straight.Length];
    }

    int[]? _straight;

    /// <summary>The player's car (the player's own driver, registered) at a pose, with control from the start.</summary>
    public VehicleController SpawnPlayer(int carId, Vector3 position, float headingDegrees)
    {
        var template = CarCatalogue.CreateTemplate(CarCatalogue.AllStats[carId], player: true);
        return VehicleSpawner.Spawn(Runtime, template, position, MathUtil.FromEulerDegrees(0f, headingDegrees, 0f),
            registerAsPlayer: true, controllable: true, engineRunning: true)!;
    }

    /// <summary>Where a point is across the road (+ right of the centre line) and the road's heading there.</summary>
    public (float Lateral, float RoadHeading) Across(Vector3 point)
    {
        var at = Data.Locate(point);
        return (at.Lateral, Data.CentreLine[at.SampleIndex].HeadingDegrees);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        GameStatics.ResetAll();
    }
}
