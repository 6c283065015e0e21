using Raylib_cs;

namespace Racing.Engine.Desktop;

/// <summary>
/// The sound device. Without one (a server, a container) the game runs silently; every later sound
/// call checks <see cref="Ready"/> first. Procedural sounds (the engine note) will hang streams off this.
/// </summary>
public sealed class AudioOut : IDisposable
{
    readonly Log _log;

    public AudioOut(Log log) => _log = log;

    public bool Ready { get; private set; }

    public void Open()
    {
        if (Ready) return;
        if (Environment.GetEnvironmentVariable("RACING_NO_AUDIO") is { Length: > 0 })
        {
            _log.Info("Sound switched off (RACING_NO_AUDIO): running silently.");
            return;
        }
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) _log.Info("No sound device: running silently.");
    }

    public void Dispose()
    {
        if (!Ready) return;
        Ready = false;
        Raylib.CloseAudioDevice();
    }
}
