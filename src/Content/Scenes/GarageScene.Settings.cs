/*
 * Builds the settings card from the SettingsRows table, then its bottom row of erase, page and
 * close buttons. For each entry BuildSettings makes a row with a label and an empty control area,
 * and the entry's builder fills that area and registers its marks with the menu. Places that
 * change on a short canvas are given twice, once to UiKit and once to CompactWhenShort. The
 * finished panel is returned for the caller to hand to the menu.
 */
using System.Numerics;
using Racing.Content.Ui;
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Menus;

namespace Racing.Content.Scenes;

public static partial class GarageScene
{
    /// <summary>
    /// The settings panel's rows, top to bottom. A new setting is one more entry: its label key and a builder
    /// that fills the row's control area (820 × 84 reference units).
    /// </summary>
    public static readonly List<(string LabelKey, Action<GameObject, MenuManager> Build)> SettingsRows =
    [
        ("Text.CarMenu.Quality", QualityRow),
        ("Text.CarMenu.ViewDistance", ViewDistanceRow),
        ("Text.CarMenu.Controls", ControlsRow),
        ("Text.CarMenu.Volume", SoundSettingsRows.VolumeRow),
        ("Text.CarMenu.Effects", SoundSettingsRows.EffectsAndMusicRow),
    ];

    static GameObject BuildSettings(GameObject canvas, MenuManager menu)
    {
        // The card grows with the table: five rows make it 300 + 5 × 130 = 950 high, or 284 + 5 ×
        // 104 = 804 when compact.
        float rowHeight = 130;
        var (panel, card) = UiKit.Modal(canvas, "CarSettingsPanel", "Text.CarMenu.SettingsTitle", new Vector2(1360, 300 + rowHeight * SettingsRows.Count),
            UiKit.LargeModalRoom);
        // On a short canvas the rows close up: a title band of 100, rows 104 apart, 184 for the notice and the bottom row.
        var compact = card.AddComponent<CompactWhenShort>();
        compact.CompactSize(new Vector2(card.GetComponent<UiRect>()!.Size.X, 284 + 104 * SettingsRows.Count));
        // Move pairs a rect with its offset for the short canvas. A widget added to this card
        // needs such a call too, or it has just its full-size place.
        compact.Move(card.Transform.Find("Title")!.GameObject.GetComponent<UiRect>()!, new Vector2(0, 16));
        for (int i = 0; i < SettingsRows.Count; i++)
        {
            var row = card.CreateChild("Row" + i);
            // The fifth row starts at 120 + 4 × 130 = 640, or at 100 + 4 × 104 = 516 when compact.
            // Compact rows, 110 high, overlap by 6, but the 84 high buttons centred in them stay
            // 20 apart.
            compact.Move(UiKit.Place(row, UiKit.TopLeft, new Vector2(1280, 110), new Vector2(40, 120 + i * rowHeight)), new Vector2(40, 100 + i * 104));
            UiKit.Label(row, "Label", SettingsRows[i].LabelKey, 34, UiKit.Left, new Vector2(300, 100), Vector2.Zero, TextAnchor.MiddleLeft, UiKit.TextMuted);
            var controls = row.CreateChild("Controls");
            UiKit.Place(controls, UiKit.Left, new Vector2(960, 100), new Vector2(320, 0));
            // The builder sees its control area and the menu, not the card, so it needs no
            // knowledge of where its row lies.
            SettingsRows[i].Build(controls, menu);
        }

        // the question sits above the settings card, in the same modal stack
        var toggle = UiKit.Confirm(panel, "EraseConfirm", "Text.CarMenu.EraseConfirm", 36, new Vector2(900, 420), new Vector2(800, 200),
            ("EraseYes", "Text.CarMenu.EraseYes"), menu, nameof(MenuManager.DesALL), ("EraseNo", "Text.CarMenu.EraseNo"));

        // Erase just opens the question; DesALL, which does the erasing, is bound to the
        // question's yes button.
        var erase = UiKit.Button(card, "Erase", "Text.CarMenu.EraseProgress", UiKit.BottomLeft, new Vector2(340, 96), new Vector2(40, -36),
            toggle, nameof(PanelToggle.Show), style: ButtonStyle.Danger);
        compact.Move(erase.GetComponent<UiRect>()!, new Vector2(40, -24));
        SettingsPageButtons(panel, card, compact);
        // over the erase button: the page buttons take the middle of the bottom row
        var erased = UiKit.Label(card, "EraseNotice", "Text.CarMenu.EraseDone", 30, UiKit.BottomLeft, new Vector2(900, 56), new Vector2(40, -136),
            TextAnchor.MiddleLeft, UiKit.Gold);
        // Keeps the notice 4 above the erase button in both layouts: 36 + 96 + 4 = 136 and 24 + 96
        // + 4 = 124.
        compact.Move(erased.GetComponent<UiRect>()!, new Vector2(40, -124));
        erased.GameObject.SetActive(false);
        menu.EraseNotice = erased.GameObject;
        var close = UiKit.Button(card, "CloseSettings", "Text.Common.Close", UiKit.BottomRight, new Vector2(300, 96), new Vector2(-40, -36),
            menu, nameof(MenuManager.CloseSettings), style: ButtonStyle.Secondary);
        compact.Move(close.GetComponent<UiRect>()!, new Vector2(-40, -24));
        close.IsCancel = true;
        return panel;
    }

