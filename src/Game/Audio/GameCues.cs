/*
 * Holds a fixed note sequence for each race and reward cue and plays it through the runtime's
 * audio. The sequences are built once, when the static fields initialize, and are then shared by
 * every call. Play takes a cue, has Sequence find its notes and hands them to PlayCue;
 * PhaseEntered goes the same way after choosing a cue from the race phase. FinishRecord is
 * assembled from two other sequences, so the order of the field declarations matters.
 */
using Racing.Engine;
using Racing.Engine.Audio;
using Racing.Game.Core;

namespace Racing.Game.Audio;

/// <summary>
/// A member added here also needs its own arm in Sequence, or it sounds as Reward.
/// </summary>
public enum GameCue { CountdownBeep, StartTone, Lap, BestLap, Finish, FinishRecord, WrongWay, TimeUp, Reward }

/// <summary>The race's and the rewards' cues, synthesized: call <see cref="Play"/> from wherever the moment happens.</summary>
public static class GameCues
{
    static readonly ToneSequence CountdownBeep = new("CountdownBeep",
        new ToneNote(0f, 0.22f, 660f, 0.7f, Waveform.Square));

    static readonly ToneSequence StartTone = new("StartTone",
        new ToneNote(0f, 0.7f, 1320f, 0.7f, Waveform.Square));

    static readonly ToneSequence Lap = new("Lap",
        new ToneNote(0f, 0.25f, 784f, 0.6f, Waveform.Bell),
        new ToneNote(0.12f, 0.4f, 1047f, 0.6f, Waveform.Bell));

    /// <summary>
    /// FinishRecord reuses these notes 1.3 later: starts 0, 0.1 and 0.2 become 1.3, 1.4 and 1.5,
    /// after the last Finish start at 0.45. Retiming this chime changes both cues.
    /// </summary>
    static readonly ToneSequence BestLap = new("BestLap",
        new ToneNote(0f, 0.25f, 784f, 0.6f, Waveform.Bell),
        new ToneNote(0.1f, 0.25f, 988f, 0.6f, Waveform.Bell),
        new ToneNote(0.2f, 0.6f, 1319f, 0.7f, Waveform.Bell));

    /// <summary>
    /// Keep this and BestLap above FinishRecord: static fields initialize in textual order, so its
    /// initializer would otherwise read Notes from a null reference and the whole class would fail
    /// to load.
    /// </summary>
    static readonly ToneSequence Finish = new("Finish",
        new ToneNote(0f, 0.3f, 523f, 0.55f, Waveform.Triangle),
        new ToneNote(0.15f, 0.3f, 659f, 0.55f, Waveform.Triangle),
        new ToneNote(0.3f, 0.3f, 784f, 0.55f, Waveform.Triangle),
        new ToneNote(0.45f, 1.1f, 1047f, 0.65f, Waveform.Triangle),
        new ToneNote(0.45f, 1.1f, 523f, 0.35f, Waveform.Sine));

    /// <summary>The finish, then the best-time chime: a new record.</summary>
    static readonly ToneSequence FinishRecord = new("FinishRecord",
        [.. Finish.Notes, .. BestLap.Notes.Select(n => n with { Start = n.Start + 1.3f })]);

    static readonly ToneSequence WrongWay = new("WrongWay",
        new ToneNote(0f, 0.18f, 440f, 0.6f, Waveform.Square, 330f),
        new ToneNote(0.25f, 0.18f, 440f, 0.6f, Waveform.Square, 330f));

    /// <summary>A checkpoint run out of time: three falling notes.</summary>
    static readonly ToneSequence TimeUp = new("TimeUp",
        new ToneNote(0f, 0.3f, 523f, 0.55f, Waveform.Triangle),
        new ToneNote(0.25f, 0.3f, 415f, 0.55f, Waveform.Triangle),
        new ToneNote(0.5f, 0.8f, 330f, 0.6f, Waveform.Triangle, 300f));

    static readonly ToneSequence Reward = new("Reward",
        new ToneNote(0f, 0.5f, 1568f, 0.45f, Waveform.Bell),
        new ToneNote(0.08f, 0.5f, 1976f, 0.45f, Waveform.Bell),
        new ToneNote(0.16f, 0.5f, 2349f, 0.45f, Waveform.Bell),
        new ToneNote(0.24f, 0.9f, 3136f, 0.5f, Waveform.Bell));

    /// <summary>
    /// The default arm serves Reward and also any undefined enum value, so the lookup never throws.
    /// </summary>
    public static ToneSequence Sequence(GameCue cue) => cue switch
    {
        GameCue.CountdownBeep => CountdownBeep,
        GameCue.StartTone => StartTone,
        GameCue.Lap => Lap,
        GameCue.BestLap => BestLap,
        GameCue.Finish => Finish,
        GameCue.FinishRecord => FinishRecord,
        GameCue.WrongWay => WrongWay,
        GameCue.TimeUp => TimeUp,
        _ => Reward,
    };

    public static void Play(Runtime runtime, GameCue cue) => runtime.Audio.PlayCue(Sequence(cue));

    /// <summary>The race moving on is heard: the start tone at the signal, three falling notes for a missed deadline.</summary>
    public static void PhaseEntered(Runtime runtime, RacePhase phase)
    {
        // No earlier phase is remembered, so each call with one of these two phases plays its tone
        // again; call once per entry. Other phases stay silent here.
        if (phase == RacePhase.Racing) Play(runtime, GameCue.StartTone);
        else if (phase == RacePhase.CheckpointFailed) Play(runtime, GameCue.TimeUp);
    }
}
