using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Racing.Engine.Audio;
using Raylib_cs;

namespace Racing.Engine.Desktop;

/// <summary>
/// The sound device. With one, a raylib stream pulls the mix from the runtime's mixer on the audio thread;
/// without one (a server, a container, the virtual display) the game runs silently and the host renders the
/// mix itself, so it still runs and can be recorded.
/// </summary>
public sealed unsafe class AudioOut : IDisposable
{
    const int FramesPerBuffer = 1024;

    // raylib's callback carries no user pointer: one device, one mixer.
    static AudioMixer? s_mixer;

    readonly Log _log;
    AudioStream _stream;
    bool _streaming;

    public AudioOut(Log log) => _log = log;

    public bool Ready { get; private set; }

    /// <summary>True while the device's thread renders the mix.</summary>
    public bool Streaming => _streaming;

    public void Open()
    {
        if (Ready) return;
        if (Environment.GetEnvironmentVariable("RACING_NO_AUDIO") is { Length: > 0 })
        {
            _log.Notice("Sound switched off (RACING_NO_AUDIO): running silently.");
            return;
        }
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) _log.Notice("No sound device: running silently.");
    }

    /// <summary>Starts streaming the mixer to the device; false when there is no device.</summary>
    public bool Start(AudioMixer mixer)
    {
        if (!Ready || _streaming) return _streaming;
        Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
        _stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            _log.Warning("The sound stream could not be opened: running silently.");
            return false;
        }
        Volatile.Write(ref s_mixer, mixer);
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
        _streaming = true;
        _log.Info($"Sound: {mixer.SampleRate} Hz stereo, {FramesPerBuffer} frames a buffer.");
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var out32 = new Span<float>(buffer, (int)frames * 2);
        var mixer = Volatile.Read(ref s_mixer);
        if (mixer == null)
        {
            out32.Clear();
            return;
        }
        try
        {
            mixer.Render(out32);
        }
        catch (Exception)
        {
            // Never let an exception cross into the native audio thread.
            out32.Clear();
        }
    }

    public void Dispose()
    {
        if (_streaming)
        {
            _streaming = false;
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            Volatile.Write(ref s_mixer, null);
        }
        if (!Ready) return;
        Ready = false;
        Raylib.CloseAudioDevice();
    }
}
