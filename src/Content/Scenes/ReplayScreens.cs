/*
 * Wires the replay components into a race scene that already has a LevelManager, a main camera and
 * the race panels. Build puts the recorder, ghost and viewer on one holder object and hands each
 * to the level, then creates two canvases: one for the ghost's split, one for the viewer. The
 * widgets hold no logic of their own; their references are stored in fields of GhostRun and
 * ReplayViewer, which drive them. Buttons and the time bar point back at the viewer, so it is
 * created before them. Ghost and viewer share the one CarFactory.
 */
using System.Numerics;
using Racing.Content.Cars;
using Racing.Content.Ui;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Race;
using Racing.Game.Replays;
using Racing.Game.Services.Localization;

namespace Racing.Content.Scenes;

/// <summary>
/// The race scene's replay parts: the recorder, the ghost with its split under the clocks and its mark on the
/// minimap, and the replay viewer with its own screen (watched car, clock, time bar with lap marks, controls).
/// </summary>
public static class ReplayScreens
{
    public const int SortOrder = 12;
    /// <summary>
    /// Upper limit on lap marks: Build creates this many hidden ones up front and hands them to the
    /// viewer.
    /// </summary>
    const int LapMarks = 8;
    // The time bar and the buttons under it keep to this share of the width on a larger interface.
    const float RowRoom = 0.94f;

    static readonly Color Dark = RaceHudPanels.Dark;

    /// <summary>
    /// Turns a recorded car into a model, an engine voice and a rev limit. Voice and MaxRpm clamp
    /// the id into the catalogue, so -1 reads the first car's stats and an id equal to Count reads
    /// the last one's.
    /// </summary>
    public static ReplayCarFactory CarFactory { get; } = new()
    {
        BuildModel = (runtime, car) => CarCatalogue.BuildDisplayCar(runtime, car.CatalogueId, car.Paint),
        Voice = id => CarVoices.For(CarCatalogue.AllStats[Math.Clamp(id, 0, CarCatalogue.Count - 1)]),
        MaxRpm = id => CarCatalogue.AllStats[Math.Clamp(id, 0, CarCatalogue.Count - 1)].MaxEngineRpm,
    };

