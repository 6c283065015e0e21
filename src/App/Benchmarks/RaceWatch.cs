using System.Numerics;
using Racing.Engine;
using Racing.Game.Vehicles;

namespace Racing.App.Benchmarks;

/// <summary>
/// Watches a race as a steward would: contacts between cars, overtakes that stick, spins, time off the
/// asphalt, respawns, lap and finish times. Call <see cref="Sample"/> once per frame; what happens before
/// <see cref="CountFrom"/> seconds of racing is left out of the contacts and overtakes (the start's jostle)
/// but counted apart.
/// </summary>
public sealed class RaceWatch
{
    /// <summary>Seconds after the start signal from which contacts and overtakes count.</summary>
    public const float CountFrom = 10f;

    /// <summary>A pass counts once the passer has stayed ahead this long, s.</summary>
    public const float PassHold = 3f;

    /// <summary>Touches of the same pair closer together than this are one contact (a scrape bounces), s.</summary>
    const float SameContact = 1f;

    /// <param name="Side">Where B touched A, seen from A: "rear", "front" or "left"/"right".</param>
    public sealed record Contact(int A, int B, float Time, float ClosingKmh, string Side = "", int Row = -1);

    public readonly List<Contact> Contacts = new();
    public readonly List<Contact> StartContacts = new();
    public int Overtakes { get; private set; }
    public int StartOvertakes { get; private set; }
    public int Spins { get; private set; }
    public float[] FinishTimes { get; }
    public List<float>[] LapTimes { get; }

    /// <summary>Each car's share of its driving time off the asphalt so far; a new array each call.</summary>
    public float[] OffRoadShares() => _offRoad.Select((t, i) => _driven[i] > 0f ? t / _driven[i] : 0f).ToArray();

    readonly BenchRace _race;
    readonly VehicleController[] _cars;
    readonly RoadLine? _line;
    readonly float[] _progress;
    readonly int[] _lastRow;
    readonly float[] _offRoad, _driven, _lapStart;
    readonly int[] _laps;
    readonly bool[] _spinning;
    readonly float[,] _hold;
    readonly Dictionary<(int, int), int> _lastContact = new();
    float _start = float.NaN;

    public RaceWatch(BenchRace race)
    {
        _race = race;
        int n = race.Cars.Length;
        _cars = race.Cars.Select(c => c.GetComponent<VehicleController>()!).ToArray();
        _line = race.Runtime.FindObjectOfType<RoadGuide>()?.line;
        _progress = new float[n];
        _lastRow = Enumerable.Repeat(-1, n).ToArray();
        _offRoad = new float[n];
        _driven = new float[n];
        _lapStart = new float[n];
        _laps = new int[n];
        _spinning = new bool[n];
        _hold = new float[n, n];
        for (int a = 0; a < n; a++)
        for (int b = 0; b < n; b++) _hold[a, b] = float.NaN;
        FinishTimes = Enumerable.Repeat(float.NaN, n).ToArray();
        LapTimes = Enumerable.Range(0, n).Select(_ => new List<float>()).ToArray();
        for (int i = 0; i < n; i++)
        {
            int index = i;
            race.Cars[i].AddComponent<ContactProbe>(p => p.Touched = (other, strength) => OnTouch(index, other, strength));
        }
    }

    /// <summary>Seconds since the start signal, or NaN before it.</summary>
    public float RaceTime => float.IsNaN(_start) ? float.NaN : _race.Runtime.Time.ScaledTime - _start;

    public bool Started => !float.IsNaN(_start);

    public int Respawns(int i) => (_race.Drivers[i]?.Respawns ?? 0) + _cars[i].Rescues;

    public void Sample(float dt)
    {
        if (!Started)
        {
            if (!Game.Core.RaceState.TimerTime) return;
            _start = _race.Runtime.Time.ScaledTime;
        }
        float now = RaceTime;
        for (int i = 0; i < _cars.Length; i++)
        {
            int lap = _race.LapsOf(i);
            if (lap != _laps[i])
            {
                _laps[i] = lap;
                LapTimes[i].Add(now - _lapStart[i]);
                _lapStart[i] = now;
            }
            if (!float.IsNaN(FinishTimes[i])) continue;
            if (_race.Done(i))
            {
                FinishTimes[i] = now;
                continue;
            }
            Track(i, dt);
        }
        Passes(now, dt);
    }

