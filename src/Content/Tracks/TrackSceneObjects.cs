using Racing.Engine;
using Racing.Engine.Rendering;

namespace Racing.Content.Tracks;

/// <summary>What <see cref="TrackSceneBuilder.Build"/> made, for the scene code that attaches components.</summary>
public sealed class TrackSceneObjects
{
    internal TrackSceneObjects(TrackData data, GameObject root) { Data = data; Root = root; }

    public TrackData Data { get; }
    public GameObject Root { get; }

    /// <summary>"Spawn0".."Spawn5": grid places, 5 at the back (the player's).</summary>
    public IReadOnlyList<GameObject> Spawns { get; internal set; } = [];

    /// <summary>"PlayerSpawn0", "PlayerSpawn1", ...: start places outside a race, also where a car out of the water comes back.</summary>
    public IReadOnlyList<GameObject> PlayerSpawns { get; internal set; } = [];

    /// <summary>"LapWaypoints" with children "WP0", "WP1", ... in driving order.</summary>
    public GameObject LapWaypoints { get; internal set; } = null!;

    /// <summary>Computer drivers' sets "AIWaypoints_Easy", "AIWaypoints_Medium", "AIWaypoints_Hard", each with children "WP0", "WP1", ...</summary>
    public IReadOnlyList<GameObject> AiWaypointSets { get; internal set; } = [];

    /// <summary>Target speeds (m/s) matching the children of each AI set.</summary>
    public IReadOnlyList<IReadOnlyList<float>> AiTargetSpeeds { get; internal set; } = [];

    /// <summary>Checkpoint routes "Checkpoints_Sprint" and so on, switched off until one is chosen.</summary>
    public IReadOnlyList<GameObject> CheckpointRoutes { get; internal set; } = [];
    public IReadOnlyList<float> CheckpointDeadlines { get; internal set; } = [];

    /// <summary>Water volumes tagged "Water" (objects at the box centres, rotated); sizes in <see cref="TrackData.WaterVolumes"/>.</summary>
    public IReadOnlyList<GameObject> WaterVolumes { get; internal set; } = [];

    /// <summary>Point lights on the lamp posts; empty by day.</summary>
    public IReadOnlyList<Light> LampLights { get; internal set; } = [];

    /// <summary>Every renderer made, with the piece it draws.</summary>
    public IReadOnlyList<(MeshRenderer Renderer, TrackMesh Piece)> Renderers { get; internal set; } = [];

    /// <summary>The object at the world origin meant to carry the static ground collider(s).</summary>
    public GameObject Ground { get; internal set; } = null!;

    /// <summary>"SceneryCollision": one static box collider per entry of <see cref="TrackData.SceneryColliders"/>.</summary>
    public GameObject SceneryColliders { get; internal set; } = null!;

    /// <summary>The object meant to carry the barrier boxes (<see cref="TrackData.BarrierBoxes"/>, world space).</summary>
    public GameObject Barriers { get; internal set; } = null!;
}
