/*
 * Checks how keys and the gamepad move a focus between buttons and press them. Menu builds five
 * buttons bound to one Presses recorder, Key or FeedInput supplies input frame by frame, and the
 * tests then compare the focused button and the recorded calls. Input counts only while frames
 * run, so every change to it is followed by RunFrame. Later tests put a panel, a text field or a
 * second canvas in the way and check which of them gets the key.
 */
using System.Numerics;
using Racing.Engine.Hosting;
using Racing.Engine.Tests.Core;
using Racing.Engine.UI;

namespace Racing.Engine.Tests.UI;

public class FocusNavigatorTests
{
    public sealed class Presses : Component
    {
        /// <summary>
        /// Calls pile up in order and are not cleared between steps, so each assertion states the
        /// whole history of its menu.
        /// </summary>
        public readonly List<string> Calls = new();
        public void Press(int id) => Calls.Add("b" + id);
    }

    //   b0 (300,200)    b1 (900,200)
    //   b2 (300,600)    b3 (900,620)   b4 (1500,600) is the cancel button
    static (Runtime Rt, HeadlessHost Host, Presses P, Button[] B, GameObject Canvas) Menu(bool navigable = true)
    {
        var (rt, host) = TestRuntime.Make();
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>().KeyboardNavigation = navigable;
        var p = rt.CreateObject("Logic").AddComponent<Presses>();
        Vector2[] at = [new(300, 200), new(900, 200), new(300, 600), new(900, 620), new(1500, 600)];
        var buttons = new Button[at.Length];
        for (int i = 0; i < at.Length; i++)
        {
            var go = canvas.CreateChild("b" + i);
            // The table holds centres while At takes the top left corner here, so half of the 200
            // × 100 size is subtracted.
            go.AddComponent<UiRect>().At(Vector2.Zero, new Vector2(200, 100), at[i] - new Vector2(100, 50));
            go.AddComponent<Image>();
            buttons[i] = go.AddComponent<Button>().Bind(p, nameof(Presses.Press), i);
        }
        buttons[4].IsCancel = true;
        host.RunFrame();
        return (rt, host, p, buttons, canvas);
    }

    /// <summary>
    /// Presses and releases over two frames, so that the same key can be pressed anew by the next
    /// call. The feed is removed at the end, or later frames would go on setting the key. Because
    /// this method hides the type of the same name in expressions, the tests write
    /// Racing.Engine.Key in full.
    /// </summary>
    static void Key(HeadlessHost host, Key key)
    {
        host.FeedInput = i => i.SetKey(key, true);
        host.RunFrame();
        host.FeedInput = i => i.SetKey(key, false);
        host.RunFrame();
        host.FeedInput = null;
    }

    [Fact]
    public void Arrows_move_to_the_nearest_button_that_way_and_Enter_presses_it()
    {
        var (rt, host, p, b, _) = Menu();
        Key(host, Racing.Engine.Key.Down); // the first arrow focuses the button nearest the middle
        // With the middle at (960, 540), b3 at (900, 620) is 100 away, nearer than any other
        // button.
        Assert.Same(b[3], rt.Ui.Navigation.Focused);
        Assert.True(b[3].IsFocused);
        Key(host, Racing.Engine.Key.Up);
        Assert.Same(b[1], rt.Ui.Navigation.Focused);
        Key(host, Racing.Engine.Key.Left);
        Assert.Same(b[0], rt.Ui.Navigation.Focused);
        Key(host, Racing.Engine.Key.Left); // nothing further left: the focus stays
        Assert.Same(b[0], rt.Ui.Navigation.Focused);
        Key(host, Racing.Engine.Key.Enter);
        Assert.Equal(["b0"], p.Calls);
    }

    [Fact]
    public void The_pad_moves_and_presses_like_the_keys()
    {
        var (rt, host, p, b, _) = Menu();
        rt.Ui.Navigation.Focus(b[0]);
        host.FeedInput = i => i.SetAxis(GamepadAxis.LeftX, 1f);
        host.RunFrames(3); // held: one step only
        // Stick release and button press share one frame: the press must land on b1, where the
        // single step from b0 ended.
        host.FeedInput = i => { i.SetAxis(GamepadAxis.LeftX, 0f); i.SetButton(GamepadButton.A, true); };
        host.RunFrame();
        host.FeedInput = null;
        Assert.Same(b[1], rt.Ui.Navigation.Focused);
        Assert.Equal(["b1"], p.Calls);
    }

