using System.Globalization;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Services;
using Racing.Game.Services.Events;
using Racing.Game.Services.Platform;

namespace Racing.Game.Menus;

/// <summary>
/// The garage's menu: race set-up (mode, track, time of day, laps, rivals, difficulty, best time, locks,
/// start), the panel switches, the gold display, the player name, settings and the control-scheme choice.
/// Its static fields are the set-up half of the race record: the garage writes the player's choices here
/// and the race reads them. They outlive scene loads and are never saved.
/// </summary>
public partial class MenuManager : RaceSetup
{

    /// <summary>The activation gate of a step-wise load: progress holds here until the switch is allowed.</summary>
    public const float ActivationProgress = 0.9f;

    public const string UnlockRewardId = "103";

    internal static readonly string[] TrackNameKeys = ["Text.CarMenu.MountainValley", "Text.CarMenu.ProspectCreek", "Text.CarMenu.SouthBeach"];
    static readonly string[] TrackGoodsIds = ["21", "22", "23"];
    internal static readonly string[] ModeKeys = ["Text.CarMenu.RACE", "Text.CarMenu.FREEMODE", "Text.CarMenu.CHECKPOINTS", "Text.CarMenu.TRAFFICMODE"];
    static readonly string[] DifficultyKeys = ["Text.CarMenu.EASY", "Text.CarMenu.MEDIUM", "Text.CarMenu.HARD"];
    static readonly Color NightTint = Color.FromBytes(0, 44, 101, 255);

    /// <summary>Suggested nicknames for the name prompt.</summary>
    public static readonly string[] SuggestedNames = ["听雨者", "独钓客", "枫吟月", "暮成雪", "追风人", "踏雪行"];

    // Scene references (set in the scene).
    public GameObject? CarTracksPanel, CarInfoPanel, CustomozationPanel, ChangeColor, CarShopPanel, CarSettingsPanel;
    public GameObject? TrackStats, LockedInfo, OtherModeInfo;
    public GameObject? LoadingPanel;
    public Image? loadBarImg;
    public Text? LevelName, PlayModeTxt, ModeDesText, DayModeTxt, LapsTxt, AIRacersTxt, AIDifficultyTxt, BestLapTxt, GoldTxt;
    public GameObject? DayModeImg;
    public Image? LapImg;
    public List<Texture> LapsSprites = new();
    public Button? Next_Btn, Previous_Btn;
    public GameObject? lockImg, otherModeLockImg;
    public GameObject? UsernamePanel;
    public InputField? Username;
    public Text? UsernameTxt;
    public List<GameObject> MC_CheckMark = new();

    /// <summary>The start button's label: it says a locked choice is unlocked by a video before the video starts.</summary>
    public Text? StartRaceTxt;

    /// <summary>Note shown in the settings once progress is erased: the garage shows it from its next start.</summary>
    public GameObject? EraseNotice;

    /// <summary>Marks of the chosen quality level and view distance in the settings panel, by value.</summary>
    public List<GameObject> QualityMarks = new();
    public List<GameObject> ViewDistanceMarks = new();

    /// <summary>Goods id of what the set-up panel points at: "21".."23" a track, "24" the other modes.</summary>
    public string mapId = "21";

    readonly Random _random = new();
    EventComponent? _bus;
    bool _loading;
    float _goldShown = float.NaN;
    bool? _startShownLocked;

    /// <summary>A race scene is being loaded; the menu takes no more starts.</summary>
    public bool Loading => _loading;

    protected override void Awake()
    {
        _bus = GameEntry.GetComponent<EventComponent>();
        _bus?.Subscribe(UpdateOperation.EventId, UpdateJoy);

        Show(LevelName, TrackNameKeys[0]);
        Show(PlayModeTxt, ModeKeys[0]);
        Show(DayModeTxt, "Text.CarMenu.DAY");
        Show(AIDifficultyTxt, DifficultyKeys[0]);

        foreach (var key in new[] { ProgressStore.Keys.Level1, ProgressStore.Keys.Level2, ProgressStore.Keys.OtherMode })
            if (!ProgressStore.HasKey(key)) ProgressStore.SetFloat(key, 0f);

        if (ProgressStore.HasKey(ProgressStore.Keys.MyUsername))
        {
            username = ProgressStore.GetString(ProgressStore.Keys.MyUsername);
            if (UsernameTxt != null) UsernameTxt.Content = username;
            UsernamePanel?.SetActive(false);
        }
        else
        {
            UsernamePanel?.SetActive(true);
            // A first start asks for a name: the field takes the keys at once, no click needed.
            Username?.Focus();
        }

        Wallet.Load();
        UpdateBestTime();
        PlayMode = PlayMode.Race;
        Time.TimeScale = 1f; // a paused race may have left it at 0
    }

