/*
 * Feeds damaged dictionary documents to the XML helper and checks after each one that no exception
 * escaped, no error was logged, and a warning was left exactly when the parse returned false. The
 * constructor resets the game's statics, builds a manager on a fresh runtime and takes the helper
 * from that manager, whose entry count the tests then read. Each theory makes its texts from its
 * own seeded generator and passes them to ParseChecked, which wipes entries and log first so that
 * no case affects the next.
 */
using System.Text;
using Racing.Engine;
using Racing.Game.Services;
using Racing.Game.Services.Localization;
using static Racing.Game.Tests.Localization.LocalizationKit;

namespace Racing.Game.Tests.Localization;

/// <summary>
/// Damaged and random documents: the parser never throws, and every refusal leaves a warning.
/// Seeds are fixed, so a failure repeats.
/// </summary>
[Collection("Game")]
public sealed class XmlDictionaryFuzzTests : IDisposable
{
    const int CasesPerSeed = 300;

    /// <summary>
    /// Static because xUnit makes a new instance of the class for each case; the file is read once
    /// for them all.
    /// </summary>
    static readonly string RealDictionary = File.ReadAllText(DictionaryFile(Language.ChineseSimplified));

    static readonly string[] Fragments =
    [
        "<", ">", "/>", "</String>", "</Dictionary>", "</Dictionaries>", "<String Key=\"k\" Value=\"v\" />",
        "<Dictionary Language=\"ChineseSimplified\">", "<Dictionary>", "Key=", "Value=", "\"", "'", "&", "&amp;",
        "&#0;", "&#xD800;", "&unknown;", "<!--", "-->", "<![CDATA[", "]]>", "<?xml version=\"1.0\"?>",
        "<!DOCTYPE d [<!ENTITY e \"x\">]>", "&e;", "\u0000", "\uFFFE", "\uD800", "中文", "|", "\r\n", " ",
    ];

    readonly Runtime _runtime = NewRuntime();
    readonly LocalizationManager _manager;
    readonly XmlLocalizationHelper _helper;

    public XmlDictionaryFuzzTests()
    {
        GameStatics.ResetAll();
        _manager = NewManager(_runtime);
        _helper = Assert.IsType<XmlLocalizationHelper>(_manager.LocalizationHelper);
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>Parses straight through the helper: nothing may escape it, and false always comes with a warning.</summary>
    bool ParseChecked(string text)
    {
        // Keys left by the previous case would count as duplicates and turn a good document into a
        // refused one.
        _manager.RemoveAllRawStrings();
        _runtime.Log.Clear();
        bool ok;
        try
        {
            // The helper is called directly because the manager catches what a helper throws and
            // returns false, which would hide the exception.
            ok = _helper.ParseDictionary(text, null);
        }
        catch (Exception e)
        {
            Assert.Fail($"ParseDictionary threw {e.GetType().Name} for {Describe(text)}");
            // Assert.Fail has already thrown; without this line the language would treat ok as
            // unassigned after the try.
            throw;
        }
        var warnings = Messages(_runtime, LogLevel.Warning);
        if (ok) Assert.Empty(warnings);
        else Assert.True(warnings.Count == 1, $"refused without exactly one warning: {Describe(text)}");
        Assert.Empty(Messages(_runtime, LogLevel.Error));
        return ok;
    }

    static string Describe(string text) => text.Length <= 120 ? text : text[..120] + $"… ({text.Length} chars)";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Truncated_dictionaries_are_refused_and_keep_the_entries_read_so_far(int seed)
    {
        var random = new Random(seed);
        int end = RealDictionary.IndexOf("</Dictionaries>", StringComparison.Ordinal);
        Assert.True(ParseChecked(RealDictionary));
        int full = _manager.DictionaryCount;

        for (int i = 0; i < CasesPerSeed; i++)
        {
            // The upper bound is exclusive, so the longest cut still lacks the final '>' of the
            // root's closing tag, and the shortest is empty text.
            int cut = random.Next(0, end + "</Dictionaries>".Length);
            Assert.False(ParseChecked(RealDictionary[..cut]), $"cut at {cut} was accepted");
            Assert.InRange(_manager.DictionaryCount, 0, full);
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Flipped_bytes_never_throw(int seed)
    {
        var random = new Random(seed);
        var bytes = Encoding.UTF8.GetBytes(RealDictionary);
        for (int i = 0; i < CasesPerSeed; i++)
        {
            var copy = (byte[])bytes.Clone();
            // One to eight flips; the XOR value is never 0, so each flip changes its byte, though
            // two on the same byte may cancel out.
            for (int flips = random.Next(1, 9); flips > 0; flips--)
                copy[random.Next(copy.Length)] ^= (byte)random.Next(1, 256);
            // GetString turns invalid UTF-8 into U+FFFD instead of throwing. The result is ignored
            // because a flip inside a value can leave a valid document.
            ParseChecked(Encoding.UTF8.GetString(copy));
        }
    }

    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    public void Random_text_and_spliced_fragments_never_throw(int seed)
    {
        var random = new Random(seed);
        for (int i = 0; i < CasesPerSeed; i++)
        {
            var text = new StringBuilder();
            if (i % 2 == 0)
            {
                // Random code units, lone surrogates and control characters included.
                for (int n = random.Next(0, 200); n > 0; n--) text.Append((char)random.Next(0, 0x10000));
            }
            else
            {
                // A valid skeleton with fragments spliced in at random places.
                text.Append(Document(Dictionary("ChineseSimplified", ("A", "1"), ("B", "2"), ("C", "3"))));
                // One to five fragments; Length + 1 lets one land at the very end, and a later one
                // may split an earlier one.
                for (int n = random.Next(1, 6); n > 0; n--)
                    text.Insert(random.Next(text.Length + 1), Fragments[random.Next(Fragments.Length)]);
            }
            ParseChecked(text.ToString());
        }
    }
}
