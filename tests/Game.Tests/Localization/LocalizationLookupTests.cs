/*
 * Pins what the manager returns for each kind of lookup, using a small dictionary made for the
 * purpose instead of the game's files. The constructor parses it and then empties the log, so each
 * test sees only the messages it causes. A missing key comes back behind a <NoKey> marker and a
 * failed format behind <Error>, so callers receive a visible string in both cases. Tests may
 * change the entries freely, since the manager is built anew for each of them.
 */
using Racing.Engine;
using Racing.Game.Services.Localization;
using static Racing.Game.Tests.Localization.LocalizationKit;

namespace Racing.Game.Tests.Localization;

/// <summary>Text lookups of the manager: found, empty, missing and formatted texts.</summary>
[Collection("Game")]
public sealed class LocalizationLookupTests : IDisposable
{
    readonly Runtime _runtime = NewRuntime();
    readonly LocalizationManager _manager;

    public LocalizationLookupTests()
    {
        // Resets the game's static state first, so nothing left by an earlier test reaches the new
        // manager.
        GameStatics.ResetAll();
        _manager = NewManager(_runtime);
        // Each entry serves one case: an empty value, a value that looks like the missing marker,
        // formats with one to three places, and two that cannot be formatted.
        Assert.True(_manager.ParseDictionary(Document(Dictionary("ChineseSimplified",
            ("Text.CarMenu.SELECT", "选择"),
            ("Text.Empty", ""),
            ("Text.Marker", "<NoKey>looks missing"),
            ("Text.One", "第{0}名"),
            ("Text.Two", "{0}/{1}"),
            ("Text.Three", "{0}-{1}-{2}"),
            ("Text.Bad", "{5}"),
            ("Text.Braces", "未闭合{0"))), null));
        // Later assertions compare the whole log, so messages from parsing must be gone.
        _runtime.Log.Clear();
    }

    public void Dispose() => _runtime.Dispose();

    [Theory]
    [InlineData("Text.CarMenu.SELECT", "选择")]
    [InlineData("Text.Empty", "")]                                      // found but empty: not a missing key
    [InlineData("Text.CarMenu.X", "<NoKey>Text.CarMenu.X")]
    [InlineData("text.carmenu.select", "<NoKey>text.carmenu.select")]   // keys are case-sensitive
    [InlineData("Text.CarMenu.SELECT ", "<NoKey>Text.CarMenu.SELECT ")]
    public void Plain_lookup(string key, string expected)
    {
        // Without arguments both lookups agree, and a missing key is not logged: the marker in the
        // returned text is the only sign.
        Assert.Equal(expected, _manager.GetString(key));
        Assert.Equal(expected, _manager.GetRawString(key));
        Assert.Empty(_runtime.Log.Entries);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Empty_or_absent_key_logs_and_shows_the_bare_marker(string? key)
    {
        Assert.Equal("<NoKey>", _manager.GetString(key));
        Assert.False(_manager.HasRawString(key));
        // GetString and HasRawString were called once each, and together they log exactly two
        // errors.
        Assert.Equal(["Key is invalid.", "Key is invalid."], Messages(_runtime, LogLevel.Error));
    }

    [Fact]
    public void An_entry_with_an_empty_key_is_found_and_still_reported()
    {
        // The empty string can be stored as a key. Its text is then returned, yet the error is
        // still logged, so finding the entry does not silence the report.
        Assert.True(_manager.AddRawString("", "空键"));
        Assert.Equal("空键", _manager.GetString(""));
        Assert.Equal(["Key is invalid."], Messages(_runtime, LogLevel.Error));
    }

    [Fact]
    public void A_found_text_is_the_stored_text_itself()
    {
        // Lookups run every frame; they must not build a new string.
        Assert.Same(_manager.GetString("Text.CarMenu.SELECT"), _manager.GetString("Text.CarMenu.SELECT"));
    }

    [Fact]
    public void Formatted_lookups_fill_the_stored_format()
    {
        Assert.Equal("第2名", _manager.GetString("Text.One", 2));
        Assert.Equal("1/3", _manager.GetString("Text.Two", 1, "3"));
        Assert.Equal("a-b-c", _manager.GetString("Text.Three", "a", "b", "c"));
        // An object array is spread over the places and not passed as a single value, so it gives
        // the same text as three separate arguments.
        Assert.Equal("a-b-c", _manager.GetString("Text.Three", new object[] { "a", "b", "c" }));
        // A missing key skips formatting, and the arguments do not appear in the result.
        Assert.Equal("<NoKey>Text.None", _manager.GetString("Text.None", 1, 2));
        // A value that merely starts like the marker is still a found format.
        Assert.Equal("<NoKey>looks missing", _manager.GetString("Text.Marker", 1));
    }

    /// <summary>
    /// "{5}" needs six arguments, so one to four of them always fail, which covers the overloads by
    /// argument count. In the last row the cast makes the argument array itself null, giving a
    /// different exception.
    /// </summary>
    public static TheoryData<Func<LocalizationManager, string>, string, string> BadFormats => new()
    {
        { m => m.GetString("Text.Bad", "a"), "<Error>Text.Bad,{5},a,", nameof(FormatException) },
        { m => m.GetString("Text.Bad", "a", 2), "<Error>Text.Bad,{5},a,2,", nameof(FormatException) },
        { m => m.GetString("Text.Bad", "a", 2, "c"), "<Error>Text.Bad,{5},a,2,c,", nameof(FormatException) },
        { m => m.GetString("Text.Bad", new object?[] { "a", 2, "c", "d" }), "<Error>Text.Bad,{5},a,2,c,d,", nameof(FormatException) },
        { m => m.GetString("Text.Braces", 1), "<Error>Text.Braces,未闭合{0,1,", nameof(FormatException) },
        { m => m.GetString("Text.Two", (object?[]?)null), "<Error>Text.Two,{0}/{1},", nameof(ArgumentNullException) },
    };

    [Theory]
    [MemberData(nameof(BadFormats))]
    public void A_failing_format_gives_the_error_form_with_key_value_arguments_and_failure(
        Func<LocalizationManager, string> lookup, string prefix, string failure)
    {
        string result = lookup(_manager);
        // The prefix is the marker, key, stored format and each argument, every part but the
        // marker followed by a comma: "a" and 2 give "<Error>Text.Bad,{5},a,2,".
        Assert.StartsWith(prefix, result);
        // Only the part after the prefix is searched, since that is where the exception is
        // described.
        Assert.Contains(failure, result[prefix.Length..]);
        Assert.Empty(_runtime.Log.Entries);
    }

    [Fact]
    public void Raw_entries_can_be_added_once_removed_and_cleared()
    {
        // Adding an existing key is refused and the first text stays.
        Assert.False(_manager.AddRawString("Text.CarMenu.SELECT", "另一个"));
        Assert.Equal("选择", _manager.GetString("Text.CarMenu.SELECT"));
        // A null value is stored as an empty text, so the key counts as found and does not show
        // the marker.
        Assert.True(_manager.AddRawString("Text.NoValue", null));
        Assert.Equal("", _manager.GetString("Text.NoValue"));

        Assert.True(_manager.RemoveRawString("Text.NoValue"));
        // The second removal returns false because the key has already gone.
        Assert.False(_manager.RemoveRawString("Text.NoValue"));
        Assert.False(_manager.HasRawString("Text.NoValue"));

        _manager.RemoveAllRawStrings();
        Assert.Equal(0, _manager.DictionaryCount);
        Assert.Equal("<NoKey>Text.CarMenu.SELECT", _manager.GetString("Text.CarMenu.SELECT"));
    }
}
