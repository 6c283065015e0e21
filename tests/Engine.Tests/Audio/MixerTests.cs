/*
 * Tests the limiter, the hand-over between threads, and how sources, cues and buttons become
 * sound. Some tests build an AudioMixer and render from it directly. The others run a headless
 * runtime, where RunFrame works out gains and cues and the test then pulls the samples itself with
 * Render. A change to a source or a button therefore shows after the next RunFrame, and sound left
 * from an earlier step is rendered away before the stretch that is measured.
 */
using System.Numerics;
using Racing.Engine.Audio;
using Racing.Engine.Rendering;
using Racing.Engine.Tests.Core;
using static Racing.Engine.Tests.Audio.MixReader;

namespace Racing.Engine.Tests.Audio;

public class MixerTests
{
    [Fact]
    public void Limiter_keeps_six_engines_and_a_crash_under_full_scale()
    {
        var mixer = new AudioMixer(22050);
        // Six different engines, from 4 cylinders at 3000 rpm to 9 cylinders at 6500 rpm, so their
        // notes do not simply coincide.
        for (int i = 0; i < 6; i++)
        {
            var e = new EngineSynth(new EngineVoice { Cylinders = 4 + i, Brightness = 1f, Roughness = 1f, Rasp = 1f, Turbo = 1f }, (uint)i + 1);
            e.Settings.Rpm = 3000f + 700f * i;
            e.Settings.Throttle = 1f;
            e.Settings.Load = 1f;
            // A gain of 4 in both ears drives the sum far beyond full scale, which is what makes
            // the limiter work.
            mixer.SetVoice(mixer.Attach(e), 4f, 4f, 1f, AudioGroup.Engine);
        }
        var crash = new VehicleNoiseSynth();
        crash.Settings.ImpactStrength = 3f;
        crash.Settings.Scrape = 1f;
        crash.Settings.Squeal = 1f;
        // An impact sounds on a restart, so its strength is set first.
        crash.Restart();
        mixer.SetVoice(mixer.Attach(crash), 4f, 4f, 1f, AudioGroup.Effects);
        mixer.Publish();

        var mix = Render(mixer, 2f);
        float peak = Peak(mix);
        // The small allowance covers float rounding at the ceiling.
        Assert.True(peak <= mixer.Ceiling + 1e-5f, $"peak {peak}");
        Assert.True(peak > mixer.Ceiling * 0.9f, "the limiter should be working, not the mix be quiet");
        Assert.True(mixer.LimiterGain < 1f);
    }

    [Fact]
    public void A_lone_quiet_voice_passes_the_limiter_untouched()
    {
        var tone = new ToneSynth();
        tone.Settings.Sequence = new ToneSequence("T", new ToneNote(0f, 1f, 440f, 0.3f));
        tone.Restart();
        var mixer = Solo(tone);
        Render(mixer, 0.5f);
        // A gain of 1 to three decimals means the limiter is not turning this voice down.
        Assert.Equal(1f, mixer.LimiterGain, 3);
    }

    [Fact]
    public void Hand_over_never_shows_a_half_written_value()
    {
        // The writer keeps B at three times A, so a pair put together from two different writes
        // breaks the relation. The default (0, 0) satisfies it too, which lets the reader start
        // before the first publish.
        var h = new HandOver<(long A, long B)>();
        long last = 0;
        bool torn = false, backwards = false;
        var reader = new Thread(() =>
        {
            for (int i = 0; i < 2_000_000; i++)
            {
                var v = h.Read();
                if (v.B != v.A * 3) torn = true;
                // Reading the same value twice is allowed; only a step back to an older one counts
                // as an error.
                if (v.A < last) backwards = true;
                last = v.A;
            }
        });
        reader.Start();
        // Writes for as long as the reader runs, so all of its reads can collide with a write.
        for (long i = 1; reader.IsAlive; i++)
        {
            h.Value = (i, i * 3);
            h.Publish();
        }
        // After the join the reader's last writes to both flags are visible here.
        reader.Join();
        Assert.False(torn);
        Assert.False(backwards);
    }

