using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Cameras;
using Racing.Game.Core;

namespace Racing.Game.Replays;

/// <summary>
/// Plays a replay in the race scene: every recorded car as a puppet on the replay's clock, paused or at 0.25× to
/// 4×, moved with the time bar; the watched car followed by track-side cameras, the chase view or a free orbit,
/// with its speed, place, lap and the race clock, and its engine heard. Esc (or the pad's B) leaves for the garage.
/// </summary>
public partial class ReplayViewer : Component
{
    public static readonly float[] Rates = [0.25f, 0.5f, 1f, 2f, 4f];

    public ReplayCarFactory? Factory;
    public Camera? camera;

    /// <summary>The race's own screens (canvases), hidden while a replay plays.</summary>
    public List<GameObject> raceOnly = new();

    /// <summary>The viewer's own screen, a canvas kept hidden until a replay plays.</summary>
    public GameObject? screen;

    Replay? _replay;
    ReplayPuppet[] _puppets = [];
    float _time, _start, _end;
    int _rate = 2;
    int _watched;

    public Replay? Replay => _replay;
    public bool Playing => _replay != null;
    public bool Paused { get; private set; }
    public float Rate => Rates[_rate];
    public float CurrentTime => _time;
    public int Watched => _watched;
    public IReadOnlyList<ReplayPuppet> Puppets => _puppets;

    /// <summary>Starts showing <paramref name="replay"/> from its beginning, the player's car watched.</summary>
    public void Play(Replay replay)
    {
        _replay = replay;
        // Hidden, not switched off: the race's controls stay as they are underneath.
        foreach (var go in raceOnly)
            if (go.GetComponent<Canvas>() is { } canvas) canvas.Enabled = false;
        foreach (var c in Runtime.FindObjectsOfType<ChaseCamera>()) c.Enabled = false;
        if (screen?.GetComponent<Canvas>() is { } shown) shown.Enabled = true;
        _start = replay.StartTime;
        _end = replay.EndTime;
        _time = _start;
        _rate = 2;
        Paused = false;
        var cars = replay.Header.Cars;
        _puppets = new ReplayPuppet[cars.Count];
        for (int i = 0; i < cars.Count; i++)
        {
            _puppets[i] = Factory!.Make(Runtime, cars[i], $"Replay{i}");
            _puppets[i].AddEngine(Factory.Voice(cars[i].CatalogueId), Factory.MaxRpm(cars[i].CatalogueId), 0f);
        }
        _watched = Math.Max(0, replay.Header.PlayerIndex);
        BuildCameras();
        BuildLapMarks();
        ShowAll(0f);
        ShowRate();
        ShowWatchedName();
        Log.Info($"Replay: {replay.Header.Scene}, {cars.Count} cars, {_end - _start:0.0} s");
    }

    protected override void Update()
    {
        if (_replay == null) return;
        ReadControls();
        if (_replay == null) return; // left
        // Paused, nothing moves (a seek redraws by itself); only the watched car's engine falls quiet.
        if (Paused)
        {
            SetEngineVolumes();
            return;
        }
        float dt = Time.DeltaTime * Rate;
        _time += dt;
        if (_time >= _end)
        {
            _time = _end;
            Paused = true;
            ShowRate();
        }
        ShowAll(dt);
    }

    protected override void LateUpdate()
    {
        if (_replay == null) return;
        PlaceCamera(Time.DeltaTime);
        ShowHud();
    }

    void ShowAll(float dt)
    {
        var tracks = _replay!.Tracks;
        for (int i = 0; i < _puppets.Length; i++)
        {
            if (tracks[i].Count == 0) continue;
            _puppets[i].Show(tracks[i].At(_time), dt);
        }
        SetEngineVolumes();
    }

    void SetEngineVolumes()
    {
        for (int i = 0; i < _puppets.Length; i++) _puppets[i].SetEngineVolume(i == _watched && !Paused ? 1f : 0f);
    }

    // ---- what the controls ask ----------------------------------------------------------------------

    public void Seek(float time)
    {
        if (_replay == null) return;
        _time = Math.Clamp(time, _start, _end);
        ShowAll(0f);
        _cut = true;
    }

    public void SeekFraction(float fraction) => Seek(_start + (_end - _start) * fraction);

    public void TogglePause()
    {
        if (_replay == null) return;
        if (Paused && _time >= _end) _time = _start;
        Paused = !Paused;
        ShowRate();
    }

    public void Faster() => SetRate(_rate + 1);
    public void Slower() => SetRate(_rate - 1);

    void SetRate(int index)
    {
        _rate = Math.Clamp(index, 0, Rates.Length - 1);
        ShowRate();
    }

    public void NextCar() => Watch(_watched + 1);
    public void PreviousCar() => Watch(_watched - 1);

    void Watch(int index)
    {
        if (_puppets.Length == 0) return;
        _watched = ((index % _puppets.Length) + _puppets.Length) % _puppets.Length;
        _cut = true;
        ShowWatchedName();
    }

    public void Leave()
    {
        _replay = null;
        RaceState.Timer = 0f;
        RaceState.TimerTime = false;
        Runtime.Scenes.LoadScene("CarMenu");
    }

    /// <summary>Place of car <paramref name="car"/> at the shown time: 0 for the leader.</summary>
    public int PlaceOf(int car)
    {
        float score = _puppets[car].Frame.Score;
        int place = 0;
        for (int i = 0; i < _puppets.Length; i++)
            if (i != car && _puppets[i].Frame.Score > score) place++;
        return place;
    }
}
