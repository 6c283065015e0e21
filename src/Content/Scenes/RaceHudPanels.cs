/*
 * Builds the race screen's widget tree in code and wires it to the race controller. Build makes
 * the canvas, then the HUD groups, the minimap and the three window panels, storing the widgets
 * the race will fill or show in fields and lists of the LevelManager it is given. Small helpers
 * share the repeated shapes: Hidden switches an object off, Clock and GoldLine return the Text to
 * fill, Modal makes a dimmed group that Window looks into. Buttons go the other way, calling
 * LevelManager methods by name. What the replay screens need comes back as a RacePanels record.
 */
using System.Numerics;
using Racing.Content.Pictures;
using Racing.Content.Tracks;
using Racing.Content.Ui;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Controls;
using Racing.Game.Controls.Bindings;
using Racing.Game.Hud;
using Racing.Game.Race;
using Racing.Game.Services.Localization;

namespace Racing.Content.Scenes;

/// <summary>
/// The race's own screen over the driving controls: lap and place, clock, best time and deadline, the
/// countdown, the wrong-way warning, pause, reset and gas-cut buttons, the minimap, and the pause, race-finished
/// and checkpoint panels. Every widget is handed to the race controller. Texts are keys (translated when the
/// canvas wakes) or empty (filled by the race).
/// </summary>
public static class RaceHudPanels
{
    /// <summary>
    /// Both finish panels create a child under this one name; the rectangles themselves travel in
    /// the SplitSpots list.
    /// </summary>
    const string SplitSpot = "GhostSplitSpot";

    /// <summary>How large the clocks are drawn on the smallest canvas; the ghost's split under them follows.</summary>
    public static readonly Vector2 ClockScale = new(0.74f);

    /// <summary>What the race screen's builder made that the replays' screens use.</summary>
    public sealed record RacePanels(GameObject Root, Minimap Minimap, UiRect GhostMark, IReadOnlyList<UiRect> SplitSpots);

    public const int SortOrder = 10;
    /// <summary>
    /// Each row needs its own text key, Text.Level.Place0 to Place5 for six rows, and the finish
    /// window's layout has height for no seventh; see the row loop in RaceFinished.
    /// </summary>
    public const int RankRows = 6;

    internal static readonly Color Dark = new(0.03f, 0.04f, 0.07f, 0.82f);
    static readonly Color WarningRed = new(0.62f, 0.04f, 0.04f, 0.92f);
    static readonly Vector2 WindowRoom = new(0.94f, 0.94f);

