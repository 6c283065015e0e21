/*
 * Renders the engine, vehicle-noise and tone synths through a mixer and judges the sound by
 * measurement: dominant frequency, RMS level, peak, or magnitude at one frequency. A test fills in
 * a synth's Settings, hands it to Solo and measures what Render returns, mostly on channel 0.
 * Where smoothing or spooling would colour the result, a first render is thrown away. A setting or
 * restart made after Solo is followed by mixer.Publish() before the next render.
 */
using Racing.Engine.Audio;
using static Racing.Engine.Tests.Audio.MixReader;

namespace Racing.Engine.Tests.Audio;

public class SynthTests
{
    static EngineSynth Engine(int cylinders, float rpm, float throttle, float load, float brightness = 0.6f, float roughness = 0.4f)
    {
        var e = new EngineSynth(new EngineVoice { Cylinders = cylinders, Brightness = brightness, Roughness = roughness, Rasp = 0.4f });
        e.Settings.Rpm = rpm;
        // MaxRpm stays at 8000 whatever rpm is asked for, so the ten-cylinder case at 9000 runs
        // above it.
        e.Settings.MaxRpm = 8000f;
        e.Settings.Throttle = throttle;
        e.Settings.Load = load;
        return e;
    }

    [Theory]
    [InlineData(4, 1200f)]
    [InlineData(4, 3500f)]
    [InlineData(4, 7000f)]
    [InlineData(8, 2500f)]
    [InlineData(3, 5000f)]
    [InlineData(10, 9000f)]
    public void Engine_note_is_at_the_firing_frequency_of_its_rpm(int cylinders, float rpm)
    {
        var mixer = Solo(Engine(cylinders, rpm, 1f, 1f, roughness: 0.9f));
        Render(mixer, 0.2f); // settle the smoothing
        var left = Channel(Render(mixer, 1f), 0);
        // Each cylinder fires once in two revolutions: four at 1200 rpm give 1200 / 60 * 4 / 2 =
        // 40 Hz, ten at 9000 give 750 Hz. The 15 to 2500 Hz search holds both ends with room for a
        // wrong peak to show up.
        double expected = rpm / 60.0 * cylinders / 2.0;
        double found = PeakFrequency(left, mixer.SampleRate, 15, 2500);
        Assert.InRange(found, expected * 0.97, expected * 1.03);
    }

    [Fact]
    public void Engine_pitch_follows_rpm_changes_as_they_come()
    {
        var e = Engine(6, 2000f, 0.5f, 0.5f);
        var mixer = Solo(e);
        Render(mixer, 0.2f);
        double low = PeakFrequency(Channel(Render(mixer, 0.5f), 0), mixer.SampleRate, 15, 2500);
        e.Settings.Rpm = 6000f;
        // The new rpm is published first, then 0.2 s is discarded so that the glide between the
        // two pitches is not measured.
        mixer.Publish();
        Render(mixer, 0.2f);
        double high = PeakFrequency(Channel(Render(mixer, 0.5f), 0), mixer.SampleRate, 15, 2500);
        // For six cylinders the note should go from 100 Hz to 300 Hz. Comparing the ratio checks
        // the tracking without relying on either absolute pitch.
        Assert.InRange(high / low, 2.9, 3.1);
    }

    [Theory]
    [InlineData(1500f)]
    [InlineData(5000f)]
    public void Engine_is_louder_pulling_than_coasting(float rpm)
    {
        // Builds a fresh engine and mixer for each level, so the loud run leaves no state behind
        // in the quiet one.
        double Level(float throttle, float load)
        {
            var mixer = Solo(Engine(4, rpm, throttle, load));
            Render(mixer, 0.2f);
            return Rms(Channel(Render(mixer, 0.5f), 0));
        }
        double off = Level(0f, 0f), on = Level(1f, 1f);
        // Checked before the ratio, because a silent coasting engine would let almost any pulling
        // level pass it.
        Assert.True(off > 0.01, $"coasting engine silent: {off}");
        Assert.True(on > off * 1.6, $"on {on:0.000} vs off {off:0.000}");
    }

