using System.Globalization;
using Racing.Engine;
using Racing.Engine.Persistence;

namespace Racing.Game.Replays;

/// <summary>A file in the replay folder: its header when it can be read, or why not.</summary>
public sealed class ReplayEntry
{
    public required string Path { get; init; }
    public ReplayHeader? Header { get; init; }

    /// <summary>Why the file cannot be used (then <see cref="Header"/> is null).</summary>
    public string? Unreadable { get; init; }

    public ReplayProblem Problem { get; init; }

    public long Bytes { get; init; }

    public string FileName => System.IO.Path.GetFileName(Path);
}

/// <summary>
/// The replay folder ("replays" in the data folder). It keeps the last <see cref="KeepLast"/> runs and, for every
/// set-up with a time to beat (track, time of day and laps; checkpoint route), the fastest run, which a new run
/// replaces only by being faster. Files it cannot read are listed with the reason and never touched.
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays";
    public const string Extension = ".rpl";
    public const int KeepLast = 10;

    readonly Log _log;
    readonly string? _readOnlyReason;
    readonly Func<string, bool> _sceneExists;
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public ReplayLibrary(string folder, Log log, string? readOnlyReason = null, Func<string, bool>? sceneExists = null)
    {
        Folder = folder;
        _log = log;
        _readOnlyReason = readOnlyReason;
        _sceneExists = sceneExists ?? (_ => true);
    }

    public string Folder { get; }

    /// <summary>The library of the game's data folder, or null when the game keeps nothing on disk.</summary>
    public static ReplayLibrary? ForRuntime(Runtime runtime)
    {
        var prefs = runtime.Prefs.FilePath;
        string? dataFolder = prefs == null ? null : System.IO.Path.GetDirectoryName(prefs);
        if (string.IsNullOrEmpty(dataFolder)) return null;
        var scenes = runtime.Scenes;
        return new ReplayLibrary(System.IO.Path.Combine(dataFolder, FolderName), runtime.Log, runtime.Prefs.FolderReadOnlyReason,
            name => scenes.IndexOf(name) >= 0);
    }

    /// <summary>Every file of the folder, newest first; unreadable ones after, with their reasons.</summary>
    public List<ReplayEntry> List()
    {
        var entries = new List<ReplayEntry>();
        string[] files;
        try
        {
            files = Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*" + Extension) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(Folder, $"the replay folder cannot be listed: {e.Message}");
            return entries;
        }
        foreach (var path in files) entries.Add(Inspect(path));
        entries.Sort((a, b) =>
        {
            if ((a.Header == null) != (b.Header == null)) return a.Header == null ? 1 : -1;
            if (a.Header == null) return string.CompareOrdinal(a.Path, b.Path);
            return b.Header!.Date.CompareTo(a.Header.Date);
        });
        return entries;
    }

    ReplayEntry Inspect(string path)
    {
        long size = 0;
        try
        {
            size = new FileInfo(path).Length;
            if (size > ReplayFile.MaxFileBytes) return Unreadable(path, size, ReplayProblem.TooLarge, $"it is too large ({size} bytes)");
            var header = ReplayFile.ReadHeader(File.ReadAllBytes(path));
            if (!_sceneExists(header.Scene)) return Unreadable(path, size, ReplayProblem.UnknownTrack, $"its track \"{header.Scene}\" does not exist in this game");
            return new ReplayEntry { Path = path, Header = header, Bytes = size };
        }
        catch (ReplayFormatException e)
        {
            return Unreadable(path, size, e.Problem, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable(path, size, ReplayProblem.Unreadable, $"it cannot be read: {e.Message}");
        }
    }

    ReplayEntry Unreadable(string path, long size, ReplayProblem problem, string reason)
    {
        Report(path, $"Replay file {path} is left unread: {reason}");
        return new ReplayEntry { Path = path, Unreadable = reason, Problem = problem, Bytes = size };
    }

    void Report(string key, string line)
    {
        if (_reported.Add(key + line)) _log.Warning(line);
    }

    /// <summary>The whole replay of an entry, or null (with a log line) when it cannot be used.</summary>
    public Replay? Load(ReplayEntry entry) => Load(entry.Path);

    public Replay? Load(string path) => Load(path, out _);

    /// <summary>The whole replay in <paramref name="path"/>, or null with the reason (also logged).</summary>
    public Replay? Load(string path, out string? reason)
    {
        reason = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFormatException(ReplayProblem.Missing, "it does not exist");
            if (info.Length > ReplayFile.MaxFileBytes) throw new ReplayFormatException(ReplayProblem.TooLarge, $"it is too large ({info.Length} bytes)");
            var replay = ReplayFile.Read(File.ReadAllBytes(path));
            if (!_sceneExists(replay.Header.Scene)) throw new ReplayFormatException(ReplayProblem.UnknownTrack, $"its track \"{replay.Header.Scene}\" does not exist in this game");
            return replay;
        }
        catch (ReplayFormatException e)
        {
            reason = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"it cannot be read: {e.Message}";
        }
        Report(path, $"Replay file {path} is left unread: {reason}");
        return null;
    }

    /// <summary>The kept best run for a set-up, or null.</summary>
    public ReplayEntry? BestFor(string? key) => key == null ? null : BestFor(key, List());

    /// <summary>The kept best of <paramref name="key"/> among entries already listed, so a list is read once.</summary>
    public static ReplayEntry? BestFor(string key, List<ReplayEntry> entries)
    {
        ReplayEntry? best = null;
        foreach (var e in entries)
        {
            if (e.Header?.BestKey != key) continue;
            if (best == null || IsBetter(e.Header, best.Header!)) best = e;
        }
        return best;
    }

    /// <summary>Faster wins; of equal times the earlier run stays.</summary>
    static bool IsBetter(ReplayHeader a, ReplayHeader b) =>
        a.PlayerTime < b.PlayerTime || (a.PlayerTime == b.PlayerTime && a.Date < b.Date);

    /// <summary>Whether a run would become the best of its set-up: it has a time, and none kept is as fast.</summary>
    public bool IsFaster(ReplayHeader header) => IsFaster(header, BestFor(header.BestKey));

    /// <summary>The same against a best already looked up (<paramref name="best"/>: the kept best of the run's set-up, or null).</summary>
    public static bool IsFaster(ReplayHeader header, ReplayEntry? best) =>
        header.BestKey != null && (best == null || header.PlayerTime < best.Header!.PlayerTime);

    /// <summary>Writes a run into the folder and removes what the keep rules no longer hold; null when it could not be written.</summary>
    public ReplayEntry? Keep(Replay replay)
    {
        if (_readOnlyReason != null)
        {
            _log.Warning($"Replay not kept: the data folder is read-only in this run ({_readOnlyReason})");
            return null;
        }
        var h = replay.Header;
        string stamp = h.Date.ToUniversalTime().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string path = System.IO.Path.Combine(Folder, $"{stamp}-{Safe(h.Scene)}{Extension}");
        for (int n = 2; File.Exists(path); n++) path = System.IO.Path.Combine(Folder, $"{stamp}-{Safe(h.Scene)}-{n}{Extension}");
        byte[] bytes;
        try
        {
            bytes = ReplayFile.Write(replay);
            new DurableFile(path, _log, "Replay file").Replace(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _log.Warning($"Replay file {path} could not be written: {e.Message}");
            return null;
        }
        _log.Info($"Replay kept: {path} ({bytes.Length} bytes)");
        Prune();
        return new ReplayEntry { Path = path, Header = h, Bytes = bytes.Length };
    }

    static string Safe(string s)
    {
        var chars = s.Where(char.IsAsciiLetterOrDigit).ToArray();
        return chars.Length == 0 ? "race" : new string(chars);
    }

    /// <summary>Removes readable runs that are neither among the last <see cref="KeepLast"/> nor the best of their set-up.</summary>
    public void Prune()
    {
        var entries = List();
        var keep = new HashSet<string>(StringComparer.Ordinal);
        var readable = entries.Where(e => e.Header != null).ToList(); // newest first
        foreach (var e in readable.Take(KeepLast)) keep.Add(e.Path);
        foreach (var key in readable.Select(e => e.Header!.BestKey).Where(k => k != null).Distinct())
            keep.Add(BestFor(key!, readable)!.Path);
        foreach (var e in readable)
            if (!keep.Contains(e.Path)) Delete(e);
    }

    /// <summary>Removes a file of the folder; false (with a log line) when it could not be.</summary>
    public bool Delete(ReplayEntry entry)
    {
        if (!System.IO.Path.GetFullPath(entry.Path).StartsWith(System.IO.Path.GetFullPath(Folder), StringComparison.Ordinal)) return false;
        try
        {
            File.Delete(entry.Path);
            _log.Info($"Replay removed: {entry.Path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Replay file {entry.Path} could not be removed: {e.Message}");
            return false;
        }
    }
}
