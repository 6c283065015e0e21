using Racing.Engine;
using Racing.Engine.UI;

namespace Racing.Game.Services.Localization;

/// <summary>
/// Base of translated panels: the texts of a panel are authored as keys and translated in place once,
/// when the panel wakes. "|" in a display text breaks the line.
/// </summary>
public class UGuiForm : Component
{
    protected override void Awake() => UpdateAllText();

    /// <summary>Translates every non-empty text on this object and below it, hidden ones included.</summary>
    protected virtual void UpdateAllText()
    {
        var localization = GameEntry.Localization;
        if (localization == null)
        {
            Log.Error("Localization component is invalid.");
            return;
        }
        foreach (var text in GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (string.IsNullOrEmpty(text.Content)) continue;
            text.Content = localization.GetString(text.Content).Replace("|", "\n");
        }
    }
}
