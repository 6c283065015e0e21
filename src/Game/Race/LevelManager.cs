using System.Globalization;
using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Audio;
using Racing.Game.Controls;
using Racing.Game.Core;
using Racing.Game.Menus;
using Racing.Game.Services;
using Racing.Game.Services.Platform;
using Racing.Game.Vehicles;

namespace Racing.Game.Race;

/// <summary>
/// The race controller, on the scene object "LevelManager" of every race scene. It creates the cars for the
/// chosen mode, runs the countdown and the clock, keeps the ranking, shows lap, position and deadline, and
/// owns the pause and finish panels; its phase moves on in LevelManager.Phase.cs alone. Its static fields are the
/// race half of the race record: they outlive scene loads and are never saved.
/// </summary>
public partial class LevelManager : RaceState
{
    /// <summary>Every random draw of a race (car models, spawn point, checkpoint route); tests reseed it.</summary>
    public static System.Random random = new();

    // ---- scene references ------------------------------------------------------------------------
    public MobileControls? MobileBtns;
    public Camera? MainCamera;
    public float CarsRotation_Y;
    public List<Template> CarsList = new();
    public List<Template> AICarsList = new();
    public List<GameObject> SpawnPosList = new();

    public List<GameObject> WPDifficulty = new();
    public List<WayPointsChain> WayPoints = new();
    public List<GameObject> PlayersRank = new();
    public Text? PosTxt, LapsTxt, LapTime, BestTime, AchieveTime;
    public Text? Username, WinState;

    /// <summary>Under the earned amount: the placement reward, the best-time bonus and the gold credited in all.</summary>
    public Text? PlacementGold, RecordGold, TotalGold;
    public Text? CPUsername, CPWinState;
    public GameObject? DelayTime;
    public GameObject? lapTime, besttime, lapDetails, achieveTime;

    /// <summary>Checkpoint mode: the checkpoints passed of the route's and how many are left.</summary>
    public GameObject? checkpointDetails;
    public Text? CheckpointsTxt, CheckpointsLeftTxt;
    public GameObject? WrongWay;
    public GameObject? PausePanel;
    public GameObject? RaceFinishedPanel;
    public GameObject? CheckpointFinished;
    public Button? Handbrake;

    // ---- own state -------------------------------------------------------------------------------
    public float delayTime = 3f;
    /// <summary>The countdown display is gone (0.3 s after the start signal).</summary>
    public bool DelayTimer;
    public bool UseRevLimiter;
    public int touchCount;
    public int wp;
    public int minutes, seconds, milseconds;
    public GameObject? iCar;

    Text? _delayText;
    // What the texts last showed, so a frame that changes nothing builds no new string.
    float _shownEarned = float.NaN;
    int _countdownBeat;
    int _shownLaps = -1, _shownLapsOf = -1, _shownPos = -1, _shownPosOf = -1, _shownCountdown = int.MinValue;
    int _shownHundredths = -1;
    CheckWP? _route;
    GameObject? _handbrakeHint;
    int _shownPassed = -1;

    static readonly float[] FarPlanes = [150f, 200f, 250f, 300f, 450f];

    /// <summary>Puts every static field back to its value at program start.</summary>
    public static void ResetStatics()
    {
        Timer = 0f;
        bestTime = 0f;
        EarnedAmount = 0f;
        PLapsNum = 0;
        PPosNum = 0;
        CarPos = 0;
        TimerTime = false;
        CarPosRanking = new List<GameObject>();
        random = new System.Random();
    }

    // ---- start-up --------------------------------------------------------------------------------

    protected override void Awake()
    {
        Runtime.Quality.SetQualityLevel(MenuManager.QualityLvl, applyExpensiveChanges: true);
        int far = MenuManager.CameraViewFar;
        if (MainCamera != null && far >= 0 && far < FarPlanes.Length) MainCamera.FarClipPlane = FarPlanes[far];
        CarPosRanking.Clear();
        Time.TimeScale = 1f;
        if (MenuManager.PlayMode == PlayMode.Free && PlayerCarSpawn.Count > 0) CarPos = random.Next(PlayerCarSpawn.Count);
    }

