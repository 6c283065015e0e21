using System.Numerics;
using Racing.Engine;
using Racing.Game.Core;
using Racing.Game.Vehicles;

namespace Racing.Game.Traffic;

/// <summary>
/// Traffic mode's cars. Does nothing unless the mode is traffic. Spreads its cars over the lanes round the
/// player, drives each with a <see cref="TrafficDriver"/>, and moves any that fall far behind, or stand stuck,
/// to a free place on a lane ahead or aside of the player where the player is not looking, so the roads
/// round the player stay busy.
/// </summary>
public sealed class TrafficManager : Component
{
    public TrafficNetwork? network;
    /// <summary>Car templates to draw from (computer cars' templates: their own driver is switched off).</summary>
    public List<Template> carTemplates = new();
    public int carCount = 12;
    public int randomSeed = 7;
    /// <summary>Cars farther than this from the player go elsewhere.</summary>
    public float leaveDistance = 420f;
    /// <summary>New places are this far from the player.</summary>
    public float placeMin = 120f, placeMax = 330f;
    /// <summary>A car that has not moved for this long (and is out of sight) goes elsewhere.</summary>
    public float stuckSeconds = 20f;

    readonly List<VehicleController> _cars = new();
    readonly List<TrafficDriver> _drivers = new();
    readonly List<int> _roadLanes = new();
    Vector3[] _lastPos = [];
    float[] _stillFor = [];
    int[] _junctionOwner = [];
    float[] _junctionSince = [];
    Random _random = new(1);
    float _checkTimer;

    public IReadOnlyList<VehicleController> Cars => _cars;
    public IReadOnlyList<TrafficDriver> Drivers => _drivers;
    /// <summary>Contacts between two traffic cars since the start.</summary>
    public int TrafficCollisions { get; private set; }
    /// <summary>Times a car was taken away and put back elsewhere.</summary>
    public int Replacements { get; private set; }

    bool _spawned;
    float _waited;
    RaceState? _race;

    protected override void Start()
    {
        _race = Runtime.Find("LevelManager")?.GetComponent<RaceState>();
        if (RaceSetup.PlayMode != PlayMode.Traffic || network == null || network.Lanes.Count == 0 || carTemplates.Count == 0)
            Enabled = false;
    }

    /// <summary>Places the cars round the player (once the race has made the player's car, or after a second without one).</summary>
    void SpawnAll()
    {
        _spawned = true;
        if (network == null) return;
        _random = new Random(randomSeed);
        _roadLanes.Clear();
        for (int i = 0; i < network.Lanes.Count; i++)
            if (!network.Lanes[i].IsConnector) _roadLanes.Add(i);
        _junctionOwner = Enumerable.Repeat(-1, network.Junctions.Count).ToArray();
        _junctionSince = new float[network.Junctions.Count];
        _lastPos = new Vector3[carCount];
        _stillFor = new float[carCount];
        for (int i = 0; i < carCount; i++)
        {
            if (!FindPlace(Centre(), 40f, placeMax, false, out int lane, out float along)) continue;
            var (p, r) = Pose(lane, along);
            var template = carTemplates[_random.Next(carTemplates.Count)];
            var car = VehicleSpawner.Spawn(Runtime, template, p, r, registerAsPlayer: false, controllable: true, engineRunning: true);
            if (car == null) continue;
            car.GameObject.Name = $"TrafficCar{_cars.Count}";
            var ai = car.GetComponent<AIDriver>();
            if (ai != null) ai.Enabled = false;
            var driver = new TrafficDriver(this, _cars.Count, randomSeed * 31 + i);
            driver.PlaceOn(lane, along);
            car.Driver = driver;
            car.GameObject.AddComponent<TrafficCar>(c => { c.manager = this; c.index = _cars.Count; });
            _cars.Add(car);
            _drivers.Add(driver);
            _lastPos[_cars.Count - 1] = p;
        }
    }

    Vector3 Centre()
    {
        var player = VehicleRegistry.activePlayerVehicle;
        if (player != null && !player.IsDestroyed) return player.Transform.Position;
        return network!.Lanes[0].Points[0];
    }

