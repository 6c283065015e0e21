using System.Diagnostics;
using System.Globalization;

namespace Racing.Engine.Persistence;

/// <summary>
/// A data file that is only ever replaced whole: each write goes to a temp file of its own (created exclusively,
/// so two writers cannot truncate each other's), is flushed to disk, renamed over the file, and the folder is
/// flushed after the rename. Loading never blocks and never destroys: what is not a regular file, or cannot be
/// read, is left where it is and the file becomes read-only for this run; a temp file left by a crash is used
/// when it is a complete save newer than the file, dropped when it is empty, and otherwise kept aside, where only
/// the newest few stay, so crash after crash does not fill the folder.
/// A symbolic link at the path is followed, so saves replace its target.
/// </summary>
public sealed class DurableFile
{
    const string TempSuffix = ".tmp";
    const string LeftoverLabel = "leftover";

    /// <summary>Temp files of interrupted saves kept aside, newest first; older ones are removed.</summary>
    public const int KeptLeftovers = 3;

    readonly Log _log;
    readonly string _what;

    /// <param name="path">The file's path.</param>
    /// <param name="log">Where problems are reported.</param>
    /// <param name="what">How log lines name the file, e.g. "Preference file".</param>
    /// <param name="readOnlyReason">
    /// Set when the file may be read but not written in this run, e.g. because another copy of the game owns the
    /// folder; such a run also leaves every temp file alone.
    /// </param>
    public DurableFile(string path, Log log, string what, string? readOnlyReason = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        TargetPath = Path;
        _log = log;
        _what = what;
        if (readOnlyReason != null) Refuse(readOnlyReason);
    }

    /// <summary>The path as given.</summary>
    public string Path { get; }

    /// <summary>Where the bytes really live: the path with symbolic links followed.</summary>
    public string TargetPath { get; private set; }

    /// <summary>Why this file is not written in this run, or null while it may be.</summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>
    /// The file's bytes, or null when there is no file or it cannot be used (then <see cref="ReadOnlyReason"/> says
    /// why, and a warning has been written). <paramref name="isWhole"/> tells a complete, valid document from
    /// anything less; it decides whether a leftover temp file may stand in for the file.
    /// </summary>
    public byte[]? Load(Func<byte[], bool> isWhole)
    {
        try
        {
            TargetPath = new FileInfo(Path).LinkTarget == null
                ? Path
                : File.ResolveLinkTarget(Path, returnFinalTarget: true)?.FullName ?? Path;
        }
        catch (IOException e)
        {
            Refuse($"its symbolic link cannot be followed ({e.Message})");
            return null;
        }

        var kind = NativeFiles.KindOf(TargetPath);
        if (kind is not (FileKind.Regular or FileKind.Missing))
        {
            Refuse($"it is {Describe(kind)}, not a regular file");
            return null;
        }

        if (ReadOnlyReason == null) RecoverLeftovers(isWhole, kind == FileKind.Regular);
        if (!File.Exists(TargetPath)) return null;

        try
        {
            return File.ReadAllBytes(TargetPath);
        }
        catch (UnauthorizedAccessException)
        {
            Refuse("it cannot be read: permission denied");
        }
        catch (IOException e)
        {
            Refuse($"it cannot be read: {e.Message}");
        }
        return null;
    }

