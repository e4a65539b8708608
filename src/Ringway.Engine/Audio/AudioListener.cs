using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ringway.Engine.Audio;

/// <summary>
/// The ears of the game: the global volume every sound passes through, the player's volume per kind of sound,
/// the sounds playing now, the music, and the mixer a host's sound device pulls from. It listens from the main camera. The game thread starts, stops and
/// steers sounds; <see cref="Mix"/> may run on another thread (the sound device's), and only it runs generators.
/// </summary>
public sealed class AudioListener
{
    readonly GameEngine _engine;
    readonly List<AudioVoice> _voices = new();
    // Voices stopped while they could be heard: the mixer fades each out over one block, then lets it go.
    readonly List<AudioVoice> _stopping = new();
    // Clip voices done with, to play the next sounds: a crash or a landing in the middle of a drive makes no garbage.
    // Kept ready for as many clips as play at once in a busy moment.
    readonly Stack<AudioVoice> _spare = new();
    const int SpareVoices = 16;
    // Guards the list of voices between the game thread, which changes it, and the mixer, which reads it.
    readonly object _sync = new();
    readonly float[] _kindGain = new float[Enum.GetValues<SoundKind>().Length];
    float[] _scratch = [];
    // The share of a block's gain change reached at each of its frames, (f + 1) / frames: one for every voice.
    float[] _ramp = [];
    int _rampFrames;
    float _volume = 1f;

    internal AudioListener(GameEngine engine)
    {
        _engine = engine;
        Volumes = new AudioMix(engine.Prefs);
        Music = new MusicPlayer(this);
        engine.FrameSettled += Advance;
        for (int i = 0; i < SpareVoices; i++) _spare.Push(AudioVoice.ForClip());
    }

    /// <summary>The player's master, engine, effects and music volumes.</summary>
    public AudioMix Volumes { get; }

    /// <summary>The global listener volume, 0 … 1; 0 silences the game, music included.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>The soundtrack: one song at a time, cross-faded, at the music volume.</summary>
    public MusicPlayer Music { get; }

    /// <summary>How many sounds are playing (paused ones and the music included).</summary>
    public int PlayingCount => _voices.Count;

    /// <summary>Whether a clip is playing anywhere: a source's clip, a one-shot or a clip played at a point.</summary>
    public bool IsPlaying(AudioClip clip)
    {
        foreach (var v in _voices) if (v.Clip == clip && !v.Paused) return true;
        return false;
    }