    (Vector3, Quaternion) Pose(int lane, float along)
    {
        var l = network!.Lanes[lane];
        var p = l.PointAt(along);
        var dir = l.PointAt(along + 2f) - l.PointAt(along - 2f);
        float heading = MathF.Atan2(-dir.X, -dir.Z) * MathUtil.Rad2Deg;
        return (p + new Vector3(0, 0.15f, 0), MathUtil.FromEulerDegrees(0f, heading, 0f));
    }

    /// <summary>A lane place within the distance band of a centre, clear of every car, and out of the player's view if asked.</summary>
    bool FindPlace(Vector3 centre, float min, float max, bool outOfSight, out int lane, out float along)
    {
        var player = VehicleRegistry.activePlayerVehicle;
        for (int attempt = 0; attempt < 800; attempt++)
        {
            lane = _roadLanes[_random.Next(_roadLanes.Count)];
            var l = network!.Lanes[lane];
            along = (float)_random.NextDouble() * l.Length;
            if (along < 6f || along > l.Length - TrafficDriver.JunctionApproach) continue;
            var p = l.PointAt(along);
            float d = Flat(p - centre);
            if (d < min || d > max) continue;
            if (CarNear(p, 24f, null) || CarBehind(l, along)) continue;
            if (outOfSight && player != null && !player.IsDestroyed && InSight(player, p)) continue;
            return true;
        }
        lane = 0;
        along = 0;
        return false;
    }

    /// <summary>Whether the player (from a chase camera behind the car) could see a place.</summary>
    static bool InSight(VehicleController player, Vector3 p)
    {
        var to = p - player.Transform.Position;
        float d = Flat(to);
        if (d > 260f) return false;
        var f = player.Transform.Forward;
        return Vector3.Dot(Vector3.Normalize(new Vector3(to.X, 0, to.Z)), Vector3.Normalize(new Vector3(f.X, 0, f.Z))) > -0.1f;
    }

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>Whether a car is coming up the lane behind a place, too close to stop for a car put there.</summary>
    bool CarBehind(TrafficLane lane, float along)
    {
        for (float back = 5f; back <= 80f; back += 5f)
        {
            if (along - back < 0f) break;
            if (CarNear(lane.PointAt(along - back), 3f, null)) return true;
        }
        return false;
    }

    /// <summary>Whether any car other than <paramref name="except"/> (traffic or the player's) is within a radius of a point.</summary>
    public bool CarNear(Vector3 p, float radius, VehicleController? except)
    {
        float r2 = radius * radius;
        for (int i = 0; i < _cars.Count; i++)
        {
            var c = _cars[i];
            if (c == except) continue;
            var q = c.Transform.Position;
            float dx = q.X - p.X, dz = q.Z - p.Z;
            if (dx * dx + dz * dz < r2 && MathF.Abs(q.Y - p.Y) < 4f) return true;
        }
        var player = VehicleRegistry.activePlayerVehicle;
        if (player != null && player != except && !player.IsDestroyed)
        {
            var q = player.Transform.Position;
            float dx = q.X - p.X, dz = q.Z - p.Z;
            if (dx * dx + dz * dz < r2 && MathF.Abs(q.Y - p.Y) < 4f) return true;
        }
        return false;
    }

    internal bool TryHoldJunction(TrafficDriver driver, int junction)
    {
        int me = _drivers.IndexOf(driver);
        int owner = _junctionOwner[junction];
        if (owner >= 0 && owner != me && Runtime.Time.ScaledTime - _junctionSince[junction] < 10f) return false;
        // Someone standing in the middle (the player, a car that stopped) blocks it as well.
        var j = network!.Junctions[junction];
        if (owner != me && CarNear(j.Position, j.Radius * 0.6f, _cars[me])) return false;
        if (driver.HeldJunction >= 0 && driver.HeldJunction != junction) _junctionOwner[driver.HeldJunction] = -1;
        _junctionOwner[junction] = me;
        _junctionSince[junction] = Runtime.Time.ScaledTime;
        driver.HeldJunction = junction;
        return true;
    }

    internal bool ClearOfJunction(TrafficDriver driver, Vector3 position)
    {
        var j = network!.Junctions[driver.HeldJunction];
        var lane = network.Lanes[driver.Lane];
        // Still approaching it on the lane that leads in: keep it.
        if (lane.EndJunction == driver.HeldJunction) return false;
        return Flat(position - j.Position) > j.Radius + 3f;
    }

