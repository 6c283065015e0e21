using System.Numerics;
using Racing.Content.Cars;
using Racing.Content.Scenes;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Cameras;
using Racing.Game.Controls;
using Racing.Game.Tests.Services;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Vehicles;

/// <summary>
/// The game booted for real (services, dictionary, scripted phone side), with the race screen's driving
/// layer built by <see cref="RaceHudBuilder"/> and, on request, cars. Touches are held on widgets by their
/// screen position, as the mouse would press them.
/// </summary>
sealed class RaceHudFixture : IDisposable
{
    readonly TestServices _s;
    readonly Dictionary<int, Vector2> _fingers = new();
    readonly HashSet<int> _lifting = new();

    public RaceHudFixture(bool withCamera = true)
    {
        GameStatics.ResetAll();
        _s = TestServices.Boot();
        Host.FeedInput = Feed;
        // A scene of its own, so that the boot's scene flow does not carry the fixture away.
        Runtime.Scenes.Register("HudFixture", runtime =>
        {
            if (withCamera)
            {
                var cameraObject = runtime.CreateObject("Main Camera");
                cameraObject.AddComponent<Camera>();
                Camera = cameraObject.AddComponent<ChaseCamera>();
            }
            Hud = RaceHudBuilder.Build(runtime, Camera);
        });
        Runtime.Scenes.LoadScene("HudFixture");
        Assert.True(Host.RunUntil(() => Runtime.Scenes.ActiveScene.Name == "HudFixture", maxFrames: 5));
        Host.RunFrame();
    }

    public Runtime Runtime => _s.Runtime;
    public Racing.Engine.Hosting.HeadlessHost Host => _s.Host;
    public Racing.Engine.Platform.ScriptedPhoneBridge Bridge => _s.Bridge;
    public Log Log => _s.Log;
    public RaceHud Hud { get; private set; } = null!;
    public MobileControls Rig => Hud.Controls;
    public ChaseCamera? Camera { get; private set; }

    /// <summary>A car of the catalogue on a floor, optionally the registered, controllable player car.</summary>
    public VehicleController SpawnCar(bool player, Vector3? position = null)
    {
        if (Runtime.Find("Floor") == null)
        {
            var floor = Runtime.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<Racing.Engine.BoxCollider>(b => b.Size = new Vector3(400f, 1f, 400f));
        }
        var template = CarCatalogue.CreateTemplate(CarCatalogue.AllStats[0], player: true);
        var car = VehicleSpawner.Spawn(Runtime, template, position ?? new Vector3(0f, 0.05f, 0f), Quaternion.Identity,
            registerAsPlayer: player, controllable: player, engineRunning: true);
        Assert.NotNull(car);
        return car!;
    }

    /// <summary>Screen position of the centre of a widget (the reference screen is the test's screen).</summary>
    public Vector2 CentreOf(GameObject widget)
    {
        Runtime.Ui.Layout();
        var rect = widget.GetComponent<UiRect>()!.Rect;
        var canvas = widget.GetComponentInParent<Canvas>()!;
        return rect.Center * canvas.ScaleFactor;
    }

    public GameObject Widget(string path)
    {
        var t = Hud.Canvas.Transform;
        foreach (var name in path.Split('/'))
            t = t.FindDeep(name) ?? throw new ArgumentException($"no widget {path} (stopped at {name})");
        return t.GameObject;
    }

    /// <summary>Puts a finger down (or moves it) at a screen point; it stays down until <see cref="Lift"/>.</summary>
    public void Touch(Vector2 at, int finger = 0) => _fingers[finger] = at;

    public void Lift(int finger = 0) => _lifting.Add(finger);

    /// <summary>Log lines of the on-screen controls written during one frame.</summary>
    public List<string> ControlLinesOfFrame()
    {
        Log.Clear();
        Host.RunFrame();
        return Log.Messages.Where(m => m.StartsWith("真假?", StringComparison.Ordinal)).ToList();
    }

    void Feed(Input input)
    {
        foreach (var (finger, at) in _fingers) input.SetTouch(finger, at, down: !_lifting.Contains(finger));
        foreach (var finger in _lifting) _fingers.Remove(finger);
        _lifting.Clear();
    }

    public void Dispose() => _s.Dispose();
}
