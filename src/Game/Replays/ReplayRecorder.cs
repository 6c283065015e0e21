using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Game.Core;
using Racing.Game.Vehicles;

namespace Racing.Game.Replays;

/// <summary>
/// Records the race on the race scene: every car 30 times a second into buffers made when the race starts, the
/// player's controls every physics step, and the race's events. The race controller starts it with the cars it
/// made and tells it of gates and the finish; laps, rescues and the start of the clock it sees for itself. A few
/// seconds after the player's finish (or when the scene ends) the recording is kept in the replay folder.
/// </summary>
public class ReplayRecorder : Component
{
    /// <summary>Buffers are made for this long a run; a longer one grows them.</summary>
    public const float SecondsUpFront = 420f;

    /// <summary>How long recording goes on after the player's finish, so a replay shows the line crossed.</summary>
    public float TailSeconds = 4f;

    /// <summary>Runs shorter than this (a restart at the grid) are not kept.</summary>
    public float ShortestKept = 5f;

    Replay? _replay;
    VehicleController[] _cars = [];
    BrakeLights?[] _lamps = [];
    float[] _lastScore = [];
    int[] _lastRescues = [];
    AIDriver?[] _drivers = [];
    int _player = -1;
    float _clock, _nextSample;
    bool _clockRan;
    int _gates, _checkpoints;
    float _stopAt = float.MaxValue;
    bool _stopped, _kept;

    /// <summary>The recording under way (or done), or null before the race began it.</summary>
    public Replay? Replay => _replay;

    public bool Recording => _replay != null && !_stopped;

    /// <summary>Where the finished recording was kept, once it is.</summary>
    public ReplayEntry? Kept { get; private set; }

    /// <summary>The player's run is faster than the kept best for its set-up (known from the finish on).</summary>
    public bool NewBest { get; private set; }

    /// <summary>The replay folder; the data folder's when the scene does not set another.</summary>
    public ReplayLibrary? Library;

    public ReplayLibrary? Shelf => Library ??= ReplayLibrary.ForRuntime(Runtime);

    /// <summary>The kept best run of the race's set-up as the recording began: the folder is read once, at the start.</summary>
    public ReplayEntry? BestAtStart { get; private set; }

    /// <summary>
    /// Starts recording <paramref name="cars"/> (the player's among them). The set-up comes from the race record;
    /// <paramref name="route"/> is the checkpoint route, or -1.
    /// </summary>
    public void Begin(IReadOnlyList<VehicleController> cars, VehicleController? player, int route = -1, int track = -1)
    {
        var header = new ReplayHeader
        {
            GameVersion = GameVersion,
            Scene = Runtime.Scenes.ActiveScene.Name,
            Track = track >= 0 ? track : RaceSetup.LevelNum,
            DayMode = RaceSetup.DayModeNum,
            Laps = RaceSetup.LapsNum,
            Mode = RaceSetup.PlayModeNum,
            Route = route,
            Date = DateTime.UtcNow,
            PlayerName = RaceSetup.username,
        };
        int n = Math.Min(cars.Count, 255);
        _cars = new VehicleController[n];
        _lamps = new BrakeLights?[n];
        _lastScore = new float[n];
        _lastRescues = new int[n];
        _drivers = new AIDriver?[n];
        _player = -1;
        for (int i = 0; i < n; i++)
        {
            var car = cars[i];
            _cars[i] = car;
            _lamps[i] = car.GetComponent<BrakeLights>();
            _drivers[i] = car.GetComponent<AIDriver>();
            _lastRescues[i] = car.Rescues;
            bool isPlayer = car == player;
            if (isPlayer) _player = i;
            int id = int.TryParse(car.CarID, out int parsed) ? parsed : 0;
            header.Cars.Add(new ReplayCar
            {
                CatalogueId = id,
                Paint = PaintOf(car),
                Driver = isPlayer ? RaceSetup.username : "",
                IsPlayer = isPlayer,
            });
        }
        int frames = (int)(SecondsUpFront * Replay.SampleRate);
        _replay = new Replay(header, frames, eventCapacity: 1024, inputCapacity: (int)(SecondsUpFront / MathF.Max(1e-3f, Time.FixedDeltaTime)));
        _replay.Inputs.Step = Time.FixedDeltaTime;
        _clock = 0f;
        _nextSample = 0f;
        _clockRan = RaceState.TimerTime;
        _gates = _checkpoints = 0;
        _stopAt = float.MaxValue;
        _stopped = _kept = false;
        WorkTicks = 0;
        NewBest = false;
        Kept = null;
        BestAtStart = Shelf?.BestFor(ReplayHeader.KeyFor(header.Scene, header.Mode, header.Laps, header.Route));
        AddEvent(ReplayEventKind.Countdown, _player, 0);
        Sample();
    }