    internal void ReleaseJunction(TrafficDriver driver)
    {
        if (driver.HeldJunction >= 0 && driver.HeldJunction < _junctionOwner.Length && _junctionOwner[driver.HeldJunction] == _drivers.IndexOf(driver))
            _junctionOwner[driver.HeldJunction] = -1;
        driver.HeldJunction = -1;
    }

    internal void NoteProgress(int index, Vector3 position)
    {
        if (index < 0 || index >= _lastPos.Length) return;
        if (Vector3.DistanceSquared(position, _lastPos[index]) > 1f)
        {
            _lastPos[index] = position;
            _stillFor[index] = 0f;
        }
    }

    internal void CountCollision(int a, int b)
    {
        TrafficCollisions++;
        // Kept as numbers and described only when read: a knock in the middle of a drive builds no text.
        if (_knockCount >= _knocks.Length) return;
        _knocks[_knockCount++] = (Runtime.Time.ScaledTime, StateOf(a), StateOf(b));
    }

    readonly record struct CarState(int Index, int Lane, float Along, float Wants, Vector3 Position, float Speed)
    {
        public override string ToString() =>
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"car {Index} lane {Lane} along {Along:F0} wants {Wants:F1} at {Position} speed {Speed:F0}");
    }

    CarState StateOf(int i) => new(i, _drivers[i].Lane, _drivers[i].Along, _drivers[i].DesiredSpeed, _cars[i].Transform.Position, _cars[i].speed);

    readonly (float Time, CarState A, CarState B)[] _knocks = new (float, CarState, CarState)[20];
    int _knockCount;

    /// <summary>The first few knocks between traffic cars, described (for finding out why).</summary>
    public List<string> Knocks
    {
        get
        {
            var described = new List<string>(_knockCount);
            for (int i = 0; i < _knockCount; i++)
            {
                var (time, a, b) = _knocks[i];
                described.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"t={time:F1}: {a} / {b}"));
            }
            return described;
        }
    }

    protected override void Update()
    {
        // Paused, the world stands still and so do the replacements.
        if (_race is { Phase: RacePhase.Paused }) return;
        if (!_spawned)
        {
            _waited += Time.DeltaTime;
            if (VehicleRegistry.activePlayerVehicle == null && _waited < 1f) return;
            SpawnAll();
        }
        _checkTimer += Time.DeltaTime;
        if (_checkTimer < 0.5f) return;
        float step = _checkTimer;
        _checkTimer = 0f;
        var centre = Centre();
        var player = VehicleRegistry.activePlayerVehicle;
        for (int i = 0; i < _cars.Count; i++)
        {
            var car = _cars[i];
            if (car.IsDestroyed) continue;
            _stillFor[i] += step;
            var p = car.Transform.Position;
            bool far = Flat(p - centre) > leaveDistance;
            bool stuck = _stillFor[i] > stuckSeconds || Vector3.Dot(car.Transform.Up, Vector3.UnitY) < 0.3f;
            if (!far && !stuck) continue;
            if (player != null && !player.IsDestroyed && InSight(player, p) && !far) continue;
            if (!FindPlace(centre, placeMin, placeMax, true, out int lane, out float along)) continue;
            var (pos, rot) = Pose(lane, along);
            car.Place(pos, rot, keepVelocity: false);
            _drivers[i].PlaceOn(lane, along);
            _lastPos[i] = pos;
            _stillFor[i] = 0f;
            Replacements++;
        }
    }
}

/// <summary>Marks a traffic car and reports its knocks against other traffic cars.</summary>
public sealed class TrafficCar : Component
{
    public TrafficManager? manager;
    public int index;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.OtherRigidbody?.GameObject;
        if (other == null || manager == null) return;
        var theirs = FindUp(other);
        // Each pair once: the car with the lower id reports it.
        if (theirs != null && theirs != this && index < theirs.index) manager.CountCollision(index, theirs.index);
    }

    static TrafficCar? FindUp(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<TrafficCar>() is { } c) return c;
        return null;
    }
}
