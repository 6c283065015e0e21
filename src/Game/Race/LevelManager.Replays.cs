using Racing.Engine;
using Racing.Game.Core;
using Racing.Game.Menus;
using Racing.Game.Replays;
using Racing.Game.Vehicles;

namespace Racing.Game.Race;

/// <summary>The race controller's side of replays: it starts the recording and the ghost, reports gates and the finish, and opens the viewer.</summary>
public partial class LevelManager
{
    public ReplayRecorder? Recorder;
    public GhostRun? Ghost;
    public ReplayViewer? Viewer;

    /// <summary>The finish panels' "race the new ghost" buttons, shown after a new best run.</summary>
    public List<GameObject> NewGhostOffers = new();

    int _gatesPassed;

    /// <summary>When the scene was loaded to watch a replay, the viewer takes it and no race is set up.</summary>
    bool StartViewer()
    {
        var replay = ReplaySession.TakeWatching();
        if (replay == null) return false;
        if (Viewer == null)
        {
            Log.Warning("LevelManager: this scene has no replay viewer; the race starts instead.");
            return false;
        }
        // No race: no countdown, clock or pause key (the viewer has its own keys).
        Enabled = false;
        DelayTime?.SetActive(false);
        Viewer.Play(replay);
        return true;
    }

    void BeginReplays()
    {
        _gatesPassed = 0;
        var player = iCar?.GetComponent<VehicleController>();
        if (Recorder != null)
        {
            var cars = new List<VehicleController>();
            if (MenuManager.PlayMode == PlayMode.Race)
            {
                foreach (var car in CarPosRanking)
                    if (car.GetComponent<VehicleController>() is { } c) cars.Add(c);
            }
            else if (player != null) cars.Add(player);
            Recorder.Begin(cars, player, MenuManager.PlayMode == PlayMode.Checkpoints ? wp : -1);
        }
        if (Ghost != null) StartGhost();
    }

    void StartGhost()
    {
        var library = Recorder?.Shelf ?? ReplayLibrary.ForRuntime(Runtime);
        if (library == null) return;
        string? file = ReplaySession.TakeGhostFile();
        string scene = Runtime.Scenes.ActiveScene.Name;
        string? key = ReplayHeader.KeyFor(scene, MenuManager.PlayModeNum, MenuManager.LapsNum, MenuManager.PlayMode == PlayMode.Checkpoints ? wp : -1);
        if (file == null)
        {
            if (!GhostRun.SwitchedOn(Runtime)) return;
            // the recorder has just looked it up for the same set-up
            file = (Recorder != null ? Recorder.BestAtStart : library.BestFor(key))?.Path;
        }
        if (file == null) return;
        var run = library.Load(file);
        if (run == null) return;
        if (run.Header.BestKey != key)
        {
            Log.Warning($"LevelManager: the ghost's run was driven on another set-up ({run.Header.BestKey ?? "none"}, this race is {key ?? "none"}); no ghost.");
            return;
        }
        Ghost!.Begin(run);
    }

    /// <summary>The player's lap tracker passed its next waypoint.</summary>
    public void PassedGate()
    {
        var mode = MenuManager.PlayMode;
        if (mode == PlayMode.Race) Recorder?.Gate();
        else if (mode == PlayMode.Checkpoints) Recorder?.Checkpoint();
        Ghost?.Gate(_gatesPassed++, Timer);
    }

    /// <summary>The player's run ended (finished, route completed, or out of time).</summary>
    void EndReplayRun(bool completed)
    {
        bool newBest = Recorder?.Finish(completed) ?? false;
        if (completed) Ghost?.Finish(Timer);
        foreach (var offer in NewGhostOffers) offer.SetActive(newBest);
    }

    // ---- buttons ---------------------------------------------------------------------------------

    /// <summary>Watches the race just run from the start.</summary>
    public void WatchReplay()
    {
        if (Recorder?.Replay == null) return;
        Recorder.Stop();
        ReplaySession.Watching = Recorder.Replay;
        Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveScene.Name);
    }

    /// <summary>Runs the same race again with the run just finished as the ghost.</summary>
    public void RaceNewGhost()
    {
        var kept = Recorder?.Stop();
        if (kept != null) ReplaySession.GhostFile = kept.Path;
        NewGame();
    }
}
