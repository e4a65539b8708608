using System.Numerics;

namespace Ringway.Engine.Audio;

/// <summary>
/// The ears of the game: the global volume every sound passes through, the player's volume per kind of sound,
/// the sounds playing now, and the mixer a host's sound device pulls from. It listens from the main camera.
/// </summary>
public sealed class AudioListener
{
    readonly GameEngine _engine;
    readonly List<AudioVoice> _voices = new();
    readonly float[] _kindGain = new float[Enum.GetValues<SoundKind>().Length];
    float _volume = 1f;

    internal AudioListener(GameEngine engine)
    {
        _engine = engine;
        Volumes = new AudioMix(engine.Prefs);
        engine.FrameSettled += Advance;
    }

    /// <summary>The player's master, engine, effects and music volumes.</summary>
    public AudioMix Volumes { get; }

    /// <summary>The global listener volume, 0 … 1; 0 silences the game.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>How many sounds are playing (paused ones included).</summary>
    public int PlayingCount => _voices.Count;

    /// <summary>Whether a clip is playing anywhere: a source's clip, a one-shot or a clip played at a point.</summary>
    public bool IsPlaying(AudioClip clip)
    {
        foreach (var v in _voices) if (v.Clip == clip && !v.Paused) return true;
        return false;
    }

    /// <summary>Plays a clip once at a world position, belonging to no object: it plays to its end whatever happens to the caller.</summary>
    public void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f, SoundKind kind = SoundKind.Effects) =>
        Start(new AudioVoice(clip, null, Math.Clamp(volume, 0f, 1f), loop: false, 0) { Point = position, Kind = kind });

    internal AudioVoice Start(AudioVoice voice)
    {
        _voices.Add(voice);
        TakeVolumes();
        Listen(voice, ListenerPose());
        return voice;
    }

    void TakeVolumes()
    {
        for (int k = 0; k < _kindGain.Length; k++) _kindGain[k] = Volumes.GainOf((SoundKind)k);
    }

    internal void Remove(AudioVoice voice) => _voices.Remove(voice);

    internal void StopAllOf(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == source) _voices.RemoveAt(i);
    }

    (Vector3 Position, Vector3 Right) ListenerPose() =>
        _engine.Graphics.MainCamera is { } cam ? (cam.Transform.Position, cam.Transform.Right) : (Vector3.Zero, Vector3.UnitX);

    void Listen(AudioVoice v, (Vector3 Position, Vector3 Right) ear)
    {
        var src = v.Source;
        float gain = v.Volume * (src != null ? Math.Clamp(src.Volume, 0f, 1f) : 1f) * _kindGain[(int)(src?.Kind ?? v.Kind)];
        if (src is { Mute: true }) gain = 0;
        float pan = 0;
        var point = v.Point ?? (src is { Spatial: true } ? src.Transform.Position : null);
        if (point is { } p)
        {
            float maxDistance = MathF.Max(1f, src?.MaxDistance ?? 80f);
            var offset = p - ear.Position;
            float d = offset.Length();
            gain *= Math.Clamp(1 - (d - 1) / (maxDistance - 1), 0f, 1f);
            if (d > 1e-3f) pan = Math.Clamp(Vector3.Dot(offset / d, ear.Right), -1f, 1f) * 0.8f;
        }
        v.Gain = gain;
        v.Pan = pan;
    }

    /// <summary>Once a frame: the game's clock of every sound moves on by real time, and finished sounds end.</summary>
    void Advance()
    {
        float dt = _engine.Time.UnscaledDeltaTime;
        var ear = ListenerPose();
        TakeVolumes();
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Source != null && !v.Source.IsAlive()) { _voices.RemoveAt(i); continue; }
            Listen(v, ear);
            if (v.Paused) continue;
            v.Position += dt * v.Pitch;
            float length = v.Clip.Length;
            if (v.Position < length) continue;
            if (v.Loop && length > 0) v.Position %= length;
            else
            {
                _voices.RemoveAt(i);
                v.Source?.VoiceEnded(v);
            }
        }
    }

    /// <summary>
    /// Mixes the playing sounds into interleaved stereo samples at <paramref name="sampleRate"/>: the host's sound
    /// device calls this whenever its buffer needs more. Pitch resamples; gain changes ramp across the block.
    /// </summary>
    public void Mix(Span<float> stereo, int sampleRate)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        foreach (var v in _voices)
        {
            if (v.Paused || v.MixDone) continue;
            var samples = v.Clip.Samples;
            int n = samples.Length;
            if (n == 0) continue;
            double step = v.Clip.SampleRate / (double)sampleRate * v.Pitch;
            float angle = (v.Pan + 1) * MathF.PI / 4, g = v.Gain * _volume;
            float left = MathF.Cos(angle) * g, right = MathF.Sin(angle) * g;
            float fromL = v.MixedLeft < 0 ? left : v.MixedLeft, fromR = v.MixedLeft < 0 ? right : v.MixedRight;
            double cursor = v.Cursor;
            for (int f = 0; f < frames; f++)
            {
                if (cursor >= n)
                {
                    if (!v.Loop) { v.MixDone = true; break; }
                    cursor %= n;
                }
                int i0 = (int)cursor;
                float frac = (float)(cursor - i0);
                float s = samples[i0] + (samples[i0 + 1 < n ? i0 + 1 : (v.Loop ? 0 : i0)] - samples[i0]) * frac;
                float k = (f + 1) / (float)frames;
                stereo[2 * f] += s * (fromL + (left - fromL) * k);
                stereo[2 * f + 1] += s * (fromR + (right - fromR) * k);
                cursor += step;
            }
            v.Cursor = cursor;
            v.MixedLeft = left;
            v.MixedRight = right;
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }
}
