namespace Ringway.Engine.Audio;

/// <summary>
/// The player's volume settings, each 0 … 1 in the preference store (1 when never set): a master volume over
/// three buses. The mixer reads them every frame, so a slider is heard as it moves.
/// </summary>
public static class VolumeSettings
{
    public const string Master = "VolumeMaster";
    public const string Engine = "VolumeEngine";
    public const string Effects = "VolumeEffects";
    public const string Music = "VolumeMusic";

    /// <summary>The preference key of a bus's volume.</summary>
    public static string KeyOf(AudioBus bus) => bus switch
    {
        AudioBus.Engine => Engine,
        AudioBus.Music => Music,
        _ => Effects,
    };

    /// <summary>A stored volume, clamped to 0 … 1; a value that is not a number counts as the default.</summary>
    public static float Get(Preferences prefs, string key)
    {
        float v = prefs.GetFloat(key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    public static void Set(Preferences prefs, string key, float value) =>
        prefs.SetFloat(key, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f);

    /// <summary>What a bus is heard at: its own volume times the master volume.</summary>
    public static float GainOf(Preferences prefs, AudioBus bus) => Get(prefs, Master) * Get(prefs, KeyOf(bus));
}
