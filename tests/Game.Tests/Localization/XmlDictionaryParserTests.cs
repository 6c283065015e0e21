/*
 * Pins down which entries the localization manager takes from dictionary data, and what it keeps
 * and logs when it refuses. Each test gets a new manager on a fresh runtime, parses a small
 * document built with the shared kit, then reads the entries and the runtime's log. Entries go in
 * one by one and are not rolled back, so a fault in well-formed XML keeps those before it, while
 * text that is not well-formed leaves none. Later tests come in through raw bytes, a file on disk,
 * and managers whose helper is missing or throws.
 */
using Racing.Engine;
using Racing.Game.Services;
using Racing.Game.Services.Localization;
using static Racing.Game.Tests.Localization.LocalizationKit;

namespace Racing.Game.Tests.Localization;

/// <summary>The dictionary format: which entries are read, and how a bad document stops the parse.</summary>
[Collection("Game")]
public sealed class XmlDictionaryParserTests : IDisposable
{
    /// <summary>
    /// Only the start of the warning is fixed; the exception's own text follows, so tests compare
    /// with StartsWith.
    /// </summary>
    const string ExceptionWarning = "Can not parse dictionary data with exception '";

    readonly Runtime _runtime = NewRuntime();
    readonly LocalizationManager _manager;

    public XmlDictionaryParserTests()
    {
        // The statics outlive a test, so they are cleared before the manager is built. xUnit runs
        // the classes of one collection one after another, so no other class in it changes them
        // meanwhile.
        GameStatics.ResetAll();
        _manager = NewManager(_runtime);
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Reads the log afresh on each use, so it must be read after the parse under test.
    /// </summary>
    List<string> Warnings => Messages(_runtime, LogLevel.Warning);

    [Fact]
    public void Only_the_current_language_is_read_whatever_comes_first()
    {
        // The English dictionary holds the same key first: if it were read, the Chinese entry
        // would be a duplicate and the parse would fail. The Other element has the right language
        // but the wrong name, so the name counts too.
        var text = Document(
            Dictionary("English", ("Text.CarMenu.SELECT", "Select"), ("Text.OnlyEnglish", "x")),
            "<!-- comment --><Other Language=\"ChineseSimplified\"><String Key=\"Text.Other\" Value=\"x\" /></Other>",
            Dictionary("ChineseSimplified", ("Text.CarMenu.SELECT", "选择")));

        Assert.True(_manager.ParseDictionary(text, null));
        Assert.Equal(1, _manager.DictionaryCount);
        Assert.Equal("选择", _manager.GetString("Text.CarMenu.SELECT"));
        Assert.Empty(_runtime.Log.Entries);
    }

    [Fact]
    public void Dictionaries_of_one_language_are_read_in_order_skipping_other_elements()
    {
        // Three entries are expected: A, Esc and C. The Note has a Key and a Value but is not a
        // String, so B must stay out. The escapes in Esc decode to <, &, " and 中, and the bar
        // stays as it is.
        var text = Document(
            "<Dictionary Language=\"ChineseSimplified\"><String Key=\"A\" Value=\"1\" /><!-- note --><Note Key=\"B\" Value=\"x\" />"
            + "<String Key=\"Esc\" Value=\"&lt;&amp;&quot;&#x4E2D;|\" /></Dictionary>",
            Dictionary("ChineseSimplified", ("C", "3")));

        Assert.True(_manager.ParseDictionary(text, null));
        Assert.Equal(3, _manager.DictionaryCount);
        Assert.Equal("<&\"中|", _manager.GetString("Esc"));
        Assert.False(_manager.HasRawString("B"));
    }

    [Fact]
    public void A_duplicate_key_stops_the_parse_keeping_what_came_before()
    {
        // A goes in as 1 and B as 2, the second A is refused and ends the parse, so C is never
        // reached although it is valid.
        var text = Document(Dictionary("ChineseSimplified", ("A", "1"), ("B", "2"), ("A", "again"), ("C", "3")));

        Assert.False(_manager.ParseDictionary(text, null));
        // A duplicate has its own warning that names the key, not the exception warning of broken
        // documents.
        Assert.Equal(["Can not add raw string with key 'A' which may be invalid or duplicate."], Warnings);
        Assert.Equal("1", _manager.GetString("A"));
        Assert.Equal("2", _manager.GetString("B"));
        Assert.False(_manager.HasRawString("C"));
    }

    [Fact]
    public void A_second_load_adds_to_the_dictionary_and_meets_its_own_keys_as_duplicates()
    {
        Assert.True(_manager.ParseDictionary(Document(Dictionary("ChineseSimplified", ("A", "1"))), null));
        Assert.True(_manager.ParseDictionary(Document(Dictionary("ChineseSimplified", ("B", "2"))), null));
        Assert.Equal(2, _manager.DictionaryCount);
        // Duplicates are judged against all that the manager holds, not just this document: B came
        // from the second load, so the third is refused and the old value stays.
        Assert.False(_manager.ParseDictionary(Document(Dictionary("ChineseSimplified", ("B", "again"))), null));
        Assert.Equal("2", _manager.GetString("B"));
    }

    /// <summary>
    /// The last number separates two kinds of failure. Where an attribute is missing the XML is
    /// well-formed, so A was added before the fault and 1 entry stays. With malformed XML or
    /// another root it is 0, even where A stands complete ahead of the damage.
    /// </summary>
    public static TheoryData<string, string, int> BrokenDocuments => new()
    {
        // document, why it fails, entries that stay
        { Document("<Dictionary Language=\"ChineseSimplified\"><String Key=\"A\" Value=\"1\" /><String Key=\"B\" /><String Key=\"C\" Value=\"3\" /></Dictionary>"),
            "String without Value", 1 },
        { Document("<Dictionary Language=\"ChineseSimplified\"><String Key=\"A\" Value=\"1\" /><String Value=\"2\" /></Dictionary>"),
            "String without Key", 1 },
        { Document(Dictionary("ChineseSimplified", ("A", "1")), "<Dictionary><String Key=\"B\" Value=\"2\" /></Dictionary>"),
            "Dictionary without Language", 1 },
        { "<Strings>" + Dictionary("ChineseSimplified", ("A", "1")) + "</Strings>", "another root", 0 },
        { "", "empty text", 0 },
        { "不是XML", "not XML", 0 },
        { "<Dictionaries>" + Dictionary("ChineseSimplified", ("A", "1")), "unclosed root", 0 },
        { "<Dictionaries><Dictionary Language=\"ChineseSimplified\"><String Key=\"A\" Value=\"1\" /></Dictionaries>", "crossed tags", 0 },
        { "<Dictionaries><Dictionary Language=\"ChineseSimplified\"><String Key=\"A\" Value=\"a&b\" /></Dictionary></Dictionaries>", "bare ampersand", 0 },
        { "<Dictionaries/><Dictionaries/>", "two roots", 0 },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void A_broken_document_gives_the_exception_warning_and_false(string text, string why, int kept)
    {
        Assert.False(_manager.ParseDictionary(text, null), why);
        var warning = Assert.Single(Warnings);
        Assert.StartsWith(ExceptionWarning, warning);
        Assert.Equal(kept, _manager.DictionaryCount);
    }

    [Fact]
    public void A_document_type_is_refused_so_entities_cannot_expand()
    {
        // This is well-formed XML, so only the document type can be the cause of the refusal.
        // Expanded, b would be ten times a, 100 characters.
        const string text = "<?xml version=\"1.0\"?><!DOCTYPE Dictionaries [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]>"
            + "<Dictionaries><Dictionary Language=\"ChineseSimplified\"><String Key=\"A\" Value=\"&b;\" /></Dictionary></Dictionaries>";

        Assert.False(_manager.ParseDictionary(text, null));
        Assert.StartsWith(ExceptionWarning, Assert.Single(Warnings));
        Assert.Equal(0, _manager.DictionaryCount);
    }

    [Theory]
    [InlineData(new[] { 60, 68, 62 }, "System.Int32[]")]
    [InlineData(42, "System.Int32")]
    [InlineData(null, "null")]
    public void Data_that_is_not_text_is_refused_by_type(object? data, string typeName)
    {
        // The warning gives the full name of the runtime type, or the word null where there is no
        // object to ask. An int array is refused although a byte array is accepted.
        Assert.False(_manager.ParseDictionary(data, null));
        Assert.Equal([$"Can not parse dictionary data which type '{typeName}' is invalid."], Warnings);
    }

    /// <summary>
    /// GetBytes writes no byte order mark; a test that wants one has to put the preamble in front.
    /// </summary>
    static byte[] Utf8(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    [Theory]
    [InlineData(new byte[] { 0xFF })]             // never valid
    [InlineData(new byte[] { 0xE4, 0xB8 })]       // a character cut short
    [InlineData(new byte[] { 0xC0, 0xAF })]       // overlong form of '/'
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 })] // a surrogate, which UTF-8 may not carry
    public void Bytes_that_are_not_valid_UTF8_make_a_malformed_dictionary(byte[] bad)
    {
        // Cuts the root's closing tag off a good document, then adds a second dictionary with the
        // bad bytes inside a value and closes everything again. The markup around them is
        // well-formed, so a decoder that replaced bad bytes would let the document through. The
        // cut relies on Document ending in exactly that tag.
        byte[] data = [.. Utf8(Document(Dictionary("ChineseSimplified", ("A", "1"))))[..^"</Dictionaries>".Length],
            .. Utf8("<Dictionary Language=\"ChineseSimplified\"><String Key=\"B\" Value=\""), .. bad, .. Utf8("x\" /></Dictionary></Dictionaries>")];

        Assert.False(_manager.ParseDictionary(data, null));
        Assert.StartsWith(ExceptionWarning, Assert.Single(Warnings));
        // A stands complete before the bad bytes and still is not kept.
        Assert.Equal(0, _manager.DictionaryCount);
    }