    /// <summary>
    /// Call it once for a LevelManager: most widgets overwrite a field, but the rank rows and ghost
    /// offers are appended to lists, so a second call would leave two sets there. The level must
    /// already exist, because the buttons are bound to it as they are made.
    /// </summary>
    public static RacePanels Build(Runtime runtime, LevelManager level, TrackData data)
    {
        var root = UiKit.Canvas(runtime, "RacePanels", SortOrder);
        var canvas = root.GetComponent<Canvas>()!;
        // Takes the aspect limit from RaceHud, so this canvas and the HUD code that defines
        // HudAspect keep to one value.
        canvas.SafeAspect = RaceHud.HudAspect;
        root.AddComponent<UiRect>().Stretch();
        root.AddComponent<UILanguage>();

        // ---- HUD -------------------------------------------------------------------------------
        // Groups that shrink whole short of room, drawn on the smallest canvas at these scales (RaceHud.Room):
        // the top corners share the width with the clocks, the laps and minimap the height with the steering below.
        var leftCorner = RaceHud.Cluster(root, "LeftCorner", UiKit.TopLeft, new(390, 520), new(0.8f, 0.76f));
        // Offsets run right and down from the anchor, so a minus on y lifts a widget off a bottom
        // edge. The group is sized to its contents: this panel ends at 30 + 360 = 390 across, and
        // the minimap at 200 + 320 = 520 down.
        var laps = UiKit.Panel(leftCorner, "LapDetails", UiKit.TopLeft, new(360, 150), new(30, 30), Dark, 22);
        level.LapsTxt = UiKit.Label(laps, "LapsTxt", "", 54, UiKit.Top, new(330, 70), new(0, 6), bold: true);
        level.PosTxt = UiKit.Label(laps, "PosTxt", "", 54, UiKit.Bottom, new(330, 70), new(0, -6), bold: true);
        level.lapDetails = Hidden(laps);
        // Same anchor, size and offset as the lap panel, so the two would cover each other if
        // shown together. Both start hidden and are handed over separately for the race to pick
        // one.
        var checkpoints = UiKit.Panel(leftCorner, "CheckpointDetails", UiKit.TopLeft, new(360, 150), new(30, 30), Dark, 22);
        level.CheckpointsTxt = UiKit.Label(checkpoints, "CheckpointsTxt", "", 48, UiKit.Top, new(330, 70), new(0, 6), bold: true);
        level.CheckpointsLeftTxt = UiKit.Label(checkpoints, "CheckpointsLeftTxt", "", 40, UiKit.Bottom, new(330, 70), new(0, -6), color: UiKit.Gold);
        level.checkpointDetails = Hidden(checkpoints);

        // The ghost's split lies beneath them on a canvas of its own, drawn at the same scale (ClockScale).
        var clocks = RaceHud.Cluster(root, "Clocks", UiKit.Top, new(800, 160), ClockScale);
        // Clocks are 380 wide and centred 210 to either side, so they span -400 to -20 and 20 to
        // 400, which fills the group's 800 with a gap of 40 in the middle.
        level.lapTime = Hidden(Clock(clocks, "LapTimeGroup", new(-210, 30), "Text.Level.Time", out var clock));
        level.LapTime = clock;
        level.besttime = Hidden(Clock(clocks, "BestTimeGroup", new(210, 30), "Text.Level.BestTime", out var best));
        // Replaces the empty text Clock gave it with a key, so the clock has something to read
        // until a best time is written over it.
        best.Content = "Text.Level.NoTime";
        level.BestTime = best;
        // Sits at the same offset as the best time, so only one of the two should be switched on
        // at once.
        level.achieveTime = Hidden(Clock(clocks, "AchieveTimeGroup", new(210, 30), "Text.Level.TimeLimit", out var deadline));
        deadline.Color = UiKit.Gold;
        level.AchieveTime = deadline;

        // Left active, unlike the panels around it: with no text set yet there is nothing to see.
        // The controller receives the object and not its Text, so the Text has to stay on this
        // same object.
        var countdown = root.CreateChild("DelayTime");
        RaceHud.KeepTo(UiKit.Place(countdown, UiKit.Center, new(700, 300), new(0, -140)), new(0.8f));
        var countText = countdown.AddComponent<Text>();
        countText.FontSize = 220;
        countText.Bold = true;
        countText.Color = UiKit.Gold;
        countText.OutlineColor = new Color(0, 0, 0, 0.85f);
        countText.ShadowColor = new Color(0, 0, 0, 0.6f);
        countText.Wrap = false;
        level.DelayTime = countdown;

        var wrong = UiKit.Panel(root, "WrongWay", UiKit.Top, new(640, 120), new(0, 210), WarningRed, 24);
        RaceHud.KeepTo(wrong.GetComponent<UiRect>()!, new(0.85f));
        UiKit.Label(wrong, "Label", "Text.Level.WrongWay", 70, UiKit.Center, new(620, 110), bold: true).OutlineColor = new Color(0, 0, 0, 0.6f);
        level.WrongWay = Hidden(wrong);

        var rightCorner = RaceHud.Cluster(root, "RightCorner", UiKit.TopRight, RaceHud.CornerSize, RaceHud.CornerScale);
        // The method is passed by name, and nameof makes a rename in LevelManager a compile error
        // here instead of a dead button. Resume in the pause window is bound to PauseGame too, so
        // that method serves both presses.
        UiKit.Button(rightCorner, "PauseButton", "Text.Level.Pause", UiKit.TopRight, new(180, 96), new(-30, 30), level, nameof(LevelManager.PauseGame), style: ButtonStyle.Secondary, fontSize: 40);
        UiKit.Button(rightCorner, "ResetButton", "Text.Level.Reset", UiKit.TopRight, new(180, 84), new(-30, 150), level, nameof(LevelManager.ResetCar), style: ButtonStyle.Secondary, fontSize: 36);
        UiKit.Button(rightCorner, "CutGasButton", "Text.Level.CutGas", UiKit.TopRight, new(180, 84), new(-230, 150), level, nameof(LevelManager.CutGas), style: ButtonStyle.Secondary, fontSize: 36);

        // Parented to the left corner group so that it shrinks together with the lap panel above
        // it instead of sliding under it.
        var (minimap, ghostMark) = AddMinimap(leftCorner, data);

        // ---- panels (later siblings draw on top: pause last, so it opens over a finish panel) ------
        var spots = new List<UiRect>();
        // The order of these calls matters twice. It sets which panel draws on top, and it fixes
        // the list of spots: index 0 is the race-finished panel's, index 1 the checkpoint panel's.
        level.RaceFinishedPanel = Hidden(RaceFinished(root, level, spots));
        level.CheckpointFinished = Hidden(CheckpointPanel(root, level, spots));
        level.PausePanel = Hidden(PausePanel(root, level));
        return new RacePanels(root, minimap, ghostMark, spots);
    }

