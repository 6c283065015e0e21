/*
 * Shows a single result row against a hand-made ranking, without loading a race scene. ShowRow
 * puts the cars into the static LevelManager.CarPosRanking and then activates the row, which fills
 * itself in during that activation. The tests read its texts, the gold and the log straight
 * afterwards. GameStatics.ResetAll has to come first, because ShowRow only adds to the ranking.
 */
using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Menus;
using Racing.Game.Race;
using Racing.Game.Tests.Services;

namespace Racing.Game.Tests.Race;

[Collection("Game")]
public class ResultRowTests
{
    /// <summary>A ranking of <paramref name="cars"/> with the player at <paramref name="playerAt"/>, and row <paramref name="n"/> shown.</summary>
    static (TestServices s, MRank row) ShowRow(int n, int playerAt, int cars = 6, string language = "1")
    {
        var s = TestServices.Make(ad => { });
        s.Bridge.Answer("GetAppLanguage", language);
        for (int i = 0; i < cars; i++)
        {
            var car = s.Runtime.CreateObject($"Car{i}");
            if (i == playerAt) car.Tag = "Player";
            LevelManager.CarPosRanking.Add(car);
        }
        s.Runtime.BeginBuild();
        var go = s.Runtime.CreateObject("Row");
        // Kept inactive until the build ends, so the row does its work only when N, its texts and
        // the ranking are all in place. The caller owns the returned services and must dispose
        // them.
        go.SetActive(false);
        var row = go.AddComponent<MRank>(r =>
        {
            r.N = n;
            r.Name = s.Runtime.CreateObject("Name").AddComponent<Text>();
            r.carName = s.Runtime.CreateObject("CarName").AddComponent<Text>();
        });
        s.Runtime.EndBuild();
        go.SetActive(true);
        return (s, row);
    }

    /// <summary>
    /// Places count from 0. Second place at difficulty 0 pays 150, while fourth place pays nothing
    /// even at difficulty 2.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 600f)]
    [InlineData(0, 1, 150f)]
    [InlineData(1, 2, 100f)]
    [InlineData(2, 3, 0f)]
    [InlineData(0, 5, 0f)]
    public void The_players_row_pays_the_placement_reward_by_difficulty_and_stores_the_gold(int difficulty, int place, float reward)
    {
        GameStatics.ResetAll();
        MenuManager.AIDifficultyNum = difficulty;
        MenuManager.GoldAmount = 1000f;
        MenuManager.username = "Ann";
        // A starting figure that matches no reward in the cases: it is replaced by a reward of
        // 600, but left at 250 when the place pays nothing.
        LevelManager.EarnedAmount = 250f;
        var (s, row) = ShowRow(place, place);
        using var _ = s;
        Assert.Equal("Ann", row.Name!.Content);
        Assert.Equal(1000f + reward, MenuManager.GoldAmount);
        Assert.Equal(reward > 0 ? reward : 250f, LevelManager.EarnedAmount);
        // The gold is written to the store only when something was paid.
        Assert.Equal(reward > 0, s.Runtime.Prefs.HasKey(ProgressStore.Keys.GoldAmount));

        // Shown again, it pays nothing more.
        row.GameObject.SetActive(false);
        row.GameObject.SetActive(true);
        Assert.Equal(1000f + reward, MenuManager.GoldAmount);
    }

    /// <summary>
    /// Both "0" and "1" draw from the Chinese names; only "2" draws from the English ones.
    /// </summary>
    [Theory]
    [InlineData("0", "默认中文...", false)]
    [InlineData("1", "当前语言是中文", false)]
    [InlineData("2", "当前语言时英语", true)]
    public void A_computer_cars_row_draws_a_name_in_the_apps_language(string language, string line, bool english)
    {
        GameStatics.ResetAll();
        var (s, row) = ShowRow(1, 0, language: language);
        using var _ = s;
        Assert.Contains(line, s.Log.Entries.Select(e => e.Message));
        Assert.Contains(row.Name!.Content, english ? row.namesEnglish : row.namesChinese);
        Assert.Equal(28, row.namesEnglish.Count);
        Assert.Equal(28, row.namesChinese.Count);
        Assert.All(row.namesChinese, n => Assert.InRange(n.Length, 2, 3));
        // The player is at place 0 and the row shown is place 1, so no reward is paid.
        Assert.Equal(0f, MenuManager.GoldAmount);
    }
}
