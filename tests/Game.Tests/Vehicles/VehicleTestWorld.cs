using System.Numerics;
using Racing.Content.Cars;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Vehicles;

/// <summary>
/// A flat test ground (a static box kilometres across, top at y = 0) in a headless runtime at 60 frames per
/// second, and catalogue cars on it driven by scripts.
/// </summary>
sealed class VehicleTestWorld : IDisposable
{
    public VehicleTestWorld(float groundSize = 8000f, bool ground = true)
    {
        GameStatics.ResetAll();
        Log = new Log(writeToConsole: false);
        Runtime = new Runtime(new RuntimeOptions { Log = Log });
        Host = new HeadlessHost(Runtime, 1f / 60f);
        if (!ground) return;
        Runtime.BeginBuild();
        var go = Runtime.CreateObject("Ground");
        go.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(groundSize, 2f, groundSize);
            b.Center = new Vector3(0f, -1f, 0f);
        });
        Runtime.EndBuild();
    }

    public Log Log { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }

    public float Now => Runtime.Time.ScaledTime;

    /// <summary>
    /// A catalogue car (a computer car's template with its computer driver switched off) driven by
    /// <paramref name="driver"/>, with control from the start.
    /// </summary>
    public VehicleController Spawn(int carId, Vector3 position, float headingDegrees = 0f, IVehicleDriver? driver = null,
        Action<VehicleController>? setup = null)
    {
        var template = CarCatalogue.CreateTemplate(CarCatalogue.AllStats[carId], player: false);
        var car = VehicleSpawner.Spawn(Runtime, template, position, MathUtil.FromEulerDegrees(0f, headingDegrees, 0f),
            registerAsPlayer: false, controllable: true, engineRunning: true)!;
        var ai = car.GetComponent<AIDriver>();
        if (ai != null) ai.Enabled = false;
        car.Driver = driver;
        setup?.Invoke(car);
        return car;
    }

    /// <summary>Runs whole frames until the condition holds or the simulated time runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds) =>
        Host.RunUntil(condition, (int)MathF.Ceiling(maxSeconds * 60f));

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Log lines at error level, for asserting that nothing went wrong.</summary>
    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Dispose()
    {
        Runtime.Dispose();
        GameStatics.ResetAll();
    }

    public static VehicleInput Throttle(float amount = 1f, float steer = 0f) => new(amount, 0f, steer, false, false);
    public static VehicleInput Brake(float amount = 1f) => new(0f, amount, 0f, false, false);
}
