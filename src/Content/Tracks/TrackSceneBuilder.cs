using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Game.Vehicles;

namespace Racing.Content.Tracks;

/// <summary>
/// Creates a track's scene objects from its data: renderers for every piece (with the quality level and
/// cull distance of each), lamp lights at night, static colliders for the solid scenery, and empty placed
/// objects for spawns and waypoints. <see cref="TrackSceneObjects.Ground"/> and <see cref="TrackSceneObjects.Barriers"/>
/// are where the colliders built from <see cref="TrackData.CollisionMeshes"/> and
/// <see cref="TrackData.BarrierBoxes"/> belong (the race scene makes those).
/// </summary>
public static class TrackSceneBuilder
{
    public const string WaterTag = "Water";

    public static TrackSceneObjects Build(Runtime runtime, TrackData data, bool night)
    {
        var root = runtime.CreateObject(data.Name);
        var result = new TrackSceneObjects(data, root);
        // The cars' view of the road: where to put a car back, and where a wheel has left the tarmac.
        var line = data.CentreLine;
        root.AddComponent<RoadGuide>(g =>
        {
            g.line = new RoadLine(line.Select(s => s.Position).ToArray(), line.Select(s => s.Tangent).ToArray(),
                line.Select(s => s.HalfWidth).ToArray());
            g.surfaceAt = p => GroundOf(data.SurfaceAt(p));
        });
        var materials = new Dictionary<SurfaceLook, Material>();
        Material MaterialFor(SurfaceLook look)
        {
            if (!materials.TryGetValue(look, out var m)) materials[look] = m = look.CreateMaterial(night);
            return m;
        }

        var groups = new Dictionary<TrackMeshKind, GameObject>();
        var renderers = new List<(MeshRenderer, TrackMesh)>();
        foreach (var piece in data.Meshes)
        {
            if (!piece.DrawnAt(night)) continue;
            if (!groups.TryGetValue(piece.Kind, out var group)) groups[piece.Kind] = group = root.CreateChild(piece.Kind.ToString());
            var go = group.CreateChild(piece.Name);
            go.Transform.LocalPosition = piece.Origin;
            var r = go.AddComponent<MeshRenderer>(mr =>
            {
                mr.Mesh = piece.Mesh;
                mr.SharedMaterial = MaterialFor(piece.Look);
                mr.MinQualityLevel = piece.MinQualityLevel;
                mr.CullDistance = piece.CullDistance;
                mr.CastShadows = piece.Look.CastShadows;
            });
            renderers.Add((r, piece));
        }
        result.Renderers = renderers;

        var lights = new List<Light>();
        if (night)
        {
            var lamps = root.CreateChild("LampLights");
            for (int i = 0; i < data.LampLightPositions.Count; i++)
            {
                var go = lamps.CreateChild($"LampLight{i}");
                go.Transform.LocalPosition = data.LampLightPositions[i];
                lights.Add(go.AddComponent<Light>(l =>
                {
                    l.Kind = LightKind.Point;
                    l.Color = new Color(1f, 0.86f, 0.62f);
                    l.Intensity = 1.4f;
                    l.Range = 28f;
                }));
            }
        }
        result.LampLights = lights;

        result.Ground = root.CreateChild("GroundCollision");
        result.Barriers = root.CreateChild("BarrierCollision");

        // Solid scenery: static boxes for trunks, posts, gantry legs, buildings and stands.
        var solids = root.CreateChild("SceneryCollision");
        for (int i = 0; i < data.SceneryColliders.Count; i++)
        {
            var (kind, box) = data.SceneryColliders[i];
            var go = solids.CreateChild($"{kind}{i}");
            go.Transform.SetPositionAndRotation(box.Center, box.Rotation);
            go.AddComponent<BoxCollider>(c => c.Size = box.Size);
        }
        result.SceneryColliders = solids;

        var spawnRoot = root.CreateChild("Spawns");
        result.Spawns = Poses(spawnRoot, "Spawn", data.Grid);
        var playerRoot = root.CreateChild("PlayerSpawns");
        result.PlayerSpawns = Poses(playerRoot, "PlayerSpawn", data.PlayerSpawns);

        result.LapWaypoints = Points(root, "LapWaypoints", data.LapWaypoints);

        var aiRoot = root.CreateChild("AIWaypoints");
        result.AiWaypointSets = data.AiLines.Select(l => Points(aiRoot, $"AIWaypoints_{l.Name}", l.Points)).ToArray();
        result.AiTargetSpeeds = data.AiLines.Select(l => l.TargetSpeeds).ToArray();

        var cpRoot = root.CreateChild("CheckpointRoutes");
        result.CheckpointRoutes = data.CheckpointRoutes.Select(r =>
        {
            var go = Points(cpRoot, $"Checkpoints_{r.Name}", r.Points);
            go.SetActive(false);
            return go;
        }).ToArray();
        result.CheckpointDeadlines = data.CheckpointRoutes.Select(r => r.DeadlineSeconds).ToArray();

        var waterRoot = root.CreateChild("WaterVolumes");
        result.WaterVolumes = data.WaterVolumes.Select((w, i) =>
        {
            var go = waterRoot.CreateChild($"WaterVolume{i}");
            go.Tag = WaterTag;
            go.Transform.SetPositionAndRotation(w.Center, w.Rotation);
            return go;
        }).ToArray();
        return result;
    }

    static GroundSurface GroundOf(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Kerb => GroundSurface.Kerb,
        SurfaceKind.Grass => GroundSurface.Grass,
        SurfaceKind.Gravel => GroundSurface.Gravel,
        SurfaceKind.Sand => GroundSurface.Sand,
        _ => GroundSurface.Road,
    };

    /// <summary>How much higher than the drawn barrier its solid part reaches: well over any car's roof.</summary>
    public const float BarrierColliderExtraHeight = 2.5f;

    /// <summary>Friction of the barriers' faces: a car glances off, yet riding one round a bend costs real speed.</summary>
    public const float BarrierFriction = 0.3f;

    /// <summary>
    /// The solid part of a barrier: its box, carried up well above any car, so that a car meets a flat face
    /// and never the box's top edge, which would lift it (a wheel or the body riding up) and tip it over.
    /// </summary>
    public static BoxCollider AddBarrierCollider(GameObject parent, BarrierBox box, string name)
    {
        var up = Vector3.Transform(Vector3.UnitY, box.Rotation);
        var go = parent.CreateChild(name);
        go.Transform.SetPositionAndRotation(box.Center + up * (BarrierColliderExtraHeight / 2f), box.Rotation);
        return go.AddComponent<BoxCollider>(c =>
        {
            c.Size = box.Size + new Vector3(0f, BarrierColliderExtraHeight, 0f);
            c.Friction = BarrierFriction;
        });
    }

    static GameObject[] Poses(GameObject parent, string prefix, IReadOnlyList<TrackPose> poses) =>
        poses.Select((p, i) =>
        {
            var go = parent.CreateChild($"{prefix}{i}");
            go.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            return go;
        }).ToArray();

    static GameObject Points(GameObject parent, string name, IReadOnlyList<Vector3> points)
    {
        var go = parent.CreateChild(name);
        for (int i = 0; i < points.Count; i++)
            go.CreateChild($"WP{i}").Transform.Position = points[i];
        return go;
    }
}
