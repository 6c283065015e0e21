/*
 * Places the scene camera for the watched car after each frame's movement, in one of three modes.
 * BuildCameras lays the posts from a recorded track, so it needs _replay set first; PlaceCamera
 * then picks a post, eases a chase position, or circles by the angles Orbit accumulates. Seek,
 * Watch and NextCamera raise _cut, so the next placement jumps instead of gliding.
 */
using System.Numerics;
using Racing.Engine;

namespace Racing.Game.Replays;

public enum ReplayCameraMode { TrackSide, Chase, Orbit }

/// <summary>The viewer's three views of the watched car.</summary>
public partial class ReplayViewer
{
    /// <summary>Track-side posts stand along the player's line this far apart, m.</summary>
    public float PostSpacing = 70f;

    readonly List<Vector3> _posts = new();
    /// <summary>
    /// -1 means no post chosen yet, so the first track-side placement after a build also counts in
    /// Cuts.
    /// </summary>
    int _post = -1;
    bool _cut = true;
    Vector3 _chasePosition;
    float _orbitYaw, _orbitPitch = 18f;

    public ReplayCameraMode CameraMode { get; private set; } = ReplayCameraMode.TrackSide;

    public int Cuts { get; private set; }

    public void NextCamera()
    {
        // The 3 must match the number of modes: Orbit (2) steps to 3 % 3 = 0, TrackSide.
        CameraMode = (ReplayCameraMode)(((int)CameraMode + 1) % 3);
        _cut = true;
        ShowCameraName();
    }

    /// <summary>Posts beside the player's recorded line, alternately left and right, raised a little.</summary>
    void BuildCameras()
    {
        _posts.Clear();
        var track = _replay!.Tracks[Math.Max(0, _replay.Header.PlayerIndex)];
        float run = 0f;
        int side = 1;
        for (int i = 1; i < track.Count; i++)
        {
            ref readonly var a = ref track[i - 1];
            ref readonly var b = ref track[i];
            run += Vector3.Distance(a.Position, b.Position);
            // Gaps are at least PostSpacing, as the run restarts from zero. A line shorter than
            // that gets no posts, and PlaceCamera falls back to the chase view.
            if (run < PostSpacing) continue;
            run = 0f;
            var forward = Vector3.Transform(-Vector3.UnitZ, b.Rotation);
            // A quarter turn of forward on the ground: (0, 0, -1) gives (1, 0, 0). The tiny offset
            // leaves something to normalize when forward is vertical.
            var right = Vector3.Normalize(new Vector3(-forward.Z, 0f, forward.X) + new Vector3(1e-4f, 0f, 0f));
            _posts.Add(b.Position + right * (9f * side) + new Vector3(0f, 3.5f, 0f) + forward * 20f);
            side = -side;
        }
        _post = -1;
    }

    void PlaceCamera(float dt)
    {
        if (camera == null || _puppets.Length == 0) return;
        var car = _puppets[_watched].Transform;
        var target = car.Position + new Vector3(0f, 0.8f, 0f);
        var cam = camera.Transform;
        switch (CameraMode)
        {
            case ReplayCameraMode.TrackSide when _posts.Count > 0:
            {
                int nearest = NearestPost(car.Position);
                if (nearest != _post)
                {
                    _post = nearest;
                    Cuts++;
                }
                // The field of view below is 28° at 50 m; it stays at 55° nearer than about 25 m
                // and at 12° beyond about 117 m.
                cam.Position = _posts[_post];
                // Zoomed in on a far car, wide on a near one: it fills about the same share of the picture.
                camera.FieldOfView = Math.Clamp(1400f / MathF.Max(8f, Vector3.Distance(cam.Position, target)), 12f, 55f);
                break;
            }
            case ReplayCameraMode.Orbit:
            {
                float yaw = _orbitYaw * MathUtil.Deg2Rad, pitch = _orbitPitch * MathUtil.Deg2Rad;
                var offset = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)) * 9f;
                cam.Position = target + offset;
                camera.FieldOfView = 60f;
                break;
            }
            default:
            {
                var forward = car.Forward;
                var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z) + new Vector3(0f, 0f, 1e-4f));
                var wanted = car.Position - flat * 7f + new Vector3(0f, 2.6f, 0f);
                // The exponential makes easing independent of frame rate: about 12% of the gap
                // closes in 1/60 s. A cut skips it, or the camera would sweep across from a stale
                // position.
                _chasePosition = _cut ? wanted : Vector3.Lerp(_chasePosition, wanted, 1f - MathF.Exp(-8f * dt));
                cam.Position = _chasePosition;
                camera.FieldOfView = 60f;
                break;
            }
        }
        _cut = false;
        cam.LookAt(target);
    }

    /// <summary>The post the car is closest to; a car between two is shown from the one it nears.</summary>
    int NearestPost(Vector3 at)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _posts.Count; i++)
        {
            float d = Vector3.DistanceSquared(_posts[i], at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    void Orbit(float yawDegrees, float pitchDegrees)
    {
        _orbitYaw += yawDegrees;
        // Yaw may grow freely because sine and cosine repeat; pitch stays above the ground plane
        // and short of straight overhead.
        _orbitPitch = Math.Clamp(_orbitPitch + pitchDegrees, 3f, 75f);
    }
}
