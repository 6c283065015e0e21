using Racing.Content.Cars;
using Racing.Content.Tracks;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Game.Cameras;
using Racing.Game.Controls;
using Racing.Game.Vehicles;

namespace Racing.Content.Scenes;

/// <summary>How a proving-ground session is set up.</summary>
public sealed record ProvingGroundOptions
{
    /// <summary>The player's car (catalogue index) on grid place 5; null leaves place 5 empty.</summary>
    public int? PlayerCar { get; init; } = 8;

    /// <summary>Computer cars on places 0.. (at most 5 with a player, 6 without): catalogue index and difficulty.</summary>
    public IReadOnlyList<(int Car, Difficulty Difficulty)> ComputerCars { get; init; } =
    [
        (12, Difficulty.Hard), (9, Difficulty.Medium), (1, Difficulty.Easy), (10, Difficulty.Hard), (2, Difficulty.Medium),
    ];

    public bool Night { get; init; }

    /// <summary>The circuit to race on (any of <see cref="Tracks.Tracks.All"/>).</summary>
    public TrackDefinition Track { get; init; } = Tracks.Tracks.ProvingGround;

    /// <summary>Adds the chase camera, the sun and the sky (a headless run can leave them out).</summary>
    public bool Visuals { get; init; } = true;
}

public enum Difficulty { Easy = 0, Medium = 1, Hard = 2 }

/// <summary>
/// The "Proving Ground" circuit with the player's car at the back of the grid and five computer cars of
/// mixed difficulty ahead of it: a place to try the cars and the computer drivers.
/// </summary>
public static class ProvingGroundScene
{
    public const string SceneName = "ProvingGround";

    /// <summary>Half a car's width and a little more: how close to the road's edge a computer driver goes.</summary>
    const float EdgeMargin = 1.6f;

    /// <summary>Computer drivers' skill for each difficulty.</summary>
    public static float SkillOf(Difficulty d) => d switch
    {
        Difficulty.Easy => 0.25f,
        Difficulty.Medium => 0.55f,
        _ => 0.85f,
    };

    public const string NightSceneName = "ProvingGroundNight";

    public static void Build(Runtime runtime) => Build(runtime, new ProvingGroundOptions());

    public static void BuildNight(Runtime runtime) => Build(runtime, new ProvingGroundOptions { Night = true });

    public static ProvingGround Build(Runtime runtime, ProvingGroundOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        var data = TrackGenerator.Get(options.Track);
        ProvingGround result;
        runtime.BeginBuild();
        try
        {
            var track = TrackSceneBuilder.Build(runtime, data, options.Night);
            AddColliders(track);
            var lap = AddContainer(track.LapWaypoints, null, data);
            var sets = new WaypointContainer[track.AiWaypointSets.Count];
            for (int i = 0; i < sets.Length; i++)
                sets[i] = AddContainer(track.AiWaypointSets[i], track.AiTargetSpeeds[i], data);
            result = new ProvingGround(track, lap, sets);
            if (options.Visuals) AddVisuals(runtime, options.Night);
        }
        finally
        {
            runtime.EndBuild();
        }

        // Cars are made after the track has woken, so their wheels find the ground on the first step.
        var ai = CarCatalogue.AllStats;
        int place = 0;
        foreach (var (carIndex, difficulty) in options.ComputerCars)
        {
            if (place >= 6 || (options.PlayerCar != null && place >= 5)) break;
            var stats = ai[Math.Clamp(carIndex, 0, ai.Count - 1)];
            var template = CarCatalogue.CreateTemplate(stats, player: false, SkillOf(difficulty));
            var spawn = result.Track.Spawns[place].Transform;
            var car = VehicleSpawner.Spawn(runtime, template, spawn.Position, spawn.Rotation, false, false, true)!;
            var driver = car.GetComponent<AIDriver>()!;
            driver.waypointsContainer = result.AiWaypointSets[Math.Clamp((int)difficulty, 0, result.AiWaypointSets.Count - 1)];
            result.ComputerCars.Add(car);
            place++;
        }
        if (options.PlayerCar is int playerIndex)
        {
            var stats = ai[Math.Clamp(playerIndex, 0, ai.Count - 1)];
            var spawn = result.Track.Spawns[5].Transform;
            result.Player = VehicleSpawner.Spawn(runtime, CarCatalogue.CreateTemplate(stats, player: true), spawn.Position, spawn.Rotation, true, false, true);
        }
        if (options.Visuals)
        {
            var hud = RaceHudBuilder.Build(runtime, runtime.FindObjectOfType<ChaseCamera>(), 0);
            hud.Canvas.GameObject.AddComponent<ControlSchemeKeys>().controls = hud.Controls;
        }
        return result;
    }