    public static string GameVersion =>
        typeof(ReplayRecorder).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    static Color PaintOf(VehicleController car)
    {
        var body = car.Transform.Find("CarModel")?.Find("Body")?.GameObject.GetComponent<MeshRenderer>();
        return body?.SharedMaterial?.BaseColor ?? Color.White;
    }

    /// <summary>Names the driver of a car (the finish panel draws the computer drivers' names).</summary>
    public void NameDriver(GameObject car, string name)
    {
        if (_replay == null) return;
        for (int i = 0; i < _cars.Length; i++)
            if (_cars[i].GameObject == car) _replay.Header.Cars[i].Driver = name;
    }

    // ---- what the race controller reports ----------------------------------------------------------

    /// <summary>The player passed the next waypoint gate of the lap.</summary>
    public void Gate() => AddEvent(ReplayEventKind.Gate, _player, _gates++);

    /// <summary>The player passed a checkpoint of the route.</summary>
    public void Checkpoint() => AddEvent(ReplayEventKind.Checkpoint, _player, _checkpoints++);

    /// <summary>
    /// The player's run ended: finished (or the route completed) on the race clock, or not (the deadline passed).
    /// Returns whether the run beats the kept best for its set-up.
    /// </summary>
    public bool Finish(bool completed)
    {
        if (_replay == null || _stopped || _stopAt != float.MaxValue) return NewBest;
        float clock = RaceState.Timer;
        AddEvent(completed ? ReplayEventKind.Finish : ReplayEventKind.TimeUp, _player, 0);
        if (completed)
        {
            _replay.Header.PlayerTime = clock;
            if (_player >= 0) _replay.Header.Cars[_player].FinishTime = clock;
            NewBest = Shelf != null && ReplayLibrary.IsFaster(_replay.Header, BestAtStart);
        }
        _stopAt = _clock + TailSeconds;
        return NewBest;
    }

    // ---- every frame -------------------------------------------------------------------------------

    /// <summary>Time spent recording so far, in <see cref="System.Diagnostics.Stopwatch"/> ticks (for the benchmark).</summary>
    public long WorkTicks { get; private set; }

