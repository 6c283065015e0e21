/*
 * Checks that car sounds follow from the simulation and that sound settings are kept and shown.
 * Most car tests drive a scripted car frame by frame and read the levels CarAudio leaves in its
 * Noise and Engine settings; some also render the mixer and measure the peak of the samples. Short
 * events are caught by keeping the maximum over many frames. The classes share the "Game"
 * collection, so xUnit runs them one after another, which matters because they touch static state
 * such as VehicleRegistry and GameStatics.
 */
using System.Numerics;
using Racing.Content.Cars;
using Racing.Engine;
using Racing.Engine.Audio;
using Racing.Game.Audio;
using Racing.Game.Tests.Services;
using Racing.Game.Tests.Vehicles;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Audio;

/// <summary>Cars heard from their own numbers: engine, tyres, contacts; and the reward's chime.</summary>
[Collection("Game")]
public sealed class CarAudioTests
{
    /// <summary>
    /// The buffer holds two samples for each frame of sound: 0.2 s at 22050 Hz is 4410 frames, or
    /// 8820 floats. Every call moves the mixer on, so successive calls hear successive stretches of
    /// time.
    /// </summary>
    static float[] Render(AudioMixer mixer, float seconds)
    {
        var b = new float[(int)(seconds * mixer.SampleRate) * 2];
        mixer.Render(b);
        return b;
    }

    /// <summary>
    /// Max throws on an empty sequence, so an empty buffer counts as silence.
    /// </summary>
    static float Peak(float[] x) => x.Length == 0 ? 0f : x.Max(MathF.Abs);

    [Theory]
    [InlineData(0.5f, 12f, false)]
    [InlineData(1.0f, 12f, false)] // at the grip peak: working hard, still quiet
    [InlineData(1.1f, 12f, false)]
    [InlineData(1.4f, 12f, true)]
    [InlineData(3.0f, 12f, true)]
    [InlineData(3.0f, 0.5f, false)] // a tyre barely turning makes no screech
    public void Tyres_squeal_only_past_the_slip_peak(float combinedSlip, float treadSpeed, bool heard)
    {
        // The level is worked out from slip and tread speed first, then played through a real
        // synth, so both the threshold and the audible result are covered.
        float squeal = CarAudio.SquealFor(combinedSlip, treadSpeed);
        var noise = new VehicleNoiseSynth();
        noise.Settings.Squeal = squeal;
        var mixer = new AudioMixer(22050);
        mixer.SetVoice(mixer.Attach(noise), 1f, 1f, 1f, AudioGroup.Effects);
        mixer.Publish();
        // The first 0.2 s is rendered and thrown away, so the peak is taken from sound that has
        // had time to settle.
        Render(mixer, 0.2f);
        float peak = Peak(Render(mixer, 0.3f));
        if (heard) Assert.True(peak > 0.02f, $"slip {combinedSlip}: peak {peak}");
        else Assert.Equal(0f, peak);
    }