    protected override void Start()
    {
        _delayText = DelayTime?.GetComponent<Text>() ?? DelayTime?.GetComponentInChildren<Text>(includeInactive: true);
        _handbrakeHint = Handbrake?.Transform.Find("Hint")?.GameObject;
        if (StartViewer())
        {
            MobileBtns?.SetMobileController(MenuManager.MobileControllerType);
            return;
        }
        string? missing = MissingForMode(MenuManager.PlayMode);
        if (missing != null)
        {
            Log.Warning($"LevelManager: this scene cannot start play mode {MenuManager.PlayModeNum}: {missing}.");
            return;
        }
        switch (MenuManager.PlayMode)
        {
            case PlayMode.Race:
                if (bestTime > 0 && BestTime != null) BestTime.Content = TimeText.Format(bestTime);
                SetActive(WPDifficulty, MenuManager.AIDifficultyNum);
                lapTime?.SetActive(true);
                besttime?.SetActive(true);
                lapDetails?.SetActive(true);
                for (int i = 0; i < MenuManager.AIRacersNum; i++)
                {
                    int model = random.Next(0, 10);
                    var car = Instantiate(AICarsList[model], SpawnPosList[i].Transform.Position, CarsRotation);
                    CarPosRanking.Add(car);
                }
                SpawnMyCar();
                if (iCar != null)
                {
                    iCar.Name = "P" + iCar.Name;
                    CarPosRanking.Add(iCar);
                }
                for (int i = 0; i < PlayersRank.Count && i < CarPosRanking.Count; i++) PlayersRank[i].SetActive(true);
                break;
            case PlayMode.Free:
                iCar = Instantiate(CarsList[MenuManager.CarIdSelected], PlayerCarSpawn[CarPos].Transform.Position, CarsRotation);
                var tracker = iCar.GetComponent<CheckWP>();
                if (tracker != null) tracker.Enabled = false;
                break;
            case PlayMode.Checkpoints:
                lapTime?.SetActive(true);
                achieveTime?.SetActive(true);
                wp = random.Next(WayPoints.Count);
                WayPoints[wp].wayPoint?.SetActive(true);
                if (AchieveTime != null) AchieveTime.Content = TimeText.Format(WayPoints[wp].AchieveTime);
                SpawnMyCar();
                checkpointDetails?.SetActive(true);
                _route = iCar?.GetComponent<CheckWP>();
                break;
            case PlayMode.Traffic:
                SpawnMyCar();
                break;
        }
        BeginReplays();
        MobileBtns?.SetMobileController(MenuManager.MobileControllerType);
        Invoke(nameof(CheckCarExist), 0.3f);
    }

    /// <summary>What the scene lacks for the mode (a scene-building fault), or null.</summary>
    string? MissingForMode(PlayMode mode)
    {
        if (MenuManager.CarIdSelected < 0 || MenuManager.CarIdSelected >= CarsList.Count) return $"no car template {MenuManager.CarIdSelected} in CarsList";
        if (mode == PlayMode.Race)
        {
            if (AICarsList.Count < 10) return "AICarsList needs 10 templates";
            if (SpawnPosList.Count < 6) return "SpawnPosList needs 6 places";
            if (MenuManager.AIRacersNum > 5) return "at most 5 computer cars";
        }
        else if (PlayerCarSpawn.Count == 0) return "no PlayerCarSpawn";
        if (mode == PlayMode.Checkpoints && WayPoints.Count == 0) return "no checkpoint route";
        return null;
    }

    Quaternion CarsRotation => MathUtil.FromEulerDegrees(0f, CarsRotation_Y, 0f);

    static void SetActive(List<GameObject> list, int index)
    {
        if (index >= 0 && index < list.Count) list[index].SetActive(true);
    }

    void SpawnMyCar()
    {
        var at = MenuManager.PlayMode == PlayMode.Race ? SpawnPosList[5] : PlayerCarSpawn[CarPos];
        iCar = Instantiate(CarsList[MenuManager.CarIdSelected], at.Transform.Position, CarsRotation);
    }

    public void CheckCarExist()
    {
        var player = VehicleRegistry.activePlayerVehicle;
        if (player != null && player.useRevLimiter) UseRevLimiter = true;
    }