    [Fact]
    public void Rev_limiter_stutters_the_note()
    {
        // With the limiter cutting, the level drops in bursts: windows of 10 ms swing much more than without.
        double Swing(bool limiter)
        {
            var e = Engine(4, 7900f, 1f, 1f);
            e.Settings.Limiter = limiter;
            var mixer = Solo(e);
            Render(mixer, 0.2f);
            var x = Channel(Render(mixer, 0.5f), 0);
            // A hundredth of the sample rate is 10 ms of samples, so half a second gives about 50
            // windows. A partial window at the end is dropped.
            int w = mixer.SampleRate / 100;
            var levels = new List<double>();
            for (int i = 0; i + w <= x.Length; i += w) levels.Add(Rms(x.AsSpan(i, w)));
            return levels.Max() / levels.Min();
        }
        Assert.True(Swing(true) > Swing(false) * 1.8);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_an_engine_with_pops_cracks_on_a_restart(bool pops)
    {
        double Burst(bool restart)
        {
            var e = new EngineSynth(new EngineVoice { Cylinders = 8, ExhaustPops = pops });
            e.Settings.Rpm = 5000f;
            var mixer = Solo(e);
            Render(mixer, 0.2f);
            if (restart) e.Restart();
            // Published in both runs, so that the restart is the one difference between them.
            mixer.Publish();
            return Rms(Channel(Render(mixer, 0.1f), 0));
        }
        double quiet = Burst(false), popped = Burst(true);
        // Without pops the two levels must be exactly equal, so equal settings have to render
        // equal sound, any noise in it included.
        if (pops) Assert.True(popped > quiet * 1.5, $"{popped:0.000} vs {quiet:0.000}");
        else Assert.Equal(quiet, popped);
    }

    [Fact]
    public void A_turbo_whistles_high_above_the_engine_note_when_spooled()
    {
        // The same engine with Turbo at 0 gives the baseline at 3700 Hz, so engine harmonics there
        // are not taken for the whistle.
        double Whistle(float turbo)
        {
            var e = new EngineSynth(new EngineVoice { Cylinders = 4, Turbo = turbo });
            e.Settings.Rpm = 6000f;
            e.Settings.MaxRpm = 7000f;
            e.Settings.Throttle = 1f;
            e.Settings.Load = 1f;
            var mixer = Solo(e);
            Render(mixer, 1.5f); // spool up
            // 37 times the half-order of a four at 6000 rpm: 3700 Hz.
            return Magnitude(Channel(Render(mixer, 0.5f), 0), 3700, mixer.SampleRate);
        }
        Assert.True(Whistle(1f) > Whistle(0f) * 10);
    }

    [Fact]
    public void Impacts_grow_louder_with_strength()
    {
        double Loudness(float strength)
        {
            var n = new VehicleNoiseSynth();
            n.Settings.ImpactStrength = strength;
            // Restart sets off the impact. It comes before Solo, and nothing is discarded, because
            // the hit sits at the start of the render.
            n.Restart();
            var mixer = Solo(n, gain: 0.5f);
            return Rms(Channel(Render(mixer, 0.6f), 0));
        }
        float[] volumes = [0.05f, 0.2f, 0.5f, 1f, 2f];
        var levels = volumes.Select(Loudness).ToArray();
        // Every step must add more than 15 percent, including the one from 1 to 2, so strengths
        // above 1 may not be capped at the same level.
        for (int i = 1; i < levels.Length; i++)
            Assert.True(levels[i] > levels[i - 1] * 1.15, $"impact {i}: {levels[i]:0.0000} after {levels[i - 1]:0.0000}");
        Assert.True(levels[0] > 0);
    }

    [Fact]
    public void Noise_parts_are_silent_at_zero_and_heard_when_set()
    {
        var n = new VehicleNoiseSynth();
        var mixer = Solo(n);
        Assert.Equal(0f, Peak(Render(mixer, 0.3f)));
        foreach (var set in new Action<VehicleNoiseSynth>[]
                 {
                     x => x.Settings.Squeal = 1f, x => x.Settings.Skid = 1f, x => x.Settings.Grass = 1f, x => x.Settings.Gravel = 1f, x => { x.Settings.Kerb = 1f; x.Settings.KerbRate = 20f; },
                     x => x.Settings.Wind = 1f, x => x.Settings.Hiss = 1f, x => x.Settings.Scrape = 1f,
                 })
        {
            // A new synth for each part, so one part cannot be heard in place of another.
            var one = new VehicleNoiseSynth();
            set(one);
            var m = Solo(one);
            Render(m, 0.2f);
            Assert.True(Rms(Channel(Render(m, 0.3f), 0)) > 0.005);
        }
    }

    [Fact]
    public void Squeal_sits_around_a_kilohertz()
    {
        var n = new VehicleNoiseSynth();
        n.Settings.Squeal = 1f;
        var mixer = Solo(n);
        Render(mixer, 0.2f);
        var x = Channel(Render(mixer, 0.5f), 0);
        // The search range is wider than the accepted 900 to 1700 Hz, so a squeal at the wrong
        // pitch is found and fails.
        double found = PeakFrequency(x, mixer.SampleRate, 200, 4000);
        Assert.InRange(found, 900, 1700);
    }

    [Fact]
    public void A_cue_plays_once_per_restart_and_ends()
    {
        var tone = new ToneSynth();
        tone.Settings.Sequence = new ToneSequence("Beep", new ToneNote(0f, 0.1f, 880f));
        var mixer = Solo(tone);
        // Having a sequence is not enough to sound: before Restart the output must be exactly
        // zero.
        Assert.Equal(0f, Peak(Render(mixer, 0.1f)));
        tone.Restart();
        mixer.Publish();
        var beep = Channel(Render(mixer, 0.1f), 0);
        Assert.InRange(PeakFrequency(beep, mixer.SampleRate, 400, 2000), 870, 890);
        // Discards the stretch right after the note, so the zero check that follows starts clear
        // of its tail.
        Render(mixer, 0.1f);
        Assert.Equal(0f, Peak(Render(mixer, 0.2f)));
    }
}
