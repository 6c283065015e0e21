namespace Racing.Engine.Audio;

/// <summary>
/// Something that makes sound sample by sample. The game sets it up and calls <see cref="Restart"/> on the
/// main thread; the mixer calls <see cref="Render"/> on the audio thread. A generator feeds one source.
/// </summary>
public abstract class SoundGenerator
{
    int _pending;
    int _triggers;
    int _seenTriggers;

    /// <summary>Main thread: starts a one-shot sound over at the next publish, with the settings of then.</summary>
    public void Restart() => _pending++;

    /// <summary>Main thread: hands the current settings, then any restart, to the audio thread (once a frame).</summary>
    public void Publish()
    {
        PublishSettings();
        Volatile.Write(ref _triggers, _pending);
    }

    protected virtual void PublishSettings() { }

    /// <summary>Audio thread: adds nothing, writes <paramref name="mono"/> (samples in -1..1 before gain).</summary>
    /// <param name="pitch">Frequency factor from the source (its pitch times the Doppler shift).</param>
    internal void RenderBlock(Span<float> mono, float pitch, int sampleRate)
    {
        int t = Volatile.Read(ref _triggers);
        if (t != _seenTriggers)
        {
            _seenTriggers = t;
            OnRestart();
        }
        Render(mono, pitch, sampleRate);
    }

    protected abstract void Render(Span<float> mono, float pitch, int sampleRate);

    /// <summary>Audio thread: a <see cref="Restart"/> arrived.</summary>
    protected virtual void OnRestart() { }
}

/// <summary>A generator whose settings are one struct, handed over once a frame.</summary>
public abstract class SoundGenerator<TSettings> : SoundGenerator where TSettings : struct
{
    readonly HandOver<TSettings> _settings = new();

    /// <summary>Main thread's copy; changes reach the audio thread at the next publish.</summary>
    public ref TSettings Settings => ref _settings.Value;

    protected override void PublishSettings() => _settings.Publish();

    /// <summary>Audio thread: the newest settings.</summary>
    protected ref readonly TSettings Current => ref _settings.Read();
}
