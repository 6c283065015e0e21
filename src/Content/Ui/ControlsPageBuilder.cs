/*
 * Builds the controls page once as a modal panel, leaving its behaviour to a ControlsPage
 * component on that panel. Build creates the panel and component first, because BindingTable and
 * FeelSettings both place widgets on the card and store the texts that will change in the
 * component's fields. Buttons reach their handlers by method name, passed as strings. Positions
 * are fixed card coordinates: the table fills the left columns, and the feel settings run down the
 * right side with a y that each row advances.
 */
using System.Numerics;
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Controls.Bindings;
using Racing.Game.Menus;

namespace Racing.Content.Ui;

/// <summary>
/// The garage's "控制 / Controls" page: on the left every action with its two keys and its pad input as cells,
/// on the right the pad's feel and the steering keys' speeds, below the status line, "restore defaults" (with its
/// question) and close. The page stands on its own over the settings panel; its handlers are <see cref="ControlsPage"/>'s.
/// </summary>
public static class ControlsPageBuilder
{
    public const string PageName = "ControlsPage";

    /// <summary>
    /// Row i starts at 152 + 54 * i. Twelve rows clear the status line at 818: row 11 spans 746 to
    /// 794, while a row 12 would start at 800 and run into it.
    /// </summary>
    const float RowTop = 152f, RowPitch = 54f, RowHeight = 48f, CellWidth = 250f;
    /// <summary>
    /// The last table column ends at 860 + 236 = 1096, so FeelX must stay right of that. A stepper
    /// spans 1440 to 1724 on the 1800 wide card.
    /// </summary>
    const float FeelX = 1180f, Small = 72f, ValueWidth = 140f;

    /// <summary>Builds the page (hidden) under <paramref name="parent"/>; the returned toggle shows it.</summary>
    public static PanelToggle Build(GameObject parent)
    {
        var (panel, card) = UiKit.Modal(parent, PageName, "Text.Controls.Title", new Vector2(1800, 1000), UiKit.LargeModalRoom, UiKit.PageColor, titleTop: 22);
        var page = panel.AddComponent<ControlsPage>();
        var open = panel.AddComponent<PanelToggle>();
        open.Panel = panel;

        BindingTable(card, page);
        FeelSettings(card, page);

        page.status = UiKit.Label(card, "Status", "", 30, UiKit.TopLeft, new Vector2(1720, 50), new Vector2(40, 818), TextAnchor.MiddleLeft, UiKit.Gold);
        page.status.Wrap = false;
        page.status.BestFit = true;

        // the question is a later sibling of the card, so it lies over it
        var question = UiKit.Confirm(panel, "RestoreConfirm", "Text.Controls.RestoreConfirm", 36, new Vector2(900, 380), new Vector2(800, 160),
            ("RestoreYes", "Text.Controls.RestoreYes"), page, nameof(ControlsPage.RestoreDefaults), ("RestoreNo", "Text.Common.Cancel"));

        // This button only opens the question; the defaults are restored from its yes button. The
        // question has to exist first, being this button's target.
        UiKit.Button(card, "RestoreDefaults", "Text.Controls.Restore", UiKit.BottomLeft, new Vector2(340, 90), new Vector2(40, -30),
            question, nameof(PanelToggle.Show), style: ButtonStyle.Secondary, fontSize: 34);
        var close = UiKit.Button(card, "CloseControls", "Text.Common.Close", UiKit.BottomRight, new Vector2(300, 90), new Vector2(-40, -30),
            page, nameof(ControlsPage.Cancel), style: ButtonStyle.Secondary, fontSize: 36);
        // Closing needs two handlers on different components: Cancel on the page, and Hide on the
        // toggle that owns the panel's visibility.
        close.Bind(open, nameof(PanelToggle.Hide));
        close.IsCancel = true;
        return open;
    }

    static void BindingTable(GameObject card, ControlsPage page)
    {
        string[] heads = ["Text.Controls.Action", "Text.Controls.Key1", "Text.Controls.Key2", "Text.Controls.Pad"];
        for (int c = 0; c < heads.Length; c++)
            UiKit.Label(card, "Head" + c, heads[c], 28, UiKit.TopLeft, new Vector2(c == 0 ? 300 : CellWidth, 40), new Vector2(ColumnX(c), 104),
                c == 0 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, UiKit.TextMuted, bold: true);
        // Count ends the loop, so the actions must be numbered from 0 without gaps. Their enum
        // names also form the object names and text keys, so renaming an action changes its
        // "Text.Controls." key.
        for (var a = (DrivingAction)0; a < DrivingAction.Count; a++)
        {
            int i = (int)a;
            float y = RowTop + i * RowPitch;
            UiKit.Label(card, a + "Label", "Text.Controls." + a, 30, UiKit.TopLeft, new Vector2(300, RowHeight), new Vector2(ColumnX(0), y),
                TextAnchor.MiddleLeft, UiKit.TextLight);
            for (int slot = 0; slot < 3; slot++)
            {
                // One argument carries both action and slot: action 2, slot 1 gives 2 * 3 + 1 = 7,
                // and 7 / 3 and 7 % 3 give them back.
                var cell = UiKit.Button(card, $"{a}{(BindingSlot)slot}", "", UiKit.TopLeft, new Vector2(CellWidth - 14, RowHeight), new Vector2(ColumnX(slot + 1), y),
                    page, nameof(ControlsPage.Rebind), argument: i * 3 + slot, style: ButtonStyle.Secondary, fontSize: 28);
                // Relies on the button having a child named "Label" with a Text; without it the
                // build throws here.
                var label = cell.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
                label.BestFit = true;
                label.Wrap = false;
                // Added in loop order, so a cell's index in this list equals its button's
                // argument.
                page.cellTexts.Add(label);
            }
        }
    }