    /// <summary>
    /// Returns its argument so that a widget can be switched off and stored in one expression.
    /// </summary>
    static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Gives back two handles: the group, for showing or hiding the whole clock, and through value
    /// the Text that takes the figures. The caption is a key and is not handed out.
    /// </summary>
    static GameObject Clock(GameObject clocks, string name, Vector2 offset, string captionKey, out Text value)
    {
        var group = UiKit.Panel(clocks, name, UiKit.Top, new(380, 130), offset, Dark, 22);
        UiKit.Label(group, "Caption", captionKey, 30, UiKit.Top, new(360, 40), new(0, 8), color: UiKit.TextMuted);
        value = UiKit.Label(group, "Value", "", 60, UiKit.Bottom, new(360, 76), new(0, -8), bold: true);
        return group;
    }

    static (Minimap, UiRect) AddMinimap(GameObject corner, TrackData data)
    {
        // Side of the map itself; the frame is 20 larger, which leaves a margin of 10 all round.
        const float Size = 300f;
        var frame = UiKit.Panel(corner, "Minimap", UiKit.TopLeft, new(Size + 20, Size + 20), new(30, 200), Dark, 22);
        frame.GetComponent<Image>()!.RaycastTarget = false;
        // The square's corner and side in world units go on to the Minimap below as worldMin and
        // worldSize, the scale for placing dots. They must describe the same area as the picture
        // drawn from this data, or the dots would drift off the road.
        var (min, side) = MinimapPicture.Square(data);
        var mapObject = frame.CreateChild("Map");
        var map = UiKit.Place(mapObject, UiKit.Center, new(Size, Size));
        var picture = mapObject.AddComponent<Image>();
        picture.Sprite = MinimapPicture.Draw(data, 256);
        picture.RaycastTarget = false;

        // Anchored to the map's zero corner with a centred pivot, so a dot's position is the
        // distance of its middle from that corner, whatever its size. A corner radius of half the
        // size makes the square a circle. Dots start hidden.
        UiRect Dot(string name, float size, Color colour)
        {
            var go = mapObject.CreateChild(name);
            var rect = go.AddComponent<UiRect>();
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.Size = new Vector2(size, size);
            var img = go.AddComponent<Image>();
            img.Color = colour;
            img.CornerRadius = size / 2;
            img.BorderWidth = 2;
            img.BorderColor = new Color(0, 0, 0, 0.8f);
            img.RaycastTarget = false;
            go.SetActive(false);
            return rect;
        }

        // Five opponents' dots, which with the player make up the six of RankRows. Creation order
        // is drawing order, so the player's dot, made last, stays visible over the others.
        var dots = new List<UiRect>();
        for (int i = 0; i < 5; i++) dots.Add(Dot($"CarDot{i}", 16, new Color(1f, 0.3f, 0.25f)));
        // The ghost's mark: pale and hollow, under the player's dot.
        var ghost = Dot("GhostDot", 20, new Color(0.85f, 0.95f, 1f, 0.25f));
        // Must follow the Dot call, which gives every dot a dark border; the bright border around
        // a fill of 0.25 alpha is what makes the mark look hollow.
        ghost.GetComponent<Image>()!.BorderColor = new Color(0.85f, 0.95f, 1f, 0.9f);
        var player = Dot("PlayerDot", 22, new Color(0.3f, 0.85f, 1f));
        var minimap = frame.AddComponent<Minimap>(m =>
        {
            m.map = map;
            m.carDots = dots;
            m.playerDot = player;
            m.worldMin = min;
            m.worldSize = side;
        });
        // The ghost's mark is not given to the Minimap component, so whoever takes it from
        // RacePanels has to move and show it.
        return (minimap, ghost);
    }

