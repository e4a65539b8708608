namespace Ringway.Engine.Audio;

/// <summary>Which volume setting a sound answers to, under the master volume.</summary>
public enum AudioBus
{
    /// <summary>Tyres, wind, landings, crashes, rings, hazards and button clicks.</summary>
    Effects,
    /// <summary>The car's engine.</summary>
    Engine,
    Music,
}
