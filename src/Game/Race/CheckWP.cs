using System.Numerics;
using Racing.Engine;
using Racing.Game.Audio;
using Racing.Game.Core;
using Racing.Game.Menus;
using Racing.Game.Vehicles;

namespace Racing.Game.Race;

/// <summary>
/// The lap tracker on the player's car. It follows the scene's active waypoint container: in a race it counts
/// waypoints and laps, publishes the player's ranking score and place, finishes the race on the last lap
/// (stopping car and clock, paying and storing a best time) and asks for the wrong-way warning; in a
/// checkpoint run it keeps a marker over the next point and pays the route when it is complete.
/// </summary>
public class CheckWP : Component
{
    public const float RacePassRadius = 65f;
    public const float CheckpointPassRadius = 5f;
    public const float WrongWayAngle = 160f;

    public VehicleController? carController;
    public LevelManager? levelManager;
    public WaypointContainer? waypointsContainer;
    public int nextWaypointPassRadius;
    public int currentWaypoint;
    public int CarLapNum;
    public Template? Cylinder;
    public GameObject? cylinder;

    /// <summary>
    /// The wrong-way reference line runs from <see cref="frontPoint"/> to <see cref="nextNode"/>: the two ends of
    /// the stretch between waypoints that lies nearest the car, among the three that lead to the target. Passes
    /// count 65 m early, so on the way into a hairpin the target may already be a point or two round it; the
    /// nearest stretch is still the one the car is on, so the line points the way the track runs there.
    /// </summary>
    public Transform? nextNode, frontPoint;

    public Vector3 WPLine;
    public float Angle;

    protected override void Start()
    {
        levelManager = Runtime.Find("LevelManager")?.GetComponent<LevelManager>();
        waypointsContainer ??= Runtime.FindObjectOfType<WaypointContainer>();
        var mode = MenuManager.PlayMode;
        if (mode == PlayMode.Race) nextWaypointPassRadius = (int)RacePassRadius;
        if (mode == PlayMode.Checkpoints)
        {
            nextWaypointPassRadius = (int)CheckpointPassRadius;
            if (Cylinder != null && HasPoints)
            {
                var p = waypointsContainer!.waypoints[currentWaypoint].Position;
                cylinder = Instantiate(Cylinder, new Vector3(p.X, Transform.Position.Y + 9f, p.Z), Quaternion.Identity);
            }
        }
        carController = GetComponent<VehicleController>();
    }

    bool HasPoints => waypointsContainer != null && waypointsContainer.waypoints.Count > 0;

    /// <summary>Checkpoints of the route, and how many of them the car has passed.</summary>
    public int CheckpointsTotal => waypointsContainer?.waypoints.Count ?? 0;

    public int CheckpointsPassed => CarLapNum > 0 ? CheckpointsTotal : currentWaypoint;

    protected override void Update()
    {
        var mode = MenuManager.PlayMode;
        if (mode is not (PlayMode.Race or PlayMode.Checkpoints) || !HasPoints) return;
        var points = waypointsContainer!.waypoints;
        var target = points[currentWaypoint].Position;
        var car = Transform.Position;

        if (mode == PlayMode.Checkpoints && cylinder != null)
            cylinder.Transform.Position = new Vector3(target.X, car.Y + 6f, target.Z);

        var atCarHeight = new Vector3(target.X, car.Y, target.Z);
        float distance = Transform.InverseTransformPoint(atCarHeight).Length();
        if (distance < nextWaypointPassRadius)
        {
            currentWaypoint++;
            levelManager?.PassedGate();
            if (currentWaypoint >= points.Count)
            {
                currentWaypoint = 0;
                CarLapNum++;
                if (mode == PlayMode.Race)
                {
                    LevelManager.PLapsNum = CarLapNum;
                    if (CarLapNum == MenuManager.LapsNum) RaceFinished();
                    else GameCues.Play(Runtime, GameCue.Lap);
                }
                else if (CarLapNum == 1)
                {
                    RouteCompleted();
                }
            }
            if (mode == PlayMode.Race)
            {
                if (carController != null)
                    carController.PosRankingScore = (float)currentWaypoint / waypointsContainer.waypointsCount + CarLapNum;
                LevelManager.PPosNum = LevelManager.CarPosRanking.IndexOf(GameObject);
            }
            return;
        }

        if (mode == PlayMode.Race)
        {
            int from = NearestStretch(points, currentWaypoint, car);
            frontPoint = points[from];
            nextNode = points[(from + 1) % points.Count];
            WPLine = nextNode.Position - frontPoint.Position;
            var forward = Transform.Forward;
            Angle = AngleBetween(new Vector3(WPLine.X, 0f, WPLine.Z), new Vector3(forward.X, 0f, forward.Z));
            if (Angle > WrongWayAngle) levelManager?.ActiveWrongWay();
            else levelManager?.DisactiveWrongWay();
        }
    }

    /// <summary>Start index of the stretch (point k to k + 1) nearest <paramref name="at"/> in plan view, of the three ending at or before the target.</summary>
    public static int NearestStretch(List<Transform> points, int target, Vector3 at)
    {
        int n = points.Count;
        int best = (target - 1 + n) % n;
        float bestDistance = float.MaxValue;
        for (int back = 1; back <= 3 && back <= n; back++)
        {
            int k = ((target - back) % n + n) % n;
            float d = PlanDistanceToStretch(at, points[k].Position, points[(k + 1) % n].Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }
        return best;
    }

    static float PlanDistanceToStretch(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
        return (ap - ab * t).Length();
    }

    /// <summary>Angle in degrees (0 to 180) between two vectors; 0 when either is zero.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-12f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * MathUtil.Rad2Deg;
    }

    void StopCar()
    {
        if (carController == null) return;
        carController.canControl = false;
        carController.fuelInput = 0f;
        carController.engineRunning = false;
    }

    /// <summary>The last lap: car stopped, record paid and stored, and the race controller told, which stops the clock.</summary>
    void RaceFinished()
    {
        StopCar();
        float best = LevelManager.bestTime, time = LevelManager.Timer;
        if (best > time) Reward(time, 350f);
        if (best == 0f) Reward(time, 250f);
        GameCues.Play(Runtime, best == 0f || best > time ? GameCue.FinishRecord : GameCue.Finish);
        levelManager?.GameFinished();
        Log.Info("GameOver");
    }

    static void Reward(float time, float gold)
    {
        ProgressStore.SetFloat(ProgressStore.Keys.BestTime(MenuManager.LapsNum, MenuManager.LevelNum), time);
        Wallet.Add(gold);
        LevelManager.EarnedAmount += gold;
    }

    void RouteCompleted()
    {
        StopCar();
        Wallet.Add(600f);
        LevelManager.EarnedAmount = 600f;
        levelManager?.CheckpointsFinished(true);
        GameCues.Play(Runtime, GameCue.Finish);
        cylinder?.SetActive(false);
    }
}
