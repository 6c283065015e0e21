using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Racing.Engine.Persistence;

/// <summary>
/// Persistent typed key-value store (integers, floats, texts) kept in one JSON file.
/// Reads and writes touch memory only; <see cref="Flush()"/> writes the file when something changed.
/// Get, Set and HasKey on existing keys do not allocate, so game code may call them every frame.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    const int MaxRetryDelaySeconds = 30;

    readonly Log _log;
    readonly DurableFile? _file;
    readonly Dictionary<string, PreferenceValue> _entries;
    HashSet<string>? _typeReported;

    // Guards the entries and the change counters. Flush may come from a shutdown path on another thread.
    readonly Lock _gate = new();
    long _changes;
    long _savedChanges;

    // Serialises file writes; guards the retry state.
    readonly Lock _writeGate = new();
    int _failedWrites;
    long _retryAt;

    /// <param name="filePath">The preference file.</param>
    /// <param name="log">Where problems are reported.</param>
    /// <param name="folderReadOnlyReason">
    /// Set when the whole data folder must not be written in this run (another copy of the game owns it): the store
    /// reads the file and keeps changes in memory only. Other files of the folder can ask for it.
    /// </param>
    public PreferenceStore(string filePath, Log log, string? folderReadOnlyReason = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        FilePath = Path.GetFullPath(filePath);
        FolderReadOnlyReason = folderReadOnlyReason;
        _file = new DurableFile(FilePath, log, "Preference file", folderReadOnlyReason);
        _entries = Load();
    }

    PreferenceStore(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }

    /// <summary>A store with no file behind it; Flush only clears the dirty flag.</summary>
    public static PreferenceStore InMemory(Log log) => new(log);

    /// <summary>Full path of the backing file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// Why nothing is saved in this run (the file could not be read, or is not a regular file), or null when
    /// saving works as usual. The store still holds values in memory.
    /// </summary>
    public string? ReadOnlyReason => _file?.ReadOnlyReason;

    /// <summary>Why nothing at all may be written to the data folder in this run, or null.</summary>
    public string? FolderReadOnlyReason { get; }

    public bool HasKey(string key)
    {
        key = CheckKey(key);
        lock (_gate) return _entries.ContainsKey(key);
    }

    /// <summary>
    /// The stored integer, or <paramref name="defaultValue"/> when the key is absent or holds another type; another
    /// type is reported once per key, and the stored value stays until the key is set.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        key = CheckKey(key);
        lock (_gate)
        {
            if (!_entries.TryGetValue(key, out var v)) return defaultValue;
            if (v.Kind == PreferenceKind.Int) return v.Int;
            ReportType(key, v, PreferenceKind.Int);
            return defaultValue;
        }
    }

    /// <summary>The stored float, or <paramref name="defaultValue"/> when the key is absent or holds another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        key = CheckKey(key);
        lock (_gate)
        {
            if (!_entries.TryGetValue(key, out var v)) return defaultValue;
            if (v.Kind == PreferenceKind.Float) return v.Float;
            ReportType(key, v, PreferenceKind.Float);
            return defaultValue;
        }
    }

    /// <summary>The stored text, or <paramref name="defaultValue"/> when the key is absent or holds another type.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        key = CheckKey(key);
        lock (_gate)
        {
            if (!_entries.TryGetValue(key, out var v)) return defaultValue;
            if (v.Kind == PreferenceKind.Text) return v.Text!;
            ReportType(key, v, PreferenceKind.Text);
            return defaultValue;
        }
    }

    /// <summary>
    /// The stored text, or false when the key is absent or holds another type. Nothing is reported: the caller
    /// says what it does instead.
    /// </summary>
    public bool TryGetText(string key, out string value)
    {
        key = CheckKey(key);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Text)
            {
                value = v.Text!;
                return true;
            }
        }
        value = "";
        return false;
    }

    public void SetInt(string key, int value) => Set(CheckKey(key), PreferenceValue.OfInt(value));

    /// <summary>Stores a float. NaN and infinities have no form in the file and are refused with a warning.</summary>
    public void SetFloat(string key, float value)
    {
        key = CheckKey(key);
        if (!float.IsFinite(value))
        {
            _log.Warning($"Preference \"{key}\" not set: {value} is not a finite number");
            return;
        }
        Set(key, PreferenceValue.OfFloat(value));
    }

    /// <summary>Stores a text; null is stored as "".</summary>
    public void SetString(string key, string value) =>
        Set(CheckKey(key), PreferenceValue.OfText(value is null ? "" : PreferenceFile.WellFormed(value)));

    public void DeleteKey(string key)
    {
        key = CheckKey(key);
        lock (_gate)
            if (_entries.Remove(key)) _changes++;
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_entries.Count == 0) return;
            _entries.Clear();
            _changes++;
        }
    }

    /// <summary>A snapshot of the keys, safe to enumerate while deleting.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get { lock (_gate) return _entries.Keys.ToArray(); }
    }

    /// <summary>True while there are changes the file does not hold yet.</summary>
    public bool IsDirty
    {
        get { lock (_gate) return _changes != _savedChanges; }
    }

    /// <summary>
    /// Writes the file if anything changed since the last successful write. Never throws: a failed write is
    /// logged and retried by a later call, with growing pauses so a full disk does not mean a warning every frame.
    /// </summary>
    public void Flush() => Flush(force: false);

    /// <summary>Writes pending changes now, ignoring any retry pause. The store stays usable afterwards.</summary>
    public void Dispose() => Flush(force: true);

    void Flush(bool force)
    {
        if (_file is null)
        {
            lock (_gate) _savedChanges = _changes;
            return;
        }
        if (_file.ReadOnlyReason != null) return; // said once when it became so
        lock (_writeGate)
        {
            byte[] bytes;
            long changes;
            lock (_gate)
            {
                if (_changes == _savedChanges) return;
                if (!force && _retryAt != 0 && Stopwatch.GetTimestamp() < _retryAt) return;
                bytes = PreferenceFile.Serialize(_entries);
                changes = _changes;
            }
            try
            {
                _file.Replace(bytes);
            }
            catch (Exception ex)
            {
                _failedWrites++;
                int delay = Math.Min(MaxRetryDelaySeconds, 1 << Math.Min(_failedWrites - 1, 5));
                _retryAt = Stopwatch.GetTimestamp() + delay * Stopwatch.Frequency;
                _log.Warning($"Could not save preferences to {FilePath}: {ex.Message}");
                return;
            }
            if (_failedWrites > 0) _log.Notice($"Preferences saved to {FilePath} after {_failedWrites} failed attempts");
            _failedWrites = 0;
            _retryAt = 0;
            lock (_gate) _savedChanges = changes;
        }
    }

    void Set(string key, in PreferenceValue value)
    {
        lock (_gate)
        {
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out bool exists);
            if (exists && slot.SameAs(value)) return;
            // The game never changes a key's type; when it happens the old value goes to the log, not into oblivion.
            if (exists && slot.Kind != value.Kind)
                _log.Warning($"Preference \"{key}\" held {slot.KindName} {slot}; it now holds {value.KindName} {value}");
            slot = value;
            _changes++;
        }
    }

    static string CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return PreferenceFile.WellFormed(key);
    }

    void ReportType(string key, in PreferenceValue stored, PreferenceKind wanted)
    {
        _typeReported ??= new HashSet<string>(StringComparer.Ordinal);
        if (!_typeReported.Add(key)) return;
        _log.Warning($"Preference \"{key}\" holds {stored.KindName} {stored}, not {PreferenceValue.NameOf(wanted)}; it reads as the default, and the stored value is kept until the key is set");
    }

    Dictionary<string, PreferenceValue> Load()
    {
        var file = _file!;
        var bytes = file.Load(PreferenceFile.IsWhole);
        if (bytes == null) return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);

        var bad = new List<string>();
        try
        {
            var entries = PreferenceFile.Parse(bytes, bad);
            if (bad.Count == 0)
            {
                _log.Info($"Preferences loaded from {FilePath} ({entries.Count} keys)");
                return entries;
            }
            // The good entries load; the file as it was is kept once, and the next save writes it without the bad ones.
            string? copy = file.CopyAside(bytes, "corrupt", out _);
            if (copy != null) _changes++;
            string kept = copy != null ? "the file as it was is kept as " + copy : "the file as it was could not be copied aside";
            _log.Warning($"Preference file {FilePath}: {bad.Count} entries skipped ({string.Join("; ", bad)}); {entries.Count} keys loaded; {kept}");
            return entries;
        }
        catch (UnreadablePreferenceFileException ex)
        {
            string? aside = file.KeepAside("corrupt", out string? error);
            string kept = aside != null ? "kept aside as " + aside : "could not be kept aside: " + error;
            _log.Warning($"Preference file {FilePath} is unreadable ({ex.Message}); {kept}; starting with empty preferences");
            return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        }
    }

    /// <summary>
    /// Where the game keeps its data: the override variable's value when set, else $XDG_DATA_HOME/app,
    /// else ~/.local/share/app; on Windows and macOS the local application data folder.
    /// </summary>
    public static string DefaultDataDirectory(string appFolderName, string? environmentOverrideVariable = "RACING_DATA_DIR")
    {
        ArgumentException.ThrowIfNullOrEmpty(appFolderName);
        string? overrideDir = string.IsNullOrEmpty(environmentOverrideVariable)
            ? null
            : Environment.GetEnvironmentVariable(environmentOverrideVariable);
        bool xdg = !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS();
        return ResolveDataDirectory(
            appFolderName,
            overrideDir,
            xdg ? Environment.GetEnvironmentVariable("XDG_DATA_HOME") : null,
            xdg ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : null,
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
            xdg);
    }

    internal static string ResolveDataDirectory(
        string appFolderName, string? overrideDir, string? xdgDataHome, string? home, string? localAppData, bool xdgLayout)
    {
        if (!string.IsNullOrEmpty(overrideDir)) return Path.GetFullPath(overrideDir);
        if (xdgLayout)
        {
            // The XDG rules say a relative value is to be ignored.
            if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return Path.Combine(xdgDataHome, appFolderName);
            if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share", appFolderName);
        }
        if (!string.IsNullOrEmpty(localAppData)) return Path.Combine(localAppData, appFolderName);
        return Path.GetFullPath(appFolderName);
    }
}
