/*
 * Builds the modal page of display settings and connects its controls to a DisplayPage component.
 * Two local functions share a row counter: Row places the next labelled line, and Stepper fills
 * such a line with two buttons around a value text. The value texts are stored in DisplayPage,
 * whose methods the buttons call by name, while showing and hiding belong to a separate
 * PanelToggle, which is returned to the caller. Each movable part has two positions, the normal
 * one and one registered with CompactWhenShort.
 */
using System.Numerics;
using Racing.Content.Ui;
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Menus;

namespace Racing.Content.Scenes;

public static partial class GarageScene
{
    public const string DisplayPageName = "DisplayPage";

    /// <summary>
    /// The "显示 / Display" page over the settings panel: one row per display setting, each a label, "-",
    /// the value and "+" (vertical sync a single switch), and close at the foot.
    /// </summary>
    static PanelToggle BuildDisplayPage(GameObject parent)
    {
        // The value column is wide enough for a scale with the window's limit beside it at full size.
        const float rowTop = 140, rowPitch = 112, small = 84, valueWidth = 440, controlsWidth = small * 2 + valueWidth, rowWidth = 1120;
        var (panel, card) = UiKit.Modal(parent, DisplayPageName, "Text.Display.Title", new Vector2(1200, 940), UiKit.LargeModalRoom, UiKit.PageColor);
        // On a short canvas the rows close up to 100 apart under a lower title.
        const float compactTop = 100, compactPitch = 100;
        // Created before the rows, since Row registers each line's second position with it.
        var compact = card.AddComponent<CompactWhenShort>();
        // Only the height changes, from 940 to 820; the width is read back from the card, so it
        // follows the modal's size.
        compact.CompactSize(new Vector2(card.GetComponent<UiRect>()!.Size.X, 820));
        compact.Move(card.Transform.Find("Title")!.GameObject.GetComponent<UiRect>()!, new Vector2(0, 16));
        var page = panel.AddComponent<DisplayPage>();
        var open = panel.AddComponent<PanelToggle>();
        open.Panel = panel;

        // Captured by Row, which raises it at each call: the order of the calls below is the order
        // on screen.
        int row = 0;
        // Returns the value text so that the caller can store it in the page. The parts fill the
        // 608 wide controls exactly: "-" from 0 to 84, the value to 524 and "+" to 608.
        Text Stepper(string name, string labelKey, string down, string up)
        {
            var line = Row(name, labelKey);
            UiKit.Button(line, "Down", "Text.CarMenu.Less", UiKit.Left, new Vector2(small, small), Vector2.Zero,
                page, down, style: ButtonStyle.Secondary, fontSize: 44);
            // Empty until the page writes it: the panel's translation leaves empty texts alone.
            var value = UiKit.Label(line, "Value", "", 34, UiKit.Left, new Vector2(valueWidth, 100), new Vector2(small, 0));
            value.Wrap = false;
            value.BestFit = true;
            UiKit.Button(line, "Up", "Text.CarMenu.More", UiKit.Left, new Vector2(small, small), new Vector2(small + valueWidth, 0),
                page, up, style: ButtonStyle.Secondary, fontSize: 44);
            return value;
        }
        // Returns the right-hand controls group, not the whole line, so callers place their parts
        // from its left edge. The label gets what is left of the 1120, less a gap of 30: 482.
        GameObject Row(string name, string labelKey)
        {
            var line = card.CreateChild(name);
            // Six rows fit both ways. Normally the last covers 700 to 800, above the close button
            // at 820; compact, it covers 600 to 700, with the button at 706. A seventh row would
            // run into the button in either arrangement.
            compact.Move(UiKit.Place(line, UiKit.TopLeft, new Vector2(rowWidth, 100), new Vector2(40, rowTop + row * rowPitch)),
                new Vector2(40, compactTop + row * compactPitch));
            row++;
            var label = UiKit.Label(line, "Label", labelKey, 34, UiKit.Left, new Vector2(rowWidth - controlsWidth - 30, 100), Vector2.Zero,
                TextAnchor.MiddleLeft, UiKit.TextMuted);
            label.BestFit = true;
            var controls = line.CreateChild("Controls");
            UiKit.Place(controls, UiKit.Left, new Vector2(controlsWidth, 100), new Vector2(rowWidth - controlsWidth, 0));
            return controls;
        }

        page.windowModeValue = Stepper("WindowMode", "Text.Display.WindowMode", nameof(DisplayPage.PreviousWindowMode), nameof(DisplayPage.NextWindowMode));
        page.resolutionValue = Stepper("Resolution", "Text.Display.Resolution", nameof(DisplayPage.PreviousResolution), nameof(DisplayPage.NextResolution));
        var vsync = Row("VSync", "Text.Display.VSync");
        // One switch takes the whole width of the controls, so its edges line up with the
        // steppers. It is built with an empty label, which serves as the value text.
        var toggle = UiKit.Button(vsync, "Switch", "", UiKit.Left, new Vector2(controlsWidth, small), Vector2.Zero,
            page, nameof(DisplayPage.ToggleVSync), style: ButtonStyle.Secondary, fontSize: 34);
        page.vsyncValue = toggle.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>();
        page.frameCapValue = Stepper("FrameCap", "Text.Display.FrameCap", nameof(DisplayPage.PreviousFrameCap), nameof(DisplayPage.NextFrameCap));
        page.interfaceScaleValue = Stepper("InterfaceScale", "Text.Display.InterfaceScale", nameof(DisplayPage.SmallerInterface), nameof(DisplayPage.LargerInterface));
        page.fieldOfViewValue = Stepper("FieldOfView", "Text.Display.FieldOfView", nameof(DisplayPage.NarrowerView), nameof(DisplayPage.WiderView));

        // Bound to the toggle rather than the page, as closing only hides the panel.
        var close = UiKit.Button(card, "CloseDisplay", "Text.Common.Close", UiKit.BottomRight, new Vector2(300, 90), new Vector2(-40, -30),
            open, nameof(PanelToggle.Hide), style: ButtonStyle.Secondary, fontSize: 36);
        compact.Move(close.GetComponent<UiRect>()!, new Vector2(-40, -24));
        close.IsCancel = true;
        return open;
    }
}
