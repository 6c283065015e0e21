/*
 * Builds the race set-up card: mode, track, time of day, laps, rivals and difficulty, with the
 * back and start buttons below. Stepper makes a row with two arrows bound to the menu and returns
 * the value's text, which is stored on MenuManager; the menu writes the current choice into it.
 * The track rows and the note for other modes are separate groups over the same area, so the menu
 * can swap them as the mode changes. The panel is returned hidden.
 */
using System.Numerics;
using Racing.Content.Ui;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Garage;
using Racing.Game.Menus;

namespace Racing.Content.Scenes;

public static partial class GarageScene
{
    static GameObject BuildRaceSetup(GameObject canvas, MenuManager menu, CarSelection cars)
    {
        var panel = UiKit.Group(canvas, "CarTracksPanel");
        // Centred in the room under the top bar (GarageLayout sets it): clear of it at 16:9, not pressed to it on taller screens.
        var room = UiKit.Group(panel, "SetupRoom");
        var card = UiKit.Panel(room, "SetupCard", UiKit.Right, new Vector2(820, 940), new Vector2(-40, 0));
        card.GetComponent<UiRect>()!.Room = new Vector2(GarageLayout.SetupRoomX, GarageLayout.SetupRoomY);
        UiKit.Label(card, "Heading", "Text.CarMenu.RaceSetupTitle", 50, UiKit.Top, new Vector2(700, 70), new Vector2(0, 24),
            color: UiKit.TextLight, bold: true);

        menu.PlayModeTxt = Stepper(card, "Mode", "Text.CarMenu.Mode", 100, menu, nameof(MenuManager.PlayModePrevious), nameof(MenuManager.PlayModeNext), out _, out _);
        // rows: mode 100, track 172, picture 250..420, time of day 440, laps 512, rivals 584, difficulty 656

        var stats = UiKit.Group(card, "TrackStats");
        // Holds the rows that belong to a track race, so one SetActive hides them together. Mode
        // and time of day are put on the card instead and stay in view.
        menu.TrackStats = stats;
        menu.LevelName = Stepper(stats, "Track", "Text.CarMenu.Track", 172, menu, nameof(MenuManager.PreviousLevel), nameof(MenuManager.NextLevel),
            out var prevTrack, out var nextTrack);
        // The track row is the one whose arrows the menu keeps; the other rows discard theirs.
        menu.Previous_Btn = prevTrack;
        menu.Next_Btn = nextTrack;
        var picture = stats.CreateChild("LapImg");
        UiKit.Place(picture, UiKit.TopLeft, new Vector2(280, 170), new Vector2(40, 252));
        menu.LapImg = picture.AddComponent<Image>();
        menu.LapImg.RaycastTarget = false;
        menu.LapImg.PreserveAspect = true;
        // The list index is the track index, so the order must stay that of RaceTracks. The count
        // of 3 also matches the slots TrackPicture has.
        for (int i = 0; i < 3; i++) menu.LapsSprites.Add(TrackPicture(i, Tracks.Tracks.RaceTracks[i]));
        // Shows the first track until the menu sets another sprite.
        menu.LapImg.Sprite = menu.LapsSprites[0];

        // Starts 40 right of the picture (40 + 280 + 40 = 360) and ends at 780, level with the
        // right end of the 740 wide rows that start at 40.
        var best = UiKit.Panel(stats, "BestLap", UiKit.TopLeft, new Vector2(420, 170), new Vector2(360, 252), new Color(0, 0, 0, 0.3f), 18);
        UiKit.Label(best, "BestLabel", "Text.CarMenu.BestLap", 30, UiKit.Top, new Vector2(340, 50), new Vector2(0, 20), color: UiKit.TextMuted);
        menu.BestLapTxt = UiKit.Label(best, "BestLapTxt", "00:00:00", 60, UiKit.Top, new Vector2(340, 80), new Vector2(0, 72),
            color: UiKit.Gold, bold: true);

        menu.LapsTxt = Stepper(stats, "Laps", "Text.CarMenu.Laps", 512, menu, nameof(MenuManager.LapsNumPrevious), nameof(MenuManager.LapsNumNext), out _, out _);
        menu.AIRacersTxt = Stepper(stats, "Opponents", "Text.CarMenu.Opponents", 584, menu, nameof(MenuManager.AIRacersPrevious), nameof(MenuManager.AIRacersNext), out _, out _);
        menu.AIDifficultyTxt = Stepper(stats, "Difficulty", "Text.CarMenu.Difficulty", 656, menu, nameof(MenuManager.AIDiffucultyPrevious), nameof(MenuManager.AIDiffucultyNext), out _, out _);

        // time of day is a choice in every mode
        menu.DayModeTxt = Stepper(card, "DayMode", "Text.CarMenu.TimeOfDay", 440, menu, nameof(MenuManager.DayModePrevious), nameof(MenuManager.DayModeNext), out _, out _);
        // the sun disc beside the time of day: white by day, tinted night blue at night
        var dayValue = card.Transform.Find("DayMode")!.Find("Value")!.GameObject;
        // The icon's parent is looked up by the names DayMode and Value that Stepper gives its row
        // and value box; renaming either makes the lookup above fail.
        menu.DayModeImg = Icon(dayValue, "DayModeImg", SunPicture, UiKit.Left, 44, new Vector2(16, 0)).GameObject;

        var others = UiKit.Group(card, "OtherModeInfo");
        menu.OtherModeInfo = others;
        // Takes the place of the track and picture rows: from 176 to 426, it ends above the time
        // of day row at 440, which stays visible.
        var othersCard = UiKit.Panel(others, "Info", UiKit.TopLeft, new Vector2(740, 250), new Vector2(40, 176), new Color(0, 0, 0, 0.3f), 18);
        menu.ModeDesText = UiKit.Label(othersCard, "ModeDesText", "", 52, UiKit.Top, new Vector2(660, 80), new Vector2(0, 30),
            color: UiKit.Accent, bold: true);
        var desc = UiKit.Label(othersCard, "Description", "Text.CarMenu.OtherModesInfo", 32, UiKit.Top, new Vector2(660, 140), new Vector2(0, 120),
            color: UiKit.TextMuted);
        desc.Wrap = true;
        // Hidden at first because TrackStats starts visible and covers the same area.
        others.SetActive(false);

        // lock marks over the start button's row
        var locked = UiKit.Group(card, "LockedInfo");
        menu.LockedInfo = locked;
        // Both badges have the same place but different parents: hiding LockedInfo takes lockImg
        // with it and leaves otherModeLockImg alone.
        menu.lockImg = LockBadge(locked, "lockImg", "Text.CarMenu.TrackLocked");
        menu.otherModeLockImg = LockBadge(card, "otherModeLockImg", "Text.Common.Locked");

        var back = UiKit.Button(card, "BackCarInfo", "Text.CarMenu.Back", UiKit.BottomLeft, new Vector2(240, 96), new Vector2(40, -28),
            menu, nameof(MenuManager.BackCarInfo), style: ButtonStyle.Secondary);
        // A second handler beside BackCarInfo: going back must release the chosen car as well as
        // change the panels.
        back.Bind(cars, nameof(CarSelection.DeSelectVehicle));
        back.IsCancel = true;
        var start = UiKit.Button(card, "StartRace", "Text.CarMenu.StartRace", UiKit.BottomRight, new Vector2(460, 96), new Vector2(-40, -28),
            menu, nameof(MenuManager.LetsRace), style: ButtonStyle.Primary, fontSize: 48);
        // UiKit.Button returns the button, not its label, so the text is fetched from its children
        // for the menu to rewrite.
        menu.StartRaceTxt = start.GameObject.GetComponentInChildren<Text>(includeInactive: true);
        menu.StartRaceTxt!.BestFit = true;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A row: label, ◀, the value, ▶. Returns the value's text.</summary>
    internal static Text Stepper(GameObject parent, string name, string labelKey, float y, Component target, string previous, string next,
        out Button previousButton, out Button nextButton)
    {
        // The parts fill the row's 740: label 0 to 220, left arrow 230 to 314, value 326 to 646,
        // right arrow 656 to 740. Widening one means moving those after it.
        var row = parent.CreateChild(name);
        UiKit.Place(row, UiKit.TopLeft, new Vector2(740, 70), new Vector2(40, y));
        UiKit.Label(row, "Label", labelKey, 32, UiKit.Left, new Vector2(220, 70), Vector2.Zero, TextAnchor.MiddleLeft, UiKit.TextMuted);
        previousButton = ArrowButton(row, "Previous", UiKit.Left, new Vector2(84, 66), new Vector2(230, 0), target, previous, right: false);
        var valueBack = UiKit.Panel(row, "Value", UiKit.Left, new Vector2(320, 66), new Vector2(326, 0), new Color(1, 1, 1, 0.08f), 14);
        valueBack.GetComponent<Image>()!.RaycastTarget = false;
        // Starts empty; the caller gets this text and is responsible for filling it.
        var value = UiKit.Label(valueBack, "Text", "", 38, UiKit.Center, new Vector2(310, 66), color: UiKit.TextLight, bold: true);
        // Values vary in length with choice and language, so the text may shrink to stay inside
        // its box.
        value.BestFit = true;
        nextButton = ArrowButton(row, "Next", UiKit.Left, new Vector2(84, 66), new Vector2(656, 0), target, next, right: true);
        return value;
    }

    /// <summary>
    /// Makes a hidden badge with the reason for the lock on the left and the unlock-by-video hint
    /// on the right. The caller keeps the returned object and shows it when needed.
    /// </summary>
    static GameObject LockBadge(GameObject parent, string name, string key)
    {
        // At 136 above the card's bottom it clears the 96 high buttons that start at 28, and its
        // top at 136 + 76 = 212 stays 2 below the difficulty row, which ends at 726 of 940.
        var badge = UiKit.Panel(parent, name, UiKit.Bottom, new Vector2(740, 76), new Vector2(0, -136), new Color(0.5f, 0.08f, 0.08f, 0.85f), 18);
        badge.GetComponent<Image>()!.RaycastTarget = false;
        Icon(badge, "Icon", LockPicture, UiKit.Left, 52, new Vector2(20, 0));
        UiKit.Label(badge, "Text", key, 34, UiKit.Left, new Vector2(300, 70), new Vector2(84, 0), TextAnchor.MiddleLeft, bold: true);
        // The hint takes 300 from an offset of 20, so 320 puts the icon directly at its left end.
        Icon(badge, "Video", VideoPicture, UiKit.Right, 52, new Vector2(-320, 0));
        UiKit.Label(badge, "Hint", "Text.CarMenu.UnlockByVideo", 30, UiKit.Right, new Vector2(300, 70), new Vector2(-20, 0),
            TextAnchor.MiddleRight, UiKit.TextLight);
        badge.SetActive(false);
        return badge;
    }
}