    // ---- every frame -----------------------------------------------------------------------------

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began)
        {
            touchCount++;
            if (touchCount >= 5)
            {
                touchCount = 0;
                var ad = GameEntry.GetComponent<AdComponent>();
                if (ad != null && ad.IsSea()) ad.ShowInterstitialAd(new List<object>());
            }
        }

        if (UseRevLimiter && Handbrake != null)
        {
            var player = VehicleRegistry.activePlayerVehicle;
            if (player != null) Handbrake.Interactable = player.speed > 50f;
            if (_handbrakeHint != null && _handbrakeHint.ActiveSelf == Handbrake.Interactable) _handbrakeHint.SetActive(!Handbrake.Interactable);
        }

        var mode = MenuManager.PlayMode;
        if (mode == PlayMode.Race)
        {
            if (WinState != null && EarnedAmount != _shownEarned)
            {
                _shownEarned = EarnedAmount;
                WinState.Content = Helper.GetString("Text.Level.GAMEOVER") + "\n" + EarnedAmount.ToString(CultureInfo.InvariantCulture);
            }
            if (!GameOver) SortRanking();
            // The texts keep following after the finish (the ranking does not), so the last lap shows as done.
            ShowLapsAndPosition();
        }

        if (mode == PlayMode.Checkpoints) ShowCheckpoints();

        // Under a pause the race keeps the phase it was in; time stands still, so these steps change nothing meanwhile.
        if (PhaseUnderPause == RacePhase.Countdown) CountDown();
        if (PhaseUnderPause == RacePhase.Racing)
        {
            // The record's flag holds the clock too: it reads as stopped wherever that is cleared.
            if (TimerTime)
            {
                Timer += Time.DeltaTime;
                ShowClock();
            }
            if (mode == PlayMode.Checkpoints && wp >= 0 && wp < WayPoints.Count && Timer > WayPoints[wp].AchieveTime)
                CheckpointsFinished(false);
        }
        // A gas cut's recovery would hand control back: the car is held on every frame after a missed deadline.
        if (PhaseUnderPause == RacePhase.CheckpointFailed) StopPlayerCar();
    }

    void CountDown()
    {
        if (delayTime > 0f)
        {
            Log.Info("倒计时");
            delayTime -= Time.DeltaTime;
            // A beep on each whole second left (3, 2, 1), then the start tone at zero.
            int beat = (int)MathF.Ceiling(delayTime);
            if (beat > 0 && beat != _countdownBeat)
            {
                _countdownBeat = beat;
                GameCues.Play(Runtime, GameCue.CountdownBeep);
            }
            // A last frame that overshoots would read "-0".
            int shown = (int)MathF.Round(MathF.Max(0f, delayTime), MidpointRounding.AwayFromZero);
            if (_delayText != null && shown != _shownCountdown)
            {
                _shownCountdown = shown;
                _delayText.Content = shown.ToString(CultureInfo.InvariantCulture);
            }
            return;
        }
        // The start signal: the clock starts on this frame.
        if (_delayText != null) _delayText.Content = Helper.GetString("Text.Level.GO");
        MoveOn(RacePhase.Racing);
        Invoke(nameof(HideNow), 0.3f);
    }

    void StopPlayerCar()
    {
        var car = iCar?.GetComponent<VehicleController>();
        if (car == null) return;
        car.canControl = false;
        car.KillEngine();
    }

    /// <summary>Highest score first; a stable insertion sort, so cars with equal scores keep their order.</summary>
    void SortRanking()
    {
        var list = CarPosRanking;
        for (int i = 1; i < list.Count; i++)
        {
            var car = list[i];
            float score = ScoreOf(car);
            int j = i - 1;
            while (j >= 0 && ScoreOf(list[j]) < score)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = car;
        }
    }

    static float ScoreOf(GameObject car) => car.GetComponent<VehicleController>()?.PosRankingScore ?? 0f;

    /// <summary>The race clock when <paramref name="car"/> finished, negative while it still races.</summary>
    public static float FinishTimeOf(GameObject car)
    {
        if (car.Tag == "Player") return TimerTime ? -1f : Timer;
        return car.GetComponent<AIDriver>()?.FinishTime ?? -1f;
    }

    /// <summary>
    /// The ranking as the finish stands: the cars that have finished in the order they crossed the line, then
    /// those still racing as they were. Progress alone, measured on each driver's own waypoints, could put a car
    /// still racing above the player who has just crossed it.
    /// </summary>
    public static void FinishersFirst<T>(List<T> ranking, Func<T, float> finishTime)
    {
        var finished = ranking.Where(c => finishTime(c) >= 0f).OrderBy(finishTime).ToList();
        var racing = ranking.Where(c => finishTime(c) < 0f).ToList();
        ranking.Clear();
        ranking.AddRange(finished);
        ranking.AddRange(racing);
    }

    void ShowLapsAndPosition()
    {
        int laps = MenuManager.LapsNum, cars = MenuManager.AIRacersNum + 1;
        if (LapsTxt != null && (PLapsNum != _shownLaps || laps != _shownLapsOf))
        {
            _shownLaps = PLapsNum;
            _shownLapsOf = laps;
            NumberText.Show(LapsTxt, Helper.GetString("Text.Level.LAP"), PLapsNum, laps);
        }
        if (PosTxt != null && (PPosNum != _shownPos || cars != _shownPosOf))
        {
            _shownPos = PPosNum;
            _shownPosOf = cars;
            NumberText.Show(PosTxt, Helper.GetString("Text.Level.POS"), PPosNum + 1, cars);
        }
    }

    void ShowCheckpoints()
    {
        if (_route == null || _route.IsDestroyed || _route.CheckpointsPassed == _shownPassed) return;
        _shownPassed = _route.CheckpointsPassed;
        int total = _route.CheckpointsTotal;
        NumberText.Show(CheckpointsTxt, Helper.GetString("Text.Level.Checkpoints"), _shownPassed, total);
        NumberText.Show(CheckpointsLeftTxt, Helper.GetString("Text.Level.CheckpointsLeft"), total - _shownPassed);
    }

    void ShowClock()
    {
        int c = (int)(Timer * 100f);
        minutes = c / 6000;
        seconds = c % 6000 / 100;
        milseconds = c % 100;
        if (LapTime != null && c != _shownHundredths)
        {
            _shownHundredths = c;
            Span<char> clock = stackalloc char[TimeText.MaxLength];
            LapTime.SetContent(clock[..TimeText.Write(Timer, clock)]);
        }
    }

    public void HideNow()
    {
        DelayTimer = true;
        DelayTime?.SetActive(false);
    }

    // ---- called by the lap tracker ---------------------------------------------------------------

    public void ActiveWrongWay()
    {
        // The tracker keeps looking after the finish; the warning belongs to the race, not the finish panel.
        if (PhaseUnderPause == RacePhase.Finished) return;
        if (WrongWay is { ActiveSelf: false }) GameCues.Play(Runtime, GameCue.WrongWay);
        WrongWay?.SetActive(true);
    }

    public void DisactiveWrongWay() => WrongWay?.SetActive(false);

    /// <summary>The player's name on the finish panels; a race started with no name set shows the name prompt's default.</summary>
    public static string PlayerName => MenuManager.username.Length > 0 ? MenuManager.username : Helper.GetString("Text.CarMenu.NameDefault");

    static void ShowGold(Text? text, float gold)
    {
        if (text != null) text.Content = gold.ToString(CultureInfo.InvariantCulture);
    }

    // ---- buttons ---------------------------------------------------------------------------------

    /// <summary>The reset button: through the player's input record when the player drives, so a recorded drive holds it.</summary>
    public void ResetCar()
    {
        var car = VehicleRegistry.activePlayerVehicle;
        if (car == null) return;
        var hands = car.GetComponent<PlayerDriver>();
        if (hands != null) hands.AskForReset();
        else car.ResetCar();
    }

    public void CutGas() => VehicleRegistry.activePlayerVehicle?.RevLimiter();

    public void NewGame()
    {
        Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveScene.Name);
        ClearRace();
        bestTime = StoredBestTime();
    }

    public void GoGarage()
    {
        iCar?.GetComponent<VehicleController>()?.AdjustColor(0f);
        ClearRace();
        bestTime = 0f;
        Runtime.Scenes.LoadScene("CarMenu");
    }

    void ClearRace()
    {
        Timer = 0f;
        EarnedAmount = 0f;
        PLapsNum = 0;
        PPosNum = 0;
        TimerTime = false;
        minutes = seconds = milseconds = 0;
        // The phase stays: the scene is replaced at the end of this frame, and nothing of this race may start again before.
    }

    protected override void OnDestroy()
    {
        // Leaving a paused race must not leave the next scene frozen.
        if (isPaused) Time.TimeScale = 1f;
    }
}