    /// <summary>
    /// With blocking true the dim layer catches presses outside the window, so the HUD behind
    /// cannot be used. The child name "Window" is a contract with the Window method.
    /// </summary>
    static GameObject Modal(GameObject root, string name, Vector2 size, bool blocking)
    {
        var group = UiKit.Group(root, name);
        var dim = UiKit.Backdrop(group, "Dim", new Color(0, 0, 0, 0.55f));
        // The finish panels let a press reach the pause button above them.
        dim.GetComponent<Image>()!.RaycastTarget = blocking;
        // On a larger interface the window grows with it until it nearly fills the screen, then stops.
        UiKit.Panel(group, "Window", UiKit.Center, size, Vector2.Zero, UiKit.PanelColor, 30).GetComponent<UiRect>()!.Room = WindowRoom;
        return group;
    }

    /// <summary>
    /// Finds the child by the name Modal gave it; if the two names differ, this fails with a null
    /// reference while the scene is being built.
    /// </summary>
    static GameObject Window(GameObject modal) => modal.Transform.Find("Window")!.GameObject;

    static GameObject PausePanel(GameObject root, LevelManager level)
    {
        // The window holds two columns: buttons from 60 to 540, and the key list 760 wide ending
        // 30 from the right edge, so from 610 to 1370.
        var modal = Modal(root, "PausePanel", new(1400, 680), blocking: true);
        var w = Window(modal);
        UiKit.Label(w, "Title", "Text.Level.PausedTitle", 64, UiKit.TopLeft, new(480, 100), new(60, 30), bold: true);
        UiKit.Button(w, "Resume", "Text.Level.Resume", UiKit.TopLeft, new(480, 110), new(60, 180), level, nameof(LevelManager.PauseGame), fontSize: 44);
        UiKit.Button(w, "Restart", "Text.Level.Restart", UiKit.TopLeft, new(480, 110), new(60, 330), level, nameof(LevelManager.NewGame), style: ButtonStyle.Secondary, fontSize: 44);
        UiKit.Button(w, "Garage", "Text.Level.Garage", UiKit.TopLeft, new(480, 110), new(60, 480), level, nameof(LevelManager.GoGarage), style: ButtonStyle.Secondary, fontSize: 44);
        KeyList(w);
        return modal;
    }

    /// <summary>What each action is bound to, beside the pause buttons (filled when the panel opens).</summary>
    static void KeyList(GameObject window)
    {
        var panel = UiKit.Panel(window, "KeyList", UiKit.TopRight, new(760, 620), new(-30, 30), new Color(1, 1, 1, 0.04f), 22);
        panel.GetComponent<Image>()!.RaycastTarget = false;
        var list = panel.AddComponent<BindingsList>();
        list.heading = UiKit.Label(panel, "Heading", "", 32, UiKit.TopLeft, new(700, 50), new(30, 16), TextAnchor.MiddleLeft, UiKit.TextMuted, bold: true);
        // The row index is the action's number, so row i must go into both lists at position i.
        // Rows start at 74 and are 40 high, while the hint at the bottom begins at 620 - 12 - 40 =
        // 568: twelve rows end at 554 and fit, a thirteenth would run into it.
        for (int i = 0; i < (int)DrivingAction.Count; i++)
        {
            float y = 74 + i * 40;
            var name = UiKit.Label(panel, $"Action{i}", "", 28, UiKit.TopLeft, new(330, 40), new(30, y), TextAnchor.MiddleLeft, UiKit.TextLight);
            var bound = UiKit.Label(panel, $"Bound{i}", "", 28, UiKit.TopLeft, new(370, 40), new(360, y), TextAnchor.MiddleLeft, UiKit.Gold, bold: true);
            name.Wrap = bound.Wrap = false;
            name.BestFit = bound.BestFit = true;
            list.names.Add(name);
            list.bound.Add(bound);
        }
        UiKit.Label(panel, "Change", "Text.Controls.Change", 24, UiKit.BottomLeft, new(700, 40), new(30, -12), TextAnchor.MiddleLeft, UiKit.TextMuted);
    }

