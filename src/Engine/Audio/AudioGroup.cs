namespace Racing.Engine.Audio;

/// <summary>Mixer groups; each has its own volume under the master.</summary>
public enum AudioGroup
{
    Engine,
    Effects,
    Interface,
    Music,
}
