namespace Racing.Engine.Platform;

/// <summary>
/// The engine's bridge to the phone-side runtime: calls of named methods on phone objects, above all the
/// "current activity". A call that cannot be made throws <see cref="PhoneBridgeException"/> (or whatever the
/// phone side threw); callers decide how to report it.
/// </summary>
public interface IPhoneBridge
{
    /// <summary>The phone's current activity, fetched afresh.</summary>
    IPhoneObject GetCurrentActivity();

    /// <summary>Reads a static field holding a phone object, such as the player class's current activity.</summary>
    IPhoneObject GetStatic(string className, string fieldName);
}

/// <summary>An object on the phone side whose methods can be called by name.</summary>
public interface IPhoneObject
{
#pragma warning disable CA1716 // the phone side's own name for the call
    void Call(string method, params object[] args);
#pragma warning restore CA1716
    string? CallString(string method, params object[] args);
    int CallInt(string method, params object[] args);
}

public sealed class PhoneBridgeException(string message) : Exception(message);

/// <summary>The bridge of a build without a phone side: every call fails.</summary>
public sealed class NoPhoneBridge : IPhoneBridge
{
    public IPhoneObject GetCurrentActivity() => throw new PhoneBridgeException("no phone-side runtime on this platform");
    public IPhoneObject GetStatic(string className, string fieldName) =>
        throw new PhoneBridgeException($"no phone-side runtime on this platform ({className}.{fieldName})");
}
