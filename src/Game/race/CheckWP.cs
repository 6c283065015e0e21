using System.Numerics;
using Racing.Engine;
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
    /// The wrong-way reference line runs from <see cref="frontPoint"/> to <see cref="nextNode"/>. The line is taken
    /// from the car to its target: a car on its way is always at least the pass radius from the target, and
    /// the target lies ahead of it on every track (round a hairpin it lies to the side, never behind), while a
    /// line between two waypoints would point back down the other leg of a hairpin as the car enters it.
    /// </summary>
    public Transform? nextNode, frontPoint;

    public Vector3 WPLine;
    public float Angle;

    protected override void Start()
    {
        levelManager = Runtime.Find("LevelManager")?.GetComponent<LevelManager>();
        waypointsContainer ??= Runtime.FindObjectOfType<WaypointContainer>();
        int mode = MenuManager.PlayModeNum;
        if (mode == 0) nextWaypointPassRadius = (int)RacePassRadius;
        if (mode == 2)
        {
            nextWaypointPassRadius = (int)CheckpointPassRadius;
            if (Cylinder != null && HasPoints)
            {
                var p = waypointsContainer!.waypoints[currentWaypoint].Position;
                cylinder = Instantiate(Cylinder, new Vector3(p.X, Transform.Position.Y + 9f, p.Z), Quaternion.Identity);
            }
        }
        carController = GetComponent<VehicleController>();
        frontPoint = Transform;
    }

    bool HasPoints => waypointsContainer != null && waypointsContainer.waypoints.Count > 0;

    protected override void Update()
    {
        int mode = MenuManager.PlayModeNum;
        if ((mode != 0 && mode != 2) || !HasPoints) return;
        var points = waypointsContainer!.waypoints;
        var target = points[currentWaypoint].Position;
        var car = Transform.Position;

        if (mode == 2 && cylinder != null)
            cylinder.Transform.Position = new Vector3(target.X, car.Y + 6f, target.Z);

        var atCarHeight = new Vector3(target.X, car.Y, target.Z);
        float distance = Transform.InverseTransformPoint(atCarHeight).Length();
        if (distance < nextWaypointPassRadius)
        {
            currentWaypoint++;
            if (currentWaypoint >= points.Count)
            {
                currentWaypoint = 0;
                CarLapNum++;
                if (mode == 0)
                {
                    LevelManager.PLapsNum = CarLapNum;
                    if (CarLapNum == MenuManager.LapsNum) RaceFinished();
                }
                else if (CarLapNum == 1)
                {
                    RouteCompleted();
                }
            }
            if (mode == 0)
            {
                if (carController != null)
                    carController.PosRankingScore = (float)currentWaypoint / waypointsContainer.waypointsCount + CarLapNum;
                LevelManager.PPosNum = LevelManager.CarPosRanking.IndexOf(GameObject);
            }
            return;
        }

        if (mode == 0)
        {
            nextNode = points[currentWaypoint];
            frontPoint ??= Transform;
            WPLine = atCarHeight - frontPoint.Position;
            Angle = AngleBetween(WPLine, Transform.Forward);
            if (Angle > WrongWayAngle) levelManager?.ActiveWrongWay();
            else levelManager?.DisactiveWrongWay();
        }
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

    void RaceFinished()
    {
        StopCar();
        LevelManager.TimerTime = false;
        float best = LevelManager.bestTime, time = LevelManager.Timer;
        if (best > time) Reward(time, 350f);
        if (best == 0f) Reward(time, 250f);
        levelManager?.GameFinished();
        Log.Info("GameOver");
    }

    static void Reward(float time, float gold)
    {
        ProgressStore.SetFloat(ProgressStore.Keys.BestTime(MenuManager.LapsNum, MenuManager.LevelNum), time);
        MenuManager.GoldAmount += gold;
        LevelManager.EarnedAmount += gold;
        ProgressStore.SetFloat(ProgressStore.Keys.GoldAmount, MenuManager.GoldAmount);
    }

    void RouteCompleted()
    {
        StopCar();
        LevelManager.TimerTime = false;
        MenuManager.GoldAmount += 600f;
        LevelManager.EarnedAmount = 600f;
        ProgressStore.SetFloat(ProgressStore.Keys.GoldAmount, MenuManager.GoldAmount);
        levelManager?.CheckpointsFinished(true);
        cylinder?.SetActive(false);
    }
}
