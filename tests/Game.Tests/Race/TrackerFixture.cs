using System.Numerics;
using Racing.Engine;
using Racing.Game.Menus;
using Racing.Game.Race;
using Racing.Game.Tests.Services;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Race;

/// <summary>
/// A race controller, a waypoint loop and a car carrying the lap tracker, with the world's time stopped so
/// that the car stays exactly where a test puts it (the tracker runs in the per-frame update all the same).
/// </summary>
sealed class TrackerFixture : IDisposable
{
    public TrackerFixture(IReadOnlyList<Vector3> points, int playMode = 0, int laps = 3)
    {
        GameStatics.ResetAll();
        MenuManager.PlayModeNum = playMode;
        MenuManager.LapsNum = laps;
        Services = TestServices.Make();
        var rt = Runtime;
        rt.BeginBuild();
        var levelObject = rt.CreateObject("LevelManager");
        Level = levelObject.AddComponent<LevelManager>();
        Level.WrongWay = rt.CreateObject("WrongWay");
        Level.RaceFinishedPanel = rt.CreateObject("RaceFinishedPanel");
        Level.CheckpointFinished = rt.CreateObject("CheckpointFinished");
        Level.RaceFinishedPanel.SetActive(false);
        Level.CheckpointFinished.SetActive(false);
        var loop = rt.CreateObject("Waypoints");
        foreach (var p in points) loop.CreateChild("WP").Transform.Position = p;
        Container = loop.AddComponent<WaypointContainer>(c =>
        {
            for (int i = 0; i < loop.Transform.ChildCount; i++) c.waypoints.Add(loop.Transform.GetChild(i));
            c.waypointsCount = c.waypoints.Count;
        });
        var car = rt.CreateObject("Car");
        car.Tag = "Player";
        car.AddComponent<Rigidbody>();
        Car = car.AddComponent<VehicleController>();
        Tracker = car.AddComponent<CheckWP>(t => t.Cylinder = new Template("Marker", r => r.CreateObject("Marker")));
        rt.EndBuild();
        LevelManager.CarPosRanking.Add(car);
        Services.Host.RunFrame();
        rt.Time.TimeScale = 0f;
        Services.Host.RunFrame();
    }

    public TestServices Services { get; }
    public Runtime Runtime => Services.Runtime;
    public LevelManager Level { get; }
    public WaypointContainer Container { get; }
    public VehicleController Car { get; }
    public CheckWP Tracker { get; }

    public static float Heading(Vector3 dir) => MathF.Atan2(-dir.X, -dir.Z) * MathUtil.Rad2Deg;

    /// <summary>Puts the car at a place facing a heading (degrees; 0 faces -Z) and runs one frame.</summary>
    public void Put(Vector3 at, float heading)
    {
        Car.Transform.SetPositionAndRotation(at, MathUtil.FromEulerDegrees(0f, heading, 0f));
        Services.Host.RunFrame();
    }

    public void Dispose()
    {
        Services.Dispose();
        GameStatics.ResetAll();
    }
}
