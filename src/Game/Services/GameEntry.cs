using Racing.Engine;
using Racing.Game.Services.Events;
using Racing.Game.Services.Localization;
using Racing.Game.Services.Platform;

namespace Racing.Game.Services;

/// <summary>
/// Static locator of the services on the "Hubworks" object. Each service registers itself when it wakes,
/// so the properties are valid from the moment the services object has woken; before that they are null
/// (callers that can run earlier, such as tear-down code, use ?.). Main thread only.
/// </summary>
public static class GameEntry
{
    static readonly List<ComponentBase> s_Components = new();
    static Runtime? s_Runtime;

    /// <summary>The runtime the services live in: prefs, log, scenes and time for the services and the game's statics.</summary>
    public static Runtime Runtime => s_Runtime!;

    public static BaseComponent Base => GetComponent<BaseComponent>()!;
    public static AntiaddictionComponent Antiaddiction => GetComponent<AntiaddictionComponent>()!;
    public static EventComponent Event => GetComponent<EventComponent>()!;
    public static AdComponent Ad => GetComponent<AdComponent>()!;
    public static SettingComponent Setting => GetComponent<SettingComponent>()!;
    public static LocalizationComponent Localization => GetComponent<LocalizationComponent>()!;

    /// <summary>The registered services, in registration order.</summary>
    public static IReadOnlyList<ComponentBase> Components => s_Components;

    /// <summary>The first registered service of the type, or null.</summary>
    public static T? GetComponent<T>() where T : class
    {
        var list = s_Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t) return t;
        return null;
    }

    /// <summary>
    /// Lets game code that needs only the runtime (prefs, log) run without a services object, as small
    /// test fixtures do. The services object sets it itself when it wakes.
    /// </summary>
    public static void UseRuntime(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (s_Runtime == runtime) return;
        // Services of another runtime are dead to this one.
        s_Components.Clear();
        s_Runtime = runtime;
    }

    internal static void Register(ComponentBase component)
    {
        UseRuntime(component.Runtime);
        if (!s_Components.Contains(component)) s_Components.Add(component);
    }

    internal static void Unregister(ComponentBase component) => s_Components.Remove(component);

    public static void ResetStatics()
    {
        s_Components.Clear();
        s_Runtime = null;
    }
}
