/*
 * Feeds the string entries of one dictionary text to the base class's AddRawString, for the
 * language CurrentLanguage names. ParseDictionary turns bytes into text, loads the whole XML
 * document, checks its root, then walks the matching Dictionary elements and their String entries.
 * Elements with other names are passed over, while a missing required attribute or a refused key
 * ends the parse. Failures end as a warning and false, and entries added before one are not taken
 * back here.
 */
using System.Text;
using System.Xml;

namespace Racing.Game.Services.Localization;

/// <summary>
/// Reads dictionaries of the form
/// &lt;Dictionaries&gt;&lt;Dictionary Language="ChineseSimplified"&gt;&lt;String Key="..." Value="..."/&gt;...
/// Only the dictionaries of the current language are read, in document order.
/// The data is a text, or the UTF-8 bytes of one; bytes that are not valid UTF-8 make a malformed dictionary.
/// </summary>
public class XmlLocalizationHelper : DefaultLocalizationHelper
{
    // Dictionaries are plain data: no document type, hence no entity expansion and no outside references.
    static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public XmlLocalizationHelper() { }

    public XmlLocalizationHelper(Func<DeviceLanguage> deviceLanguage) : base(deviceLanguage) { }

    public override bool ParseDictionary(object? dictionaryData, object? userData)
    {
        if (dictionaryData is not (string or byte[]))
        {
            Log?.Warning(string.Format("Can not parse dictionary data which type '{0}' is invalid.",
                dictionaryData?.GetType().FullName ?? "null"));
            return false;
        }

        try
        {
            // Decoding sits inside the try, so the exception StrictUtf8 throws on a bad byte ends
            // as a warning and false, just as broken XML does.
            string text = dictionaryData as string ?? StrictUtf8.GetString(WithoutByteOrderMark((byte[])dictionaryData));
            string languageName = CurrentLanguage.ToString();
            var document = new XmlDocument { XmlResolver = null };
            using (var reader = XmlReader.Create(new StringReader(text), ReaderSettings))
                document.Load(reader);

            var root = document.DocumentElement;
            if (root == null || root.Name != "Dictionaries")
                throw new XmlException("The root element 'Dictionaries' is missing.");

            foreach (XmlNode node in root.ChildNodes)
            {
                if (node is not XmlElement dictionary || dictionary.Name != "Dictionary") continue;
                // The match is exact and case-sensitive: "chinesesimplified" is skipped when the
                // language is ChineseSimplified. A Dictionary without a Language attribute fails
                // the parse even when another one matches.
                if (RequiredAttribute(dictionary, "Language") != languageName) continue;

                foreach (XmlNode child in dictionary.ChildNodes)
                {
                    if (child is not XmlElement entry || entry.Name != "String") continue;
                    string key = RequiredAttribute(entry, "Key");
                    string value = RequiredAttribute(entry, "Value");
                    if (!AddRawString(key, value))
                    {
                        Log?.Warning(string.Format(
                            "Can not add raw string with key '{0}' which may be invalid or duplicate.", key));
                        return false;
                    }
                }
            }
            return true;
        }
        catch (Exception exception)
        {
            Log?.Warning(string.Format("Can not parse dictionary data with exception '{0}'.", exception));
            return false;
        }
    }

    /// <summary>
    /// GetString would keep a leading mark as the character U+FEFF in front of the XML. Bytes EF BB
    /// BF 3C come back as a slice starting at 3C; without the mark the whole array is used.
    /// </summary>
    static ReadOnlySpan<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsSpan(Encoding.UTF8.Preamble.Length) : bytes;

    static string RequiredAttribute(XmlElement element, string name)
    {
        // GetAttributeNode gives null for an absent attribute, where GetAttribute would give an
        // empty text, so Value="" is accepted and only a missing attribute throws.
        var attribute = element.GetAttributeNode(name);
        if (attribute == null)
            throw new XmlException($"Element '{element.Name}' has no attribute '{name}'.");
        return attribute.Value;
    }
}