    /// <summary>The ground's mesh colliders, the barrier boxes and the water triggers of a track.</summary>
    public static void AddColliders(TrackSceneObjects track)
    {
        var data = track.Data;
        for (int i = 0; i < data.CollisionMeshes.Count; i++)
        {
            var mesh = data.CollisionMeshes[i];
            track.Ground.CreateChild(mesh.Name).AddComponent<MeshCollider>(c => c.Mesh = mesh);
        }
        for (int i = 0; i < data.BarrierBoxes.Count; i++)
            TrackSceneBuilder.AddBarrierCollider(track.Barriers, data.BarrierBoxes[i], $"Barrier{i}");
        for (int i = 0; i < track.WaterVolumes.Count && i < data.WaterVolumes.Count; i++)
        {
            var size = data.WaterVolumes[i].Size;
            track.WaterVolumes[i].AddComponent<BoxCollider>(c =>
            {
                c.Size = size;
                c.IsTrigger = true;
            });
        }
    }

    /// <summary>A waypoint container over the children of <paramref name="points"/>, with the room to each road edge.</summary>
    public static WaypointContainer AddContainer(GameObject points, IReadOnlyList<float>? speedsMs, TrackData data)
    {
        return points.AddComponent<WaypointContainer>(c =>
        {
            for (int i = 0; i < points.Transform.ChildCount; i++) c.waypoints.Add(points.Transform.GetChild(i));
            c.waypointsCount = c.waypoints.Count;
            c.racingLine = speedsMs != null;
            if (speedsMs != null)
                for (int i = 0; i < speedsMs.Count; i++) c.targetSpeeds.Add(speedsMs[i] * 3.6f);
            c.laneHalfWidth = MathF.Max(1f, data.Definition.RoadWidth * 0.5f - EdgeMargin);
            foreach (var wp in c.waypoints)
            {
                var at = data.Locate(wp.Position);
                c.roomLeft.Add(MathF.Max(0f, at.HalfWidth + at.Lateral - EdgeMargin));
                c.roomRight.Add(MathF.Max(0f, at.HalfWidth - at.Lateral - EdgeMargin));
            }
        });
    }

    static void AddVisuals(Runtime runtime, bool night)
    {
        runtime.Rendering.Settings = night ? RenderSettings.NightTime() : RenderSettings.Day();
        AddSunAndCamera(runtime);
    }

    /// <summary>The sun of the scene's render settings and the main camera with the chase behaviour.</summary>
    public static ChaseCamera AddSunAndCamera(Runtime runtime)
    {
        var sun = runtime.CreateObject("Sun");
        sun.Transform.LookAt(runtime.Rendering.Settings.SunDirection);
        sun.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.CastShadows = true;
            l.Intensity = runtime.Rendering.Settings.SunIntensity;
        });
        var cam = runtime.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.FarClipPlane = 450f;
        });
        return cam.AddComponent<ChaseCamera>();
    }
}

/// <summary>What the proving ground made: the track's objects, the waypoint containers and the cars.</summary>
public sealed class ProvingGround
{
    internal ProvingGround(TrackSceneObjects track, WaypointContainer lap, WaypointContainer[] sets)
    {
        Track = track;
        LapWaypoints = lap;
        AiWaypointSets = sets;
    }

    public TrackSceneObjects Track { get; }
    public WaypointContainer LapWaypoints { get; }

    /// <summary>Easy, medium, hard.</summary>
    public IReadOnlyList<WaypointContainer> AiWaypointSets { get; }

    public VehicleController? Player { get; internal set; }
    public List<VehicleController> ComputerCars { get; } = new();
}
