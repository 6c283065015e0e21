using System.Globalization;
using Racing.Engine;

namespace Racing.Game.Services.Platform;

/// <summary>
/// Takes the phone side's reward messages. Each of the four entry operations passes its text unchanged to
/// <see cref="MsgProcess"/>, which runs the handler of exactly that text: no trimming, no case folding.
/// </summary>
public abstract class MsgReceiverBase : Component
{
    readonly Dictionary<string, Action<string>> m_MsgDic = new(StringComparer.Ordinal);

    /// <summary>Rows of the table.</summary>
    public int EventCount => m_MsgDic.Count;

    // Entry operations, reached by name from the phone side.
    public void OnRewardedVideoAdSuccess(string args)
    {
        if (MsgProcess(args)) Audio.GameCues.Play(Runtime, Audio.GameCue.Reward);
    }

    public void OnPaySuccess(string args) => MsgProcess(args);

    public void OnBannerAdSuccess(string args) => MsgProcess(args);

    public void OnFullScreeAdSuccess(string args) => MsgProcess(args);

    /// <summary>Runs the handler of the reward id; false (and a warning) when there is none.</summary>
    public bool MsgProcess(string? args)
    {
        if (string.IsNullOrEmpty(args))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "发放奖励【{0}】失败.", "null or empty"));
            return false;
        }
        if (!m_MsgDic.TryGetValue(args, out var handler))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "发放奖励{0}失败.", LogText.Safe(args)));
            return false;
        }
        handler(args);
        return true;
    }

    public bool AddEvent(string? args, Action<string>? handler)
    {
        if (string.IsNullOrEmpty(args) || handler == null || m_MsgDic.ContainsKey(args)) return false;
        m_MsgDic.Add(args, handler);
        return true;
    }

    public bool RemoveEvent(string? args) => !string.IsNullOrEmpty(args) && m_MsgDic.Remove(args);

    public bool HasEvent(string? args) => !string.IsNullOrEmpty(args) && m_MsgDic.ContainsKey(args);
}