    void Track(int i, float dt)
    {
        var car = _cars[i];
        _driven[i] += dt;
        int off = 0;
        foreach (var w in car.Wheels)
            if (w.Grounded && w.Surface is GroundSurface.Grass or GroundSurface.Gravel or GroundSurface.Sand) off++;
        if (off >= 2) _offRoad[i] += dt;
        if (_line == null || car.RoadRow < 0) return;

        // Progress in rows of the centre line, unwrapped over the laps.
        int row = car.RoadRow, n = _line.Count;
        if (_lastRow[i] < 0) _progress[i] = row < n / 2 ? row : row - n;
        else
        {
            int step = row - _lastRow[i];
            if (step < -n / 2) step += n;
            else if (step > n / 2) step -= n;
            _progress[i] += step;
        }
        _lastRow[i] = row;

        // A spin: the nose far from the road's direction, or the car sliding well sideways.
        var rot = car.Transform.Rotation;
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        var flat = Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z) + new Vector3(1e-6f, 0f, 0f));
        float heading = MathF.Acos(Math.Clamp(Vector3.Dot(flat, _line.Direction(row)), -1f, 1f)) * MathUtil.Rad2Deg;
        var v = car.Body?.Velocity ?? Vector3.Zero;
        var vFlat = new Vector3(v.X, 0f, v.Z);
        float slip = vFlat.Length() > 5f ? MathF.Acos(Math.Clamp(Vector3.Dot(flat, Vector3.Normalize(vFlat)), -1f, 1f)) * MathUtil.Rad2Deg : 0f;
        if (!_spinning[i] && (heading > 75f || slip > 50f))
        {
            _spinning[i] = true;
            Spins++;
        }
        else if (_spinning[i] && heading < 30f && slip < 15f) _spinning[i] = false;
    }

    /// <summary>
    /// A pass: a car that was behind another gets ahead of it and stays ahead <see cref="PassHold"/> seconds.
    /// Per ordered pair, NaN while no pass can begin, 0 while the first is behind, then the seconds ahead.
    /// </summary>
    void Passes(float now, float dt)
    {
        int n = _cars.Length;
        for (int a = 0; a < n; a++)
        for (int b = 0; b < n; b++)
        {
            if (a == b) continue;
            ref float hold = ref _hold[a, b];
            bool racing = float.IsNaN(FinishTimes[a]) && float.IsNaN(FinishTimes[b]) && _lastRow[a] >= 0 && _lastRow[b] >= 0;
            if (!racing) hold = float.NaN;
            else if (_progress[a] < _progress[b]) hold = 0f;
            else if (!float.IsNaN(hold))
            {
                hold += dt;
                if (hold < PassHold) continue;
                if (now - hold >= CountFrom) Overtakes++;
                else StartOvertakes++;
                hold = float.NaN;
            }
        }
    }

    void OnTouch(int a, GameObject other, float strength)
    {
        int b = Array.IndexOf(_race.Cars, other);
        // Two cars past the finish, rolling out without drivers, are no longer racing each other.
        if (b < 0 || !Started || (float.IsFinite(FinishTimes[a]) && float.IsFinite(FinishTimes[b]))) return;
        var key = (Math.Min(a, b), Math.Max(a, b));
        float now = RaceTime;
        var list = now >= CountFrom ? Contacts : StartContacts;
        float kmh = strength * 3.6f;
        if (_lastContact.TryGetValue(key, out int at) && at < list.Count && list[at].A == key.Item1 && list[at].B == key.Item2
            && now - list[at].Time < SameContact)
        {
            // The same scrape: the pair's two sides report it, and a bounce reports it again.
            if (kmh > list[at].ClosingKmh) list[at] = list[at] with { ClosingKmh = kmh };
            list[at] = list[at] with { Time = now };
            return;
        }
        _lastContact[key] = list.Count;
        var first = _cars[key.Item1];
        var local = Vector3.Transform(_cars[key.Item2].Transform.Position - first.Transform.Position, Quaternion.Conjugate(first.Transform.Rotation));
        string side = MathF.Abs(local.Z) > 2.5f ? (local.Z < 0 ? "front" : "rear") : local.X > 0 ? "right" : "left";
        list.Add(new Contact(key.Item1, key.Item2, now, kmh, side, first.RoadRow));
    }

    /// <summary>Hands a car's impacts with other bodies to the watch.</summary>
    sealed class ContactProbe : Component
    {
        public Action<GameObject, float>? Touched;

        protected override void OnCollisionEnter(Collision collision)
        {
            if (collision.GameObject != null && collision.OtherRigidbody != null) Touched?.Invoke(collision.GameObject, collision.Strength);
        }
    }
}
