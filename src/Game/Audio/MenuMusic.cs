using Racing.Engine;

namespace Racing.Game.Audio;

/// <summary>
/// Plays the menu music in the menu scenes and stops it in the races, and while the game's time stands still (a
/// phone-side screen such as a video is over it). Lives on the kept services object.
/// </summary>
public sealed class MenuMusic : Component
{
    /// <summary>Scenes with music.</summary>
    public string[] menuScenes = ["Notice", "Splash", "CarMenu"];

    protected override void Update()
    {
        var name = Runtime.Scenes.ActiveScene.Name;
        bool menu = false;
        foreach (var s in menuScenes)
            if (s == name) menu = true;
        Runtime.Audio.MusicPlaying = menu && Time.TimeScale > 0f;
    }

    protected override void OnDisable() => Runtime.Audio.MusicPlaying = false;
}
