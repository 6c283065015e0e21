using System.Text.Json;
using Racing.Engine;
using Racing.Engine.Persistence;

namespace Racing.Game.Services;

/// <summary>
/// The services' own typed settings (integers), kept in "ServiceHub.dat" beside the preference file,
/// or in memory when the preferences have no file. Changes are written at the next tick, atomically,
/// and on shutdown, with the preference file's care (own temp file, links followed, nothing that is not a
/// regular file or cannot be read is ever overwritten). A bad entry is skipped and reported; a file that
/// does not read at all is kept aside and the settings start empty.
/// </summary>
public sealed class SettingComponent : ComponentBase
{
    public const string FileName = "ServiceHub.dat";

    const float MaxRetrySeconds = 30f;

    readonly Dictionary<string, int> m_Settings = new(StringComparer.Ordinal);
    string? m_FilePath;
    DurableFile? m_File;
    bool m_Dirty;
    int m_FailedSaves;
    float m_RetryIn;

    /// <summary>Full path of the settings file, or null when the settings live in memory.</summary>
    public string? FilePath => m_FilePath;

    public int Count => m_Settings.Count;

    protected override void Awake()
    {
        base.Awake();
        var prefsFile = Runtime.Prefs.FilePath;
        string? folder = prefsFile == null ? null : Path.GetDirectoryName(prefsFile);
        if (string.IsNullOrEmpty(folder)) return;
        m_FilePath = Path.Combine(folder, FileName);
        m_File = new DurableFile(m_FilePath, Log, "Settings file", Runtime.Prefs.FolderReadOnlyReason);
        Load();
    }

    public bool HasSetting(string settingName) => m_Settings.ContainsKey(CheckName(settingName));

    public int GetInt(string settingName, int defaultValue = 0) =>
        m_Settings.TryGetValue(CheckName(settingName), out int value) ? value : defaultValue;

    public void SetInt(string settingName, int value)
    {
        settingName = CheckName(settingName);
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

    /// <summary>Why the settings are not saved in this run, or null while they are.</summary>
    public string? ReadOnlyReason => m_File?.ReadOnlyReason;

    /// <summary>Writes the settings now. False (and a warning) when the file could not be written.</summary>
    public bool Save()
    {
        if (m_File == null)
        {
            m_Dirty = false;
            return true;
        }
        if (m_File.ReadOnlyReason != null) return false; // said once when it became so
        try
        {
            m_File.Replace(JsonSerializer.SerializeToUtf8Bytes(m_Settings, SettingsJson.Default.DictionaryStringInt32));
            m_Dirty = false;
            m_FailedSaves = 0;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"设置文件{m_FilePath}保存失败：{e.Message}");
            m_FailedSaves++;
            m_RetryIn = MathF.Min(MaxRetrySeconds, 1 << Math.Min(m_FailedSaves - 1, 5));
            return false;
        }
    }

    public override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (!m_Dirty) return;
        // After a failed save, wait a little longer each time rather than failing (and warning) every frame.
        if (m_RetryIn > 0f)
        {
            m_RetryIn -= realElapseSeconds;
            return;
        }
        Save();
    }

    public override void Shutdown()
    {
        if (m_Dirty) Save();
    }

    void Load()
    {
        var file = m_File!;
        var bytes = file.Load(IsWhole);
        if (bytes == null) return;
        var bad = new List<string>();
        if (Parse(bytes, m_Settings, bad, out string? reason))
        {
            if (bad.Count == 0) return;
            // The good settings load; the file as it was is kept once, and the next save leaves the bad ones out.
            string? copy = file.CopyAside(bytes, "unreadable", out string? copyError);
            if (copy != null) m_Dirty = true;
            string kept = copy != null ? "已另存为" + copy : "无法另存：" + copyError;
            Log.Warning($"设置文件{file.Path}中有{bad.Count}项无法读取（{string.Join("; ", bad)}），已跳过；{kept}");
            return;
        }
        m_Settings.Clear();
        string? moved = file.KeepAside("unreadable", out string? error);
        string aside = moved != null ? "已另存为" + moved : "无法另存：" + error;
        Log.Warning($"设置文件{file.Path}无法读取（{reason}）；{aside}；使用空设置");
    }

    static bool IsWhole(byte[] bytes)
    {
        var bad = new List<string>();
        return Parse(bytes, new Dictionary<string, int>(), bad, out _) && bad.Count == 0;
    }

    /// <summary>
    /// Reads the settings one by one into <paramref name="into"/>. False when the file is not a JSON object at all;
    /// true otherwise, with every entry that is not a named 32-bit integer described in <paramref name="bad"/>.
    /// </summary>
    static bool Parse(byte[] bytes, Dictionary<string, int> into, List<string> bad, out string? reason)
    {
        reason = null;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = "内容不是对象";
                return false;
            }
            int index = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                index++;
                string name;
                try
                {
                    name = p.Name;
                }
                catch (InvalidOperationException)
                {
                    bad.Add($"#{index}");
                    continue;
                }
                if (name.Length > 0 && p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int value))
                    into[name] = value;
                else
                    bad.Add(name);
            }
            return true;
        }
        catch (JsonException e)
        {
            reason = e.Message;
            return false;
        }
    }

    static string CheckName(string settingName)
    {
        ArgumentException.ThrowIfNullOrEmpty(settingName);
        return settingName;
    }
}
