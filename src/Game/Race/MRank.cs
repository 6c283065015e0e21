using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Menus;
using Racing.Game.Services;
using Racing.Game.Services.Platform;
using Racing.Game.Vehicles;

namespace Racing.Game.Race;

/// <summary>
/// One row of the race-finished panel: the car at place <see cref="N"/> of the frozen ranking. The player's
/// row shows the player's name and pays the placement reward; a computer car's row shows a made-up driver
/// name in the app's language. It fills itself once, the first time it is shown.
/// </summary>
public class MRank : Component
{
    public int N;
    public new Text? Name;
    public Text? carName;

    /// <summary>Finish time of the winner's row, gap to the winner on the others; filled in as each car finishes.</summary>
    public Text? finishTime;

    /// <summary>Gold this row paid (the player's placement reward), 0 for every other row.</summary>
    public float PaidReward { get; private set; }

    /// <summary>Gold for places 0, 1, 2 by difficulty (easy, medium, hard).</summary>
    public static readonly float[,] PlacementReward =
    {
        { 350f, 450f, 600f },
        { 150f, 250f, 300f },
        { 80f, 100f, 150f },
    };

    public readonly List<string> namesEnglish =
    [
        "James Walker", "Olivia Bennett", "Lucas Moreau", "Emma Fischer", "Noah Turner", "Sophie Laurent",
        "Liam Carter", "Mia Novak", "Ethan Brooks", "Chloe Martin", "Oscar Lindqvist", "Grace Hughes",
        "Leo Romano", "Ella Schmidt", "Max Keller", "Ava Collins", "Henry Dawson", "Isla Murray",
        "Felix Wagner", "Lily Harper", "Jack Sullivan", "Zoe Clarke", "Adam Petrov", "Nora Jensen",
        "Ryan Foster", "Hannah Weber", "Owen Reid", "Clara Rossi",
    ];

    public readonly List<string> namesChinese =
    [
        "咆哮", "呆萌", "单身", "闪电", "飞鱼", "老司机", "小旋风", "追风", "夜猫", "铁头",
        "大白", "火箭", "游侠", "冷面", "小辣椒", "狂奔", "稳如狗", "甩尾王", "风火轮", "独行侠",
        "萌新", "小飞侠", "不服", "漂移", "快递员", "车神", "暴走", "黑马",
    ];

    bool _filled, _timeShown;

    protected override void OnEnable()
    {
        if (_filled || !GameObject.ActiveInHierarchy) return;
        _filled = true;
        Fill();
        ShowTime();
    }

    protected override void Update()
    {
        if (!_timeShown) ShowTime();
    }

    void ShowTime()
    {
        var ranking = LevelManager.CarPosRanking;
        if (finishTime == null || N < 0 || N >= ranking.Count) return;
        float own = LevelManager.FinishTimeOf(ranking[N]), winner = LevelManager.FinishTimeOf(ranking[0]);
        if (own < 0f || winner < 0f)
        {
            finishTime.Content = Helper.GetString("Text.Level.StillRacing");
            return;
        }
        finishTime.Content = N == 0 ? TimeText.Format(own) : "+" + TimeText.Format(MathF.Max(0f, own - winner));
        _timeShown = true;
    }

    void Fill()
    {
        var ranking = LevelManager.CarPosRanking;
        if (N < 0 || N >= ranking.Count) return;
        var car = ranking[N];
        if (car.Tag == "Player")
        {
            if (Name != null) Name.Content = LevelManager.PlayerName;
            int difficulty = Math.Clamp(MenuManager.AIDifficultyNum, 0, 2);
            if (N <= 2)
            {
                float reward = PlacementReward[N, difficulty];
                Wallet.Add(reward);
                LevelManager.EarnedAmount = reward;
                PaidReward = reward;
            }
        }
        else
        {
            var ad = GameEntry.GetComponent<AdComponent>();
            List<string> names;
            if (ad != null && ad.GetAppLanguage() == Language.English)
            {
                Log.Info("当前语言时英语");
                names = namesEnglish;
            }
            else
            {
                var again = ad?.GetAppLanguage() ?? Language.Unspecified;
                Log.Info(again == Language.ChineseSimplified ? "当前语言是中文" : "默认中文...");
                names = namesChinese;
            }
            string driver = names[LevelManager.random.Next(names.Count)];
            if (Name != null) Name.Content = driver;
            Runtime.Find("LevelManager")?.GetComponent<LevelManager>()?.Recorder?.NameDriver(car, driver);
        }
        var controller = car.GetComponent<VehicleController>();
        if (carName != null && controller != null) carName.Content = controller.CarName;
    }
}