    /// <summary>
    /// A scene with a camera at the origin, which serves as the listener; without one the gains of
    /// a source stay at zero.
    /// </summary>
    static (Runtime Runtime, Hosting.HeadlessHost Host) ListeningScene()
    {
        var (rt, host) = TestRuntime.Make(1f / 60f);
        var cam = rt.CreateObject("Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        return (rt, host);
    }

    static AudioSource AddTone(Runtime rt, Vector3 position, float frequency = 440f)
    {
        var go = rt.CreateObject("Tone");
        go.Transform.Position = position;
        var e = new EngineSynth(new EngineVoice { Cylinders = 4 });
        // A four-cylinder engine fires rpm / 30 times a second, so 440 Hz needs 13200 rpm.
        e.Settings.Rpm = frequency * 30f;
        e.Settings.Throttle = 1f;
        e.Settings.Load = 1f;
        return go.AddComponent<AudioSource>(s => { s.Generator = e; s.MinDistance = 5f; s.MaxDistance = 300f; });
    }

    [Fact]
    public void A_far_source_is_quieter_than_a_near_one_and_each_pans_to_its_side()
    {
        var (rt, host) = ListeningScene();
        // About 5.7 units away to the right; the other source is 100 units away to the left. Both
        // lie between the minimum distance of 5 and the maximum of 300.
        var near = AddTone(rt, new Vector3(4f, 0f, -4f));
        var far = AddTone(rt, new Vector3(-60f, 0f, -80f));
        // One source is enabled at a time, so each mix holds the sound of that one alone.
        far.Enabled = false;
        host.RunFrame();
        Render(rt.Audio.Mixer, 0.1f);
        var nearMix = Render(rt.Audio.Mixer, 0.3f);

        near.Enabled = false;
        far.Enabled = true;
        host.RunFrame();
        // Rendered and thrown away, to keep the changeover between the sources out of the
        // measurement.
        Render(rt.Audio.Mixer, 0.1f);
        var farMix = Render(rt.Audio.Mixer, 0.3f);

        double nearL = Rms(Channel(nearMix, 0)), nearR = Rms(Channel(nearMix, 1));
        double farL = Rms(Channel(farMix, 0)), farR = Rms(Channel(farMix, 1));
        Assert.True(nearR > nearL * 1.5, $"near source on the right: L {nearL:0.0000} R {nearR:0.0000}");
        Assert.True(farL > farR * 1.5, $"far source on the left: L {farL:0.0000} R {farR:0.0000}");
        Assert.True(nearL + nearR > (farL + farR) * 5, "the near source is much louder");
        Assert.True(farL > 0, "the far one is still heard");
    }

    [Fact]
    public void Beyond_its_range_a_source_is_silent_and_without_a_listener_too()
    {
        var (rt, host) = TestRuntime.Make(1f / 60f);
        var s = AddTone(rt, new Vector3(0f, 0f, -10f));
        host.RunFrame();
        Assert.Equal(0f, s.GainLeft + s.GainRight); // no camera: nobody hears

        var cam = rt.CreateObject("Camera");
        // This camera has no tag, yet it is enough to be heard by.
        cam.AddComponent<Camera>();
        host.RunFrame();
        Assert.True(s.GainLeft > 0.4f && s.GainRight > 0.4f);
        // 400 units is past the maximum distance of 300 that AddTone sets, and the gain must be
        // exactly zero there, not just small.
        s.Transform.Position = new Vector3(0f, 0f, -400f);
        host.RunFrame();
        Assert.Equal(0f, s.GainLeft + s.GainRight);
    }

    [Fact]
    public void A_one_shot_source_is_silent_until_played()
    {
        var (rt, host) = ListeningScene();
        var s = AddTone(rt, new Vector3(0f, 0f, -3f));
        s.Loop = false;
        host.RunFrame();
        Assert.Equal(0f, s.GainLeft + s.GainRight);
        // Playing takes effect in the next frame, which is why the gains are read after RunFrame.
        s.Play();
        host.RunFrame();
        Assert.True(s.GainLeft > 0.5f && s.GainRight > 0.5f);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(-30f, false)]
    public void A_passing_source_is_shifted_up_coming_and_down_going(float speedTowards, bool higher)
    {
        var (rt, host) = ListeningScene();
        var s = AddTone(rt, new Vector3(0f, 0f, -100f));
        for (int i = 0; i < 5; i++)
        {
            // No speed is set anywhere: it has to follow from the movement, here 0.5 units per
            // frame of 1/60 s. The camera is at the origin and the source at z = -100, so a
            // positive step brings it closer.
            s.Transform.Position += new Vector3(0f, 0f, speedTowards / 60f);
            host.RunFrame();
        }
        // The formula for a moving source and a still listener at 343 m/s: 343 / 313 = 1.096 when
        // coming and 343 / 373 = 0.920 when going.
        float expected = 343f / (343f - speedTowards);
        Assert.Equal(expected, s.DopplerFactor, 2);
        Assert.Equal(higher, s.DopplerFactor > 1f);
    }

    [Fact]
    public void Mute_gives_silence_and_unmuting_brings_the_sound_back()
    {
        var (rt, host) = ListeningScene();
        AddTone(rt, new Vector3(0f, 0f, -3f));
        rt.Audio.MusicPlaying = true;
        rt.Audio.Settings.Muted = true;
        // A source, the music and a cue are all active, so the zero below shows that muting covers
        // the three of them.
        rt.Audio.PlayCue(AudioSystem.Click);
        host.RunFrame();
        Assert.Equal(0f, Peak(Render(rt.Audio.Mixer, 0.5f)));

        // The M key toggles the mute, so one press has to undo the setting made above.
        host.FeedInput = i => i.SetKey(Key.M, true);
        host.RunFrame();
        Assert.False(rt.Audio.Settings.Muted);
        Assert.True(Peak(Render(rt.Audio.Mixer, 0.3f)) > 0.01f);
    }

    [Fact]
    public void Pressing_a_button_clicks_unless_it_is_a_pedal()
    {
        var (rt, host) = ListeningScene();
        var button = rt.CreateObject("Button").AddComponent<Racing.Engine.UI.Button>();
        host.RunFrame();
        // A button that nobody pressed makes no sound, so what is heard after the click comes from
        // the click.
        Assert.Equal(0f, Peak(Render(rt.Audio.Mixer, 0.1f)));
        button.Click();
        host.RunFrame();
        Assert.True(Peak(Render(rt.Audio.Mixer, 0.05f)) > 0.01f);

        // A pedal held and let go is not a click.
        Render(rt.Audio.Mixer, 0.2f);
        var pedal = rt.CreateObject("Pedal").AddComponent<Racing.Engine.UI.Button>(b => b.ClickSound = false);
        pedal.Click();
        host.RunFrame();
        Assert.Equal(0f, Peak(Render(rt.Audio.Mixer, 0.05f)));
    }

    [Fact]
    public void Moving_the_keyboard_focus_ticks_but_the_first_focus_does_not()
    {
        var (rt, host) = ListeningScene();
        var cues = new List<string>();
        // Listens before the first focus, or a wrong tick there would be missed.
        rt.Audio.CuePlayed += c => cues.Add(c.Name);
        var a = rt.CreateObject("A").AddComponent<Racing.Engine.UI.Button>();
        var b = rt.CreateObject("B").AddComponent<Racing.Engine.UI.Button>();
        rt.Ui.Navigation.Focus(a);
        host.RunFrame();
        Assert.Empty(cues);
        rt.Ui.Navigation.Focus(b);
        host.RunFrame();
        Assert.Equal(["Hover"], cues);
    }

    [Fact]
    public void Nothing_allocates_in_a_frame_of_sound()
    {
        var (rt, host) = ListeningScene();
        for (int i = 0; i < 12; i++) AddTone(rt, new Vector3(i * 3f, 0f, -10f));
        var noise = new VehicleNoiseSynth();
        noise.Settings.Squeal = noise.Settings.Wind = noise.Settings.Scrape = 1f;
        rt.CreateObject("Noise").AddComponent<AudioSource>(s => s.Generator = noise);
        rt.Audio.MusicPlaying = true;
        // 735 stereo frames, allocated once outside the measured work.
        var buffer = new float[1470];
        host.RunFrame();
        // Calls the sound steps directly instead of running a host frame, so allocations elsewhere
        // in the engine do not count. The cue and the restart make every pass start new sounds.
        void Frame()
        {
            rt.Audio.PlayCue(AudioSystem.Click);
            noise.Restart();
            rt.Audio.EndFrame();
            rt.Audio.Mixer.Render(buffer);
            rt.Audio.Pump(1f / 60f);
        }
        // Long enough a warm-up for the hot code to be compiled for good.
        for (int i = 0; i < 300; i++) Frame();
        // The meter may run this work up to five times when a collection disturbs it, so Frame has
        // to be repeatable.
        Assert.Equal(0, Racing.Engine.Tests.Core.AllocationMeter.BytesAllocatedBy(() =>
        {
            for (int i = 0; i < 120; i++) Frame();
        }));
    }
}
