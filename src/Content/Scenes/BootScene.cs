using Racing.Engine;
using Racing.Game.Audio;
using Racing.Game.Controls;
using Racing.Game.Services;
using Racing.Game.Services.Events;
using Racing.Game.Services.Localization;
using Racing.Game.Services.Platform;

namespace Racing.Content.Scenes;

/// <summary>
/// Scene 0: makes the services object "Hubworks", kept for the whole run, then loads scene 1.
/// </summary>
public static class BootScene
{
    public const string ServicesObjectName = "Hubworks";

    public static void Build(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // A second boot (the scene loaded again) must not make a second services object.
        if (runtime.FindIncludingInactive(ServicesObjectName) == null)
        {
            runtime.BeginBuild();
            try
            {
                var hub = runtime.CreateObject(ServicesObjectName);
                runtime.DontDestroyOnLoad(hub);
                // Wake order is registration order and tick order. The localization service starts last
                // among the three it uses (base, bus, adverts): its start-up initialises the adverts twice
                // and loads the dictionary, before any scene with texts is built.
                hub.AddComponent<BaseComponent>();
                hub.AddComponent<EventComponent>();
                hub.AddComponent<AdComponent>();
                hub.AddComponent<LocalizationComponent>();
                hub.AddComponent<SettingComponent>();
                hub.AddComponent<AntiaddictionComponent>();
                hub.AddComponent<MenuMusic>();
                hub.AddComponent<ControlsHub>();
            }
            finally
            {
                runtime.EndBuild();
            }
        }
        runtime.Scenes.LoadScene(1);
    }
}