    /// <summary>
    /// Six choices at 150 take 900 of the 960 wide control area.
    /// </summary>
    static void QualityRow(GameObject row, MenuManager menu) =>
        ChoiceButtons(row, "Quality", 6, 150, "Text.CarMenu.Quality", menu, nameof(MenuManager.SetQuality), menu.QualityMarks);

    /// <summary>
    /// Five choices can be wider: 5 × 182 = 910, still inside the 960.
    /// </summary>
    static void ViewDistanceRow(GameObject row, MenuManager menu) =>
        ChoiceButtons(row, "ViewDistance", 5, 182, "Text.CarMenu.ViewDistance", menu, nameof(MenuManager.SetCameraViewFar), menu.ViewDistanceMarks);

    /// <summary>
    /// The choice number i is used four ways: it ends the label key (Quality0, Quality1, …), sets
    /// the place, goes to the handler as its argument and is the index of the mark in the list. The
    /// marks list must be empty on entry for that last one to hold.
    /// </summary>
    static void ChoiceButtons(GameObject row, string name, int count, float width, string keyPrefix, MenuManager menu, string handler, List<GameObject> marks)
    {
        for (int i = 0; i < count; i++)
        {
            var button = UiKit.Button(row, name + i, keyPrefix + i, UiKit.Left, new Vector2(width - 12, 84), new Vector2(i * width, 0),
                menu, handler, argument: i, style: ButtonStyle.Secondary, fontSize: 30);
            marks.Add(UiKit.ChosenMark(button.GameObject));
        }
    }

    static void ControlsRow(GameObject row, MenuManager menu)
    {
        string[] keys = ["Text.CarMenu.ControlButtons", "Text.CarMenu.ControlTilt", "Text.CarMenu.ControlWheel", "Text.CarMenu.ControlJoystick"];
        string[] handlers = [nameof(MenuManager.Touch_Btn), nameof(MenuManager.Gyro_Btn), nameof(MenuManager.SteeringWheel_Btn), nameof(MenuManager.Joystick_Btn)];
        for (int i = 0; i < 4; i++)
        {
            float x = i * 240;
            // Buttons stand 240 apart. The first fills its step but for a gap of 12; the others
            // are 160 wide to leave room for a 64 wide padlock at 166, which ends at 230.
            var button = UiKit.Button(row, "Scheme" + i, keys[i], UiKit.Left, new Vector2(i == 0 ? 228 : 160, 84), new Vector2(x, 0),
                menu, handlers[i], style: ButtonStyle.Secondary, fontSize: 28);
            button.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.BestFit = true;
            var check = Icon(button.GameObject, "Check", CheckPicture(UiKit.Accent), UiKit.TopRight, 40, new Vector2(8, -8));
            check.GameObject.SetActive(false);
            // Added before the first scheme is skipped below, so the list has a mark for all four
            // schemes and its index is the scheme number.
            menu.MC_CheckMark.Add(check.GameObject);
            // The button scheme has no padlock and no unlock component; it can be chosen from the
            // start.
            if (i == 0) continue;
            var lockButton = row.CreateChild("Lock" + i);
            UiKit.Place(lockButton, UiKit.Left, new Vector2(64, 64), new Vector2(x + 166, 0));
            var image = lockButton.AddComponent<Image>();
            image.Color = UiKit.TextLight;
            lockButton.AddComponent<Button>();
            // The component type tells the schemes apart: 1 is tilt, 2 the wheel, and the default
            // arm takes 3, the joystick. A fifth scheme would need its own arm.
            ControlUnlock unlock = i switch
            {
                1 => lockButton.AddComponent<Gyro>(),
                2 => lockButton.AddComponent<Steering>(),
                _ => lockButton.AddComponent<Joy>(),
            };
            // The unlock component gets both pictures so that it can change the padlock's sprite;
            // the image itself starts with the closed one.
            unlock.lockSprite = LockPicture;
            unlock.boxSprite = OpenLockPicture;
            image.Sprite = LockPicture;
            lockButton.GetComponent<Button>()!.Bind(unlock, nameof(ControlUnlock.UnLock));
            // the whole row acts: a locked scheme's name asks for its video as its padlock does
            button.Bind(unlock, nameof(ControlUnlock.UnLock));
        }
    }
}
