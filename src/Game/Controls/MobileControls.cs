using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Vehicles;

namespace Racing.Game.Controls;

/// <summary>
/// The on-screen driving controls of a race: which scheme is shown (0 touch buttons, 1 tilt, 2 steering
/// wheel, 3 joystick) and what the controls in use ask of the car. Each scheme is a child panel, switched
/// on alone; the shared panel (handbrake, boost) shows with every scheme. The rig writes <see cref="Input"/>
/// every frame; the player's driver merges it with the keyboard and the pad.
/// </summary>
public class MobileControls : Component
{
    public const int SchemeCount = 4;

    /// <summary>The scheme in use, 0..3.</summary>
    public int controllerType;

    /// <summary>One panel per scheme, by scheme number (scene value).</summary>
    public List<GameObject> schemePanels = new();

    /// <summary>Controls shown with every scheme (scene value, optional).</summary>
    public GameObject? sharedPanel;

    /// <summary>The race's handbrake button, among the shared controls; the race switches it off below 50 km/h.</summary>
    public Button? Handbrake;

    /// <summary>What the on-screen controls ask for this frame (released when nothing is touched).</summary>
    public VehicleInput Input;

    /// <summary>False hides the controls: the car is then driven from the keyboard or pad alone.</summary>
    public bool ShowOnScreen = true;

    /// <summary>Raised with the new scheme after a change.</summary>
    public event Action<int>? SchemeChanged;

    public bool Active => ShowOnScreen && IsActiveAndEnabled;

    OnScreenControl[][] _schemeControls = [];
    OnScreenControl[] _sharedControls = [];
    bool _shown = true;

    protected override void Awake()
    {
        _schemeControls = new OnScreenControl[schemePanels.Count][];
        for (int i = 0; i < schemePanels.Count; i++)
            _schemeControls[i] = schemePanels[i] != null ? schemePanels[i].GetComponentsInChildren<OnScreenControl>(includeInactive: true) : [];
        _sharedControls = sharedPanel != null ? sharedPanel.GetComponentsInChildren<OnScreenControl>(includeInactive: true) : [];
        _shown = ShowOnScreen;
        ShowPanels();
    }

    /// <summary>Selects the on-screen controls; any value outside 0..3 changes nothing.</summary>
    public void SetMobileController(int index)
    {
        if (index < 0 || index >= SchemeCount) return;
        if (index != controllerType) ReleaseScheme(controllerType);
        controllerType = index;
        ShowPanels();
        SchemeChanged?.Invoke(index);
    }

    protected override void Update()
    {
        if (ShowOnScreen != _shown)
        {
            _shown = ShowOnScreen;
            if (!_shown) ReleaseAll();
            ShowPanels();
        }
        if (!_shown)
        {
            Input = default;
            return;
        }

        float dt = Time.DeltaTime;
        var input = default(VehicleInput);
        var scheme = SchemeControls(controllerType);
        Apply(scheme, dt, ref input);
        Apply(_sharedControls, dt, ref input);
        input.Steer = Math.Clamp(input.Steer, -1f, 1f);
        Input = input;

        // Every control publishes its own state into the one shared flag, and the boost button does so
        // last, so the flag the boost follows ends each frame as the boost button's own state: holding the
        // pedals or the wheel is driving, not boosting.
        Publish(scheme, boostButtons: false);
        Publish(_sharedControls, boostButtons: false);
        Publish(scheme, boostButtons: true);
        Publish(_sharedControls, boostButtons: true);
    }

    protected override void OnDisable()
    {
        ReleaseAll();
        Input = default;
        Helper.pressing = false;
    }

    OnScreenControl[] SchemeControls(int scheme) =>
        scheme >= 0 && scheme < _schemeControls.Length ? _schemeControls[scheme] : [];

    static void Apply(OnScreenControl[] controls, float dt, ref VehicleInput input)
    {
        for (int i = 0; i < controls.Length; i++)
            if (controls[i].IsActiveAndEnabled) controls[i].Apply(dt, ref input);
    }

    static void Publish(OnScreenControl[] controls, bool boostButtons)
    {
        for (int i = 0; i < controls.Length; i++)
        {
            var c = controls[i];
            if (c.IsActiveAndEnabled && IsBoostButton(c) == boostButtons) c.Publish();
        }
    }

    static bool IsBoostButton(OnScreenControl c) => c is DrivingButton { role: DrivingButtonRole.Boost };

    void ShowPanels()
    {
        for (int i = 0; i < schemePanels.Count; i++)
            schemePanels[i]?.SetActive(_shown && i == controllerType);
        sharedPanel?.SetActive(_shown);
    }

    void ReleaseScheme(int scheme) => Release(SchemeControls(scheme));

    void ReleaseAll()
    {
        for (int i = 0; i < _schemeControls.Length; i++) ReleaseScheme(i);
        Release(_sharedControls);
        Helper.pressing = false;
    }

    static void Release(OnScreenControl[] controls)
    {
        // When the race scene is left, the controls (children of the rig) are torn down before the rig:
        // their widgets are gone, and there is nothing left to put back at rest.
        foreach (var c in controls)
            if (!c.IsDestroyed) c.Release();
    }
}
