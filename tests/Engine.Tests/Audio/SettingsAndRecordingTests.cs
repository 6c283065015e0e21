/*
 * Covers what the audio settings store and what the recorder writes. The settings tests use an
 * in-memory preference store and open a second AudioSettings on it to see what was really kept.
 * The recording test renders a tone in frame-sized blocks, drains the recorder after each, and
 * reads the finished file back as raw bytes.
 */
using Racing.Engine.Audio;
using Racing.Engine.Persistence;
using static Racing.Engine.Tests.Audio.MixReader;

namespace Racing.Engine.Tests.Audio;

public class SettingsAndRecordingTests
{
    [Fact]
    public void Volumes_and_mute_are_kept_clamped_and_session_overrides_are_not()
    {
        var prefs = PreferenceStore.InMemory(new Log(writeToConsole: false));
        var s = new AudioSettings(prefs);
        s.MasterVolume = 0.5f;
        s.EffectsVolume = 3f;
        // Not a number is stored as 0, while the 3 above is cut to 1.
        s.MusicVolume = float.NaN;
        s.Muted = true;
        s.SetSessionMaster(0.1f);
        s.SetSessionMuted(false);
        // The session values win over the stored ones: 0.1 replaces 0.5, and the stored mute is
        // lifted.
        Assert.Equal(0.1f, s.EffectiveMaster);

        var again = new AudioSettings(prefs);
        Assert.Equal(0.5f, again.MasterVolume);
        Assert.Equal(1f, again.EffectsVolume);
        Assert.Equal(0f, again.MusicVolume);
        Assert.True(again.Muted);
        // Without the session values the stored mute applies again and brings the effective volume
        // to 0.
        Assert.Equal(0f, again.EffectiveMaster);
    }

    [Fact]
    public void A_stored_value_out_of_range_is_read_clamped()
    {
        var prefs = PreferenceStore.InMemory(new Log(writeToConsole: false));
        prefs.SetFloat(AudioSettings.MasterKey, 7f);
        prefs.SetString(AudioSettings.MusicKey, "loud");
        var s = new AudioSettings(prefs);
        Assert.Equal(1f, s.MasterVolume);
        Assert.Equal(0.6f, s.MusicVolume); // the wrong type falls back to the default
    }

    [Fact]
    public void Recording_writes_a_mono_wav_at_half_the_mix_rate()
    {
        var path = Path.Combine(Path.GetTempPath(), $"mix-{Guid.NewGuid():N}.wav");
        try
        {
            var tone = new ToneSynth();
            tone.Settings.Sequence = new ToneSequence("T", new ToneNote(0f, 2f, 500f, 0.5f));
            tone.Restart();
            var mixer = Solo(tone, rate: 44100);
            // The recorder must be disposed before the file is read, hence the inner block.
            using (var rec = new WavRecorder(mixer, path, 22050))
            {
                // 60 blocks of 735 frames make one second at 44100 Hz, so half the rate gives at
                // most 22050 samples.
                for (int i = 0; i < 60; i++)
                {
                    Render(mixer, 1f / 60f);
                    rec.Drain();
                }
                Assert.Equal(22050, rec.Rate);
            }
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(1, BitConverter.ToInt16(bytes, 22));     // mono
            Assert.Equal(22050, BitConverter.ToInt32(bytes, 24)); // rate
            int data = BitConverter.ToInt32(bytes, 40);
            Assert.Equal(bytes.Length - 44, data);
            // Up to one sample per block may be missing.
            Assert.InRange(data / 2, 22050 - 60, 22050);
            var samples = new float[data / 2];
            for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, 44 + 2 * i) / 32768f;
            // Skips the first 2000 samples, about 0.09 s, to measure the steady tone.
            Assert.InRange(PeakFrequency(samples.AsSpan(2000), 22050, 300, 800), 495, 505);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
