using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Game.Controls.Bindings;

namespace Racing.Game.Race;

/// <summary>
/// A waypoint list with a drawing of it for whoever lays out the tracks: a cyan ball on every point and green
/// lines joining them in order (back to the first when there are three or more). It does nothing to the
/// race; the waypoints action (F3 out of the box) shows and hides the drawing in a window.
/// </summary>
public class CarWP : Component
{
    public static readonly Color PointColor = new(0f, 1f, 1f, 0.3f);
    public static readonly Color LineColor = new(0f, 1f, 0f, 1f);

    public List<Transform> waypoints = new();
    public int waypointsCount;

    /// <summary>A ball of radius 2 for the points and a unit box (1 × 1 × 1) stretched into each line; set by the scene.</summary>
    public Mesh? pointMesh, lineMesh;

    GameObject? _drawing;

    public bool Drawing => _drawing != null && _drawing.ActiveSelf;

    protected override void Update()
    {
        if (ControlBindings.Current.WasPressed(DrivingAction.Waypoints, Runtime.Input)) SetDrawing(!Drawing);
    }

    public void SetDrawing(bool on)
    {
        if (on && _drawing == null) _drawing = Build();
        _drawing?.SetActive(on);
    }

    /// <summary>The segments drawn: consecutive points, and last to first when there are at least three.</summary>
    public IEnumerable<(int From, int To)> Segments()
    {
        int n = waypoints.Count;
        for (int i = 0; i + 1 < n; i++) yield return (i, i + 1);
        if (n >= 3) yield return (n - 1, 0);
    }

    GameObject Build()
    {
        waypointsCount = waypoints.Count;
        var root = Runtime.CreateObject("WaypointDrawing");
        var ball = new Material("WaypointBall", PointColor) { Emission = new Color(0f, 0.6f, 0.6f) };
        var line = new Material("WaypointLine", LineColor) { Emission = new Color(0f, 0.7f, 0f) };
        Runtime.BeginBuild();
        try
        {
            for (int i = 0; i < waypoints.Count; i++)
            {
                var go = root.CreateChild($"Point{i}");
                go.Transform.Position = waypoints[i].Position;
                go.AddComponent<MeshRenderer>(r => { r.Mesh = pointMesh; r.SharedMaterial = ball; r.CastShadows = false; });
            }
            foreach (var (from, to) in Segments())
            {
                var a = waypoints[from].Position;
                var b = waypoints[to].Position;
                var d = b - a;
                float length = d.Length();
                if (length < 1e-3f) continue;
                var go = root.CreateChild($"Line{from}");
                go.Transform.Position = (a + b) * 0.5f;
                go.Transform.Rotation = LookRotation(d / length);
                go.Transform.LocalScale = new Vector3(0.3f, 0.3f, length);
                go.AddComponent<MeshRenderer>(r => { r.Mesh = lineMesh; r.SharedMaterial = line; r.CastShadows = false; });
            }
        }
        finally
        {
            Runtime.EndBuild();
        }
        return root;
    }

    /// <summary>A rotation whose local +Z runs along <paramref name="dir"/>.</summary>
    static Quaternion LookRotation(Vector3 dir)
    {
        float yaw = MathF.Atan2(dir.X, dir.Z);
        float pitch = -MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}
