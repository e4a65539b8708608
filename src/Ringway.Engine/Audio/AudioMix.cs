namespace Ringway.Engine.Audio;

/// <summary>What a sound is, for the player's volume settings: the car's engine, music, or any other effect.</summary>
public enum SoundKind { Effects, Engine, Music }

/// <summary>
/// The player's volume settings: a master volume over one volume per <see cref="SoundKind"/>, each 0 … 1, kept in
/// the preference store and read back at start. Every playing sound picks a change up in the same frame. The sound
/// on/off switch is the listener's own volume and mutes all of it on top.
/// </summary>
public sealed class AudioMix
{
    public const string MasterKey = "VolumeMaster";
    public const string EngineKey = "VolumeEngine";
    public const string EffectsKey = "VolumeEffects";
    public const string MusicKey = "VolumeMusic";

    readonly Preferences _prefs;

    internal AudioMix(Preferences prefs) => _prefs = prefs;

    public float Master
    {
        get => Read(MasterKey);
        set => Write(MasterKey, value);
    }

    /// <summary>The volume of one kind of sound, before the master volume.</summary>
    public float this[SoundKind kind]
    {
        get => Read(KeyOf(kind));
        set => Write(KeyOf(kind), value);
    }

    /// <summary>What a sound of this kind is multiplied by: its kind's volume times the master volume.</summary>
    public float GainOf(SoundKind kind) => Master * this[kind];

    public static string KeyOf(SoundKind kind) => kind switch
    {
        SoundKind.Engine => EngineKey,
        SoundKind.Music => MusicKey,
        _ => EffectsKey,
    };

    // Read from the store each time, so a value written by any other code (or a damaged one) is seen as it is, clamped.
    float Read(string key)
    {
        float v = _prefs.GetFloat(key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    void Write(string key, float value)
    {
        if (float.IsFinite(value)) _prefs.SetFloat(key, Math.Clamp(value, 0f, 1f));
    }
}
