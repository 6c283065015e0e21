using System.Numerics;
using Racing.Engine.Persistence;

namespace Racing.Engine.Audio;

/// <summary>
/// The runtime's sound: the sources in the scene heard from the listener (an <see cref="AudioListener"/>, else
/// the main camera), the interface cues and the music, all summed by the <see cref="Mixer"/>. Once a frame it
/// works out every source's gain, pan and Doppler shift and hands them to the mixer; a host with a device
/// renders on the audio thread, one without calls <see cref="Pump"/>.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Speed of sound, m/s.</summary>
    public const float SpeedOfSound = 343f;

    const int CueVoices = 4;

    readonly Runtime _runtime;
    readonly List<AudioSource> _sources = new();
    readonly List<AudioListener> _listeners = new();
    readonly ToneSynth[] _cues = new ToneSynth[CueVoices];
    readonly int[] _cueVoice = new int[CueVoices];
    readonly float[] _cueVolume = new float[CueVoices];
    readonly MusicSynth _music = new();
    readonly int _musicVoice;
    readonly float[] _pumpBuffer = new float[2048];
    int _nextCue;
    double _pumpDebt;
    Vector3 _listenerLast;
    Vector3 _listenerVelocity;
    bool _listenerKnown;
    UI.Button? _focused;
    float _musicLevel;

    public AudioSystem(Runtime runtime, PreferenceStore prefs, int sampleRate = 44100)
    {
        _runtime = runtime;
        Settings = new AudioSettings(prefs);
        Mixer = new AudioMixer(sampleRate);
        for (int i = 0; i < CueVoices; i++)
        {
            _cues[i] = new ToneSynth();
            _cueVoice[i] = Mixer.Attach(_cues[i]);
        }
        _musicVoice = Mixer.Attach(_music);
        runtime.Ui.ButtonClicked += b =>
        {
            if (b.ClickSound) PlayCue(Click, 0.8f);
        };
        runtime.Ui.ButtonHovered += b =>
        {
            if (b.ClickSound) PlayCue(Hover, 0.5f);
        };
    }

    public AudioMixer Mixer { get; }
    public AudioSettings Settings { get; }

    /// <summary>Toggles mute; Key.None for no key.</summary>
    public Key MuteKey { get; set; } = Key.M;

    /// <summary>Whether the menu music plays; it fades in and out over most of a second.</summary>
    public bool MusicPlaying { get; set; }

    /// <summary>A host sets this while an audio device renders the mix, so <see cref="Pump"/> leaves it alone.</summary>
    public bool DeviceRendering { get; set; }

    /// <summary>Level of each group under its volume setting.</summary>
    public float EngineTrim { get; set; } = 0.8f;
    public float EffectsTrim { get; set; } = 1f;
    public float InterfaceTrim { get; set; } = 0.6f;
    public float MusicTrim { get; set; } = 0.8f;

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The recording in progress, if any.</summary>
    public WavRecorder? Recorder { get; private set; }

    /// <summary>Writes everything the mixer renders from now on to a mono WAV file (replacing any recording).</summary>
    public WavRecorder StartRecording(string path, int rate = 22050)
    {
        StopRecording();
        Recorder = new WavRecorder(Mixer, path, rate);
        _runtime.Log.Notice($"Recording the sound to {path} ({Recorder.Rate} Hz mono).");
        return Recorder;
    }

    /// <summary>Finishes the file; safe to call when nothing records.</summary>
    public void StopRecording()
    {
        var r = Recorder;
        if (r == null) return;
        Recorder = null;
        r.Dispose();
        _runtime.Log.Notice($"Sound recorded: {r.Seconds:0.0} s to {r.Path}" + (r.Dropped > 0 ? $", {r.Dropped} samples lost." : "."));
    }

    public static readonly ToneSequence Click = new("Click",
        new ToneNote(0f, 0.035f, 1800f, 0.5f, Waveform.Triangle, 1200f));

    public static readonly ToneSequence Hover = new("Hover",
        new ToneNote(0f, 0.03f, 2400f, 0.18f));

    /// <summary>Raised for every cue played (tests and the log listen).</summary>
    public event Action<ToneSequence>? CuePlayed;

    /// <summary>Plays an interface cue at a volume (0..1), on the next of a few cue voices.</summary>
    public void PlayCue(ToneSequence cue, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(cue);
        CuePlayed?.Invoke(cue);
        int k = _nextCue;
        _nextCue = (k + 1) % CueVoices;
        _cues[k].Settings.Sequence = cue;
        _cues[k].Restart();
        _cueVolume[k] = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
    }

    internal void Register(AudioSource s)
    {
        if (s.Generator == null || s.Voice >= 0) return;
        int v = Mixer.Attach(s.Generator);
        if (v < 0)
        {
            _runtime.Log.Warning($"No free sound voice for '{s.Name}'; it stays silent.");
            return;
        }
        s.Voice = v;
        s.HasLastPosition = false;
        s.Body = s.GameObject.GetComponentInParent<Rigidbody>();
        _sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        if (s.Voice < 0) return;
        Mixer.Detach(s.Voice);
        s.Voice = -1;
        _sources.Remove(s);
    }

    internal void AddListener(AudioListener l)
    {
        if (!_listeners.Contains(l)) _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    /// <summary>The listener's transform this frame, or null when nothing listens (no camera).</summary>
    public Transform? Listener
    {
        get
        {
            foreach (var l in _listeners)
                if (l.IsActiveAndEnabled) return l.Transform;
            return _runtime.Rendering.MainCamera?.Transform;
        }
    }

    /// <summary>Sound off if it was on, on if it was off, said in the log.</summary>
    public void ToggleMute()
    {
        Settings.Muted = !Settings.Muted;
        _runtime.Log.Info(Settings.Muted ? "Sound muted." : "Sound on.");
    }

    /// <summary>End of the frame: the mute key, the volumes, every source's place in the mix, handed over.</summary>
    public void EndFrame()
    {
        var input = _runtime.Input;
        if (MuteKey != Key.None && input.GetKeyDown(MuteKey) && _runtime.Ui.FocusedInput == null) ToggleMute();

        // Moving the keyboard focus from one button to the next ticks like a hover (the first focus does not).
        var focused = _runtime.Ui.Navigation.Focused;
        if (focused != _focused)
        {
            if (_focused != null && focused is { ClickSound: true }) PlayCue(Hover, 0.5f);
            _focused = focused;
        }

        ref var bus = ref Mixer.Volumes;
        bus.Master = Settings.EffectiveMaster;
        float effects = Settings.EffectsVolume;
        bus.Engine = effects * EngineTrim;
        bus.Effects = effects * EffectsTrim;
        bus.Interface = effects * InterfaceTrim;
        bus.Music = Settings.MusicVolume * MusicTrim;

        float dt = _runtime.Time.UnscaledDeltaTime;
        var listener = Listener;
        Vector3 lp = Vector3.Zero, right = Vector3.UnitX;
        if (listener != null)
        {
            lp = listener.Position;
            right = listener.Right;
            if (_listenerKnown && dt > 1e-4f)
            {
                var v = (lp - _listenerLast) / dt;
                // Smoothed: a camera that catches up in jumps should not warble every car.
                _listenerVelocity += (v - _listenerVelocity) * 0.3f;
            }
            _listenerLast = lp;
            _listenerKnown = true;
        }
        else _listenerKnown = false;

        for (int i = 0; i < _sources.Count; i++) Place(_sources[i], listener != null, lp, right, dt);
        for (int i = 0; i < CueVoices; i++) Mixer.SetVoice(_cueVoice[i], _cueVolume[i], _cueVolume[i], 1f, AudioGroup.Interface);
        _musicLevel = MathUtil.MoveTowards(_musicLevel, MusicPlaying ? 1f : 0f, MathF.Min(dt, 0.1f) / 0.8f);
        Mixer.SetVoice(_musicVoice, _musicLevel, _musicLevel, 1f, AudioGroup.Music);
        Mixer.Publish();
        Recorder?.Drain();
    }

    void Place(AudioSource s, bool heard, Vector3 lp, Vector3 right, float dt)
    {
        float volume = float.IsFinite(s.Volume) ? MathF.Max(0f, s.Volume) : 0f;
        if (!s.Loop && !s.Played) volume = 0f;
        float gl = volume, gr = volume, doppler = 1f;
        var pos = s.Transform.Position;
        Vector3 velocity;
        if (s.Body != null && !s.Body.IsDestroyed) velocity = s.Body.Velocity;
        else velocity = s.HasLastPosition && dt > 1e-4f ? (pos - s.LastPosition) / dt : Vector3.Zero;
        s.LastPosition = pos;
        s.HasLastPosition = true;

        if (s.Spatial)
        {
            if (!heard) gl = gr = 0f;
            else
            {
                var d = pos - lp;
                float dist = d.Length();
                float min = MathF.Max(0.1f, s.MinDistance);
                float max = MathF.Max(min + 1f, s.MaxDistance);
                float att = min / MathF.Max(dist, min);
                // Fade out over the last fifth of the range, so nothing stops with a jump.
                float edge = (max - dist) / (max * 0.2f);
                att *= Math.Clamp(edge, 0f, 1f);
                float pan = 0f;
                if (dist > 1e-3f)
                {
                    var u = d / dist;
                    pan = Math.Clamp(Vector3.Dot(u, right), -1f, 1f) * 0.85f * MathF.Min(1f, dist / min);
                    float level = Math.Clamp(s.DopplerLevel, 0f, 2f);
                    float towardListener = -Vector3.Dot(velocity, u);
                    float listenerToward = Vector3.Dot(_listenerVelocity, u);
                    doppler = (SpeedOfSound + listenerToward * level) / MathF.Max(30f, SpeedOfSound - towardListener * level);
                    doppler = Math.Clamp(doppler, 0.5f, 2f);
                }
                // Equal power: the sum of both ears' power stays the same across the stereo field.
                float angle = (pan + 1f) * MathF.PI * 0.25f;
                gl = volume * att * MathF.Cos(angle) * MathF.Sqrt(2f);
                gr = volume * att * MathF.Sin(angle) * MathF.Sqrt(2f);
            }
        }
        s.GainLeft = gl;
        s.GainRight = gr;
        s.DopplerFactor = doppler;
        float pitch = float.IsFinite(s.Pitch) && s.Pitch > 0f ? s.Pitch : 1f;
        Mixer.SetVoice(s.Voice, gl, gr, pitch * doppler, s.Group);
    }

    /// <summary>
    /// Renders the mix for this much time on the calling thread when no device does it, so the mix runs (and
    /// taps record) anyway. Allocates nothing.
    /// </summary>
    public void Pump(float seconds)
    {
        if (DeviceRendering || !float.IsFinite(seconds) || seconds <= 0f) return;
        _pumpDebt += seconds * Mixer.SampleRate;
        int frames = (int)_pumpDebt;
        _pumpDebt -= frames;
        int chunk = _pumpBuffer.Length / 2;
        while (frames > 0)
        {
            int n = Math.Min(chunk, frames);
            Mixer.Render(_pumpBuffer.AsSpan(0, n * 2));
            frames -= n;
        }
        Recorder?.Drain();
    }
}
