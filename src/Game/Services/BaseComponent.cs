namespace Racing.Game.Services;

/// <summary>
/// Framework base settings, and the heart of the services object: it ticks every registered service
/// once per frame, also while the time scale is 0, and shuts them down when the object goes.
/// </summary>
public sealed class BaseComponent : ComponentBase
{
    /// <summary>The language the localization service takes when told to use the configured one; Unspecified means the device's.</summary>
    public Language EditorLanguage = Language.Unspecified;

    // Engine updates run at every time scale; the services' tick must too, so the event bus delivers while paused.
    protected override void Update()
    {
        var services = GameEntry.Components;
        int count = services.Count;
        float elapse = Time.DeltaTime, real = Time.UnscaledDeltaTime;
        for (int i = 0; i < count && i < services.Count; i++)
        {
            var service = services[i];
            if (service.IsDestroyed) continue;
            // One failing service must not stop the others' ticks; a failed event handler leaves the rest of
            // the queue for the next tick.
            try
            {
                service.OnUpdate(elapse, real);
            }
            catch (Exception e)
            {
                Log.Error($"OnUpdate of {service} failed: {e}");
            }
        }
    }

    protected override void OnDestroy()
    {
        var services = GameEntry.Components.ToArray();
        foreach (var service in services)
        {
            try
            {
                service.Shutdown();
            }
            catch (Exception e)
            {
                Log.Error($"Shutdown of {service} failed: {e}");
            }
        }
        base.OnDestroy();
    }
}
