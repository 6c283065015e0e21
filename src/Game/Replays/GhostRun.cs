using System.Globalization;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Hud;

namespace Racing.Game.Replays;

/// <summary>
/// The ghost: the kept best run of the race's set-up, its player's car driven as a see-through puppet on the race
/// clock (nothing to hit, a faint engine, its own mark on the minimap, outside the ranking), and the time gained
/// or lost against it shown at every gate and at the finish.
/// </summary>
public class GhostRun : Component
{
    public static readonly Color AheadColor = new(0.35f, 1f, 0.45f);
    public static readonly Color BehindColor = new(1f, 0.35f, 0.3f);

    public ReplayCarFactory? Factory;
    public Minimap? minimap;
    public UiRect? mapMark;
    public GameObject? splitPanel;
    public Text? splitText;

    public float Opacity = 0.35f;
    public float EngineVolume = 0.12f;
    public float SplitSeconds = 3f;

    /// <summary>
    /// Places for the split in the finish panels' windows, clear of their rows and buttons: at the finish it moves
    /// into the one shown, and grows and shrinks with it. None shown leaves it where it is.
    /// </summary>
    public List<UiRect> finishSpots = new();

    Replay? _run;
    CarTrack? _track;
    ReplayPuppet? _puppet;
    List<float> _gates = new();
    float _time, _shownFor;
    bool _clockRan;

    /// <summary>The run raced against, or null when there is no ghost.</summary>
    public Replay? Run => _run;

    public ReplayPuppet? Puppet => _puppet;

    /// <summary>Every split of this race, gates and finish, in order.</summary>
    public List<float> Splits { get; } = new(512);

    public static bool SwitchedOn(Runtime runtime) => runtime.Prefs.GetInt(ReplaySession.GhostKey) == 1;

    /// <summary>Puts <paramref name="run"/>'s player on the track as the ghost; false when the run has no player to show.</summary>
    public bool Begin(Replay run)
    {
        int player = run.Header.PlayerIndex;
        if (Factory == null || player < 0 || run.Tracks[player].Count == 0) return false;
        _run = run;
        _track = run.Tracks[player];
        _gates = run.GateClocks(run.Header.Mode == 2 ? ReplayEventKind.Checkpoint : ReplayEventKind.Gate);
        _puppet = Factory.Make(Runtime, run.Header.Cars[player], "Ghost");
        _puppet.MakeTranslucent(Opacity);
        _puppet.AddEngine(Factory.Voice(run.Header.Cars[player].CatalogueId), Factory.MaxRpm(run.Header.Cars[player].CatalogueId), EngineVolume);
        _time = _track.StartTime;
        _clockRan = false;
        _puppet.Show(_track.At(_time), 0f);
        mapMark?.GameObject.SetActive(true);
        // The split's text room made now, not at the first gate.
        splitText?.SetContent("+0000.00");
        Log.Info($"Ghost: racing the run of {run.Header.Date.ToLocalTime():yyyy-MM-dd HH:mm} ({TimeText.Format(run.Header.PlayerTime)})");
        return true;
    }

    /// <summary>The player passed gate <paramref name="n"/> (counted from the start) on the race clock <paramref name="clock"/>.</summary>
    public void Gate(int n, float clock)
    {
        if (_run == null || n < 0 || n >= _gates.Count) return;
        ShowSplit(clock - _gates[n]);
    }

    /// <summary>The player finished on <paramref name="clock"/>: the split against the ghost's time.</summary>
    public void Finish(float clock)
    {
        if (_run == null || !_run.Header.Completed) return;
        ShowFinishSplit(clock - _run.Header.PlayerTime);
        Log.Info($"Ghost: {Splits.Count} splits shown, {Splits[^1]:+0.00;-0.00} at the finish");
    }

    /// <summary>The split at the finish: kept on screen, in the finish panel shown.</summary>
    public void ShowFinishSplit(float split)
    {
        ShowSplit(split);
        _shownFor = float.PositiveInfinity;
        if (splitPanel?.GetComponent<UiRect>() is { } rect && finishSpots.Find(s => s.GameObject.ActiveInHierarchy) is { } spot)
        {
            splitPanel.Transform.SetParent(spot.Transform, keepWorldPose: false);
            rect.Stretch();
        }
    }

    void ShowSplit(float split)
    {
        Splits.Add(split);
        _shownFor = SplitSeconds;
        if (splitText != null)
        {
            Span<char> s = stackalloc char[16];
            s[0] = split < 0f ? '\u2212' : '+';
            MathF.Abs(split).TryFormat(s[1..], out int n, "0.00", CultureInfo.InvariantCulture);
            splitText.SetContent(s[..(n + 1)]);
            splitText.Color = split < 0f ? AheadColor : BehindColor;
        }
        splitPanel?.SetActive(true);
    }

    protected override void LateUpdate()
    {
        if (_track == null || _puppet == null || _run == null) return;
        float dt = Time.DeltaTime;
        // On the race clock once it runs, so the ghost starts when the race does; before and after, on the scene's.
        if (RaceState.TimerTime)
        {
            _clockRan = true;
            _time = _run.GoTime + RaceState.Timer;
        }
        else _time = _clockRan ? _time + dt : MathF.Min(_time + dt, _run.GoTime);
        _puppet.Show(_track.At(_time), dt);
        _puppet.SetEngineVolume(Time.TimeScale > 0f ? EngineVolume : 0f);
        if (minimap != null && mapMark != null) mapMark.Offset = minimap.MapPoint(_puppet.Transform.Position);
        if (_shownFor > 0f)
        {
            _shownFor -= dt;
            if (_shownFor <= 0f) splitPanel?.SetActive(false);
        }
    }
}