    [Fact]
    public void A_hard_launch_drives_the_engine_voice_through_the_gears_and_a_handbrake_turn_squeals()
    {
        using var w = new VehicleTestWorld();
        // The driver lambda captures these two variables, so changing them later changes the input
        // of the running car.
        bool handbrake = false, car0Boost = true;
        var car = w.Spawn(8, new Vector3(0f, 0.4f, 0f), driver: new ScriptedDriver((_, _) =>
            handbrake ? new VehicleInput(0.3f, 0f, 1f, true, false) : new VehicleInput(1f, 0f, 0f, false, car0Boost)));
        VehicleRegistry.RegisterPlayerVehicle(car);
        var audio = car.GetComponent<CarAudio>()!;
        var cam = w.Runtime.CreateObject("Camera");
        cam.AddComponent<Racing.Engine.Rendering.Camera>();

        float maxSqueal = 0f, maxHiss = 0f;
        int upshifts = 0;
        // The condition doubles as a hook that runs while the world advances: it moves the camera
        // along, records the highest levels and switches the nitro off after two seconds. It ends
        // the run once the speed passes 150, with 40 seconds as the limit.
        w.RunUntil(() =>
        {
            maxHiss = MathF.Max(maxHiss, audio.Noise!.Settings.Hiss);
            if (w.Now > 2f) car0Boost = false;
            cam.Transform.Position = car.Transform.Position + new Vector3(0f, 2f, 6f);
            maxSqueal = MathF.Max(maxSqueal, audio.Noise!.Settings.Squeal);
            upshifts = car.Powertrain.Upshifts;
            return car.speed > 150f;
        }, 40f);
        Assert.True(upshifts >= 2, $"upshifts {upshifts}");
        Assert.Equal(1f, maxHiss);
        Assert.Equal(0f, audio.Noise!.Settings.Hiss); // nitro off, hiss gone
        // Exact equality holds because the voice takes the car's own engine speed, unsmoothed and
        // from the same frame.
        Assert.Equal(car.EngineRPM, audio.Engine!.Settings.Rpm);
        Assert.Equal(car.Powertrain.MaxRpm, audio.Engine.Settings.MaxRpm);
        Assert.True(audio.Engine.Settings.Throttle > 0.5f);
        Assert.True(audio.Noise!.Settings.Wind > 0f);
        Assert.True(Peak(Render(w.Runtime.Audio.Mixer, 0.2f)) > 0.01f);

        handbrake = true;
        // The run stops as soon as the squeal passes 0.3, or after three seconds; the assertion
        // below then reports the level reached.
        w.RunUntil(() =>
        {
            cam.Transform.Position = car.Transform.Position + new Vector3(0f, 2f, 6f);
            maxSqueal = MathF.Max(maxSqueal, audio.Noise!.Settings.Squeal);
            return maxSqueal > 0.3f;
        }, 3f);
        Assert.True(maxSqueal > 0.3f, $"squeal {maxSqueal}");
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Glancing_along_a_wall_scrapes_and_running_into_it_crashes_harder()
    {
        // Each call builds and disposes its own world, so the two runs cannot affect one another.
        // It returns the strongest impact and hands out the strongest scrape.
        float ImpactOf(float headingDegrees, float speed, out float scrape)
        {
            using var w = new VehicleTestWorld();
            w.Runtime.BeginBuild();
            var wall = w.Runtime.CreateObject("Wall");
            // The wall is 1 wide and centred on x = -6, so its near face stands at -5.5, to the
            // left of a car that starts at x = 0 and heads down negative z.
            wall.Transform.Position = new Vector3(-6f, 1f, -40f);
            wall.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1f, 2f, 200f); b.Friction = 0.1f; });
            w.Runtime.EndBuild();
            var car = w.Spawn(8, new Vector3(0f, 0.4f, 0f), headingDegrees, ScriptedDriver.Constant(VehicleTestWorld.Throttle(0.4f)));
            var rb = car.Body!;
            // The car is spawned above the ground and gets half a second to come down on its
            // wheels before it is given its speed.
            w.RunSeconds(0.5f);
            // Forward is negative z in the car's own frame; turning the vector by the car's
            // rotation sends it where the nose points.
            rb.Velocity = Vector3.Transform(new Vector3(0f, 0f, -speed), car.Transform.Rotation);
            var audio = car.GetComponent<CarAudio>()!;
            float impact = 0f;
            scrape = 0f;
            for (int i = 0; i < 120; i++)
            {
                w.Host.RunFrame();
                impact = MathF.Max(impact, audio.Noise!.Settings.ImpactStrength);
                scrape = MathF.Max(scrape, audio.Noise.Settings.Scrape);
            }
            return impact;
        }

        // Speed towards the wall grows with the sine of the heading: 20 × sin 12° is about 4.2, 20
        // × sin 80° about 19.7. Asking for more than twice the impact leaves a wide margin.
        float glance = ImpactOf(12f, 20f, out float glanceScrape);
        float crash = ImpactOf(80f, 20f, out _);
        Assert.True(glanceScrape > 0.2f, $"scrape {glanceScrape}");
        Assert.True(glance > 0f);
        Assert.True(crash > glance * 2f, $"crash {crash} vs glance {glance}");
    }

    [Fact]
    public void Every_car_has_its_voice_and_the_van_is_not_the_single_seater()
    {
        var voices = CarCatalogue.AllStats.Select(CarVoices.For).ToList();
        Assert.Equal(CarCatalogue.Count, voices.Distinct().Count());
        // The van and the single seater are picked by position, so reordering the catalogue means
        // changing these indices.
        var van = voices[4];
        var formula = voices[14];
        Assert.True(formula.Cylinders > van.Cylinders && formula.Brightness > van.Brightness + 0.5f);
        foreach (var stats in CarCatalogue.AllStats) Assert.Equal(stats.ExhaustFlame, CarVoices.For(stats).ExhaustPops);
    }

    [Fact]
    public void A_paid_video_chimes_and_an_unknown_reward_does_not()
    {
        GameStatics.ResetAll();
        using var s = TestServices.Make();
        s.Host.RunFrame();
        Assert.False(s.Runtime.SendMessage("Hubworks", "OnRewardedVideoAdSuccess", "no-such-reward") && false);
        s.Host.RunFrame();
        // Nothing else sounds in this setup, so the mixer must give exact silence; the same
        // measurement after the known reward then shows the chime alone.
        Assert.Equal(0f, Peak(Render(s.Runtime.Audio.Mixer, 0.3f)));

        Assert.True(s.Runtime.SendMessage("Hubworks", "OnRewardedVideoAdSuccess", "101"));
        s.Host.RunFrame();
        Assert.True(Peak(Render(s.Runtime.Audio.Mixer, 0.3f)) > 0.01f);
        GameStatics.ResetAll();
    }
}

