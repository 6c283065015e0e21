/*
 * Holds preferences in memory only, as boxed values in one dictionary, so entries are lost with
 * the instance.
 */
namespace Racing.Engine.Persistence;

// Temporary stand-in until the real store lands.
public sealed class PreferenceStore : IDisposable
{
    readonly Dictionary<string, object> _v = new();
    public static PreferenceStore InMemory(Log log) => new();
    public bool HasKey(string key) => _v.ContainsKey(key);
    public int GetInt(string key, int d = 0) => _v.TryGetValue(key, out var o) && o is int i ? i : d;
    /// <summary>
    /// Unboxing needs the exact type: after SetInt("a", 1), this returns d, not 1.
    /// </summary>
    public float GetFloat(string key, float d = 0) => _v.TryGetValue(key, out var o) && o is float i ? i : d;
    public string GetString(string key, string d = "") => _v.TryGetValue(key, out var o) && o is string i ? i : d;
    public void SetInt(string key, int v) => _v[key] = v;
    public void SetFloat(string key, float v) => _v[key] = v;
    /// <summary>
    /// A null v still makes HasKey true, yet GetString returns its default because null fails the
    /// type test.
    /// </summary>
    public void SetString(string key, string v) => _v[key] = v;
    public void DeleteKey(string key) => _v.Remove(key);
    public void DeleteAll() => _v.Clear();
    public void Flush() { }
    public void Dispose() { }
}