    protected override void Start()
    {
        _bus?.Subscribe(UnlockTranceEventArgs.EventId, OnUnlockRanceTrack);
        mapId = "21";
        Show(LapsTxt, LapsNum);
        Show(AIRacersTxt, AIRacersNum);
        switch (MobileControllerType)
        {
            case 1: Gyro_Btn(); break;
            case 2: SteeringWheel_Btn(); break;
            case 3: Joystick_Btn(); break;
            default: Touch_Btn(); break;
        }

        // Coming back from a race the record still holds the last choice: show that one, so the panel, the
        // lock marks, mapId and the scene that start would load all agree.
        ApplyRaceModeGroups();
        TrackView();
        DayView();
        Show(AIDifficultyTxt, DifficultyKeys[Math.Clamp(AIDifficultyNum, 0, 2)]);
        MarkSettings();
    }

    protected override void OnDestroy()
    {
        _bus?.Unsubscribe(UnlockTranceEventArgs.EventId, OnUnlockRanceTrack);
        _bus?.Unsubscribe(UpdateOperation.EventId, UpdateJoy);
        _bus = null;
    }

    protected override void Update()
    {
        if (GoldTxt != null && !GoldAmount.Equals(_goldShown))
        {
            _goldShown = GoldAmount;
            GoldTxt.Content = GoldAmount.ToString(CultureInfo.InvariantCulture);
        }
        bool locked = (lockImg != null && lockImg.ActiveSelf) || (otherModeLockImg != null && otherModeLockImg.ActiveSelf);
        if (StartRaceTxt != null && locked != _startShownLocked)
        {
            _startShownLocked = locked;
            Show(StartRaceTxt, locked ? "Text.CarMenu.UnlockAndRace" : "Text.CarMenu.StartRace");
        }
        if (Previous_Btn != null) Previous_Btn.Interactable = LevelNum != 0;
        if (Next_Btn != null) Next_Btn.Interactable = LevelNum != 2;
    }

    // ---- panels ----------------------------------------------------------------------------------

    public void BackCarInfo()
    {
        CarInfoPanel?.SetActive(true);
        CarTracksPanel?.SetActive(false);
        GameEntry.GetComponent<AdComponent>()?.ShowInterstitialAd();
    }

    public void OpenShop()
    {
        CarShopPanel?.SetActive(true);
        CarSettingsPanel?.SetActive(false);
        CustomozationPanel?.SetActive(false);
        ChangeColor?.SetActive(false);
    }

    public void CloseShop()
    {
        CarShopPanel?.SetActive(false);
        ChangeColor?.SetActive(true); // hidden by OpenShop
    }

    public void OpenCustomozationPanel()
    {
        CustomozationPanel?.SetActive(true);
        ChangeColor?.SetActive(false);
    }

    // ---- helpers ---------------------------------------------------------------------------------

    static void Show(Text? text, string key)
    {
        if (text != null) text.Content = Helper.GetString(key);
    }

    static void Show(Text? text, int number)
    {
        if (text != null) text.Content = number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Puts every static field back to its value at program start.</summary>
    public static void ResetStatics()
    {
        username = "";
        QualityLvl = 0;
        CameraViewFar = 3;
        MobileControllerType = 0;
        LapsNum = 3;
        AIRacersNum = 4;
        PlayMode = PlayMode.Race;
        DayModeNum = 0;
        AIDifficultyNum = 0;
        LevelNum = 0;
        LevelNumMode = 0;
        CarIdSelected = 0;
        GoldAmount = 0f;
    }
}
