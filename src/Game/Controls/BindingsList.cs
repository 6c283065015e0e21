using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Controls.Bindings;
using Racing.Game.Core;

namespace Racing.Game.Controls;

/// <summary>
/// A list of the actions and what they are bound to, filled each time it is shown: the keys, or the pad's
/// inputs while a pad is connected. The pause panel shows one.
/// </summary>
public sealed class BindingsList : Component
{
    /// <summary>One name and one binding text per action, in action order (scene values).</summary>
    public List<Text> names = new(), bound = new();

    /// <summary>Says whether the list shows keys or pad inputs.</summary>
    public Text? heading;

    bool _padShown;

    public bool ShowsPad => _padShown;

    protected override void OnEnable() => Fill();

    protected override void Update()
    {
        if (Runtime.Input.GamepadConnected != _padShown) Fill();
    }

    void Fill()
    {
        _padShown = Runtime.Input.GamepadConnected;
        if (heading != null) heading.Content = Helper.GetString(_padShown ? "Text.Controls.PadHeading" : "Text.Controls.KeysHeading");
        var bindings = ControlBindings.Current;
        for (int i = 0; i < (int)DrivingAction.Count; i++)
        {
            var action = (DrivingAction)i;
            if (i < names.Count) names[i].Content = BindingNames.Of(action);
            if (i < bound.Count) bound[i].Content = BindingNames.Bound(bindings[action], _padShown);
        }
    }
}
