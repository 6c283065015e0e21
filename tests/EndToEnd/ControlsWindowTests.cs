/*
 * Runs the game twice, the second time on a copy of the settings file the first run left, to show
 * that a rebound key outlives the process. The first run clicks through the controls page and is
 * checked by what it printed. The second holds the old key, then the new one, and the car's
 * movement is judged by how far the screenshots differ.
 */
namespace Racing.EndToEnd.Tests;

/// <summary>A key rebound on the garage's controls page drives the car in the next run; the old key does nothing.</summary>
public class ControlsWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableFact]
    public void A_key_rebound_on_the_controls_page_drives_the_car_after_a_restart_and_the_old_key_does_not()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        // settings, the controls page, throttle's first key, then I
        using var garage = GameRun.Start(display.Display!,
            "wait-scene CarMenu; wait-frames 20; click-handler SelectName; wait-frames 5; click-handler OpenSettings; wait-frames 10; " +
            "click-handler Page0; wait-frames 10; click 538 216; wait-frames 3; key I; wait-frames 3; quit",
            120, "--scene", "CarMenu", "--verbose");
        Assert.True(garage.ExitCode == 0, garage.Output);
        Assert.Contains("Controls: Throttle bound to I.", garage.Output);

        using var drive = GameRun.Run(display.Display!, 120, (data, shots) =>
        {
            // The callback runs before the process starts, so the second game finds the binding at
            // start-up. The garage run must still be undisposed here, since disposing deletes its
            // folder.
            File.Copy(Path.Combine(garage.DataDir, "prefs.json"), Path.Combine(data, "prefs.json"));
            return ["--data-dir", data, "--scene", "ProvingGround", "--script",
                $"wait-scene ProvingGround; wait-seconds 5; screenshot {shots}/still.png; key-down Up; wait-seconds 2; key-up Up; " +
                $"screenshot {shots}/up.png; key-down I; wait-seconds 2; key-up I; screenshot {shots}/i.png; quit"];
        });
        Assert.True(drive.ExitCode == 0, drive.Output);
        var still = PngPicture.Load(drive.Shot("still.png"));
        var up = PngPicture.Load(drive.Shot("up.png"));
        var i = PngPicture.Load(drive.Shot("i.png"));
        // The new key is measured from the picture taken after the old one, so nothing Up changed
        // is credited to I.
        float byUp = still.DifferenceTo(up), byI = up.DifferenceTo(i);
        Assert.True(byUp < 2f, $"the old key still moved the car (picture changed by {byUp})");
        Assert.True(byI > 4f, $"the new key did not move the car (picture changed by {byI})");
    }
}