    /// <summary>Replaces the file's content. Throws when the file could not be written; the old content then stays.</summary>
    public void Replace(ReadOnlySpan<byte> bytes)
    {
        if (ReadOnlyReason != null) throw new InvalidOperationException($"{_what} {Path} is read-only in this run: {ReadOnlyReason}");
        string dir = System.IO.Path.GetDirectoryName(TargetPath)!;
        Directory.CreateDirectory(dir);
        string temp = NewTempPath();
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true); // the data must be on disk before the rename makes it the real file
            }
            KeepPermissions(temp);
            File.Move(temp, TargetPath, overwrite: true);
        }
        catch
        {
            TryDelete(temp); // our own unfinished write; the file and memory still hold everything
            throw;
        }
        NativeFiles.FlushDirectory(dir);
    }

    /// <summary>
    /// Moves a file that does not read at all out of the way, under a new name beside it, so no later save can
    /// destroy what might still be recovered by hand. Returns that name; when the move fails, null with the cause in
    /// <paramref name="error"/>, and the file is read-only for this run instead.
    /// </summary>
    public string? KeepAside(string label, out string? error)
    {
        try
        {
            error = null;
            return MoveAside(TargetPath, label);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            Refuse("it is unreadable and could not be kept aside");
            return null;
        }
    }

    /// <summary>
    /// For a file that read only in part: writes a copy of its <paramref name="bytes"/> under a new name beside it,
    /// so the next save may leave the bad entries out. Returns that name; when no copy could be written, null with
    /// the cause in <paramref name="error"/>, and the file is read-only for this run instead.
    /// </summary>
    public string? CopyAside(ReadOnlySpan<byte> bytes, string label, out string? error)
    {
        error = null;
        for (int n = 0; ; n++)
        {
            string target = AsideName(label, n);
            try
            {
                using var fs = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
                return target;
            }
            catch (IOException) when (File.Exists(target) && n < 1000)
            {
                // The name is taken; try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                Refuse($"it has entries that could not be read, and it could not be copied aside ({e.Message})");
                return null;
            }
        }
    }

    /// <summary>Makes the file read-only for this run and says why, once.</summary>
    public void Refuse(string reason)
    {
        if (ReadOnlyReason != null) return;
        ReadOnlyReason = reason;
        _log.Warning($"{_what} {Path}: {reason}; the file is left as it is, and nothing will be saved to it in this run");
    }

    /// <summary>Temp names carry the writer's process id, so a start-up can tell a live writer's temp from a crashed one's.</summary>
    string NewTempPath() =>
        $"{TargetPath}.{Environment.ProcessId}.{Guid.NewGuid().ToString("N")[..12]}{TempSuffix}";

    void RecoverLeftovers(Func<byte[], bool> isWhole, bool fileExists)
    {
        string dir = System.IO.Path.GetDirectoryName(TargetPath)!;
        string name = System.IO.Path.GetFileName(TargetPath);
        string[] temps;
        try
        {
            temps = Directory.GetFiles(dir, name + ".*").Where(t => t.EndsWith(TempSuffix, StringComparison.Ordinal)).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        if (temps.Length > 0) RecoverTemps(temps, isWhole, fileExists, dir, name);
        RemoveOldLeftovers(dir, name);
    }

    void RecoverTemps(string[] temps, Func<byte[], bool> isWhole, bool fileExists, string dir, string name)
    {
        DateTime fileTime = fileExists ? File.GetLastWriteTimeUtc(TargetPath) : DateTime.MinValue;
        string? best = null;
        DateTime bestTime = fileTime;
        var rest = new List<string>();
        int emptyRemoved = 0;
        foreach (var temp in temps)
        {
            if (OwnedByAnotherLiveWriter(temp, name)) continue;
            try
            {
                if (NativeFiles.KindOf(temp) != FileKind.Regular)
                {
                    rest.Add(temp);
                    continue;
                }
                // Killed before its first byte: it holds nothing to recover.
                if (new FileInfo(temp).Length == 0)
                {
                    File.Delete(temp);
                    emptyRemoved++;
                    continue;
                }
                rest.Add(temp);
                DateTime time = File.GetLastWriteTimeUtc(temp);
                if (time > bestTime && isWhole(File.ReadAllBytes(temp)))
                {
                    best = temp;
                    bestTime = time;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }

        if (best != null)
        {
            try
            {
                File.Move(best, TargetPath, overwrite: true);
                NativeFiles.FlushDirectory(dir);
                rest.Remove(best);
                _log.Warning($"{_what} {Path}: the last save was cut short before its rename; its complete temp file {best} replaces the older file");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"{_what} {Path}: a newer complete save {best} could not be put in place: {e.Message}");
            }
        }
        if (emptyRemoved > 0)
            _log.Warning($"{_what} {Path}: {emptyRemoved} empty temp file{(emptyRemoved == 1 ? "" : "s")} left by interrupted saves removed");
        foreach (var temp in rest)
        {
            try
            {
                _log.Warning($"{_what} {Path}: a temp file left by an interrupted save is kept aside as {MoveAside(temp, LeftoverLabel)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"{_what} {Path}: a temp file left by an interrupted save, {temp}, could not be kept aside: {e.Message}");
            }
        }
    }

    /// <summary>Keeps the newest <see cref="KeptLeftovers"/> temp files set aside by this and earlier start-ups.</summary>
    void RemoveOldLeftovers(string dir, string name)
    {
        try
        {
            var old = Directory.GetFiles(dir, $"{name}.{LeftoverLabel}-*")
                .Select(f => new FileInfo(f))
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .ThenByDescending(f => f.Name, StringComparer.Ordinal)
                .Skip(KeptLeftovers)
                .ToList();
            if (old.Count == 0) return;
            foreach (var f in old) f.Delete();
            _log.Warning($"{_what} {Path}: {old.Count} older temp file{(old.Count == 1 ? "" : "s")} of interrupted saves removed " +
                         $"({string.Join(", ", old.Select(f => f.Name))}); the newest {KeptLeftovers} are kept");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"{_what} {Path}: older temp files of interrupted saves could not be removed: {e.Message}");
        }
    }

    static bool OwnedByAnotherLiveWriter(string temp, string name)
    {
        // name.<pid>.<random>.tmp; the older single name.tmp has no owner.
        string file = System.IO.Path.GetFileName(temp);
        if (file.Length <= name.Length + 1 + TempSuffix.Length) return false;
        string middle = file[(name.Length + 1)..^TempSuffix.Length];
        int dot = middle.IndexOf('.');
        if (dot <= 0 || !int.TryParse(middle.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) return false;
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    string MoveAside(string source, string label)
    {
        for (int n = 0; ; n++)
        {
            string target = AsideName(label, n);
            if (File.Exists(target) && n < 1000) continue;
            try
            {
                File.Move(source, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target) && n < 1000)
            {
                // Taken between the check and the move; try the next name.
            }
        }
    }

    string AsideName(string label, int n)
    {
        string stem = $"{TargetPath}.{label}-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        return n == 0 ? stem : $"{stem}-{n}";
    }

    void KeepPermissions(string temp)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if (File.Exists(TargetPath)) File.SetUnixFileMode(temp, File.GetUnixFileMode(TargetPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a directory",
        FileKind.Pipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "something other than a file",
    };

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
