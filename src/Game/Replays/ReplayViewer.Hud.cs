/*
 * Writes the viewer's screen from the puppets' current frames and the replay's clock. LateUpdate
 * calls ShowHud once the puppets have moved, and it rewrites a text only when its number differs
 * from the one last shown. The other methods run on demand: the rate on pause or rate changes, the
 * names when the car or camera changes, the lap marks from Play. A text, image or bar left null is
 * skipped.
 */
using System.Globalization;
using System.Numerics;
using Racing.Engine.UI;
using Racing.Game.Core;

namespace Racing.Game.Replays;

/// <summary>The viewer's screen: the watched car's name, speed, place, lap and the race clock; the time bar with lap marks; rate and camera names.</summary>
public partial class ReplayViewer
{
    public Text? carText, speedText, placeText, lapText, clockText, rateText, cameraText;
    public Image? barFill;
    public UiRect? bar;

    /// <summary>Marks on the bar where the watched car's laps end, the bar's children; extra ones stay hidden.</summary>
    public List<UiRect> lapMarks = new();

    /// <summary>
    /// -1 is below any speed, place or lap, so it forces the next write.
    /// </summary>
    int _shownSpeed = -1, _shownPlace = -1, _shownLap = -1, _shownHundredths = -1;

    void ShowHud()
    {
        var f = _puppets[_watched].Frame;
        int speed = (int)MathF.Round(MathF.Abs(f.Speed));
        if (speedText != null && speed != _shownSpeed)
        {
            _shownSpeed = speed;
            NumberText.Show(speedText, "", speed, " km/h");
        }
        int cars = _puppets.Length, place = PlaceOf(_watched);
        if (placeText != null && place != _shownPlace)
        {
            _shownPlace = place;
            NumberText.Show(placeText, Helper.GetString("Text.Level.POS"), place + 1, cars);
        }
        int laps = Math.Max(1, _replay!.Header.Laps);
        // The whole part of the score is the laps completed: with 3 laps, 1.4 shows lap 2, and 3.0
        // is held at 3. A negative score shows lap 1. Keeping laps at 1 or more matters, since
        // Clamp throws when its maximum is below its minimum.
        int lap = Math.Clamp((int)MathF.Floor(f.Score) + 1, 1, laps);
        if (lapText != null && lap != _shownLap)
        {
            _shownLap = lap;
            NumberText.Show(lapText, Helper.GetString("Text.Level.LAP"), lap, laps);
        }
        float clock = _replay.ClockAt(_time);
        // Cut to hundredths only to detect a change; the text itself is formatted from the clock
        // into a stack buffer, without building a string here.
        int c = (int)(clock * 100f);
        if (clockText != null && c != _shownHundredths)
        {
            _shownHundredths = c;
            Span<char> s = stackalloc char[TimeText.MaxLength];
            clockText.SetContent(s[..TimeText.Write(clock, s)]);
        }
        if (barFill != null) barFill.FillAmount = _end > _start ? (_time - _start) / (_end - _start) : 0f;
    }

    void ShowRate()
    {
        if (rateText == null) return;
        rateText.Content = Paused ? Helper.GetString("Text.Replay.Paused") : Rate.ToString("0.##", CultureInfo.InvariantCulture) + "×";
    }

    void ShowCameraName()
    {
        if (cameraText == null) return;
        cameraText.Content = Helper.GetString(CameraMode switch
        {
            ReplayCameraMode.TrackSide => "Text.Replay.CameraTrackSide",
            ReplayCameraMode.Chase => "Text.Replay.CameraChase",
            _ => "Text.Replay.CameraOrbit",
        });
    }

    void ShowWatchedName()
    {
        // Reset before the early return, so ShowHud rewrites these for the new car.
        _shownPlace = _shownLap = _shownSpeed = -1;
        if (carText == null || _replay == null) return;
        var car = _replay.Header.Cars[_watched];
        string driver = car.Driver.Length > 0 ? car.Driver : Helper.GetString(car.IsPlayer ? "Text.Replay.You" : "Text.Replay.Rival");
        carText.Content = driver + " · " + Helper.GetString("Text.Car.Name" + car.CatalogueId.ToString(CultureInfo.InvariantCulture));
        ShowCameraName();
    }

    /// <summary>Marks where the player's laps ended, as shares of the bar.</summary>
    void BuildLapMarks()
    {
        int used = 0;
        if (bar != null && _end > _start)
        {
            foreach (var e in _replay!.Events)
            {
                // A negative player index counts as car 0, as in Play. Laps beyond the marks
                // available are passed over.
                if (e.Kind != ReplayEventKind.Lap || e.Car != Math.Max(0, _replay.Header.PlayerIndex) || used >= lapMarks.Count) continue;
                var mark = lapMarks[used++];
                // With a range of 0 to 120 s and a bar 800 wide, a lap ending at 30 s lands at
                // 200.
                mark.Offset = new Vector2((e.Time - _start) / (_end - _start) * bar.Size.X, 0f);
                mark.GameObject.SetActive(true);
            }
        }
        for (int i = used; i < lapMarks.Count; i++) lapMarks[i].GameObject.SetActive(false);
    }
}
