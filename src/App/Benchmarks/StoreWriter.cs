using Racing.Engine;
using Racing.Engine.Persistence;

namespace Racing.App.Benchmarks;

/// <summary>
/// A process that rewrites the preference store as fast as it can until it is killed, for the durability
/// benchmark and the store's tests. Every state it saves is self-consistent: "counter" holds n and every
/// "key{i}" holds "n|" plus filler, so whoever reads the file after a kill can tell a whole state from a torn
/// or mixed one. It continues from the counter it finds and prints "ready" once its first save is done.
/// </summary>
public static class StoreWriter
{
    public const int ExitRefused = 3, ExitSaveFailed = 4;

    public static int Run(string file, int keyCount, int valueLength, TextWriter output, TextWriter errors)
    {
        var log = new Log(writeToConsole: false);
        var store = new PreferenceStore(file, log);
        // Leftovers of earlier kills are reported and dealt with; anything that stops saving is a failure.
        if (store.ReadOnlyReason != null)
        {
            errors.WriteLine(string.Join(Environment.NewLine, log.Messages));
            return ExitRefused;
        }

        var keys = Enumerable.Range(0, keyCount).Select(i => $"key{i}").ToArray();
        // Mixed-width text so a torn write could cut through a multi-byte character.
        string filler = string.Concat(Enumerable.Repeat("赛车x", valueLength / 3 + 1))[..valueLength];
        int counter = store.GetInt("counter");
        bool announced = false;
        while (true)
        {
            counter++;
            string value = $"{counter}|{filler}";
            foreach (var key in keys) store.SetString(key, value);
            store.SetInt("counter", counter);
            store.Flush();
            if (store.IsDirty)
            {
                errors.WriteLine(string.Join(Environment.NewLine, log.Messages));
                return ExitSaveFailed;
            }
            if (!announced)
            {
                output.WriteLine("ready");
                output.Flush();
                announced = true;
            }
        }
    }

    /// <summary>
    /// Checks a saved state without the store's help: the counter, or null with the fault when the file is
    /// missing, empty, not a document, or holds a torn or mixed state.
    /// </summary>
    public static int? ReadState(string file, int keyCount, int valueLength, out string? fault)
    {
        fault = null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (FileNotFoundException)
        {
            fault = "missing";
            return null;
        }
        if (bytes.Length == 0)
        {
            fault = "empty";
            return null;
        }
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(bytes);
            var entries = doc.RootElement.GetProperty("entries");
            int counter = entries.GetProperty("counter").GetProperty("value").GetInt32();
            string prefix = counter + "|";
            for (int i = 0; i < keyCount; i++)
            {
                string value = entries.GetProperty("key" + i).GetProperty("value").GetString()!;
                if (!value.StartsWith(prefix, StringComparison.Ordinal) || value.Length != prefix.Length + valueLength)
                {
                    fault = "mixed";
                    return null;
                }
            }
            return counter;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            fault = "torn";
            return null;
        }
    }
}
