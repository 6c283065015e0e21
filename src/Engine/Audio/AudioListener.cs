namespace Racing.Engine.Audio;

/// <summary>Where the player hears from. Without one, the main camera is the listener.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => Runtime.Audio.AddListener(this);
    protected internal override void OnDisable() => Runtime.Audio.RemoveListener(this);
}
