/*
 * Carries a dictionary name and caller data through one load; Create fills a pooled instance,
 * which ReferencePool.Release clears and takes back.
 */
using Racing.Game.Services.Events;

namespace Racing.Game.Services.Localization;

/// <summary>Record of one dictionary load request; pooled, since every load makes one.</summary>
public sealed class LoadDictionaryInfo : IReference
{
    string? m_DictionaryName;
    object? m_UserData;

    public string? DictionaryName => m_DictionaryName;

    public object? UserData => m_UserData;

    public static LoadDictionaryInfo Create(string dictionaryName, object? userData)
    {
        var info = ReferencePool.Acquire<LoadDictionaryInfo>();
        info.m_DictionaryName = dictionaryName;
        info.m_UserData = userData;
        return info;
    }

    public void Clear()
    {
        // Without this, the idle pooled object would keep the caller's data alive.
        m_DictionaryName = null;
        m_UserData = null;
    }
}
