using System.Numerics;
using Racing.Content.Cars;
using Racing.Content.Models;
using Racing.Content.Tracks;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Game.Controls;
using Racing.Game.Menus;
using Racing.Game.Race;
using Racing.Game.Vehicles;

namespace Racing.Content.Scenes;

/// <summary>How a race scene is made from a track.</summary>
public sealed record RaceSceneOptions
{
    public bool Night { get; init; }

    /// <summary>Race scenes ("Level0".."Level5") follow the lap; "OtherModes" keeps only a chosen checkpoint route for the tracker.</summary>
    public bool OtherModes { get; init; }

    /// <summary>Keys 1 to 4 switch the on-screen scheme (the test circuit).</summary>
    public bool SchemeKeys { get; init; }
}

/// <summary>
/// Builds a race scene from a track description: the track and its colliders, the lap's waypoints, the
/// computer drivers' three lines, the checkpoint routes, the start places, the car templates in the garage's
/// order, camera and light, the race screen, and the race controller "LevelManager" with every reference set.
/// The cars themselves are made by the race controller when the scene starts.
/// </summary>
public static class RaceSceneBuilder
{
    /// <summary>The computer cars' models (catalogue indexes), ten of them as the race controller draws from.</summary>
    public static readonly int[] ComputerCarModels = [1, 2, 3, 4, 5, 6, 7, 9, 10, 12];

    const int CentreLineStride = 4;

    public static LevelManager Build(Runtime runtime, TrackData data, RaceSceneOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(options);
        LevelManager level;
        runtime.BeginBuild();
        try
        {
            level = BuildInBatch(runtime, data, options);
        }
        finally
        {
            runtime.EndBuild();
        }
        return level;
    }

    static LevelManager BuildInBatch(Runtime runtime, TrackData data, RaceSceneOptions options)
    {
        runtime.Rendering.Settings = options.Night ? RenderSettings.NightTime() : RenderSettings.Day();
        var chase = ProvingGroundScene.AddSunAndCamera(runtime);

        var track = TrackSceneBuilder.Build(runtime, data, options.Night);
        ProvingGroundScene.AddColliders(track);

        WaypointContainer? lap = null;
        if (options.OtherModes)
        {
            // Only the chosen checkpoint route may be active for the tracker to find.
            track.LapWaypoints.SetActive(false);
        }
        else
        {
            lap = ProvingGroundScene.AddContainer(track.LapWaypoints, null, data);
            var points = lap.waypoints;
            track.LapWaypoints.AddComponent<CarWP>(w =>
            {
                w.waypoints.AddRange(points);
                w.waypointsCount = points.Count;
                w.pointMesh = DebugBall;
                w.lineMesh = DebugBox;
            });
        }

        var difficulty = new List<GameObject>();
        for (int i = 0; i < track.AiWaypointSets.Count; i++)
        {
            var set = track.AiWaypointSets[i];
            ProvingGroundScene.AddContainer(set, track.AiTargetSpeeds[i], data);
            set.SetActive(false);
            difficulty.Add(set);
        }

        var routes = new List<WayPointsChain>();
        for (int i = 0; i < track.CheckpointRoutes.Count; i++)
        {
            var route = track.CheckpointRoutes[i];
            ProvingGroundScene.AddContainer(route, null, data);
            routes.Add(new WayPointsChain { wayPoint = route, AchieveTime = track.CheckpointDeadlines[i] });
        }

        // The road's middle as a loop, for a computer driver at the wheel of the player's car: checkpoints sit
        // on the middle of the road, closer than a racing line passes them.
        var middle = track.Root.CreateChild(Autopilot.CentreLineName);
        for (int i = 0; i < data.CentreLine.Count; i += CentreLineStride)
            middle.CreateChild($"WP{i / CentreLineStride}").Transform.Position = data.CentreLine[i].Position + new Vector3(0, 0.3f, 0);
        ProvingGroundScene.AddContainer(middle, null, data).racingLine = true;
        middle.SetActive(false);

        var marker = MarkerTemplate();
        var players = CarCatalogue.CreatePlayerTemplates(root => root.AddComponent<CheckWP>(c =>
        {
            c.waypointsContainer = lap;
            c.Cylinder = marker;
        }));
        var all = CarCatalogue.AllStats;
        var computers = ComputerCarModels.Select(id => CarCatalogue.CreateTemplate(all[id], player: false, finish: root =>
        {
            // The field drives as hard as the difficulty chosen in the garage.
            var driver = root.GetComponent<AIDriver>();
            if (driver != null) driver.skill = ProvingGroundScene.SkillOf((Difficulty)Math.Clamp(MenuManager.AIDifficultyNum, 0, 2));
        })).ToList();

        var levelObject = runtime.CreateObject("LevelManager");
        var level = levelObject.AddComponent<LevelManager>();
        level.MainCamera = chase.GetComponent<Camera>();
        level.CarsRotation_Y = data.GridHeadingDegrees;
        level.CarsList = players;
        level.AICarsList = computers;
        level.SpawnPosList = track.Spawns.ToList();
        level.PlayerCarSpawn = track.PlayerSpawns.ToList();
        level.WPDifficulty = difficulty;
        level.WayPoints = routes;

        var hud = RaceHudBuilder.Build(runtime, chase, 0);
        level.MobileBtns = hud.Controls;
        level.Handbrake = hud.Handbrake;
        if (options.SchemeKeys) hud.Canvas.GameObject.AddComponent<ControlSchemeKeys>().controls = hud.Controls;
        var panels = RaceHudPanels.Build(runtime, level, data);
        levelObject.AddComponent<PauseKey>().levelManager = level;
        ReplayScreens.Build(runtime, level, panels, [hud.Canvas.GameObject, panels.Root]);
        return level;
    }

    /// <summary>A glowing ring post floating over the next checkpoint.</summary>
    static Template MarkerTemplate()
    {
        var mesh = MarkerMesh;
        var material = new Material("CheckpointMarker", new Color(1f, 0.78f, 0.1f)) { Emission = new Color(0.9f, 0.6f, 0.05f) };
        return new Template("CheckpointMarker", rt =>
        {
            var go = rt.CreateObject("CheckpointMarker");
            go.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.SharedMaterial = material;
                r.CastShadows = false;
            });
            return go;
        });
    }

    static readonly Lazy<Mesh> Marker = new(() =>
    {
        var b = new MeshBuilder();
        var c = new Color32(255, 200, 30);
        b.AddCylinder(new Vector3(0, -4f, 0), new Vector3(0, 0f, 0), 0.35f, 0.35f, 10, c);
        b.AddCylinder(new Vector3(0, 0f, 0), new Vector3(0, 2.5f, 0), 1.6f, 0.1f, 16, c);
        return b.ToMesh("CheckpointMarker");
    });

    static readonly Lazy<Mesh> Ball = new(() =>
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, new Vector3(2f), 12, 8, Color32.White, smooth: true);
        return b.ToMesh("WaypointBall");
    });

    static readonly Lazy<Mesh> Box = new(() =>
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, Color32.White);
        return b.ToMesh("WaypointLine");
    });

    static Mesh MarkerMesh => Marker.Value;
    static Mesh DebugBall => Ball.Value;
    static Mesh DebugBox => Box.Value;
}
