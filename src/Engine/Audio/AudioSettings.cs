using Racing.Engine.Persistence;

namespace Racing.Engine.Audio;

/// <summary>
/// The player's sound settings, kept in the preference store: master, effects and music volumes (0..1) and
/// mute. The command line may override master and mute for one session without touching what is stored.
/// </summary>
public sealed class AudioSettings
{
    public const string MasterKey = "Sound.MasterVolume";
    public const string EffectsKey = "Sound.EffectsVolume";
    public const string MusicKey = "Sound.MusicVolume";
    public const string MutedKey = "Sound.Muted";

    readonly PreferenceStore _prefs;
    float? _sessionMaster;
    bool? _sessionMuted;
    float _master, _effects, _music;
    bool _muted;

    public AudioSettings(PreferenceStore prefs)
    {
        _prefs = prefs;
        _master = Read(MasterKey, 0.8f);
        _effects = Read(EffectsKey, 1f);
        _music = Read(MusicKey, 0.6f);
        _muted = _prefs.GetInt(MutedKey, 0) != 0;
    }

    public float MasterVolume
    {
        get => _sessionMaster ?? _master;
        set
        {
            _sessionMaster = null;
            _master = Clamp(value);
            _prefs.SetFloat(MasterKey, _master);
        }
    }

    public float EffectsVolume
    {
        get => _effects;
        set
        {
            _effects = Clamp(value);
            _prefs.SetFloat(EffectsKey, _effects);
        }
    }

    /// <summary>0 switches the music off.</summary>
    public float MusicVolume
    {
        get => _music;
        set
        {
            _music = Clamp(value);
            _prefs.SetFloat(MusicKey, _music);
        }
    }

    public bool Muted
    {
        get => _sessionMuted ?? _muted;
        set
        {
            _sessionMuted = null;
            _muted = value;
            _prefs.SetInt(MutedKey, value ? 1 : 0);
        }
    }

    /// <summary>Master volume for this run only (the command line's --volume).</summary>
    public void SetSessionMaster(float volume) => _sessionMaster = Clamp(volume);

    /// <summary>Mute for this run only (the command line's --mute); the mute key still toggles it.</summary>
    public void SetSessionMuted(bool muted) => _sessionMuted = muted;

    /// <summary>What the master comes to after mute.</summary>
    public float EffectiveMaster => Muted ? 0f : MasterVolume;

    float Read(string key, float fallback) => Clamp(_prefs.HasKey(key) ? _prefs.GetFloat(key, fallback) : fallback);

    static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
