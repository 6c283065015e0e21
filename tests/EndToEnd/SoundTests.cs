/*
 * Records a short scripted drive to a WAV file, then reads the header and samples by hand to check
 * the format, the length and that something can be heard.
 */
namespace Racing.EndToEnd.Tests;

/// <summary>The real game's sound in a window: with or without a sound card, the mix runs and can be recorded.</summary>
public class SoundTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableFact]
    public void A_scripted_drive_records_a_mono_file_of_what_it_played()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        // The path is only known inside the callback, which has run by the time Run returns.
        string? wav = null;
        using var run = GameRun.Run(display.Display!, 120, (data, shots) =>
        {
            wav = Path.Combine(shots, "drive.wav");
            return ["--data-dir", data, "--scene", "ProvingGround", "--record-audio", wav,
                "--script", "wait-scene ProvingGround; wait-frames 180; key-down Up; wait-frames 120; quit"];
        });
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Sound recorded:", run.Output);

        var bytes = File.ReadAllBytes(wav!);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        // Offset 40 holds the data length in bytes, and a 16-bit mono sample takes two. The next
        // check therefore asks for more than 66150 samples, or three seconds.
        int samples = BitConverter.ToInt32(bytes, 40) / 2;
        Assert.True(samples > 22050 * 3, $"only {samples} samples");
        double sum = 0;
        for (int i = 0; i < samples; i++)
        {
            double v = BitConverter.ToInt16(bytes, 44 + 2 * i) / 32768.0;
            sum += v * v;
        }
        // The root mean square of samples scaled to ±1; 0.005 is about 164 on the 16-bit scale.
        Assert.True(Math.Sqrt(sum / samples) > 0.005, "the recording is silent");
    }
}
