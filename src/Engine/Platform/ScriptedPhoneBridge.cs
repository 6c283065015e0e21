/*
 * Plays the phone side in memory: one object is both the bridge and the phone object it hands out,
 * so calls made through the activity or a static field share one log and one set of rules. Rules
 * are set with Answer and Fail, and Calls or CountOf then show what was asked. Call, CallString
 * and CallInt differ only in how they convert the result of Answered.
 */
namespace Racing.Engine.Platform;

/// <summary>
/// A phone side for tests: records every call and answers from scripted rules. Unscripted plain calls
/// succeed; unscripted text calls answer null and integer calls 0.
/// </summary>
public sealed class ScriptedPhoneBridge : IPhoneBridge, IPhoneObject
{
    readonly Dictionary<string, Func<object[], object?>> _answers = new();
    readonly Dictionary<string, string> _failures = new();
    readonly List<PhoneCall> _calls = new();

    public IReadOnlyList<PhoneCall> Calls => _calls;

    /// <summary>When set, obtaining the activity itself fails with this message.</summary>
    public string? ActivityFailure { get; set; }

    public int ActivityRequests { get; private set; }
    public int StaticReads { get; private set; }

    public ScriptedPhoneBridge Answer(string method, Func<object[], object?> answer)
    {
        _answers[method] = answer;
        // Answered looks at failures first, so without this removal a method that once failed
        // would keep throwing despite its new answer.
        _failures.Remove(method);
        return this;
    }

    public ScriptedPhoneBridge Answer(string method, object? value) => Answer(method, _ => value);

    public ScriptedPhoneBridge Fail(string method, string message)
    {
        // An earlier answer stays stored but hidden until Answer is called again for the method.
        _failures[method] = message;
        return this;
    }

    public int CountOf(string method) => _calls.Count(c => c.Method == method);

    public void ClearCalls() => _calls.Clear();

    public IPhoneObject GetCurrentActivity()
    {
        // Counted before the failure check, so refused requests show up too.
        ActivityRequests++;
        if (ActivityFailure != null) throw new PhoneBridgeException(ActivityFailure);
        return this;
    }

    public IPhoneObject GetStatic(string className, string fieldName)
    {
        StaticReads++;
        if (ActivityFailure != null) throw new PhoneBridgeException(ActivityFailure);
        return this;
    }

    public void Call(string method, params object[] args) => Answered(method, args);

    public string? CallString(string method, params object[] args) => Answered(method, args)?.ToString();

    /// <summary>
    /// Other values are converted: a scripted "42" or 42L gives 42, while text that is no number
    /// throws a FormatException, not a PhoneBridgeException.
    /// </summary>
    public int CallInt(string method, params object[] args) => Answered(method, args) switch
    {
        int i => i,
        null => 0,
        var other => Convert.ToInt32(other, System.Globalization.CultureInfo.InvariantCulture),
    };

    object? Answered(string method, object[] args)
    {
        // Logged before any rule runs, so calls that throw are counted as well.
        _calls.Add(new PhoneCall(method, args));
        if (_failures.TryGetValue(method, out var message)) throw new PhoneBridgeException(message);
        return _answers.TryGetValue(method, out var answer) ? answer(args) : null;
    }
}

public sealed record PhoneCall(string Method, object[] Args);
