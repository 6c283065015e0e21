using System.Globalization;

namespace Racing.App.Benchmarks;

/// <summary>
/// The benches' "--name value" options. A missing or unreadable value gives the fallback; numbers are read in
/// the invariant culture so a bench's command line means the same on every machine.
/// </summary>
internal static class BenchOptions
{
    /// <param name="positive">Whether a value of 0 or below also gives the fallback (counts and seeds).</param>
    public static int Int(string[] args, string name, int fallback, bool positive = false) =>
        Value(args, name) is { } text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && (!positive || v > 0)
            ? v : fallback;

    public static float Float(string[] args, string name, float fallback) =>
        Value(args, name) is { } text && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : fallback;

    /// <summary>A comma-separated list of whole numbers; those outside min..max are dropped, and with none left the fallback.</summary>
    public static int[] List(string[] args, string name, int[] fallback, int min, int max)
    {
        if (Value(args, name) is not { } text) return fallback;
        var values = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(t => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : -1)
            .Where(v => v >= min && v <= max).Distinct().ToArray();
        return values.Length > 0 ? values : fallback;
    }

    static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
