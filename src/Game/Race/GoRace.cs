using Racing.Engine;

namespace Racing.Game.Race;

/// <summary>A start button: switches the race controller's object on (which runs its start-up) and itself off.</summary>
public class GoRace : Component
{
    public GameObject? CurrentLevelManager;

    public void ActiveLevelManager()
    {
        CurrentLevelManager?.SetActive(true);
        GameObject.SetActive(false);
    }
}