    static GameObject RaceFinished(GameObject root, LevelManager level, List<UiRect> splitSpots)
    {
        var modal = Modal(root, "RaceFinishedPanel", new(1240, 900), blocking: false);
        var w = Window(modal);
        UiKit.Label(w, "Title", "Text.Level.RaceFinished", 60, UiKit.Top, new(1100, 90), new(0, 20), color: UiKit.Gold, bold: true);
        // As wide as the rank rows and using the same column offsets (0, 160, 540 and -20 from the
        // right), so captions stand over their columns. Move a column in both places.
        var header = UiKit.Group(w, "Header");
        UiKit.Place(header, UiKit.Top, new(1120, 50), new(0, 116));
        UiKit.Label(header, "Place", "Text.Level.Rank", 30, UiKit.Left, new(140, 50), color: UiKit.TextMuted);
        UiKit.Label(header, "Driver", "Text.Level.Driver", 30, UiKit.Left, new(360, 50), new(160, 0), TextAnchor.MiddleLeft, UiKit.TextMuted);
        UiKit.Label(header, "Car", "Text.Level.Car", 30, UiKit.Left, new(340, 50), new(540, 0), TextAnchor.MiddleLeft, UiKit.TextMuted);
        UiKit.Label(header, "Time", "Text.Level.FinishTime", 30, UiKit.Right, new(220, 50), new(-20, 0), TextAnchor.MiddleRight, UiKit.TextMuted);
        // Row i starts at 170 + 66i, so the sixth runs from 500 to 560. The user name below starts
        // at 900 - 270 - 50 = 580, and a seventh row would end at 626, on top of it.
        for (int i = 0; i < RankRows; i++)
        {
            var row = UiKit.Panel(w, $"Rank{i}", UiKit.Top, new(1120, 60), new(0, 170 + i * 66), new Color(1, 1, 1, i % 2 == 0 ? 0.07f : 0.03f), 14);
            row.GetComponent<Image>()!.RaycastTarget = false;
            UiKit.Label(row, "Place", $"Text.Level.Place{i}", 36, UiKit.Left, new(140, 60), bold: true, color: i < 3 ? UiKit.Gold : UiKit.TextLight);
            var name = UiKit.Label(row, "Name", "", 34, UiKit.Left, new(360, 60), new(160, 0), TextAnchor.MiddleLeft);
            var car = UiKit.Label(row, "CarName", "", 34, UiKit.Left, new(340, 60), new(540, 0), TextAnchor.MiddleLeft, UiKit.TextMuted);
            var time = UiKit.Label(row, "FinishTime", "", 34, UiKit.Right, new(220, 60), new(-20, 0), TextAnchor.MiddleRight);
            name.BestFit = car.BestFit = time.BestFit = true;
            name.Wrap = car.Wrap = time.Wrap = false;
            // A for loop has one variable shared by every lambda made in it, so the callback gets
            // its own copy and keeps the right number whenever it runs.
            int n = i;
            row.AddComponent<MRank>(r =>
            {
                r.N = n;
                r.Name = name;
                r.carName = car;
                r.finishTime = time;
            });
            // Rows begin hidden, so places nobody fills stay blank. They are added from first
            // place down, which makes the list index equal to the row's N.
            row.SetActive(false);
            level.PlayersRank.Add(row);
        }
        level.Username = UiKit.Label(w, "Username", "", 38, UiKit.BottomLeft, new(560, 50), new(60, -270), TextAnchor.MiddleLeft, bold: true);
        level.WinState = UiKit.Label(w, "WinState", "", 32, UiKit.BottomLeft, new(560, 84), new(60, -182), TextAnchor.MiddleLeft, UiKit.Gold);
        // The three lines stack upwards from the bottom: the total takes 30 to 74, the record 78
        // to 122 and the placement 122 to 166, just under the win text that starts at 182.
        level.PlacementGold = GoldLine(w, "PlacementGold", "Text.Level.PlacementGold", -122, false);
        level.RecordGold = GoldLine(w, "RecordGold", "Text.Level.RecordGold", -78, false);
        level.TotalGold = GoldLine(w, "TotalGold", "Text.Level.TotalGold", -30, true);
        // the ghost's split at the finish: right of the gold lines, over the buttons
        splitSpots.Add(UiKit.Place(w.CreateChild(SplitSpot), UiKit.BottomRight, new(380, 80), new(-40, -150)));
        UiKit.Button(w, "Restart", "Text.Level.Restart", UiKit.BottomRight, new(280, 100), new(-340, -30), level, nameof(LevelManager.NewGame), fontSize: 40);
        UiKit.Button(w, "Garage", "Text.Level.Garage", UiKit.BottomRight, new(280, 100), new(-40, -30), level, nameof(LevelManager.GoGarage), style: ButtonStyle.Secondary, fontSize: 36);
        ReplayButtons(w, level, 30);
        return modal;
    }

