using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Racing.Engine.Persistence;

internal enum PreferenceKind : byte { Int, Float, Text }

internal readonly struct PreferenceValue
{
    public readonly PreferenceKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? Text;

    PreferenceValue(PreferenceKind kind, int i, float f, string? text)
    {
        Kind = kind;
        Int = i;
        Float = f;
        Text = text;
    }

    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue OfText(string value) => new(PreferenceKind.Text, 0, 0f, value);

    public string KindName => NameOf(Kind);

    public static string NameOf(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "an integer",
        PreferenceKind.Float => "a float",
        _ => "text",
    };

    /// <summary>The value as a log line shows it: numbers exactly, texts quoted and cut when long.</summary>
    public override string ToString() => Kind switch
    {
        PreferenceKind.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        PreferenceKind.Float => Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => Text!.Length <= 80 ? $"\"{Text}\"" : $"\"{Text[..80]}...\" ({Text.Length} characters)",
    };

    /// <summary>Same type and same stored bits; a rewrite of an equal value is not a change.</summary>
    public bool SameAs(in PreferenceValue other) => Kind == other.Kind && Kind switch
    {
        PreferenceKind.Int => Int == other.Int,
        PreferenceKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
    };
}

/// <summary>Thrown by <see cref="PreferenceFile.Parse"/> with a short reason a person can act on.</summary>
internal sealed class UnreadablePreferenceFileException(string reason) : Exception(reason);

/// <summary>
/// The on-disk form: one indented UTF-8 JSON document,
/// <c>{"version":1,"entries":{"Key":{"type":"int"|"float"|"string","value":...}}}</c>.
/// Floats are written in their shortest round-trip form and read back as singles, so every finite float comes back bit for bit.
/// </summary>
internal static class PreferenceFile
{
    public const int Version = 1;

    const string IntTag = "int";
    const string FloatTag = "float";
    const string TextTag = "string";

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps Chinese names readable in the file; characters outside the basic plane are still escaped, which reads back the same.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Hand-edited files often pick up comments or a trailing comma; neither makes the data doubtful.
    static readonly JsonDocumentOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static byte[] Serialize(Dictionary<string, PreferenceValue> entries)
    {
        var keys = entries.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal); // stable order keeps the file diffable
        var buffer = new ArrayBufferWriter<byte>(256 + keys.Length * 64);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("entries");
            foreach (var key in keys)
            {
                var v = entries[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PreferenceKind.Int:
                        w.WriteString("type", IntTag);
                        w.WriteNumber("value", v.Int);
                        break;
                    case PreferenceKind.Float:
                        w.WriteString("type", FloatTag);
                        w.WriteNumber("value", v.Float);
                        break;
                    default:
                        w.WriteString("type", TextTag);
                        w.WriteString("value", v.Text);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads a file entry by entry: an entry that is not well formed is left out and described in
    /// <paramref name="badEntries"/>, the others load. A file that is not a whole document of this format at all
    /// throws <see cref="UnreadablePreferenceFileException"/>.
    /// </summary>
    public static Dictionary<string, PreferenceValue> Parse(ReadOnlyMemory<byte> bytes, List<string> badEntries)
    {
        if (bytes.Span.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        try
        {
            using var doc = JsonDocument.Parse(bytes, ReaderOptions);
            return Read(doc.RootElement, badEntries);
        }
        catch (JsonException ex)
        {
            throw new UnreadablePreferenceFileException("not valid JSON: " + ex.Message);
        }
    }

    /// <summary>True for a document that reads whole, every entry included.</summary>
    public static bool IsWhole(byte[] bytes)
    {
        try
        {
            var bad = new List<string>();
            Parse(bytes, bad);
            return bad.Count == 0;
        }
        catch (UnreadablePreferenceFileException)
        {
            return false;
        }
    }

    static Dictionary<string, PreferenceValue> Read(JsonElement root, List<string> badEntries)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Bad("the top level is not an object");
        if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v))
            throw Bad("no integer \"version\"");
        if (v != Version) throw Bad($"version {v}, this build reads version {Version}");
        if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
            throw Bad("no \"entries\" object");

        var result = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        int index = 0;
        foreach (var p in list.EnumerateObject())
        {
            index++;
            string name;
            try
            {
                name = p.Name;
            }
            catch (InvalidOperationException)
            {
                // Invalid UTF-8 inside a string only shows when the string is read.
                badEntries.Add($"entry {index}: its key is not valid UTF-8");
                continue;
            }
            try
            {
                result[name] = ReadEntry(name, p.Value);
            }
            catch (UnreadablePreferenceFileException ex)
            {
                badEntries.Add(ex.Message);
            }
            catch (InvalidOperationException)
            {
                badEntries.Add($"entry \"{name}\" holds text that is not valid UTF-8");
            }
        }
        return result;
    }

    static PreferenceValue ReadEntry(string name, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Bad($"entry \"{name}\" is not an object");
        if (!e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
            throw Bad($"entry \"{name}\" has no \"type\"");
        if (!e.TryGetProperty("value", out var value)) throw Bad($"entry \"{name}\" has no \"value\"");
        string tag = type.GetString()!;
        return tag switch
        {
            IntTag => PreferenceValue.OfInt(value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i)
                ? i
                : throw Bad($"entry \"{name}\" is not a 32-bit integer")),
            FloatTag => PreferenceValue.OfFloat(value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f)
                ? f
                : throw Bad($"entry \"{name}\" is not a finite float")),
            TextTag => PreferenceValue.OfText(value.ValueKind == JsonValueKind.String
                ? value.GetString()!
                : throw Bad($"entry \"{name}\" is not a string")),
            _ => throw Bad($"entry \"{name}\" has unknown type \"{tag}\""),
        };
    }

    static UnreadablePreferenceFileException Bad(string reason) => new(reason);

    /// <summary>
    /// UTF-16 with an unpaired surrogate cannot be written as UTF-8; the JSON writer would swap it for U+FFFD.
    /// Doing the same swap up front makes what is kept in memory equal to what comes back after a restart.
    /// Returns the same instance (no allocation) for well-formed text.
    /// </summary>
    public static string WellFormed(string s)
    {
        int bad = FirstUnpaired(s, 0);
        if (bad < 0) return s;
        var chars = s.ToCharArray();
        for (; bad >= 0; bad = FirstUnpaired(s, bad + 1)) chars[bad] = '\uFFFD';
        return new string(chars);
    }

    static int FirstUnpaired(string s, int from)
    {
        for (int i = from; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
                else return i;
            }
            else if (char.IsLowSurrogate(c)) return i;
        }
        return -1;
    }
}
