/*
 * Holds named integers in a dictionary and mirrors them to a JSON file when the preferences have a
 * folder. Awake fixes the path and loads the file, so values set before it runs can be replaced by
 * stored ones. Setters only change memory and raise a dirty flag; OnUpdate and Shutdown see the
 * flag and call Save, which gathers the changes of one tick into a single write. Every name passes
 * through CheckName before it reaches the dictionary.
 */
using System.Text.Json;
using Racing.Engine;

namespace Racing.Game.Services;

/// <summary>
/// The services' own typed settings (integers), kept in "ServiceHub.dat" beside the preference file,
/// or in memory when the preferences have no file. Changes are written at the next tick, atomically,
/// and on shutdown. An unreadable file is kept aside and the settings start empty.
/// </summary>
public sealed class SettingComponent : ComponentBase
{
    public const string FileName = "ServiceHub.dat";

    readonly Dictionary<string, int> m_Settings = new(StringComparer.Ordinal);
    string? m_FilePath;
    /// <summary>
    /// True while memory holds changes not yet written; a failed save leaves it set, so the next
    /// tick tries again.
    /// </summary>
    bool m_Dirty;

    /// <summary>Full path of the settings file, or null when the settings live in memory.</summary>
    public string? FilePath => m_FilePath;

    public int Count => m_Settings.Count;

    protected override void Awake()
    {
        base.Awake();
        var prefsFile = Runtime.Prefs.FilePath;
        string? folder = prefsFile == null ? null : Path.GetDirectoryName(prefsFile);
        // A preference path without a folder part yields an empty string here and is treated like
        // no path: settings stay in memory.
        if (string.IsNullOrEmpty(folder)) return;
        m_FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public bool HasSetting(string settingName) => m_Settings.ContainsKey(CheckName(settingName));

    public int GetInt(string settingName, int defaultValue = 0) =>
        m_Settings.TryGetValue(CheckName(settingName), out int value) ? value : defaultValue;

    public void SetInt(string settingName, int value)
    {
        settingName = CheckName(settingName);
        // Storing the value already held leaves the flag alone and costs no disk write.
        if (m_Settings.TryGetValue(settingName, out int old) && old == value) return;
        m_Settings[settingName] = value;
        m_Dirty = true;
    }

    public bool RemoveSetting(string settingName)
    {
        if (!m_Settings.Remove(CheckName(settingName))) return false;
        m_Dirty = true;
        return true;
    }

    /// <summary>Writes the settings now. False (and a warning) when the file could not be written.</summary>
    public bool Save()
    {
        if (m_FilePath == null)
        {
            // With no file there is nothing to write, and clearing the flag stops OnUpdate from
            // calling again each tick.
            m_Dirty = false;
            return true;
        }
        string temp = m_FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(m_FilePath)!);
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(m_Settings, SettingsJson.Default.DictionaryStringInt32);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // The bytes must reach the disk before the move, or a power cut could leave the
                // real name on an incomplete file.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, m_FilePath, overwrite: true);
            m_Dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"设置文件{m_FilePath}保存失败：{e.Message}");
            TryDelete(temp);
            return false;
        }
    }

    public override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (m_Dirty) Save();
    }

    public override void Shutdown()
    {
        if (m_Dirty) Save();
    }

    void Load()
    {
        var path = m_FilePath!;
        // A leftover from an interrupted save may be incomplete, so it is removed and never read.
        TryDelete(path + ".tmp");
        if (!File.Exists(path)) return;
        string reason;
        try
        {
            var loaded = JsonSerializer.Deserialize(File.ReadAllBytes(path), SettingsJson.Default.DictionaryStringInt32);
            if (loaded != null)
            {
                // Empty names are skipped because CheckName would throw on any attempt to read or
                // remove them.
                foreach (var (name, value) in loaded)
                    if (!string.IsNullOrEmpty(name)) m_Settings[name] = value;
                return;
            }
            // Reached when the file holds the JSON literal null, which parses without an
            // exception; it is set aside like malformed text.
            reason = "内容为空";
        }
        catch (JsonException e)
        {
            reason = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }
        m_Settings.Clear();
        string kept = KeepAside(path);
        Log.Warning($"设置文件{path}无法读取（{reason}）；{kept}；使用空设置");
    }

    static string KeepAside(string path)
    {
        string aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
        // A second file set aside within the same second gets "-1", the next "-2", so earlier
        // copies are kept.
        for (int n = 1; File.Exists(aside); n++) aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}-{n}";
        try
        {
            File.Move(path, aside);
            return "已另存为" + aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "无法另存：" + e.Message;
        }
    }

    /// <summary>
    /// Failure is swallowed because a stale temporary file does no harm: the next save recreates it
    /// with FileMode.Create.
    /// </summary>
    static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    static string CheckName(string settingName)
    {
        ArgumentException.ThrowIfNullOrEmpty(settingName);
        return settingName;
    }
}
