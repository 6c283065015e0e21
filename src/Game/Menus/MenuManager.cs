using System.Collections;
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
public class MenuManager : RaceSetup
{

    /// <summary>The activation gate of a step-wise load: progress holds here until the switch is allowed.</summary>
    public const float ActivationProgress = 0.9f;

    public const string UnlockRewardId = "103";

    static readonly string[] TrackNameKeys = ["Text.CarMenu.MountainValley", "Text.CarMenu.ProspectCreek", "Text.CarMenu.SouthBeach"];
    static readonly string[] TrackGoodsIds = ["21", "22", "23"];
    static readonly string[] ModeKeys = ["Text.CarMenu.RACE", "Text.CarMenu.FREEMODE", "Text.CarMenu.CHECKPOINTS", "Text.CarMenu.TRAFFICMODE"];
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

    /// <summary>Marks of the chosen quality level and view distance in the settings panel, by value.</summary>
    public List<GameObject> QualityMarks = new();
    public List<GameObject> ViewDistanceMarks = new();

    /// <summary>Goods id of what the set-up panel points at: "21".."23" a track, "24" the other modes.</summary>
    public string mapId = "21";

    readonly Random _random = new();
    EventComponent? _bus;
    bool _loading;
    float _goldShown = float.NaN;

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
        else UsernamePanel?.SetActive(true);

