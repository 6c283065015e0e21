/*
 * Turns a request to race into either an unlocking video or a scene load. LetsRace chooses between
 * them by the lock marks; an unlock event passes through OnUnlockRanceTrack to OnUnlockRaceTrack,
 * which stores the unlock and starts the race itself. StartLoad sets _loading, which turns away
 * later requests, and runs LoadScene as a coroutine.
 */
using System.Collections;
using System.Globalization;
using Racing.Engine;
using Racing.Game.Core;
using Racing.Game.Services;
using Racing.Game.Services.Events;
using Racing.Game.Services.Platform;

namespace Racing.Game.Menus;

public partial class MenuManager
{
    public void LetsRace()
    {
        if (_loading) return; // the first start is already loading
        // The marks themselves serve as the lock state, so a view that changes the choice must
        // also refresh them.
        if ((lockImg != null && lockImg.ActiveSelf) || (otherModeLockImg != null && otherModeLockImg.ActiveSelf))
        {
            GameEntry.GetComponent<AdComponent>()?.ShowRewardedVideoAd(UnlockRewardId);
            return;
        }
        StartLoad(RaceSceneName());
    }

    /// <summary>
    /// Race mode picks by LevelNumMode: track 1 at night gives 2 * 1 + 1 = 3, so "Level3".
    /// </summary>
    static string RaceSceneName() =>
        PlayMode == PlayMode.Race ? "Level" + LevelNumMode.ToString(CultureInfo.InvariantCulture) : "OtherModes";

    public void OnUnlockRanceTrack(object? sender, GlobalEventArgs e)
    {
        if (e is not UnlockTranceEventArgs) return;
        // The unlock goes to whatever the panel points at when the event arrives.
        OnUnlockRaceTrack(mapId);
    }

    public void OnUnlockRaceTrack(string id)
    {
        if (_loading) return;
        if (GoodsInfo.goodsInfoDic.TryGetValue(id, out var key))
        {
            ProgressStore.SetFloat(key, 1f);
            if (PlayMode != PlayMode.Race) ProgressStore.SetFloat(key, 1f);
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
        // Set before the coroutine starts, so a second request in the same frame is refused.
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
            // Progress holds at 0.9 until the switch is allowed, so 0.45 fills half the bar and
            // 0.9 all of it.
            if (loadBarImg != null) loadBarImg.FillAmount = op.Progress / ActivationProgress;
            if (op.Progress >= ActivationProgress) op.AllowSceneActivation = true;
            yield return null;
        }
    }
}
