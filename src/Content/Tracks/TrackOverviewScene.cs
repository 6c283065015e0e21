/*
 * Builds a daytime scene of one track with a camera looking straight down on it. The track's
 * generated data goes to TrackSceneBuilder for the objects; a sun and a camera fitted to the
 * centre line's bounds follow. All of it is created between BeginBuild and EndBuild.
 */
using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;

namespace Racing.Content.Tracks;

/// <summary>A track seen from high above, north up, the whole layout in view: for pictures of the layouts.</summary>
public static class TrackOverviewScene
{
    /// <summary>Scene names "Overview0".. for <see cref="Tracks.All"/> in order.</summary>
    public static string SceneName(int track) => $"Overview{track}";

    /// <summary>
    /// Generation waits until the action runs; the same definition instance then reuses the cached
    /// data.
    /// </summary>
    public static Action<Runtime> For(TrackDefinition track) => runtime => Build(runtime, TrackGenerator.Get(track));

    public static void Build(Runtime runtime, TrackData data)
    {
        runtime.BeginBuild();
        try
        {
            var settings = RenderSettings.Day();
            settings.Fog = false;
            runtime.Rendering.Settings = settings;
            TrackSceneBuilder.Build(runtime, data, night: false);
            var sun = runtime.CreateObject("Sun");
            sun.Transform.LookAt(settings.SunDirection);
            sun.AddComponent<Light>(l =>
            {
                l.Kind = LightKind.Directional;
                l.Intensity = settings.SunIntensity;
            });
            var line = data.CentreLine;
            var min = new Vector2(line.Min(s => s.Position.X), line.Min(s => s.Position.Z));
            var max = new Vector2(line.Max(s => s.Position.X), line.Max(s => s.Position.Z));
            var centre = (min + max) / 2f;
            // Half the view's height on the ground for a 16:9 picture, plus 60 metres of margin: a
            // layout 640 wide and 300 deep gives max(180, 150) + 60 = 240.
            float half = MathF.Max((max.X - min.X) / 2f / (16f / 9f), (max.Y - min.Y) / 2f) + 60f;
            const float fov = 40f;
            // Takes fov as the vertical angle: 240 / tan(20°) puts the camera about 659 metres
            // above y = 0.
            float height = half / MathF.Tan(fov / 2f * MathUtil.Deg2Rad);
            var cam = runtime.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(centre.X, height, centre.Y);
            // Straight down, with -Z (the start straight's direction) at the top of the picture.
            cam.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, -Vector3.UnitZ);
            cam.AddComponent<Camera>(c =>
            {
                c.FieldOfView = fov;
                c.FarClipPlane = height + 600f;
                c.NearClipPlane = 5f;
            });
        }
        finally
        {
            // Closes the build even when a step above throws.
            runtime.EndBuild();
        }
    }
}
