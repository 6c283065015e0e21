using Racing.Engine;
using Racing.Game.Core;
using Racing.Game.Menus;

namespace Racing.Game.Garage;

/// <summary>
/// A drive of the car on show on the test circuit before buying it: free mode, so nothing is paid or
/// stored; back in the garage the record's car is the one it held before and the same car is on show.
/// The button shows for cars not owned yet.
/// </summary>
public sealed class TestDrive : Component
{
    public const string SceneName = "ProvingGround";

    public MenuManager? Menu;
    public CarSelection? Cars;

    /// <summary>The test-drive button, shown while the car on show is not owned.</summary>
    public GameObject? Button;

    /// <summary>A test drive is under way; the garage puts the record back when it starts again.</summary>
    public static bool Active;

    static int s_returnCar;

    // Before the menu's own start: the record must hold the player's car again before anything reads it.
    protected override void Awake()
    {
        if (!Active) return;
        MenuManager.CarIdSelected = s_returnCar;
        Active = false;
    }

    protected override void Update()
    {
        if (Button != null && Cars != null && Button.ActiveSelf == Cars.CarPurchased) Button.SetActive(!Cars.CarPurchased);
    }

    /// <summary>The test-drive button's handler.</summary>
    public void StartTestDrive()
    {
        if (Menu == null || Cars == null || Menu.Loading || Cars.CarPurchased) return;
        s_returnCar = MenuManager.CarIdSelected;
        Active = true;
        MenuManager.CarIdSelected = CarSelection.selectedIndex;
        MenuManager.PlayMode = PlayMode.Free; // no laps, no pay, no best time
        Menu.StartLoading(SceneName);
    }

    public static void ResetStatics()
    {
        Active = false;
        s_returnCar = 0;
    }
}
