namespace Racing.Engine.Audio;

/// <summary>
/// Writes the mix to a 16-bit mono WAV file while it plays: a tap on the mixer, drained once a frame on the
/// game thread, averaged down to the file's rate. The header's sizes are filled in when it is closed.
/// </summary>
public sealed class WavRecorder : IDisposable
{
    readonly AudioMixer _mixer;
    readonly AudioTap _tap;
    readonly FileStream _file;
    readonly BinaryWriter _out;
    readonly int _factor;
    readonly float[] _buffer = new float[4096];
    float _sum;
    int _summed;
    bool _closed;

    /// <param name="rate">Samples per second in the file; the mixer's rate divided by a whole number.</param>
    public WavRecorder(AudioMixer mixer, string path, int rate = 22050)
    {
        _mixer = mixer ?? throw new ArgumentNullException(nameof(mixer));
        _factor = Math.Max(1, (int)MathF.Round(mixer.SampleRate / (float)Math.Max(1, rate)));
        Rate = mixer.SampleRate / _factor;
        Path = path;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _out = new BinaryWriter(_file);
        WriteHeader(0);
        _tap = new AudioTap(mixer.SampleRate * 4);
        mixer.SetTap(_tap);
    }

    public string Path { get; }
    public int Rate { get; }
    public long SamplesWritten { get; private set; }
    public double Seconds => SamplesWritten / (double)Rate;

    /// <summary>Mix samples lost because the game thread fell behind the audio thread.</summary>
    public long Dropped => _tap.Dropped;

    /// <summary>Moves what the mixer has rendered since the last call into the file.</summary>
    public void Drain()
    {
        if (_closed) return;
        int n;
        while ((n = _tap.Read(_buffer)) > 0)
        {
            for (int i = 0; i < n; i++)
            {
                _sum += _buffer[i];
                if (++_summed < _factor) continue;
                float v = Math.Clamp(_sum / _factor, -1f, 1f);
                _out.Write((short)MathF.Round(v * 32767f));
                SamplesWritten++;
                _sum = 0f;
                _summed = 0;
            }
        }
    }

    void WriteHeader(long samples)
    {
        long data = samples * 2;
        _out.Write("RIFF"u8);
        _out.Write((int)Math.Min(int.MaxValue, 36 + data));
        _out.Write("WAVEfmt "u8);
        _out.Write(16);
        _out.Write((short)1); // PCM
        _out.Write((short)1); // mono
        _out.Write(Rate);
        _out.Write(Rate * 2);
        _out.Write((short)2);
        _out.Write((short)16);
        _out.Write("data"u8);
        _out.Write((int)Math.Min(int.MaxValue, data));
    }

    public void Dispose()
    {
        if (_closed) return;
        _mixer.SetTap(null);
        Drain();
        _closed = true;
        _out.Flush();
        _file.Seek(0, SeekOrigin.Begin);
        WriteHeader(SamplesWritten);
        _out.Dispose();
    }
}