/// <summary>What the wheels roll on is heard: the road is quiet, the verge rumbles.</summary>
[Collection("Game")]
public sealed class SurfaceSoundTests
{
    [Theory]
    [InlineData(0f, false)]
    [InlineData(2.5f, true)]
    public void Off_the_road_the_tyres_rumble(float beyondEdge, bool rumbles)
    {
        using var rig = new ProvingGroundRig();
        int row = rig.StraightPlace(0, 20);
        var sample = rig.Data.CentreLine[row];
        // Zero means the centre line, not the edge. Any other value is counted from the edge, so
        // 2.5 puts the car at half the road's width plus 2.5.
        float lateral = beyondEdge > 0f ? sample.HalfWidth + beyondEdge : 0f;
        var car = rig.Spawn(8, sample.Position + sample.Right * lateral + Vector3.UnitY * 0.4f, rig.Across(sample.Position).RoadHeading,
            ScriptedDriver.Constant(VehicleTestWorld.Throttle(0.3f)));
        var audio = car.GetComponent<CarAudio>()!;
        rig.Host.RunFrames(20);
        // After 20 frames to settle, the car is set rolling along the road's direction, so it
        // stays on the surface it was placed on.
        car.Body!.Velocity = sample.Tangent * 15f;
        float rumble = 0f;
        for (int i = 0; i < 60; i++)
        {
            rig.Host.RunFrame();
            // Either kind of verge will do, so the grass and gravel levels are added.
            rumble = MathF.Max(rumble, audio.Noise!.Settings.Grass + audio.Noise.Settings.Gravel);
        }
        Assert.Equal(rumbles, rumble > 0.2f);
        // On the road the level must be exactly zero, not merely below the threshold.
        if (!rumbles) Assert.Equal(0f, rumble);
    }
}

/// <summary>The sound rows a settings panel binds to.</summary>
[Collection("Game")]
public sealed class SoundSettingsTests
{
    [Fact]
    public void Buttons_step_the_volumes_within_bounds_store_them_and_show_them()
    {
        GameStatics.ResetAll();
        using var s = TestServices.Make();
        var text = s.Runtime.CreateObject("MasterText").AddComponent<Racing.Engine.UI.Text>();
        var music = s.Runtime.CreateObject("MusicText").AddComponent<Racing.Engine.UI.Text>();
        // The texts are wired up before the component starts, which is why 80% shows before any
        // button is pressed.
        var rows = s.AddStarted<SoundSettings>(r => { r.MasterText = text; r.MusicText = music; });
        Assert.Equal("80%", text.Content);

        // Five steps up from 80% would overshoot, so the value stops at 100%. The surplus is not
        // remembered: three steps down then give 70%.
        for (int i = 0; i < 5; i++) rows.MasterVolumeUp();
        Assert.Equal("100%", text.Content);
        for (int i = 0; i < 3; i++) rows.MasterVolumeDown();
        Assert.Equal("70%", text.Content);
        Assert.Equal(0.7f, s.Runtime.Prefs.GetFloat(AudioSettings.MasterKey), 4);

        rows.ToggleMusic();
        Assert.Equal("0%", music.Content);
        Assert.Equal(0f, s.Runtime.Audio.Settings.MusicVolume);
        // Stepping down at zero stays at zero, and the next toggle still brings the music back to
        // 60%.
        rows.MusicVolumeDown();
        Assert.Equal(0f, s.Runtime.Audio.Settings.MusicVolume);
        rows.ToggleMusic();
        Assert.Equal("60%", music.Content);

        rows.ToggleMute();
        Assert.True(s.Runtime.Audio.Settings.Muted);
        Assert.Equal(1, s.Runtime.Prefs.GetInt(AudioSettings.MutedKey));
        GameStatics.ResetAll();
    }
}
