/*
 * Checks how PreferenceStore keeps typed values, through its public members and the JSON file it
 * leaves on disk. The usual path is to open a store on a temp path, set values, dispose it so that
 * they are written, and open a second store that has to read them back. Other tests plant a
 * damaged or hand-edited file first and look at what loads, what is set aside and what the log
 * says. Stores in a test share one log, so warnings add up until it is cleared. Tests without a
 * file use the in-memory store, and the last two cover the choice of data directory.
 */
using System.Text;
using System.Text.Json;
using Racing.Engine.Persistence;
using Racing.Engine.Tests.Core;

namespace Racing.Engine.Tests.Persistence;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the folder, path and log
    /// start fresh and cases cannot see one another's files or warnings.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-tests-" + Guid.NewGuid().ToString("N"));
    readonly string _path;
    readonly Log _log = new(writeToConsole: false);

    public PreferenceStoreTests()
    {
        Directory.CreateDirectory(_dir);
        _path = Path.Combine(_dir, "prefs.json");
    }

    public void Dispose()
    {
        // An IOException during clean-up is swallowed so that a file still in use does not fail a
        // test whose assertions passed. Other exception types still surface.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A call gives a new instance on the same path, which stands for a restart of the game.
    /// Dispose the previous one first, since that is what writes its pending changes.
    /// </summary>
    PreferenceStore Open() => new(_path, _log);

    /// <summary>
    /// Evaluated again on each use, over everything logged since the last Clear and by whichever
    /// store in the test. A count taken after reopening therefore includes earlier warnings unless
    /// the log was cleared in between.
    /// </summary>
    IEnumerable<LogEntry> Warnings => _log.Entries.Where(e => e.Level == LogLevel.Warning);

    [Theory]
    [InlineData(float.Epsilon)]
    [InlineData(0.1f)]
    [InlineData(83.456f)]
    [InlineData(1f / 3f)]
    [InlineData(-1234.5677f)]
    [InlineData(16777217f)] // rounds to 2^24 as a float; the file must not carry a digit that drifts it
    [InlineData(1e-40f)]    // subnormal
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(123456789f)]
    public void Floats_come_back_bit_for_bit(float value)
    {
        // The using statement disposes the store here, and that writes the file. The next line
        // then reads from disk, not from memory.
        using (var s = Open()) s.SetFloat("f", value);
        using var again = Open();
        // Comparing bit patterns leaves no tolerance: a value that came back one unit off in its
        // last binary place would fail.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(again.GetFloat("f")));
    }

    [Fact]
    public void Typed_values_and_unicode_text_survive_a_new_instance()
    {
        // Mixes characters JSON must escape (quote, backslash, newline, tab, control character)
        // with text that needs several UTF-8 bytes or a surrogate pair.
        const string name = "赛车手小明 🏎️🔥 \"quoted\" \\ <b>&</b>\n\ttab \u0001";
        string loneInMemory;
        using (var s = Open())
        {
            s.SetInt("Level1", 0);
            s.SetInt("Min", int.MinValue);
            s.SetInt("Max", int.MaxValue);
            s.SetFloat("GoldAmount", 350f);
            s.SetString("MyUsername", name);
            s.SetString("玩家", "名字");
            // A null string is stored as a key holding "", not as a deletion; the HasKey and
            // GetString checks on "Empty" below depend on that.
            s.SetString("Empty", null!);
            s.SetString("Lone", "a\uD800b"); // unpaired surrogate: what memory holds must equal what the file gives back
            s.SetString("gold", "lower case is another key");
            // Taken from the store rather than written out as a literal, because the test demands
            // only that memory and file agree, whatever the store does with the unpaired
            // surrogate.
            loneInMemory = s.GetString("Lone");
        }

        var text = File.ReadAllText(_path, Encoding.UTF8);
        Assert.Contains("赛车手小明", text); // readable, not escaped
        Assert.Contains('\n', text);
        // Parsed without the store, so the file layout itself is pinned: a version number, then
        // entries that each carry a type and a value. A changed layout fails here even if the
        // store could still read its own output.
        using (var doc = JsonDocument.Parse(text))
        {
            Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
            var gold = doc.RootElement.GetProperty("entries").GetProperty("GoldAmount");
            Assert.Equal("float", gold.GetProperty("type").GetString());
            Assert.Equal(350f, gold.GetProperty("value").GetSingle());
        }

        using var again = Open();
        // The default of -1 differs from the stored 0, so a lost key could not pass for a stored
        // zero. "default" does the same job for the empty string below.
        Assert.Equal(0, again.GetInt("Level1", -1));
        Assert.Equal(int.MinValue, again.GetInt("Min"));
        Assert.Equal(int.MaxValue, again.GetInt("Max"));
        Assert.Equal(350f, again.GetFloat("GoldAmount"));
        Assert.Equal(name, again.GetString("MyUsername"));
        Assert.Equal("名字", again.GetString("玩家"));
        Assert.True(again.HasKey("Empty"));
        Assert.Equal("", again.GetString("Empty", "default"));
        Assert.Equal(loneInMemory, again.GetString("Lone"));
        Assert.Equal(0f, again.GetFloat("gold", 0f)); // keys are case-sensitive; "gold" holds text
        // Ordinal order goes by character code, so capitals come before "gold" and the Chinese key
        // comes last. Sorting here means the test asks for no particular order from Keys.
        Assert.Equal(
            ["Empty", "GoldAmount", "Level1", "Lone", "Max", "Min", "MyUsername", "gold", "玩家"],
            again.Keys.Order(StringComparer.Ordinal));
        Assert.Contains("\"gold\"", Assert.Single(Warnings).Message); // read as another type
    }

    [Fact]
    public void Another_type_or_an_absent_key_reads_as_the_default_and_setting_replaces_the_type()
    {
        // An in-memory store has the same typing rules but no path, which is why FilePath is null
        // at the end.
        var s = PreferenceStore.InMemory(_log);
        s.SetInt("n", 7);
        Assert.Equal(-1f, s.GetFloat("n", -1f));
        Assert.Equal("d", s.GetString("n", "d"));
        s.SetFloat("n", 2.5f);
        // No conversion takes place: the stored 2.5 reads as the default 0 through GetInt, not as
        // 2.
        Assert.Equal(0, s.GetInt("n"));
        Assert.Equal(2.5f, s.GetFloat("n"));
        s.SetString("n", "x");
        Assert.Equal(9f, s.GetFloat("n", 9f));

        Assert.False(s.HasKey("missing"));
        Assert.Equal(42, s.GetInt("missing", 42));
        Assert.Equal(0f, s.GetFloat("missing"));
        Assert.Equal("", s.GetString("missing"));

        // Traced: GetFloat on the int warns, GetString on it stays quiet because "n" was already
        // reported, SetFloat and SetString warn for changing the type, and the later mismatched
        // reads stay quiet as well. That makes three.
        Assert.Equal(3, Warnings.Count()); // a read of another type (once for the key), two changes of type
        _log.Clear();

        s.SetFloat("f", 1f);
        s.SetFloat("f", float.NaN);
        s.SetFloat("f", float.PositiveInfinity);
        // The refused writes leave the earlier value in place instead of clearing the key; each
        // refusal adds one warning.
        Assert.Equal(1f, s.GetFloat("f")); // refused: the file has no form for them
        Assert.Equal(2, Warnings.Count());
        Assert.Null(s.FilePath);
    }

    [Fact]
    public void Null_keys_throw()
    {
        // Null is rejected by readers, writers and DeleteKey alike, in contrast to a null string
        // value, which is accepted.
        var s = PreferenceStore.InMemory(_log);
        Assert.Throws<ArgumentNullException>(() => s.HasKey(null!));
        Assert.Throws<ArgumentNullException>(() => s.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => s.GetFloat(null!));
        Assert.Throws<ArgumentNullException>(() => s.GetString(null!));
        Assert.Throws<ArgumentNullException>(() => s.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => s.SetFloat(null!, 1f));
        Assert.Throws<ArgumentNullException>(() => s.SetString(null!, ""));
        Assert.Throws<ArgumentNullException>(() => s.DeleteKey(null!));
    }

    [Fact]
    public void Deletions_and_type_changes_survive_a_new_instance()
    {
        using (var s = Open())
        {
            s.SetInt("Car0", 1);
            s.SetString("Car1", "owned");
            s.SetFloat("Col3", 1f);
            s.SetInt("Col3", 5); // replaces value and type
        }
        using (var s = Open())
        {
            Assert.True(s.HasKey("Car1"));
            Assert.Equal(5, s.GetInt("Col3"));
            // The old float entry is gone after the type change: the key holds one value of one
            // type, so a float read gives the default.
            Assert.Equal(0f, s.GetFloat("Col3"));
            s.DeleteKey("Car1");
            // Deleting an absent key is allowed and does nothing.
            s.DeleteKey("never there");
        }
        using (var s = Open())
        {
            Assert.False(s.HasKey("Car1"));
            Assert.Equal(["Car0", "Col3"], s.Keys.Order(StringComparer.Ordinal));
            s.DeleteAll();
            Assert.Empty(s.Keys);
        }
        // Opens once more because the emptied state has to reach the disk too; otherwise the old
        // entries would return at the next start.
        using (var s = Open()) Assert.Empty(s.Keys);
    }

    [Fact]
    public void Flush_writes_only_when_something_changed()
    {
        // Held without using, because the test calls Dispose itself further down to show that it
        // saves.
        var s = Open();
        Assert.False(s.IsDirty);
        s.Flush();
        Assert.False(File.Exists(_path)); // nothing to save yet

        s.SetInt("a", 1);
        s.SetString("b", "text");
        Assert.True(s.IsDirty);
        s.Flush();
        Assert.False(s.IsDirty);
        var bytes = File.ReadAllBytes(_path);

        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Comparing contents alone would miss a rewrite with identical bytes. A time stamp far in
        // the past shows it.
        File.SetLastWriteTimeUtc(_path, old); // any rewrite would move this
        s.Flush();
        // Setting an equal value must not mark the store dirty. If it did, the following Flush
        // would rewrite the file and move the time stamp.
        s.SetInt("a", 1);          // same value
        s.SetString("b", "text");  // equal text
        s.DeleteKey("absent");
        s.Flush();
        Assert.False(s.IsDirty);
        Assert.Equal(old, File.GetLastWriteTimeUtc(_path));
        Assert.Equal(bytes, File.ReadAllBytes(_path));

        s.SetInt("a", 2);
        Assert.True(s.IsDirty);
        s.Flush();
        Assert.NotEqual(old, File.GetLastWriteTimeUtc(_path));

        s.SetFloat("late", 4.25f);
        s.Dispose(); // no explicit flush
        using var again = Open();
        Assert.Equal(4.25f, again.GetFloat("late"));
        Assert.Equal(2, again.GetInt("a"));
        Assert.Equal(["prefs.json"], Directory.GetFiles(_dir).Select(Path.GetFileName)); // no temp file left behind
    }

    static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        // The text is 105 bytes long, so the truncated case keeps the first 52, ending just after
        // the complete entry "a". The store still has to start empty: it takes nothing from a
        // document that does not parse as a whole.
        var good = Text("""{"version":1,"entries":{"a":{"type":"int","value":1},"b":{"type":"string","value":"long enough to cut"}}}""");
        return new TheoryData<string, byte[]>
        {
            { "garbage bytes", [0xFF, 0x00, 0x13, 0x37, 0xFE, 0x80, 0x0A] },
            { "empty file", [] },
            { "zero-filled", new byte[4096] },
            { "truncated", good[..(good.Length / 2)] },
            { "top level array", Text("[1,2,3]") },
            { "no version", Text("""{"entries":{}}""") },
            { "newer version", Text("""{"version":2,"entries":{}}""") },
            { "entries not an object", Text("""{"version":1,"entries":[]}""") },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string what, byte[] content)
    {
        File.WriteAllBytes(_path, content);

        using (var s = Open())
        {
            // Damage to the document as a whole, or a version other than the known one, costs all
            // entries at once. A single bad entry is treated more mildly, as a later test shows.
            Assert.Empty(s.Keys);
            var warning = Assert.Single(Warnings);
            Assert.Contains(_path, warning.Message);
            var kept = Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
            Assert.Contains(kept, warning.Message);
            // The set-aside copy must match byte for byte, so that whatever was in the file can
            // still be recovered by hand.
            Assert.Equal(content, File.ReadAllBytes(kept));
            // The bad file is moved, not copied: its old path is free while the store is open, and
            // disposing the store writes a new file there.
            Assert.False(File.Exists(_path), what);
            s.SetInt("fresh", 3);
        }

        // Clears the warning from the first opening, so that the check at the end speaks for the
        // second one alone.
        _log.Clear();
        using var again = Open();
        Assert.Equal(3, again.GetInt("fresh"));
        Assert.Empty(Warnings);
    }

    public static TheoryData<string, string> BadEntries() => new()
    {
        { "bare value", "5" },
        { "unknown type", """{"type":"double","value":1}""" },
        { "no value", """{"type":"int"}""" },
        { "int holding text", """{"type":"int","value":"1"}""" },
        { "int with a fraction", """{"type":"int","value":1.5}""" },
        { "int too large", """{"type":"int","value":4294967296}""" },
        { "float overflowing to infinity", """{"type":"float","value":1e39}""" },
        { "string holding a number", """{"type":"string","value":7}""" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_is_reported_and_skipped_the_others_load_and_the_original_is_kept_once(string what, string entry)
    {
        // The bad entry sits between two good ones, so the test also proves that loading carries
        // on after it. It is spliced in as raw JSON; "int too large" is 2^32, beyond int, and 1e39
        // is beyond the largest float of about 3.4e38.
        byte[] original = Text("""{"version":1,"entries":{"GoldAmount":{"type":"float","value":5000},"Bad":""" + entry + ""","Car3":{"type":"string","value":"Car3"}}}""");
        File.WriteAllBytes(_path, original);

        using (var s = Open())
        {
            Assert.Equal(5000f, s.GetFloat("GoldAmount"));
            Assert.Equal("Car3", s.GetString("Car3"));
            Assert.False(s.HasKey("Bad"), what);
            // One warning has to name both the skipped key and the copy that was kept, so a reader
            // of the log can find the lost value.
            var warning = Assert.Single(Warnings).Message;
            Assert.Contains("\"Bad\"", warning);
            var kept = Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
            Assert.Contains(kept, warning);
            Assert.Equal(original, File.ReadAllBytes(kept));
            Assert.True(File.Exists(_path)); // the good progress stays where it is
        }

        _log.Clear();
        using var again = Open(); // the cleaned file was written on the way out: nothing to report or keep twice
        Assert.Equal(5000f, again.GetFloat("GoldAmount"));
        Assert.Empty(Warnings);
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void Invalid_UTF8_in_one_entry_skips_that_entry_only()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is "(" and cannot continue it. The quotes
        // and braces around the pair stay intact, so the damage is confined to the value of "b".
        File.WriteAllBytes(_path, [.. Text("""{"version":1,"entries":{"a":{"type":"int","value":1},"b":{"type":"string","value":" """), 0xC3, 0x28,
            .. Text("\"},\"c\":{\"type\":\"int\",\"value\":3}}}")]);
        using var s = Open();
        Assert.Equal((1, 3), (s.GetInt("a"), s.GetInt("c")));
        Assert.False(s.HasKey("b"));
        Assert.Contains("\"b\"", Assert.Single(Warnings).Message);
    }

    [Fact]
    public void A_value_of_another_type_is_reported_once_with_its_key_and_kept_until_the_game_sets_it()
    {
        File.WriteAllText(_path, """{"version":1,"entries":{"GoldAmount":{"type":"string","value":"1000"}}}""");
        using (var s = Open())
        {
            Assert.Equal(0f, s.GetFloat("GoldAmount"));
            // The same mismatched read is repeated on purpose: a game may ask for a value in every
            // frame, and the log must not grow with it.
            Assert.Equal(0f, s.GetFloat("GoldAmount"));
            var warning = Assert.Single(Warnings).Message;
            Assert.Contains("\"GoldAmount\"", warning);
            // The warning carries the stored text, so the value can be recovered from the log.
            Assert.Contains("\"1000\"", warning);
            Assert.True(s.HasKey("GoldAmount"));
        }
        using (var s = Open()) Assert.Equal("1000", s.GetString("GoldAmount")); // a read changed nothing stored

        _log.Clear();
        // A new instance that has not read the key. The one warning below thus comes from the
        // change of type and not from a mismatched read.
        using (var s = Open())
        {
            s.SetFloat("GoldAmount", 200f); // the game writes the key itself: the old text goes to the log
            Assert.Contains("\"1000\"", Assert.Single(Warnings).Message);
        }
        using var again = Open();
        Assert.Equal(200f, again.GetFloat("GoldAmount"));
    }

    [Fact]
    public void A_second_unreadable_file_never_replaces_the_first_one_kept_aside()
    {
        byte[] first = [1, 2, 3], second = [4, 5, 6];
        File.WriteAllBytes(_path, first);
        // Opening is enough to move the bad file aside, so the path is free for the second one.
        // The two openings follow closely, which means the names of the copies must differ even
        // then.
        Open().Dispose();
        File.WriteAllBytes(_path, second);
        Open().Dispose();

        var kept = Directory.GetFiles(_dir, "prefs.json.corrupt-*").Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, kept.Count);
        // Directory.GetFiles promises no order, so both contents are searched for rather than
        // compared by position.
        Assert.Contains(kept, k => k.SequenceEqual(first));
        Assert.Contains(kept, k => k.SequenceEqual(second));
    }

    [Fact]
    public void A_hand_edited_file_with_a_byte_order_mark_comments_and_trailing_commas_still_reads()
    {
        // Written as bytes so that the byte order mark is really there. The comment and the
        // trailing commas are not strict JSON; the reader has to accept them without a warning.
        File.WriteAllBytes(_path, [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("""
            {
              // gold given back after a support request
              "version": 1,
              "entries": {
                "GoldAmount": { "type": "float", "value": 5000, },
              },
            }
            """)]);
        using var s = Open();
        Assert.Equal(5000f, s.GetFloat("GoldAmount"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_failed_write_is_logged_keeps_the_changes_and_is_retried()
    {
        // A path below a regular file can never be created, even by root.
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "sub", "prefs.json");
        var s = new PreferenceStore(path, _log);
        s.SetInt("GoldAmount", 10);

        s.Flush();
        var warning = Assert.Single(Warnings);
        Assert.Contains(path, warning.Message);
        // The store stays dirty after a failed write; otherwise the later retry would believe
        // there was nothing to save.
        Assert.True(s.IsDirty);
        for (int i = 0; i < 100; i++) s.Flush(); // a frame loop must not retry (and warn) every frame
        Assert.Single(Warnings);

        // With the blocking file gone the folders are still missing, so the write in Dispose has
        // to create "blocker" and "sub" before it can succeed.
        File.Delete(blocker);
        s.Dispose(); // the exit path retries at once
        Assert.False(s.IsDirty);
        using var again = new PreferenceStore(path, _log);
        Assert.Equal(10, again.GetInt("GoldAmount"));
    }

    [Fact]
    public void Reads_and_writes_of_existing_keys_do_not_allocate()
    {
        var s = PreferenceStore.InMemory(_log);
        s.SetInt("i", 0);
        s.SetFloat("f", 0f);
        s.SetString("s", "player");
        void Frames(int count)
        {
            for (int n = 0; n < count; n++)
            {
                // The numbers change on nearly every pass, so real updates are measured and not
                // just the shortcut for equal values. The "absent" lookups below cover the path
                // where a key is not found.
                s.SetInt("i", n);
                s.SetFloat("f", n * 0.5f);
                s.SetString("s", "player");
                _ = s.GetInt("i") + s.GetFloat("f") + s.GetString("s").Length + s.GetInt("absent");
                _ = s.HasKey("i") && s.HasKey("absent");
            }
        }
        // Runs the code before measuring, so that one-time work such as JIT compilation does not
        // count.
        Frames(2_000); // warm up
        Assert.Equal(0, AllocationMeter.BytesAllocatedBy(() => Frames(10_000)));
    }

    [Fact]
    public async Task Flushing_from_another_thread_while_the_game_writes_loses_nothing()
    {
        var s = Open();
        using var stop = new CancellationTokenSource();
        var flusher = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested) s.Flush();
        });
        // The last pass, n = 20000, writes "k0" (20000 % 50 = 0) and then deletes it (20000 % 1000
        // = 0), so it must be absent in the end. "k49" was last written at n = 19999.
        for (int n = 1; n <= 20_000; n++)
        {
            s.SetInt("n", n);
            s.SetString("k" + (n % 50), n.ToString());
            if (n % 1000 == 0) s.DeleteKey("k0");
        }
        stop.Cancel();
        // Awaiting the task brings out an exception thrown by Flush on the other thread, and makes
        // sure that thread is finished before Dispose.
        await flusher;
        s.Dispose();

        using var again = Open();
        Assert.Equal(20_000, again.GetInt("n"));
        Assert.False(again.HasKey("k0"));
        Assert.Equal("19999", again.GetString("k49"));
        Assert.Empty(Warnings);
    }

    // "@" stands for an absolute root made at run time, so no machine path is written here.
    [Theory]
    [InlineData("@override", "@xdg", "@home", "@home/.local/share", true, "@override")]
    [InlineData(null, "@xdg", "@home", "@home/.local/share", true, "@xdg/Racing")]
    [InlineData("", "", "@home", "@home/.local/share", true, "@home/.local/share/Racing")]
    [InlineData(null, "relative/xdg", "@home", "@home/.local/share", true, "@home/.local/share/Racing")]
    [InlineData(null, "@xdg", "@home", "@appdata", false, "@appdata/Racing")]
    public void Data_directory_prefers_the_override_then_xdg_then_home(
        string? overrideDir, string? xdg, string? home, string? localAppData, bool xdgLayout, string expected)
    {
        string root = Path.Combine(Path.GetTempPath(), "prefs-roots");
        string? Rooted(string? p) => p is { Length: > 0 } && p[0] == '@' ? Path.Combine(root, p[1..]) : p;
        Assert.Equal(Rooted(expected),
            PreferenceStore.ResolveDataDirectory("Racing", Rooted(overrideDir), Rooted(xdg), Rooted(home), Rooted(localAppData), xdgLayout));
    }

    [Fact]
    public void Data_directory_reads_the_named_override_variable()
    {
        // Environment variables belong to the whole process, so a unique name keeps this test from
        // disturbing others; setting it to null at the end removes it.
        string variable = "RACING_TEST_DATA_" + Guid.NewGuid().ToString("N");
        Environment.SetEnvironmentVariable(variable, _dir);
        try
        {
            Assert.Equal(_dir, PreferenceStore.DefaultDataDirectory("Racing", variable));
            Assert.NotEqual(_dir, PreferenceStore.DefaultDataDirectory("Racing", null));
            Assert.EndsWith("Racing", PreferenceStore.DefaultDataDirectory("Racing", null));
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, null);
        }
    }
}