    [Fact]
    public void Valid_UTF8_bytes_read_like_the_text_with_or_without_a_byte_order_mark()
    {
        var text = Document(Dictionary("ChineseSimplified", ("Text.CarMenu.AVAILABLE", "已拥有"), ("Car", "赛车 🏎")));
        Assert.True(_manager.ParseDictionary(Utf8(text), null));
        Assert.Equal("赛车 🏎", _manager.GetString("Car"));

        // A second manager is needed because the first already holds these keys and would refuse
        // them as duplicates.
        var other = NewManager(_runtime);
        Assert.True(other.ParseDictionary((byte[])[.. System.Text.Encoding.UTF8.Preamble, .. Utf8(text)], null));
        Assert.Equal("已拥有", other.GetString("Text.CarMenu.AVAILABLE"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_dictionary_file_with_a_bad_byte_gives_the_parse_warning_not_a_success()
    {
        string root = Path.Combine(Path.GetTempPath(), "dict-tests-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(root, "Localization", "ChineseSimplified", "Dictionaries", "Default.xml");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        try
        {
            var good = Utf8(Document(Dictionary("ChineseSimplified", ("Text.Level.GO", "出发"))));
            // Finds the first capital V, which must be that of Value, then the quote that opens
            // the value. A capital V anywhere earlier, for example in the key, would move the
            // spot.
            int at = Array.IndexOf(good, (byte)'"', Array.IndexOf(good, (byte)'V')) + 1; // first byte of the value
            // The byte is inserted, not written over another, so the value's own characters stay
            // whole and 0xFF is the only fault.
            File.WriteAllBytes(file, [.. good[..at], 0xFF, .. good[at..]]);
            // Declared inside the try, so the runtime is disposed before the finally block deletes
            // its folder.
            using var runtime = NewRuntime(root);
            var manager = NewManager(runtime);

            manager.LoadDictionary(ChineseDictionaryPath, 0, null);

            Assert.StartsWith(ExceptionWarning, Assert.Single(Messages(runtime, LogLevel.Warning)));
            Assert.DoesNotContain(Messages(runtime, LogLevel.Info), m => m.StartsWith("解析语言配置", StringComparison.Ordinal));
            // A missing key comes back as <NoKey> plus the key, which shows that the entry was not
            // added.
            Assert.Equal("<NoKey>Text.Level.GO", manager.GetString("Text.Level.GO"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_manager_needs_a_helper_and_reports_a_helper_that_throws()
    {
        // Added as a plain component, so it has no helper yet. The parse and the language query
        // each log the same error, hence two, and return false and Unspecified instead of
        // throwing.
        var bare = _runtime.CreateObject("Bare").AddComponent<LocalizationManager>();
        Assert.False(bare.ParseDictionary(Document(), null));
        Assert.Equal(Language.Unspecified, bare.SystemLanguage);
        Assert.Equal(["You must set localization helper first.", "You must set localization helper first."],
            Messages(_runtime, LogLevel.Error));

        _runtime.Log.Clear();
        bare.SetLocalizationHelper(null);
        Assert.Equal(["Localization helper is invalid."], Messages(_runtime, LogLevel.Error));

        _runtime.Log.Clear();
        bare.SetLocalizationHelper(new ThrowingHelper());
        // The text does not matter, since the helper throws before looking at it. The manager
        // catches that, returns false and quotes the exception in an error, not a warning.
        Assert.False(bare.ParseDictionary("x", null));
        var error = Assert.Single(Messages(_runtime, LogLevel.Error));
        Assert.StartsWith("Can not parse dictionary with exception '", error);
        Assert.Contains("broken helper", error);
    }

    sealed class ThrowingHelper : LocalizationHelperBase
    {
        public override Language SystemLanguage => Language.English;
        public override bool LoadDictionary(object? dictionaryAsset, object? userData) => throw new InvalidOperationException("broken helper");
        public override bool ParseDictionary(object? dictionaryData, object? userData) => throw new InvalidOperationException("broken helper");
        public override void ReleaseDictionaryAsset(object? dictionaryAsset) { }
    }
}
