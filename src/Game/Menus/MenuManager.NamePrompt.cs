/*
 * Settles the player's name: ChangeName draws a new suggestion into the input's placeholder, and
 * SelectName stores the typed text or, failing that, the suggestion.
 */
using System.Globalization;
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Core;

namespace Racing.Game.Menus;

public partial class MenuManager
{
    Text? PlaceholderText => Username?.Placeholder;

    public void SelectName()
    {
        var typed = Username?.Value ?? "";
        // Only an empty field falls back to the suggestion; spaces count as typed.
        username = typed.Length > 0 ? typed : PlaceholderText?.Content ?? "";
        if (UsernameTxt != null) UsernameTxt.Content = username;
        ProgressStore.SetString(ProgressStore.Keys.MyUsername, username);
        UsernamePanel?.SetActive(false);
    }

    public void ChangeName()
    {
        var placeholder = PlaceholderText;
        while (true)
        {
            int index = _random.Next(SuggestedNames.Length);
            Log.Info(SuggestedNames.Length.ToString(CultureInfo.InvariantCulture) + " " + index.ToString(CultureInfo.InvariantCulture));
            if (placeholder == null) return;
            // A repeat is drawn again, so the loop is sure to end only if SuggestedNames holds two
            // different names.
            if (SuggestedNames[index] == placeholder.Content) continue;
            placeholder.Content = SuggestedNames[index];
            return;
        }
    }
}