    /// <summary>Plays a clip once at a world position, belonging to no object: it plays to its end whatever happens to the caller.</summary>
    public void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f, SoundKind kind = SoundKind.Effects) =>
        Play(clip, null, Math.Clamp(volume, 0f, 1f), loop: false, 0, position, kind);

    /// <summary>Starts a clip on a voice done with before, or a new one when none is spare.</summary>
    internal AudioVoice Play(AudioClip clip, AudioSource? source, float volume, bool loop, float start, Vector3? point = null, SoundKind kind = default)
    {
        AudioVoice? voice;
        lock (_sync) _spare.TryPop(out voice);
        voice ??= AudioVoice.ForClip();
        voice.Reset(clip, source, volume, loop, start, point, kind);
        return Start(voice);
    }

    internal AudioVoice Start(AudioVoice voice)
    {
        TakeVolumes();
        Listen(voice, ListenerPose());
        lock (_sync) _voices.Add(voice);
        return voice;
    }

    void TakeVolumes()
    {
        for (int k = 0; k < _kindGain.Length; k++) _kindGain[k] = Volumes.GainOf((SoundKind)k);
    }

    internal void Remove(AudioVoice voice)
    {
        lock (_sync)
            if (_voices.Remove(voice)) FadeOut(voice);
    }

    internal void StopAllOf(AudioSource source)
    {
        lock (_sync)
            for (int i = _voices.Count - 1; i >= 0; i--)
                if (_voices[i].Source == source)
                {
                    FadeOut(_voices[i]);
                    _voices.RemoveAt(i);
                }
    }

    /// <summary>Under the lock, for a voice taken out of play: a clip's voice is spare once the mixer has faded it out, or at once.</summary>
    void FadeOut(AudioVoice voice)
    {
        // Only a voice the mixer has been playing; and never a backlog, should the mixer stop pulling.
        if ((voice.MixedLeft > 0 || voice.MixedRight > 0) && _stopping.Count < 64) _stopping.Add(voice);
        else Spare(voice);
    }

    void Spare(AudioVoice voice)
    {
        if (voice.IsClip) _spare.Push(voice);
    }

    (Vector3 Position, Vector3 Right) ListenerPose() =>
        _engine.Graphics.MainCamera is { } cam ? (cam.Transform.Position, cam.Transform.Right) : (Vector3.Zero, Vector3.UnitX);

    void Listen(AudioVoice v, (Vector3 Position, Vector3 Right) ear)
    {
        var src = v.Source;
        float gain = v.Volume * v.Fade * (src != null ? Math.Clamp(src.Volume, 0f, 1f) : 1f) * _kindGain[(int)(src?.Kind ?? v.Kind)];
        if (src is { Mute: true }) gain = 0;
        float pan = 0;
        var point = v.Point ?? (src is { Spatial: true } ? src.Transform.Position : null);
        if (point is { } p)
        {
            float maxDistance = MathF.Max(1f, src?.MaxDistance ?? 80f);
            var offset = p - ear.Position;
            float d = offset.Length();
            // Falls off like a real source near by and reaches silence at the far end, so nothing pops out of range.
            float near = 1f / (1f + 0.08f * MathF.Max(0f, d - 1f));
            gain *= near * Math.Clamp(1 - (d - 1) / (maxDistance - 1), 0f, 1f);
            if (d > 1e-3f) pan = Math.Clamp(Vector3.Dot(offset / d, ear.Right), -1f, 1f) * 0.8f;
        }
        v.Gain = gain;
        v.Pan = pan;
    }

    /// <summary>Once a frame: the volume settings are read, the music fades, and every sound's clock moves on by real time.</summary>
    void Advance()
    {
        float dt = _engine.Time.UnscaledDeltaTime;
        TakeVolumes();
        Music.Advance(dt);
        var ear = ListenerPose();
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Source != null && !v.Source.IsAlive())
            {
                v.Source.VoiceEnded(v); // the voice may play another sound: the destroyed source lets go of it
                Remove(v);
                continue;
            }
            Listen(v, ear);
            if (v.Paused) continue;
            v.Position += dt * v.Pitch;
            float length = v.Length;
            if (v.Position < length) continue;
            if (v.Loop && length > 0) v.Position %= length;
            else
            {
                v.Source?.VoiceEnded(v);
                Remove(v);
            }
        }
    }

    /// <summary>
    /// Mixes the playing sounds into interleaved stereo samples at <paramref name="sampleRate"/>: the host's sound
    /// device calls this whenever its buffer needs more, and tests call it to record what a player would hear.
    /// Pitch resamples; gain changes ramp across the block; the sum is limited softly rather than clipped.
    /// The mixer's loops, and the generators', are compiled fully optimised on their first call: the device waits
    /// for each block, and the runtime would otherwise run them unoptimised until it got round to recompiling them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(Span<float> stereo, int sampleRate)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        var ramp = Ramp(frames);
        lock (_sync)
        {
            foreach (var v in _voices)
            {
                // A paused sound fades out over a block and back in on resuming, so a pause never clicks.
                float g = v.Paused ? 0f : v.Gain * _volume;
                float angle = (v.Pan + 1) * MathF.PI / 4;
                MixVoice(v, stereo, ramp, sampleRate, MathF.Cos(angle) * g, MathF.Sin(angle) * g);
            }
            foreach (var v in _stopping)
            {
                MixVoice(v, stereo, ramp, sampleRate, 0f, 0f);
                Spare(v);
            }
            _stopping.Clear();
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Limit(stereo[i]);
    }

    ReadOnlySpan<float> Ramp(int frames)
    {
        if (_rampFrames != frames)
        {
            if (_ramp.Length < frames) _ramp = new float[frames]; // grows once to the device's block
            for (int f = 0; f < frames; f++) _ramp[f] = (f + 1) / (float)frames;
            _rampFrames = frames;
        }
        return _ramp.AsSpan(0, frames);
    }

    void MixVoice(AudioVoice v, Span<float> stereo, ReadOnlySpan<float> ramp, int sampleRate, float left, float right)
    {
        if (v.MixDone) return;
        float fromL = v.MixedLeft < 0 ? left : v.MixedLeft, fromR = v.MixedLeft < 0 ? right : v.MixedRight;
        v.MixedLeft = left;
        v.MixedRight = right;
        bool silent = fromL == 0 && fromR == 0 && left == 0 && right == 0;
        if (v.Paused && silent) return;
        if (v.Generator != null)
        {
            // A silent generator rests: a muted song or engine costs nothing.
            if (!silent) MixGenerator(v.Generator, stereo, ramp, sampleRate, fromL, fromR, left, right);
        }
        else MixClip(v, v.Clip!, stereo, ramp, sampleRate, fromL, fromR, left, right, silent);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void MixClip(AudioVoice v, AudioClip clip, Span<float> stereo, ReadOnlySpan<float> ramp, int sampleRate,
        float fromL, float fromR, float left, float right, bool silent)
    {
        int frames = ramp.Length;
        var samples = clip.Samples;
        int n = samples.Length;
        if (n == 0) return;
        double step = clip.SampleRate / (double)sampleRate * v.Pitch;
        double cursor = v.Cursor;
        if (silent)
        {
            cursor += step * frames;
            if (cursor >= n)
            {
                if (v.Loop) cursor %= n;
                else v.MixDone = true;
            }
            v.Cursor = cursor;
            return;
        }
        bool loop = v.Loop;
        for (int f = 0; f < frames; f++)
        {
            if (cursor >= n)
            {
                if (!loop) { v.MixDone = true; break; }
                cursor %= n;
            }
            int i0 = (int)cursor;
            float frac = (float)(cursor - i0);
            float s = samples[i0] + (samples[i0 + 1 < n ? i0 + 1 : (loop ? 0 : i0)] - samples[i0]) * frac;
            float k = ramp[f];
            stereo[2 * f] += s * (fromL + (left - fromL) * k);
            stereo[2 * f + 1] += s * (fromR + (right - fromR) * k);
            cursor += step;
        }
        v.Cursor = cursor;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void MixGenerator(SoundGenerator generator, Span<float> stereo, ReadOnlySpan<float> ramp, int sampleRate,
        float fromL, float fromR, float left, float right)
    {
        int frames = ramp.Length;
        if (_scratch.Length < frames * 2) _scratch = new float[frames * 2]; // grows once to the device's block
        var block = _scratch.AsSpan(0, frames * 2);
        block.Clear();
        generator.Render(block, frames, sampleRate);
        // Pan gains are cos/sin of a quarter turn: centred, each side gets √½; the stereo of a song keeps its balance.
        for (int f = 0; f < frames; f++)
        {
            float k = ramp[f];
            stereo[2 * f] += block[2 * f] * (fromL + (left - fromL) * k);
            stereo[2 * f + 1] += block[2 * f + 1] * (fromR + (right - fromR) * k);
        }
    }

    /// <summary>Leaves the sum alone up to 0.8 and bends it smoothly towards 1 above, so loud moments never clip hard.</summary>
    static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= 0.8f) return x;
        return MathF.CopySign(0.8f + 0.2f * MathF.Tanh((a - 0.8f) / 0.2f), x);
    }
}
