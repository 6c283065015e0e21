/*
 * Stores texts by key and formats them for display. A helper must be installed with
 * SetLocalizationHelper before data can be parsed; LoadDictionary then reads the bytes and passes
 * them through ParseDictionary to that helper, which can add entries through AddRawString. The
 * GetString overloads read the same dictionary and return marker text when a key is missing or a
 * format does not fit its arguments. Setting Language neither clears nor reloads the entries, so
 * the caller must do both.
 */
using System.Globalization;
using System.Text;
using Racing.Engine;

namespace Racing.Game.Services.Localization;

/// <summary>
/// The loaded strings of the current language. Lookups are one hash access and hand back the stored
/// text itself, because some texts are looked up every frame.
/// </summary>
public sealed class LocalizationManager : Component, ILocalizationManager
{
    const string NoKey = "<NoKey>";

    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Start" and "start" are separate entries.
    /// </summary>
    readonly Dictionary<string, string> m_Dictionary = new(StringComparer.Ordinal);
    ILocalizationHelper? m_LocalizationHelper;
    Language m_Language = Language.Unspecified;

    public Language Language
    {
        get => m_Language;
        set => m_Language = value;
    }

    public Language SystemLanguage
    {
        get
        {
            if (m_LocalizationHelper == null)
            {
                Log.Error("You must set localization helper first.");
                return Language.Unspecified;
            }
            return m_LocalizationHelper.SystemLanguage;
        }
    }

    public int DictionaryCount => m_Dictionary.Count;

    internal ILocalizationHelper? LocalizationHelper => m_LocalizationHelper;

    public void SetLocalizationHelper(ILocalizationHelper? localizationHelper)
    {
        // A null helper is refused and the one already installed stays in use.
        if (localizationHelper == null)
        {
            Log.Error("Localization helper is invalid.");
            return;
        }
        // A helper derived from LocalizationHelperBase is then handed this manager; one that
        // implements only the interface must find its manager by itself.
        m_LocalizationHelper = localizationHelper;
        (localizationHelper as LocalizationHelperBase)?.AttachTo(this);
    }

    /// <summary>
    /// Neither priority nor userData is read; the parser gets the asset name as its user data.
    /// Failure shows only in the log, since nothing is returned.
    /// </summary>
    public void LoadDictionary(string dictionaryAssetName, int priority, object? userData)
    {
        // The bytes as stored: the parser decodes them strictly, so a damaged file is reported, not shown as "?".
        var text = Runtime.Resources.LoadTextBytes(dictionaryAssetName);
        if (text == null)
        {
            Log.Error(string.Format("没有语言配置：{0}", dictionaryAssetName));
            return;
        }
        // A failed parse has already written its warning.
        if (ParseDictionary(text, dictionaryAssetName))
            Log.Info(string.Format("解析语言配置{0}成功.", dictionaryAssetName));
    }

    /// <summary>
    /// An exception from the helper is logged and becomes false; entries it added before throwing
    /// stay in the dictionary.
    /// </summary>
    public bool ParseDictionary(object? dictionaryData, object? userData)
    {
        if (m_LocalizationHelper == null)
        {
            Log.Error("You must set localization helper first.");
            return false;
        }
        try
        {
            return m_LocalizationHelper.ParseDictionary(dictionaryData, userData);
        }
        catch (Exception exception)
        {
            Log.Error(string.Format("Can not parse dictionary with exception '{0}'.", exception));
            return false;
        }
    }

    /// <summary>
    /// An empty key is logged but still looked up, while null returns the bare marker. A missing
    /// key "title" gives "&lt;NoKey&gt;title".
    /// </summary>
    public string GetString(string? key)
    {
        if (string.IsNullOrEmpty(key)) Log.Error("Key is invalid.");
        if (key == null) return NoKey;
        return m_Dictionary.TryGetValue(key, out var value) ? value : NoKey + key;
    }

    public string GetString(string? key, object? arg0)
    {
        if (!TryGetFormat(key, out var value, out var missing)) return missing;
        try
        {
            // Invariant culture keeps numbers alike on every device: 1.5 prints as "1.5", not
            // "1,5". A stored "{0}/{1}" needs two arguments, so here it throws and the error text
            // is returned.
            return string.Format(CultureInfo.InvariantCulture, value, arg0);
        }
        catch (Exception exception)
        {
            return string.Format("<Error>{0},{1},{2},{3}", key, value, arg0, exception);
        }
    }

    public string GetString(string? key, object? arg0, object? arg1)
    {
        if (!TryGetFormat(key, out var value, out var missing)) return missing;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, value, arg0, arg1);
        }
        catch (Exception exception)
        {
            return string.Format("<Error>{0},{1},{2},{3},{4}", key, value, arg0, arg1, exception);
        }
    }

    public string GetString(string? key, object? arg0, object? arg1, object? arg2)
    {
        if (!TryGetFormat(key, out var value, out var missing)) return missing;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, value, arg0, arg1, arg2);
        }
        catch (Exception exception)
        {
            return string.Format("<Error>{0},{1},{2},{3},{4},{5}", key, value, arg0, arg1, arg2, exception);
        }
    }

    public string GetString(string? key, params object?[]? args)
    {
        if (!TryGetFormat(key, out var value, out var missing)) return missing;
        try
        {
            // A null args array makes string.Format throw, so the catch block has to allow for
            // null when it lists the arguments.
            return string.Format(CultureInfo.InvariantCulture, value, args!);
        }
        catch (Exception exception)
        {
            var error = new StringBuilder();
            error.AppendFormat("<Error>{0},{1}", key, value);
            if (args != null)
            {
                foreach (var arg in args) error.Append(',').Append(arg);
            }
            error.Append(',').Append(exception);
            return error.ToString();
        }
    }

    /// <summary>The stored format of a key, or the missing-key text the lookup gives instead.</summary>
    bool TryGetFormat(string? key, out string value, out string missing)
    {
        // GetString logs an empty key and supplies the marker text, so both outputs hold the same
        // string; the returned flag tells the caller how to use it.
        value = GetString(key);
        missing = value;
        // A found value may itself begin with the marker, so ask the dictionary rather than the text.
        return key != null && m_Dictionary.ContainsKey(key);
    }

    public bool HasRawString(string? key)
    {
        if (string.IsNullOrEmpty(key)) Log.Error("Key is invalid.");
        return key != null && m_Dictionary.ContainsKey(key);
    }

    public string GetRawString(string? key) => GetString(key);

    public bool AddRawString(string? key, string? value)
    {
        if (key == null) return false;
        // TryAdd keeps the first text stored for a key, so loading a second language over the
        // first would leave shared keys in the old one; RemoveAllRawStrings has to run before
        // that.
        return m_Dictionary.TryAdd(key, value ?? string.Empty);
    }

    public bool RemoveRawString(string? key) => key != null && m_Dictionary.Remove(key);

    public void RemoveAllRawStrings() => m_Dictionary.Clear();
}
