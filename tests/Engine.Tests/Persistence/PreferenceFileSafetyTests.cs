/*
 * Puts real files, folders, pipes and links where PreferenceStore expects its file and checks what
 * it reads, reports and leaves behind. xUnit creates the class anew for each test, so each one
 * gets its own folder and log, and Dispose removes the folder. Opening a store reads the file and
 * deals with temp files left by interrupted saves; Flush and Dispose save. Most tests therefore
 * prepare the folder first, open the store, and check the files once it is closed.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text;
using Racing.Engine.Persistence;

namespace Racing.Engine.Tests.Persistence;

/// <summary>What the store meets at its file's place on a player's machine, with real files in a temp folder.</summary>
public sealed class PreferenceFileSafetyTests : IDisposable, IClassFixture<SkipNotice>
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-safety-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Only the name is fixed here. Nothing exists at this path until a test or the store creates
    /// it.
    /// </summary>
    readonly string _path;
    readonly Log _log = new(writeToConsole: false);
    readonly SkipNotice _skip;

    public PreferenceFileSafetyTests(SkipNotice skip)
    {
        _skip = skip;
        Directory.CreateDirectory(_dir);
        _path = Path.Combine(_dir, "prefs.json");
    }

    public void Dispose()
    {
        try
        {
            if (File.Exists(_path) && !OperatingSystem.IsWindows()) File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException) { }
    }

    /// <summary>
    /// Built afresh from the log on each read, so every check sees the warnings logged up to that
    /// moment.
    /// </summary>
    List<string> Warnings => _log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();

    /// <summary>
    /// A complete save with one entry. Tests also compare the file with this exact text, so even a
    /// rewrite with the same value but another layout would be noticed.
    /// </summary>
    static string Document(int gold) =>
        """{"version":1,"entries":{"GoldAmount":{"type":"float","value":""" + gold + "}}}";

    /// <summary>
    /// Stops the test with the tool's own error text when it fails, instead of letting a later
    /// check fail for a reason hard to see.
    /// </summary>
    static void Run(string file, params string[] args)
    {
        var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, UseShellExecute = false })!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{file} failed: {p.StandardError.ReadToEnd()}");
    }

    /// <summary>Opens the store on another thread so a start-up that blocks fails the test instead of hanging it.</summary>
    async Task<PreferenceStore> OpenWithin(TimeSpan limit) =>
        await Task.Run(() => new PreferenceStore(_path, _log)).WaitAsync(limit);

    /// <summary>
    /// The strings choose the set-up in the test's switch, where "link to a device" is the default
    /// branch, and the expected wording of the warning.
    /// </summary>
    public static TheoryData<string> NotFiles() => new() { "directory", "named pipe", "link to a device" };

    [SkippableTheory]
    [MemberData(nameof(NotFiles))]
    public async Task What_is_not_a_regular_file_is_refused_at_once_named_and_never_written(string what)
    {
        switch (what)
        {
            case "directory":
                Directory.CreateDirectory(_path);
                break;
            case "named pipe":
                Skip.If(OperatingSystem.IsWindows(), "no named pipes in the file system here");
                Run("mkfifo", _path);
                break;
            default:
                Skip.If(OperatingSystem.IsWindows(), "no device files here");
                File.CreateSymbolicLink(_path, "/dev/null");
                break;
        }

        using var s = await OpenWithin(TimeSpan.FromSeconds(10)); // a pipe must not block the start
        Assert.Empty(s.Keys);
        Assert.NotNull(s.ReadOnlyReason);
        var warning = Assert.Single(Warnings);
        Assert.Contains(_path, warning);
        Assert.Contains(what == "directory" ? "a directory" : what == "named pipe" ? "a named pipe" : "a device", warning);

        s.SetFloat("GoldAmount", 200f);
        // Every flush has a change waiting, so each one must decline to write without adding
        // another warning.
        for (int i = 0; i < 50; i++) s.Flush();
        // Closed by hand so that the last save attempt is over before the checks. The using closes
        // it again at the end, so a second Dispose must be harmless.
        s.Dispose();
        Assert.Single(Warnings); // said once; no retries
        // The change was never written, so the store must still count it as unsaved.
        Assert.True(s.IsDirty);
        Assert.Equal(what == "directory", Directory.Exists(_path));
        // The odd entry is still the only thing in the folder: no temp file and no copy set aside.
        Assert.Equal([Path.GetFileName(_path)], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void A_file_that_cannot_be_read_for_lack_of_permission_stays_and_is_not_overwritten()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix permissions");
        // The name check covers the usual case, and the probe covers accounts with the same powers
        // under another name.
        _skip.If(Environment.UserName == "root" || IsRoot(), "running as root, which reads a file whatever its permissions");
        File.WriteAllText(_path, Document(5000));
        File.SetUnixFileMode(_path, UnixFileMode.None);

        // The block ends before the file is examined, because closing the store is its last chance
        // to overwrite it.
        using (var s = new PreferenceStore(_path, _log))
        {
            Assert.Empty(s.Keys);
            Assert.Contains("permission", s.ReadOnlyReason);
            Assert.Contains(_path, Assert.Single(Warnings));
            s.SetFloat("GoldAmount", 200f);
        }

        // Readable again, so that the test itself can compare the content.
        File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(Document(5000), File.ReadAllText(_path));
        Assert.Single(Directory.GetFiles(_dir));
    }

    /// <summary>
    /// Finds out by trying: it takes all permissions from a new temp file and then reads it.
    /// </summary>
    [UnsupportedOSPlatform("windows")]
    static bool IsRoot()
    {
        try
        {
            // Readable although no one may read it: only the superuser gets that.
            string probe = Path.GetTempFileName();
            File.SetUnixFileMode(probe, UnixFileMode.None);
            try
            {
                File.ReadAllBytes(probe);
                return true;
            }
            catch (UnauthorizedAccessException)
            {
                return false;
            }
            finally
            {
                // On Unix, deleting depends on the folder's permissions, so a file with none of
                // its own can still be removed.
                File.Delete(probe);
            }
        }
        catch (IOException)
        {
            // A probe that fails for another reason counts as not root, so the permission test
            // runs instead of being skipped.
            return false;
        }
    }

    [SkippableFact]
    public void A_symbolic_link_is_followed_and_the_save_replaces_its_target()
    {
        Skip.If(OperatingSystem.IsWindows(), "symbolic links need rights there");
        string realDir = Path.Combine(_dir, "synced");
        Directory.CreateDirectory(realDir);
        string target = Path.Combine(realDir, "real.json");
        File.WriteAllText(target, Document(5000));
        // A relative target is resolved from the link's own folder, not from the working
        // directory, so the store has to do the same.
        File.CreateSymbolicLink(_path, Path.Combine("synced", "real.json")); // relative, as people make them

        using (var s = new PreferenceStore(_path, _log))
        {
            Assert.Equal(5000f, s.GetFloat("GoldAmount"));
            // No Flush follows: closing the store at the end of the block does the saving.
            s.SetFloat("GoldAmount", 5200f);
        }

        Assert.NotNull(new FileInfo(_path).LinkTarget); // still a link
        // Opened by the real path, so 5200 can only come from the target and not from a new file
        // put in the link's place.
        using var again = new PreferenceStore(target, _log);
        Assert.Equal(5200f, again.GetFloat("GoldAmount"));
        Assert.Empty(Warnings);
        // Also shows that the save left no temp file beside the target.
        Assert.Equal(["real.json"], Directory.GetFiles(realDir).Select(Path.GetFileName));
    }

    /// <summary>
    /// The columns are what the temp file holds, whether it is newer than the real file, and
    /// whether the store should use it.
    /// </summary>
    public static TheoryData<string, bool, bool> Leftovers() => new()
    {
        // temp content, newer than the file, is used
        { "complete", true, true },
        { "complete", false, false }, // an older complete save: the file is newer
        { "cut short", true, false },
        { "legacy name", true, true },
    };

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void A_leftover_temp_file_is_used_when_complete_and_newer_and_otherwise_kept_aside(string content, bool newer, bool used)
    {
        File.WriteAllText(_path, Document(100));
        // Two name forms must be recognised: the plain ".tmp", and one carrying a process id and a
        // further part. 999999 takes the place of a process that is no longer running.
        string temp = content == "legacy name" ? _path + ".tmp" : $"{_path}.999999.abc.tmp";
        // The full text has 67 characters. The first 40 end before the value, so the JSON is
        // incomplete.
        File.WriteAllText(temp, content == "cut short" ? Document(300)[..40] : Document(300));
        var fileTime = File.GetLastWriteTimeUtc(_path);
        // Set explicitly, since two files written one right after the other could carry nearly the
        // same time.
        File.SetLastWriteTimeUtc(temp, newer ? fileTime.AddSeconds(5) : fileTime.AddSeconds(-5));

        using var s = new PreferenceStore(_path, _log);

        Assert.Equal(used ? 300f : 100f, s.GetFloat("GoldAmount"));
        // Gone in every case: either its content was taken or it was renamed to a leftover.
        Assert.False(File.Exists(temp));
        var leftovers = Directory.GetFiles(_dir, "prefs.json.leftover-*");
        if (used)
        {
            Assert.Empty(leftovers);
        }
        else
        {
            // What is set aside must match byte for byte, including text that was cut short.
            Assert.Equal(Encoding.UTF8.GetBytes(content == "cut short" ? Document(300)[..40] : Document(300)), File.ReadAllBytes(Assert.Single(leftovers)));
        }
        Assert.Single(Warnings); // either way it is reported
    }

    [Fact]
    public void Crash_after_crash_empty_temps_are_removed_and_only_the_newest_leftovers_with_bytes_stay()
    {
        File.WriteAllText(_path, Document(100));
        var start = File.GetLastWriteTimeUtc(_path);
        var cut = new List<string>();
        // Each pass is one crash followed by one start. Leftovers from earlier passes stay in the
        // folder, so the limit on them is reached along the way.
        for (int crash = 0; crash < 6; crash++)
        {
            // each crashed run left a save cut short and one killed before its first byte
            string content = Document(200 + crash)[..(30 + crash)];
            // The cuts are 30 to 35 characters long and all end before the gold value, so it is
            // their length that tells the contents apart.
            string temp = $"{_path}.999999.cut{crash}.tmp";
            File.WriteAllText(temp, content);
            // Times run from 10 to 5 minutes before the file's, so a later crash is always the
            // newer one.
            File.SetLastWriteTimeUtc(temp, start.AddMinutes(crash - 10)); // older than the file: not a stand-in
            File.WriteAllBytes($"{_path}.999999.empty{crash}.tmp", []);
            cut.Add(content);
            // Leaves only this start's warnings for the checks below.
            _log.Clear();

            using var s = new PreferenceStore(_path, _log);

            Assert.Equal(100f, s.GetFloat("GoldAmount"));
            Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
            var kept = Directory.GetFiles(_dir, "prefs.json.leftover-*").Select(File.ReadAllText).Order(StringComparer.Ordinal);
            // Up to three crashes all cuts are kept; from the fourth on the oldest drops out. Both
            // sides are sorted, so the order of the leftover names does not matter.
            Assert.Equal(cut.TakeLast(DurableFile.KeptLeftovers).Order(StringComparer.Ordinal), kept);
            Assert.Contains(Warnings, w => w.Contains("1 empty temp file left by interrupted saves removed", StringComparison.Ordinal));
            Assert.Contains(Warnings, w => w.Contains("kept aside as", StringComparison.Ordinal));
            // The limit is mentioned only once something is dropped, first at crash 3, the fourth
            // pass. The text has the number 3 written out, so it must change along with
            // KeptLeftovers.
            Assert.Equal(crash >= DurableFile.KeptLeftovers, Warnings.Any(w => w.Contains("the newest 3 are kept", StringComparison.Ordinal)));
        }
        // The preference file itself plus the leftovers that were kept.
        Assert.Equal(1 + DurableFile.KeptLeftovers, Directory.GetFiles(_dir).Length);
    }

    [Fact]
    public void A_complete_temp_file_stands_in_for_a_missing_file_but_a_live_writers_temp_is_left_alone()
    {
        string crashed = $"{_path}.999999.abc.tmp";
        File.WriteAllText(crashed, Document(700));
        // Differs from the crashed name in its process id, which belongs to a running process.
        // That alone must protect it.
        string live = $"{_path}.{AnotherLiveProcess()}.abc.tmp"; // as if another copy were saving right now
        File.WriteAllText(live, Document(900));

        using var s = new PreferenceStore(_path, _log);

        // 700 and not 900: the live writer's file may be neither used nor moved, even with no real
        // file present.
        Assert.Equal(700f, s.GetFloat("GoldAmount"));
        Assert.False(File.Exists(crashed));
        Assert.True(File.Exists(live));
    }

    static int AnotherLiveProcess()
    {
        // Process 1 runs for as long as the system does.
        if (!OperatingSystem.IsWindows() && Environment.ProcessId != 1) return 1;
        // Reached on Windows, or when the test itself is process 1, as can happen in a container.
        // First throws if no other process can be seen.
        return Process.GetProcesses().First(p => p.Id != Environment.ProcessId).Id;
    }

    [Fact]
    public void A_store_on_a_folder_another_copy_owns_reads_but_writes_nothing_and_leaves_temp_files_alone()
    {
        File.WriteAllText(_path, Document(5000));
        string temp = $"{_path}.999999.abc.tmp";
        File.WriteAllText(temp, Document(6000));
        // Complete and five seconds newer, so a store that owned the folder would use it. Reading
        // 5000 shows that this one does not even consider it.
        File.SetLastWriteTimeUtc(temp, File.GetLastWriteTimeUtc(_path).AddSeconds(5));

        // The third argument is the reason for not writing; it makes the store read-only and turns
        // up in the warning.
        using (var s = new PreferenceStore(_path, _log, "another copy of the game is running on this data folder"))
        {
            Assert.Equal(5000f, s.GetFloat("GoldAmount"));
            Assert.Contains("another copy", Assert.Single(Warnings));
            s.SetFloat("GoldAmount", 5200f);
            s.Flush();
            Assert.Equal(5200f, s.GetFloat("GoldAmount")); // the run itself goes on with its changes
        }

        Assert.Equal(Document(5000), File.ReadAllText(_path));
        Assert.Equal(Document(6000), File.ReadAllText(temp));
        // Checked again after closing: the flush and the final Dispose must not have repeated the
        // warning.
        Assert.Single(Warnings);
    }

    [Fact]
    public void Saves_go_through_temp_files_of_their_own_and_keep_the_files_permissions()
    {
        // Opened before the foreign temp file is written, because at opening that name would be
        // treated as a leftover.
        using var s = new PreferenceStore(_path, _log);
        s.SetInt("a", 1);
        s.Flush();
        // The first flush has created the file, so its mode can be narrowed here. The next save
        // must carry that mode over to what it puts in place.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // Someone else's temp under the old shared name is not touched by a save.
        File.WriteAllText(_path + ".tmp", "another writer's data");
        s.SetInt("a", 2);
        s.Flush();

        Assert.Equal("another writer's data", File.ReadAllText(_path + ".tmp"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_path));
        // The save's own temp file is gone, and only the foreign one is left beside the
        // preferences.
        Assert.Equal(["prefs.json", "prefs.json.tmp"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_folder_is_flushed_where_the_platform_allows()
    {
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), NativeFiles.FlushDirectory(_dir));
        // A missing folder gives false and no exception, on platforms that support the flush as
        // well.
        Assert.False(NativeFiles.FlushDirectory(Path.Combine(_dir, "missing")));
    }

    [SkippableFact]
    public void File_kinds_are_told_apart_without_opening()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the kinds beyond file and folder are read with a Linux call");
        File.WriteAllText(_path, "x");
        string fifo = Path.Combine(_dir, "fifo");
        Run("mkfifo", fifo);
        Assert.Equal(FileKind.Regular, NativeFiles.KindOf(_path));
        Assert.Equal(FileKind.Directory, NativeFiles.KindOf(_dir));
        // Opening a pipe for reading with no writer would block, so the kind has to come from the
        // file's metadata.
        Assert.Equal(FileKind.Pipe, NativeFiles.KindOf(fifo));
        Assert.Equal(FileKind.Device, NativeFiles.KindOf("/dev/null"));
        Assert.Equal(FileKind.Missing, NativeFiles.KindOf(Path.Combine(_dir, "missing")));
        // A path that runs through a regular file cannot exist, and it must count as missing
        // instead of raising an error.
        Assert.Equal(FileKind.Missing, NativeFiles.KindOf(Path.Combine(_path, "below a file")));
    }
}
