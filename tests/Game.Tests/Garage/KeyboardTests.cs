/*
 * Checks that the garage can be worked by keyboard alone. For each panel, Reachable collects the
 * buttons a finger could press and Walk collects those the arrow keys lead to, and the two must
 * match. The last test covers Enter on the focused button and Escape closing panels in turn until
 * the splash screen returns.
 */
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Garage;
using Racing.Game.Menus;

namespace Racing.Game.Tests.Garage;

[Collection("Game")]
public sealed class KeyboardTests : IDisposable
{
    readonly GarageRig _g = GarageRig.Open();

    public void Dispose() => _g.Dispose();

    void Key(Key key)
    {
        _g.S.Host.FeedInput = i => i.SetKey(key, true);
        _g.Frames(1);
        _g.S.Host.FeedInput = i => i.SetKey(key, false);
        _g.Frames(1);
        _g.S.Host.FeedInput = null;
    }

    /// <summary>Buttons a finger could press now on the garage's canvas.</summary>
    List<Button> Reachable()
    {
        _g.Runtime.Ui.Layout();
        var canvas = _g.Runtime.Find("GarageCanvas")!.GetComponent<Canvas>()!;
        return canvas.GetComponentsInChildren<Button>().Where(b =>
        {
            if (!b.Interactable) return false;
            // Rects are in canvas units, and the scale factor turns them into screen pixels. The
            // hit may be a child of the button, so its owning button is compared; a button covered
            // by an open panel drops out here.
            var hit = _g.Runtime.Ui.HitTest(b.GetComponent<UiRect>()!.Rect.Center * canvas.ScaleFactor);
            return hit != null && hit.GameObject.GetComponentInParent<Button>() == b;
        }).ToList();
    }

    /// <summary>Every button reachable by arrows from the first focus, walking all four ways from each.</summary>
    HashSet<Button> Walk()
    {
        var nav = _g.Runtime.Ui.Navigation;
        // With the focus cleared, the first arrow press has to pick the starting button itself.
        nav.Focus(null);
        Key(Racing.Engine.Key.Down);
        var seen = new HashSet<Button> { nav.Focused! };
        var todo = new Queue<Button>(seen);
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            foreach (var k in new[] { Racing.Engine.Key.Left, Racing.Engine.Key.Right, Racing.Engine.Key.Up, Racing.Engine.Key.Down })
            {
                // The previous arrow may have moved the focus, so it is put back before each
                // direction is tried. Add returns false for a button already seen, so each is
                // queued once and the walk ends.
                nav.Focus(from);
                Key(k);
                if (nav.Focused != null && seen.Add(nav.Focused)) todo.Enqueue(nav.Focused);
            }
        }
        return seen;
    }

    [Theory]
    [InlineData("CarInfo")]
    [InlineData("Setup")]
    [InlineData("Paint")]
    [InlineData("Shop")]
    [InlineData("Settings")]
    [InlineData("Gift")]
    [InlineData("Controls")]
    public void Every_control_of_each_panel_is_reached_by_the_arrows(string panel)
    {
        // "CarInfo" has no case, because it is tested on the garage as it stands after loading.
        switch (panel)
        {
            case "Setup": _g.Press(nameof(CarSelection.SelectVehicle)); break;
            case "Paint": _g.Press(nameof(MenuManager.OpenCustomozationPanel)); _g.Paint.RedColor(); _g.Frames(1); break;
            case "Shop": _g.Press(nameof(MenuManager.OpenShop)); break;
            case "Settings": _g.Press(nameof(MenuManager.OpenSettings)); break;
            case "Gift": _g.Runtime.Ui.ButtonsWithHandler("Show").First(b => b.Name == "GiftButton").Click(); _g.Frames(1); break;
            case "Controls":
                _g.Press(nameof(MenuManager.OpenSettings));
                _g.Runtime.FindObjectsOfType<Button>().Single(b => b.Name == "Page0").Click();
                _g.Frames(1);
                break;
        }
        var reachable = Reachable();
        Assert.NotEmpty(reachable);
        // Comparing sorted names catches both a button the arrows miss and one they reach although
        // a finger could not press it.
        Assert.Equal(reachable.Select(b => b.Name).Order(), Walk().Select(b => b.Name).Order());
    }

    [Fact]
    public void Enter_presses_the_focus_and_Escape_goes_back_one_panel_at_a_time()
    {
        var nav = _g.Runtime.Ui.Navigation;
        nav.Focus(_g.Runtime.Ui.ButtonsWithHandler(nameof(CarSelection.SelectVehicle)).Single());
        Key(Racing.Engine.Key.Enter);
        Assert.True(_g.Menu.CarTracksPanel!.ActiveSelf);

        // Settings opens over the set-up panel and both stay active, so the first Escape must
        // close only settings.
        _g.Press(nameof(MenuManager.OpenSettings));
        Key(Racing.Engine.Key.Escape);
        Assert.False(_g.Menu.CarSettingsPanel!.ActiveSelf);
        Assert.True(_g.Menu.CarTracksPanel.ActiveSelf);
        Key(Racing.Engine.Key.Escape);
        Assert.False(_g.Menu.CarTracksPanel.ActiveSelf);
        Assert.True(_g.Menu.CarInfoPanel!.ActiveSelf);
        Key(Racing.Engine.Key.Escape);
        // One more frame after the key's own two lets the scene change finish.
        _g.Frames(1);
        Assert.Equal("Splash", _g.Scene);
    }
}