    /// <summary>
    /// Columns start at 40, 360, 610 and 860; the action names get a wider first column than the
    /// cells.
    /// </summary>
    static float ColumnX(int column) => column == 0 ? 40f : 360f + (column - 1) * CellWidth;

    static void FeelSettings(GameObject card, ControlsPage page)
    {
        float y = 104;
        UiKit.Label(card, "PadHeading", "Text.Controls.PadFeel", 30, UiKit.TopLeft, new Vector2(560, 40), new Vector2(FeelX, y), TextAnchor.MiddleLeft, UiKit.TextMuted, bold: true);
        y += 52;
        page.deadZoneText = Stepper(card, "DeadZone", ref y, page, nameof(ControlsPage.DeadZoneDown), nameof(ControlsPage.DeadZoneUp));
        page.sensitivityText = Stepper(card, "Sensitivity", ref y, page, nameof(ControlsPage.SensitivityDown), nameof(ControlsPage.SensitivityUp));
        page.curveText = Stepper(card, "Curve", ref y, page, nameof(ControlsPage.CurveDown), nameof(ControlsPage.CurveUp));

        RowLabel(card, "Triggers", y);
        // As wide as a whole stepper, 72 * 2 + 140 = 284, so the right edges line up.
        var triggers = UiKit.Button(card, "TriggersToggle", "", UiKit.TopLeft, new Vector2(Small * 2 + ValueWidth, RowHeight + 8), new Vector2(FeelX + 260, y - 4),
            page, nameof(ControlsPage.ToggleAnalogueTriggers), style: ButtonStyle.Secondary, fontSize: 28);
        page.triggersText = triggers.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        // The same step as Stepper's own, needed here because this row is not made by it.
        y += 72;

        // raylib's desktop platform cannot drive a pad's motors: the page says so rather than offer a switch that does nothing
        RowLabel(card, "Vibration", y);
        var none = UiKit.Label(card, "VibrationNone", "Text.Controls.VibrationNone", 24, UiKit.TopLeft, new Vector2(320, RowHeight + 8), new Vector2(FeelX + 260, y - 4),
            TextAnchor.MiddleLeft, UiKit.TextMuted);
        none.BestFit = true;
        // 16 more than a normal row, which sets the keys' heading apart from the pad's rows.
        y += 88;

        UiKit.Label(card, "KeysHeading", "Text.Controls.KeyFeel", 30, UiKit.TopLeft, new Vector2(560, 40), new Vector2(FeelX, y), TextAnchor.MiddleLeft, UiKit.TextMuted, bold: true);
        y += 52;
        page.steerSpeedText = Stepper(card, "SteerSpeed", ref y, page, nameof(ControlsPage.SteerSpeedDown), nameof(ControlsPage.SteerSpeedUp));
        page.returnSpeedText = Stepper(card, "ReturnSpeed", ref y, page, nameof(ControlsPage.ReturnSpeedDown), nameof(ControlsPage.ReturnSpeedUp));
    }

    static void RowLabel(GameObject card, string name, float y) =>
        UiKit.Label(card, name + "Label", "Text.Controls." + name, 30, UiKit.TopLeft, new Vector2(250, RowHeight), new Vector2(FeelX, y), TextAnchor.MiddleLeft, UiKit.TextLight)
            .BestFit = true;

    /// <summary>A label, "-", the value and "+" at <paramref name="y"/>, which moves on to the next row; returns the value's text.</summary>
    static Text Stepper(GameObject card, string name, ref float y, ControlsPage page, string down, string up)
    {
        RowLabel(card, name, y);
        float x = FeelX + 260;
        // The button is 8 taller than the row and starts 4 higher, so it stays centred on the
        // label: at y = 156 it spans 152 to 208, the label 156 to 204.
        UiKit.Button(card, name + "Down", "Text.CarMenu.Less", UiKit.TopLeft, new Vector2(Small, RowHeight + 8), new Vector2(x, y - 4), page, down, style: ButtonStyle.Secondary, fontSize: 40);
        var value = UiKit.Label(card, name + "Value", "", 30, UiKit.TopLeft, new Vector2(ValueWidth, RowHeight), new Vector2(x + Small, y));
        UiKit.Button(card, name + "Up", "Text.CarMenu.More", UiKit.TopLeft, new Vector2(Small, RowHeight + 8), new Vector2(x + Small + ValueWidth, y - 4), page, up, style: ButtonStyle.Secondary, fontSize: 40);
        y += 72;
        return value;
    }
}