    /// <summary>"Replay" in the window's top right corner, and the offer to race a new best as the ghost in its top left.</summary>
    static void ReplayButtons(GameObject window, LevelManager level, float inset)
    {
        UiKit.Button(window, "Replay", "Text.Level.Replay", UiKit.TopRight, new(210, 76), new(-inset, inset), level, nameof(LevelManager.WatchReplay), style: ButtonStyle.Secondary, fontSize: 34);
        // Each finish panel adds its own offer, so NewGhostOffers holds two buttons that need
        // showing or hiding together. The replay button beside it is left visible.
        var offer = UiKit.Button(window, "RaceNewGhost", "Text.Level.RaceNewGhost", UiKit.TopLeft, new(290, 76), new(inset, inset), level, nameof(LevelManager.RaceNewGhost), fontSize: 30);
        offer.GetComponentInChildren<Text>(includeInactive: true)!.BestFit = true;
        level.NewGhostOffers.Add(Hidden(offer.GameObject));
    }

    /// <summary>One line of the gold breakdown under the earned amount: its caption, its figure and, on the total, a coin.</summary>
    static Text GoldLine(GameObject window, string name, string captionKey, float bottom, bool total)
    {
        // Columns across the 520 of the line: caption to 300, figure right-aligned to 450, coin
        // from 462 to 500. Figures line up on all three lines, with or without a coin.
        var line = UiKit.Group(window, name);
        UiKit.Place(line, UiKit.BottomLeft, new(520, 44), new(60, bottom));
        var colour = total ? UiKit.Gold : UiKit.TextMuted;
        UiKit.Label(line, "Caption", captionKey, 28, UiKit.Left, new(300, 44), default, TextAnchor.MiddleLeft, colour, bold: total);
        var value = UiKit.Label(line, "Value", "", 30, UiKit.Left, new(150, 44), new(300, 0), TextAnchor.MiddleRight, colour, bold: total);
        if (total)
        {
            var coin = line.CreateChild("Coin");
            UiKit.Place(coin, UiKit.Left, new(38, 38), new(462, 0));
            var image = coin.AddComponent<Image>();
            image.Sprite = GarageScene.CoinPicture;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
        }
        return value;
    }

    /// <summary>
    /// The height is tightly used: the win text ends at 390, the split's spot takes 396 to 476, and
    /// the buttons start at 620 - 40 - 100 = 480. Making any of them taller means enlarging the
    /// window.
    /// </summary>
    static GameObject CheckpointPanel(GameObject root, LevelManager level, List<UiRect> splitSpots)
    {
        var modal = Modal(root, "CheckpointFinished", new(900, 620), blocking: false);
        var w = Window(modal);
        UiKit.Label(w, "Title", "Text.Level.CheckpointTitle", 58, UiKit.Top, new(820, 90), new(0, 24), color: UiKit.Gold, bold: true);
        level.CPUsername = UiKit.Label(w, "CPUsername", "", 44, UiKit.Top, new(820, 70), new(0, 140), bold: true);
        level.CPWinState = UiKit.Label(w, "CPWinState", "", 48, UiKit.Top, new(820, 170), new(0, 220), color: UiKit.Gold);
        splitSpots.Add(UiKit.Place(w.CreateChild(SplitSpot), UiKit.Top, new(380, 80), new(0, 396)));
        UiKit.Button(w, "Restart", "Text.Level.Restart", UiKit.Bottom, new(340, 100), new(-190, -40), level, nameof(LevelManager.NewGame), fontSize: 40);
        UiKit.Button(w, "Garage", "Text.Level.Garage", UiKit.Bottom, new(340, 100), new(190, -40), level, nameof(LevelManager.GoGarage), style: ButtonStyle.Secondary, fontSize: 36);
        ReplayButtons(w, level, 24);
        return modal;
    }
}
