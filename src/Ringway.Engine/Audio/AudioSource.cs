using System.Numerics;

namespace Ringway.Engine.Audio;

/// <summary>
/// Plays clips from its object. <see cref="Play"/> plays <see cref="Clip"/> (from the start, looping if
/// <see cref="Loop"/>); <see cref="PlayOneShot"/> layers extra sounds that play to their end. Muting silences
/// without stopping, so a muted engine hum keeps its place. Playback runs on real time (sounds go on at time
/// scale 0) and is tracked here, so <see cref="IsPlaying"/> is true with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    AudioVoice? _voice;
    float _startAt;

    [field: Copied] public AudioClip? Clip { get; set; }
    [field: Copied] public float Volume { get; set; } = 1f;
    /// <summary>Playback speed and pitch together: 2 plays an octave up in half the time.</summary>
    [field: Copied] public float Pitch { get; set; } = 1f;
    [field: Copied] public bool Loop { get; set; }
    [field: Copied] public bool Mute { get; set; }
    [field: Copied] public bool PlayOnAwake { get; set; }

    /// <summary>
    /// Played instead of <see cref="Clip"/> when set: a sound made as it plays, heard until stopped. Not copied with
    /// a template, since a generator holds one sound's state: give each copy its own.
    /// </summary>
    public SoundGenerator? Generator { get; set; }

    /// <summary>Which of the player's volumes this source follows.</summary>
    [field: Copied] public SoundKind Kind { get; set; }

    /// <summary>Fades with distance from the listener and pans to its side; otherwise heard at full volume everywhere.</summary>
    [field: Copied] public bool Spatial { get; set; }
    [field: Copied] public float MaxDistance { get; set; } = 80f;

    public bool IsPlaying => _voice is { Paused: false };
    public bool IsPaused => _voice is { Paused: true };

    /// <summary>Seconds into the clip; setting it while stopped picks where the next <see cref="Play"/> starts.</summary>
    public float Time
    {
        get => _voice?.Position ?? _startAt;
        set
        {
            float t = float.IsFinite(value) ? Math.Max(0, value) : 0;
            if (_voice != null) _voice.Seek(t); else _startAt = t;
        }
    }

    public void Play()
    {
        if (Clip == null && Generator == null) { EngineOrNull?.Log.Error($"{this} has no clip to play"); return; }
        if (!IsActiveAndEnabled || EngineOrNull is not { } engine) return;
        if (_voice != null) engine.AudioListener.Remove(_voice);
        _voice = Generator != null
            ? engine.AudioListener.Start(new AudioVoice(Generator, this, Kind))
            : engine.AudioListener.Play(Clip!, this, 1f, Loop, _startAt);
        _startAt = 0;
    }

    public void Stop()
    {
        if (EngineOrNull is { } engine) engine.AudioListener.StopAllOf(this);
        _voice = null;
        _startAt = 0;
    }

    public void Pause() { if (_voice != null) _voice.Paused = true; }
    public void UnPause() { if (_voice != null) _voice.Paused = false; }

    /// <summary>Plays a clip once over whatever this source plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || EngineOrNull is not { } engine) return;
        engine.AudioListener.Play(clip, this, volumeScale, loop: false, 0);
    }

    internal void VoiceEnded(AudioVoice voice)
    {
        if (voice == _voice) _voice = null;
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake && (Clip != null || Generator != null)) Play();
    }

    protected internal override void OnDisabled() => Stop();
}

/// <summary>
/// One sound being played: a source's clip or generator, a one-shot, a clip played at a point, or a song. A clip's
/// voice is the listener's to reuse once it is done (see <see cref="AudioListener.Play"/>), so playing a sound in a
/// steady frame makes no garbage.
/// </summary>
internal sealed class AudioVoice
{
    AudioVoice() { }

    /// <summary>A clip's voice, new; the listener makes and reuses these.</summary>
    public static AudioVoice ForClip() => new() { IsClip = true };

    /// <summary>Sets a clip's voice up afresh for another sound.</summary>
    public void Reset(AudioClip clip, AudioSource? source, float volume, bool loop, float start, Vector3? point, SoundKind kind)
    {
        Clip = clip;
        Source = source;
        Volume = volume;
        Loop = loop;
        Point = point;
        Kind = kind;
        Paused = false;
        Fade = 1f;
        Position = start;
        Gain = Pan = 0f;
        Cursor = start * clip.SampleRate;
        MixDone = false;
        MixedLeft = -1;
        MixedRight = 0;
    }

    /// <summary>A generated sound: it loops for as long as it is not stopped.</summary>
    public AudioVoice(SoundGenerator generator, AudioSource? source, SoundKind kind, float volume = 1f)
    {
        Generator = generator;
        Source = source;
        Kind = kind;
        Volume = volume;
        Loop = true;
    }

    public AudioClip? Clip { get; private set; }
    public readonly SoundGenerator? Generator;
    public AudioSource? Source { get; private set; }
    public float Volume { get; private set; }
    public bool Loop { get; private set; }
    /// <summary>A clip's voice, reused once done; a generator's (a source's synth, a song) is not.</summary>
    public bool IsClip { get; private init; }
    public bool Paused;
    public Vector3? Point;
    /// <summary>The kind of a sound that belongs to no source; a source's own kind wins.</summary>
    public SoundKind Kind;
    /// <summary>A fade the listener's own players apply on top of the volume (the music's cross-fade).</summary>
    public float Fade = 1f;

    /// <summary>Seconds played, on the game's real clock: what the game sees.</summary>
    public float Position;

    /// <summary>Seconds of one pass through the sound; a generated one never ends by itself.</summary>
    public float Length => Clip?.Length ?? float.PositiveInfinity;

    // What the mixer hears, set once a frame: gain (volumes, kind, mute, distance) and pan (−1 left … 1 right).
    public float Gain, Pan;
    // The mixer's own read position in clip samples; it runs ahead of Position by the device's buffering.
    public double Cursor;
    public bool MixDone;
    public float MixedLeft = -1, MixedRight;

    public float Pitch => Source != null ? Math.Clamp(Source.Pitch, 0.05f, 8f) : 1f;

    public void Seek(float seconds)
    {
        if (Clip == null) return;
        Position = Math.Min(seconds, Clip.Length);
        Cursor = Position * Clip.SampleRate;
        MixDone = false;
    }
}
