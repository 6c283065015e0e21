using Racing.Engine;
using Racing.Engine.Platform;
using Racing.Engine.UI;
using Racing.Game.Services;

namespace Racing.Game.Menus;

/// <summary>The splash scene's buttons: garage, quit, the privacy page, more games and the contact page.</summary>
public sealed class SplashScene : Component
{
    /// <summary>The phone side's player class whose static field holds the current activity.</summary>
    public const string PlayerClassName = "com.racing.app.GameActivity";

    public IPhoneObject? currentActivity;

    /// <summary>The button the keys and pad start on, framed from the first frame (set in the scene).</summary>
    public Button? FirstFocus;

    protected override void Start()
    {
        if (FirstFocus != null) Runtime.Ui.Navigation.Focus(FirstFocus);
    }

    public void GoGarage() => Runtime.Scenes.LoadScene("CarMenu");

    public void ExitGame() => Runtime.Application.Quit();

    /// <summary>The web address here is empty on purpose: the policy page is reached through <see cref="Policy"/>.</summary>
    public void PrivacyPolicy() => Runtime.Application.OpenUrl("");

    public void MoreExciting() => GameEntry.Ad?.MoreWonderful();

    public void Policy() => GameEntry.Ad?.PrivacyPolicy();

    public void Connect() => GameEntry.Ad?.ContactCustomerService();

    /// <summary>The phone side's current activity, read once and cached.</summary>
    public IPhoneObject? GetAndroidJavaObject()
    {
        if (currentActivity != null) return currentActivity;
        try
        {
            currentActivity = Runtime.PhoneBridge.GetStatic(PlayerClassName, "currentActivity");
        }
        catch (Exception e)
        {
            // Not cached, so a later call may succeed.
            Log.Warning($"Reading the phone side's current activity failed: {e.Message}");
        }
        return currentActivity;
    }
}