        if (ProgressStore.HasKey(ProgressStore.Keys.GoldAmount))
            GoldAmount = ProgressStore.GetFloat(ProgressStore.Keys.GoldAmount);
        UpdateBestTime();
        PlayModeNum = 0;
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
        if (Previous_Btn != null) Previous_Btn.Interactable = LevelNum != 0;
        if (Next_Btn != null) Next_Btn.Interactable = LevelNum != 2;
    }

    // ---- steppers -------------------------------------------------------------------------------

    public void PlayModeNext()
    {
        if (PlayModeNum >= 3) return;
        PlayModeNum++;
        OtherModeView(fromPrevious: false);
        Log.Info("PlayModeNum:" + PlayModeNum.ToString(CultureInfo.InvariantCulture));
    }

    public void PlayModePrevious()
    {
        if (PlayModeNum <= 0) return;
        PlayModeNum--;
        if (PlayModeNum == 0) RaceModeView();
        else OtherModeView(fromPrevious: true);
    }

    public void NextLevel()
    {
        if (LevelNum >= 2) return;
        LevelNum++;
        UpdateBestTime();
        TrackView();
    }

    public void PreviousLevel()
    {
        if (LevelNum <= 0) return;
        LevelNum--;
        UpdateBestTime();
        TrackView();
    }

    public void DayModeNext()
    {
        if (DayModeNum >= 1) return;
        DayModeNum++;
        DayView();
    }

    public void DayModePrevious()
    {
        if (DayModeNum <= 0) return;
        DayModeNum--;
        DayView();
    }

    public void LapsNumNext()
    {
        if (LapsNum >= 5) return;
        LapsNum++;
        Show(LapsTxt, LapsNum);
        UpdateBestTime();
    }

    public void LapsNumPrevious()
    {
        if (LapsNum <= 1) return;
        LapsNum--;
        Show(LapsTxt, LapsNum);
        UpdateBestTime();
    }

    public void AIRacersNext()
    {
        if (AIRacersNum >= 5) return;
        AIRacersNum++;
        Show(AIRacersTxt, AIRacersNum);
    }

    public void AIRacersPrevious()
    {
        if (AIRacersNum <= 1) return;
        AIRacersNum--;
        Show(AIRacersTxt, AIRacersNum);
    }

    public void AIDiffucultyNext()
    {
        if (AIDifficultyNum >= 2) return;
        AIDifficultyNum++;
        Show(AIDifficultyTxt, DifficultyKeys[AIDifficultyNum]);
    }

    public void AIDiffucultyPrevious()
    {
        if (AIDifficultyNum <= 0) return;
        AIDifficultyNum--;
        Show(AIDifficultyTxt, DifficultyKeys[AIDifficultyNum]);
    }

    // ---- views ----------------------------------------------------------------------------------

    void RaceModeView()
    {
        Show(PlayModeTxt, ModeKeys[0]);
        if (ModeDesText != null) ModeDesText.Content = "";
        ApplyRaceModeGroups();
        ResetToDay();
        var shown = LevelName?.Content;
        for (int i = 0; i < TrackNameKeys.Length; i++)
            if (shown == Helper.GetString(TrackNameKeys[i]))
            {
                mapId = TrackGoodsIds[i];
                break;
            }
        otherModeLockImg?.SetActive(false);
        if (LevelNum == 1) MapLock(ProgressStore.Keys.Level1);
        else if (LevelNum == 2) MapLock(ProgressStore.Keys.Level2);
        else lockImg?.SetActive(false);
    }

    void ApplyRaceModeGroups()
    {
        TrackStats?.SetActive(true);
        LockedInfo?.SetActive(true);
        OtherModeInfo?.SetActive(false);
    }

    void OtherModeView(bool fromPrevious)
    {
        mapId = "24";
        Show(PlayModeTxt, ModeKeys[PlayModeNum]);
        Show(ModeDesText, ModeKeys[PlayModeNum]);
        OtherModeInfo?.SetActive(true);
        TrackStats?.SetActive(false);
        LockedInfo?.SetActive(false);
        Tint(Color.White);
        if (fromPrevious) ResetToDay();
        MapLock(ProgressStore.Keys.OtherMode);
    }

    void ResetToDay()
    {
        DayModeNum = 0;
        Show(DayModeTxt, "Text.CarMenu.DAY");
        UpdateMode();
    }

    void TrackView()
    {
        int track = Math.Clamp(LevelNum, 0, 2);
        mapId = TrackGoodsIds[track];
        if (LapImg != null && track < LapsSprites.Count) LapImg.Sprite = LapsSprites[track];
        Show(LevelName, TrackNameKeys[track]);
        UpdateMode();
        if (track == 0) lockImg?.SetActive(false);
        else MapLock(track == 1 ? ProgressStore.Keys.Level1 : ProgressStore.Keys.Level2);
    }

    void DayView()
    {
        Log.Info("DayModeNum:" + DayModeNum.ToString(CultureInfo.InvariantCulture));
        Tint(DayModeNum == 1 ? NightTint : Color.White);
        Show(DayModeTxt, DayModeNum == 1 ? "Text.CarMenu.NIGHT" : "Text.CarMenu.DAY");
        UpdateMode();
    }

    void Tint(Color c)
    {
        var image = DayModeImg?.GetComponent<Image>();
        if (image != null) image.Color = c;
    }

    /// <summary>Recomputes the race scene number from the track and the time of day.</summary>
    public void UpdateMode()
    {
        LevelNumMode = 2 * LevelNum + (DayModeNum == 1 ? 1 : 0);
        Log.Info("LevelNumMode:" + LevelNumMode.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Loads and shows the stored best time of the chosen track and lap count.</summary>
    public void UpdateBestTime()
    {
        var key = ProgressStore.Keys.BestTime(LapsNum, LevelNum);
        if (!ProgressStore.HasKey(key))
        {
            RaceState.bestTime = 0f;
            if (BestLapTxt != null) BestLapTxt.Content = "00:00:00";
            return;
        }
        RaceState.bestTime = ProgressStore.GetFloat(key);
        if (BestLapTxt != null) BestLapTxt.Content = TimeText.Format(RaceState.bestTime);
    }

    /// <summary>Shows the lock mark that belongs to one lock key; at most one mark is on afterwards.</summary>
    public void MapLock(string mapName)
    {
        bool open = ProgressStore.GetFloat(mapName, 0f) == 1f;
        if (mapName == ProgressStore.Keys.OtherMode)
        {
            lockImg?.SetActive(false);
            Log.Info(open ? "其他模式解锁" : "其他模式未解锁");
            otherModeLockImg?.SetActive(!open);
            return;
        }
        otherModeLockImg?.SetActive(false);
        lockImg?.SetActive(!open);
    }

    // ---- race start ------------------------------------------------------------------------------

    public void LetsRace()
    {
        if (_loading) return; // the first start is already loading
        if ((lockImg != null && lockImg.ActiveSelf) || (otherModeLockImg != null && otherModeLockImg.ActiveSelf))
        {
            GameEntry.GetComponent<AdComponent>()?.ShowRewardedVideoAd(UnlockRewardId);
            return;
        }
        StartLoad(RaceSceneName());
    }

    static string RaceSceneName() =>
        PlayModeNum == 0 ? "Level" + LevelNumMode.ToString(CultureInfo.InvariantCulture) : "OtherModes";

    public void OnUnlockRanceTrack(object? sender, GlobalEventArgs e)
    {
        if (e is not UnlockTranceEventArgs) return;
        OnUnlockRaceTrack(mapId);
    }

    public void OnUnlockRaceTrack(string id)
    {
        if (_loading) return;
        if (GoodsInfo.goodsInfoDic.TryGetValue(id, out var key))
        {
            ProgressStore.SetFloat(key, 1f);
            if (PlayModeNum != 0) ProgressStore.SetFloat(key, 1f);
        }
        else Log.Warning($"MenuManager: no goods entry for '{id}', nothing to unlock.");
        StartLoad(RaceSceneName());
    }

    /// <summary>Loads a scene behind the loading panel, unless a load is already under way.</summary>
    public void StartLoading(string sceneName)
    {
        if (!_loading) StartLoad(sceneName);
    }

    void StartLoad(string sceneName)
    {
        _loading = true;
        Log.Info("MenuManager: loading " + sceneName);
        StartCoroutine(LoadScene(sceneName));
    }

    /// <summary>The step-wise load: the panel and its bar from the next frame, the switch once the load is held at the gate.</summary>
    public IEnumerator LoadScene(string sceneName)
    {
        yield return null;
        LoadingPanel?.SetActive(true);
        var op = Runtime.Scenes.LoadSceneAsync(sceneName);
        op.AllowSceneActivation = false;
        while (!op.IsDone)
        {
            if (loadBarImg != null) loadBarImg.FillAmount = op.Progress / ActivationProgress;
            if (op.Progress >= ActivationProgress) op.AllowSceneActivation = true;
            yield return null;
        }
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

    public void CloseShop() => CarShopPanel?.SetActive(false);

    public void OpenCustomozationPanel()
    {
        CustomozationPanel?.SetActive(true);
        ChangeColor?.SetActive(false);
    }

    // ---- player name -----------------------------------------------------------------------------

    Text? PlaceholderText => Username?.Placeholder;

    public void SelectName()
    {
        var typed = Username?.Value ?? "";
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
            if (SuggestedNames[index] == placeholder.Content) continue;
            placeholder.Content = SuggestedNames[index];
            return;
        }
    }

    // ---- settings --------------------------------------------------------------------------------

    public void OpenSettings()
    {
        CarSettingsPanel?.SetActive(true);
        CustomozationPanel?.SetActive(false);
        ChangeColor?.SetActive(false);
        CarShopPanel?.SetActive(false);
    }

    public void CloseSettings()
    {
        CarSettingsPanel?.SetActive(false);
        GameEntry.GetComponent<AdComponent>()?.ShowInterstitialAd();
    }

    public void SetQuality(int QL)
    {
        int levels = Runtime.Quality.Names.Count;
        if (QL < 0 || QL >= levels)
        {
            Log.Warning($"MenuManager: no quality level {QL}.");
            return;
        }
        QualityLvl = QL;
        Runtime.Quality.SetQualityLevel(QL, true);
        Log.Info(QL.ToString(CultureInfo.InvariantCulture));
        MarkSettings();
    }

    public void SetCameraViewFar(int cvf)
    {
        CameraViewFar = cvf;
        Log.Info(cvf.ToString(CultureInfo.InvariantCulture));
        MarkSettings();
    }

    void MarkSettings()
    {
        for (int i = 0; i < QualityMarks.Count; i++) QualityMarks[i].SetActive(i == QualityLvl);
        for (int i = 0; i < ViewDistanceMarks.Count; i++) ViewDistanceMarks[i].SetActive(i == CameraViewFar);
    }

    // ---- control schemes -------------------------------------------------------------------------

    public void Touch_Btn() => SelectScheme(0);

    public void Gyro_Btn() => SelectSchemeIfUnlocked(1, ProgressStore.Keys.GyroBtn);

    public void SteeringWheel_Btn() => SelectSchemeIfUnlocked(2, ProgressStore.Keys.SteeringWheelBtn);

    public void Joystick_Btn() => SelectSchemeIfUnlocked(3, ProgressStore.Keys.JoystickBtn);

    void SelectSchemeIfUnlocked(int scheme, string key)
    {
        if (ProgressStore.GetFloat(key, 0f) == 1f) SelectScheme(scheme);
    }

    void SelectScheme(int scheme)
    {
        MobileControllerType = scheme;
        for (int i = 0; i < MC_CheckMark.Count; i++) MC_CheckMark[i].SetActive(i == scheme);
    }

    public void UpdateJoy(object? sender, GlobalEventArgs e)
    {
        if (e is not UpdateOperation op) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "当前接收到的id:{0}", op.joyId));
        if (op.joyId is >= 1 and <= 3) SelectScheme(op.joyId);
    }

    /// <summary>Erases every stored key. Nothing in memory changes until the next garage start.</summary>
    public void DesALL() => ProgressStore.DeleteAll();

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
        PlayModeNum = 0;
        DayModeNum = 0;
        AIDifficultyNum = 0;
        LevelNum = 0;
        LevelNumMode = 0;
        CarIdSelected = 0;
        GoldAmount = 0f;
    }
}