    [Fact]
    public void Escape_presses_the_way_back_of_the_top_most_panel_and_covered_buttons_are_skipped()
    {
        var (rt, host, p, b, canvas) = Menu();
        // a panel over the left half with its own way back
        var panel = canvas.CreateChild("Panel");
        // The panel reaches to x = 1200, so it hides b0 to b3, whose right edges end at 1000 at
        // most, and leaves b4 (1400 to 1600) in view.
        panel.AddComponent<UiRect>().At(Vector2.Zero, new Vector2(1200, 1080));
        panel.AddComponent<Image>();
        var close = panel.CreateChild("Close");
        close.AddComponent<UiRect>().At(Vector2.Zero, new Vector2(200, 100), new Vector2(500, 900));
        close.AddComponent<Image>();
        var closeButton = close.AddComponent<Button>().Bind(p, nameof(Presses.Press), 9);
        closeButton.IsCancel = true;
        host.RunFrame();

        // Two cancel buttons are visible now, b4 and the panel's own; the one on the top-most
        // panel must win.
        Key(host, Racing.Engine.Key.Escape);
        Assert.Equal(["b9"], p.Calls);
        rt.Ui.Navigation.Focus(closeButton);
        Key(host, Racing.Engine.Key.Up); // b0..b3 lie under the panel
        Assert.Same(closeButton, rt.Ui.Navigation.Focused);
        Key(host, Racing.Engine.Key.Right);
        Assert.Same(b[4], rt.Ui.Navigation.Focused);

        panel.SetActive(false);
        // With the panel gone, the same key falls through to the menu's cancel button.
        Key(host, Racing.Engine.Key.Escape);
        Assert.Equal(["b9", "b4"], p.Calls);
    }

    [Fact]
    public void A_canvas_without_navigation_ignores_the_keys_and_typing_keeps_them()
    {
        // b4 is a cancel button, so Escape would record a call if this canvas took part in
        // navigation.
        var (rt, host, p, b, _) = Menu(navigable: false);
        Key(host, Racing.Engine.Key.Down);
        Key(host, Racing.Engine.Key.Escape);
        Assert.Null(rt.Ui.Navigation.Focused);
        Assert.Empty(p.Calls);

        var (rt2, host2, p2, b2, canvas2) = Menu();
        var field = canvas2.CreateChild("Field");
        field.AddComponent<UiRect>().At(Vector2.Zero, new Vector2(100, 50), new Vector2(1700, 50));
        field.AddComponent<InputField>().Focus();
        // Typing and button focus exist side by side: the field keeps the keys while b0 stays
        // focused, and b0 answers only once the typing has ended.
        rt2.Ui.Navigation.Focus(b2[0]);
        Key(host2, Racing.Engine.Key.Right);
        Assert.Same(b2[0], rt2.Ui.Navigation.Focused);
        Key(host2, Racing.Engine.Key.Enter); // ends the typing, presses nothing
        Assert.Empty(p2.Calls);
        Key(host2, Racing.Engine.Key.Enter);
        Assert.Equal(["b0"], p2.Calls);
    }

    [Fact]
    public void Under_a_screen_the_keys_do_not_reach_the_focus_waits_and_comes_back_when_it_goes()
    {
        // the phone's advert over a menu: Esc closes the advert, not the menu's focus
        var (rt, host, p, b, _) = Menu();
        rt.Ui.Navigation.Focus(b[1]);
        var phone = rt.CreateObject("Phone");
        // The higher sort order puts this canvas over the menu, and its stretched image covers all
        // of the buttons.
        phone.AddComponent<Canvas>().SortOrder = 100;
        phone.AddComponent<UiRect>().Stretch();
        phone.AddComponent<Image>();
        host.RunFrame();
        Key(host, Racing.Engine.Key.Escape);
        Key(host, Racing.Engine.Key.Down);
        Assert.Empty(p.Calls);
        phone.SetActive(false);
        host.RunFrame();
        // Down would have moved the focus from b1 to b3, so finding b1 here also shows that the
        // covered menu never took the key.
        Assert.Same(b[1], rt.Ui.Navigation.Focused);
        Key(host, Racing.Engine.Key.Enter);
        Assert.Equal(["b1"], p.Calls);
    }
}