    protected override void FixedUpdate()
    {
        if (!Recording || _player < 0) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var car = _cars[_player];
        if (!car.IsDestroyed) _replay!.Inputs.Add(car.CurrentInput);
        WorkTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    protected override void LateUpdate()
    {
        if (!Recording) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Record();
        WorkTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        if (_clock >= _stopAt) Stop();
    }

    void Record()
    {
        _clock += Time.DeltaTime;
        if (!_clockRan && RaceState.TimerTime)
        {
            _clockRan = true;
            AddEvent(ReplayEventKind.Go, _player, 0);
        }
        Watch();
        if (_clock >= _nextSample) Sample();
    }

    void Sample()
    {
        // A slow frame takes one sample, not a catch-up burst.
        _nextSample = MathF.Max(_nextSample + Replay.SampleInterval, _clock + Replay.SampleInterval * 0.5f);
        var tracks = _replay!.Tracks;
        for (int i = 0; i < _cars.Length; i++)
        {
            var car = _cars[i];
            if (car.IsDestroyed) continue;
            var frame = Capture(car, _lamps[i]);
            frame.Time = _clock;
            tracks[i].Add(frame);
        }
    }

    /// <summary>A car's sample as it stands now.</summary>
    public static CarFrame Capture(VehicleController car, BrakeLights? lamps)
    {
        var w = car.Wheels;
        var flags = CarFrameFlags.None;
        if (lamps != null && lamps.Lit) flags |= CarFrameFlags.BrakeLamps;
        if (car.boostInput > 1f) flags |= CarFrameFlags.Boost;
        if (car.ExhaustFlameVisible) flags |= CarFrameFlags.Flame;
        if (car.engineRunning) flags |= CarFrameFlags.EngineRunning;
        return new CarFrame
        {
            Position = car.Transform.Position,
            Rotation = car.Transform.Rotation,
            Steer = (w[0].SteerAngle + w[1].SteerAngle) * 0.5f,
            WheelDrop = new Vector4(Drop(w[0]), Drop(w[1]), Drop(w[2]), Drop(w[3])),
            WheelSpin = new Vector4(w[0].Omega, w[1].Omega, w[2].Omega, w[3].Omega),
            Rpm = car.EngineRPM,
            Speed = car.speed,
            Nitro = car.Nitro,
            Score = car.PosRankingScore,
            Gear = (sbyte)Math.Clamp(car.Gear, -1, 12),
            Flags = flags,
            Dents = (ushort)Math.Min(car.Damage?.DentCount ?? 0, ushort.MaxValue),
        };
    }

    /// <summary>Where the car draws the wheel's centre relative to its rest place, m (negative: hanging lower).</summary>
    static float Drop(VehicleWheel w) => w.Anchor.Y - MathF.Min(w.Length, w.Travel) - w.RestPosition.Y;

    /// <summary>Laps, finishes and rescues of every car.</summary>
    void Watch()
    {
        int laps = _replay!.Header.Laps;
        for (int i = 0; i < _cars.Length; i++)
        {
            var car = _cars[i];
            if (car.IsDestroyed) continue;
            float score = car.PosRankingScore;
            int was = (int)MathF.Floor(_lastScore[i]), now = (int)MathF.Floor(score);
            _lastScore[i] = score;
            if (_replay.Header.Mode == 0)
            {
                if (now > was) AddEvent(ReplayEventKind.Lap, i, now);
                // A computer driver's progress stops short of its last lap: its finish is its own, on the time it
                // counted (on past the race clock, which the player's finish stops).
                var entry = _replay.Header.Cars[i];
                if (i != _player && entry.FinishTime == 0f && _drivers[i] is { FinishTime: > 0f } driver)
                {
                    entry.FinishTime = driver.FinishTime;
                    AddEvent(ReplayEventKind.Lap, i, laps);
                    AddEvent(ReplayEventKind.Finish, i, laps);
                }
            }
            int rescues = car.Rescues;
            if (rescues != _lastRescues[i])
            {
                _lastRescues[i] = rescues;
                AddEvent(ReplayEventKind.Rescue, i, rescues);
            }
        }
    }

    void AddEvent(ReplayEventKind kind, int car, int value)
    {
        if (_replay == null || _stopped) return;
        _replay.Events.Add(new ReplayEvent(_clock, kind, (byte)Math.Max(0, car), value, RaceState.Timer));
    }

    /// <summary>Stops recording and keeps the run in the replay folder (once); returns where it went, or null.</summary>
    public ReplayEntry? Stop()
    {
        if (_replay == null) return null;
        if (!_stopped)
        {
            _stopped = true;
            _replay.Header.Duration = _clock;
        }
        if (_kept) return Kept;
        _kept = true;
        if (_replay.ClockAt(_clock) < ShortestKept && !_replay.Header.Completed) return null;
        Kept = Shelf?.Keep(_replay);
        return Kept;
    }

    protected override void OnDestroy()
    {
        // Leaving the race (restart, garage, replay) keeps what was recorded.
        if (_replay != null) Stop();
    }
}