    /// <summary>
    /// Reads the minimap, ghost mark and split spots out of the panels at once, so these must be
    /// filled in before the call. The objects in raceOnly are likewise copied into the viewer's
    /// list here; one added to the caller's collection later is not picked up.
    /// </summary>
    public static void Build(Runtime runtime, LevelManager level, RaceHudPanels.RacePanels panels, IEnumerable<GameObject> raceOnly)
    {
        // The components sit apart from both canvases, so switching a canvas or panel off does not
        // switch off the component that controls it.
        var holder = runtime.CreateObject("Replays");
        level.Recorder = holder.AddComponent<ReplayRecorder>();

        // Under the clocks while racing, growing with them on a larger interface; in the finish panel at the finish.
        var splitCanvas = UiKit.Canvas(runtime, "GhostScreen", RaceHudPanels.SortOrder + 1);
        splitCanvas.AddComponent<UiRect>().Stretch();
        splitCanvas.AddComponent<UILanguage>();
        var split = UiKit.Panel(splitCanvas, "GhostSplit", UiKit.Top, new(380, 80), new(0, 180), Dark, 22);
        RaceHud.KeepTo(split.GetComponent<UiRect>()!, RaceHudPanels.ClockScale);
        // The panel only displays, so it must not catch presses meant for what lies beneath it.
        split.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(split, "Caption", "Text.Replay.SplitCaption", 28, UiKit.Left, new(130, 76), new(16, 0), TextAnchor.MiddleLeft, UiKit.TextMuted);
        var splitText = UiKit.Label(split, "Value", "", 54, UiKit.Right, new(230, 76), new(-20, 0), TextAnchor.MiddleRight, bold: true);
        splitText.OutlineColor = new Color(0, 0, 0, 0.7f);
        // Starts hidden; the ghost gets the panel and its text below and so can bring it up.
        split.SetActive(false);
        level.Ghost = holder.AddComponent<GhostRun>(g =>
        {
            g.Factory = CarFactory;
            g.minimap = panels.Minimap;
            g.mapMark = panels.GhostMark;
            g.splitPanel = split;
            g.splitText = splitText;
            g.finishSpots.AddRange(panels.SplitSpots);
        });

        var screen = UiKit.Canvas(runtime, "ReplayScreen", SortOrder);
        screen.AddComponent<UiRect>().Stretch();
        screen.AddComponent<UILanguage>();
        var viewer = holder.AddComponent<ReplayViewer>();
        viewer.Factory = CarFactory;
        viewer.camera = level.MainCamera;
        viewer.screen = screen;
        viewer.raceOnly.AddRange(raceOnly);
        // This canvas is made here and is missing from the caller's collection, so it has to be
        // added by hand to be treated like the rest of the race display.
        viewer.raceOnly.Add(splitCanvas);
        level.Viewer = viewer;

        UiKit.Label(screen, "Badge", "Text.Replay.Title", 40, UiKit.TopRight, new(260, 64), new(-30, 30), color: UiKit.Gold, bold: true)
            .OutlineColor = new Color(0, 0, 0, 0.7f);

        var info = UiKit.Panel(screen, "Watched", UiKit.TopLeft, new(520, 220), new(30, 30), Dark, 22);
        info.GetComponent<UiRect>()!.Room = new Vector2(0.3f, 0); // clear of the clock in the middle
        viewer.carText = UiKit.Label(info, "Car", "", 36, UiKit.Top, new(490, 56), new(0, 10), bold: true);
        // Car names differ in length, so the text is sized to stay within its 490 by 56 box.
        viewer.carText.BestFit = true;
        viewer.lapText = UiKit.Label(info, "Lap", "", 44, UiKit.Top, new(490, 60), new(0, 76));
        viewer.placeText = UiKit.Label(info, "Place", "", 44, UiKit.Top, new(490, 60), new(0, 144));

        var clock = UiKit.Panel(screen, "Clock", UiKit.Top, new(380, 110), new(0, 30), Dark, 22);
        viewer.clockText = UiKit.Label(clock, "Value", "", 60, UiKit.Center, new(360, 100), bold: true);

        // Raised by 250 to clear what lies below: the buttons start 60 up and are 100 high, the
        // time bar starts 190 up and is 34 high, so it ends at 224.
        var speed = UiKit.Panel(screen, "Speed", UiKit.BottomRight, new(300, 110), new(-30, -250), Dark, 22);
        viewer.speedText = UiKit.Label(speed, "Value", "", 54, UiKit.Center, new(290, 100), bold: true);

        // The time bar: a press or a drag anywhere on it moves the replay there.
        var barObject = screen.CreateChild("TimeBar");
        var bar = UiKit.Place(barObject, UiKit.Bottom, new(1500, 34), new(0, -190));
        bar.Room = new Vector2(RowRoom, 0);
        var track = barObject.AddComponent<Image>();
        track.Color = new Color(1, 1, 1, 0.18f);
        track.CornerRadius = 17;
        // Sits on the same object as the track image, which is the part of the bar that receives
        // the pointer.
        barObject.AddComponent<ScrubBar>().viewer = viewer;
        var fillObject = barObject.CreateChild("Fill");
        fillObject.AddComponent<UiRect>().Stretch();
        var fill = fillObject.AddComponent<Image>();
        fill.Color = UiKit.Accent;
        fill.CornerRadius = 17;
        // Progress is shown through FillAmount, from 0 to 1, so the fill keeps the bar's full size
        // and rounded ends need no resizing.
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        // Fill and lap marks lie over the track; with raycasts off, a press on them still reaches
        // the bar.
        fill.RaycastTarget = false;
        viewer.bar = bar;
        viewer.barFill = fill;
        for (int i = 0; i < LapMarks; i++)
        {
            var mark = barObject.CreateChild($"LapMark{i}");
            var rect = mark.AddComponent<UiRect>();
            // Both anchors share one point on the bar's left edge, so Size is the mark's true size
            // and its centre is what gets positioned. At 54 high on a bar of 34, it stands out by
            // 10 above and below.
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 0.5f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.Size = new Vector2(6, 54);
            var img = mark.AddComponent<Image>();
            img.Color = UiKit.Gold;
            img.RaycastTarget = false;
            mark.SetActive(false);
            viewer.lapMarks.Add(rect);
        }

        // The controls, left to right as a player reads them.
        var row = screen.CreateChild("Controls");
        // 1520 is the sum of the seven button widths, 1340, and six gaps of 30. Adding or widening
        // a button means changing this width too.
        UiKit.Place(row, UiKit.Bottom, new(1520, 100), new(0, -60)).Room = new Vector2(RowRoom, 0);
        (string Name, string Label, string Handler, float Width)[] buttons =
        [
            ("PreviousCar", "Text.Replay.PreviousCar", nameof(ReplayViewer.PreviousCar), 200),
            ("Slower", "Text.Replay.Slower", nameof(ReplayViewer.Slower), 150),
            ("Pause", "Text.Replay.Pause", nameof(ReplayViewer.TogglePause), 200),
            ("Faster", "Text.Replay.Faster", nameof(ReplayViewer.Faster), 150),
            ("NextCar", "Text.Replay.NextCar", nameof(ReplayViewer.NextCar), 200),
            ("Camera", "Text.Replay.Camera", nameof(ReplayViewer.NextCamera), 220),
            ("Leave", "Text.Replay.Leave", nameof(ReplayViewer.Leave), 220),
        ];
        // Left edge of the next button, moved on by its width and the gap: 0, 230, 410, 640, 820,
        // 1050, 1300.
        float x = 0f;
        foreach (var b in buttons)
        {
            var style = b.Handler == nameof(ReplayViewer.Leave) ? ButtonStyle.Primary : ButtonStyle.Secondary;
            // The handler is passed as a method name on the viewer; nameof makes the compiler
            // catch a renamed or removed method.
            var button = UiKit.Button(row, b.Name, b.Label, UiKit.Left, new(b.Width, 96), new(x, 0), viewer, b.Handler, style: style, fontSize: 32);
            // Translations vary in length while the button widths are fixed, so the label shrinks
            // to fit.
            button.GetComponentInChildren<Text>(includeInactive: true)!.BestFit = true;
            x += b.Width + 30f;
        }
        viewer.rateText = UiKit.Label(screen, "Rate", "", 40, UiKit.BottomLeft, new(260, 60), new(210, -250), TextAnchor.MiddleLeft, UiKit.Gold, bold: true);
        viewer.cameraText = UiKit.Label(screen, "CameraName", "", 34, UiKit.BottomLeft, new(400, 60), new(480, -250), TextAnchor.MiddleLeft, UiKit.TextLight);
        // Read over bright road and sky alike.
        viewer.rateText.OutlineColor = viewer.cameraText.OutlineColor = new Color(0, 0, 0, 0.8f);
        // Hidden by its canvas, not switched off, so its texts are translated with the rest of the scene.
        screen.GetComponent<Canvas>()!.Enabled = false;
    }
}
