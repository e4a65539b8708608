namespace Ringway.Engine.Audio;

/// <summary>
/// Shaped noise: wind, the roll of tyres on a surface. A band between <see cref="LowCut"/> and <see cref="HighCut"/>
/// at <see cref="Level"/>, slowly swelling and easing by <see cref="Gusts"/>; every target glides per sample.
/// </summary>
public sealed class NoiseSynth : SoundGenerator
{
    const float Tau = 2 * MathF.PI;

    float _level, _high = -1, _low = -1, _gust = 1, _gustTarget = 1;
    float _a, _b, _c;
    int _gustLeft;
    WhiteNoise _noise;

    public NoiseSynth(uint seed = 1) => _noise = new(seed);

    /// <summary>0 … 1.</summary>
    public float Level { get; set; }
    /// <summary>Hz: the band's top; raise it and the sound brightens.</summary>
    public float HighCut { get; set; } = 800f;
    /// <summary>Hz: the band's bottom.</summary>
    public float LowCut { get; set; } = 60f;
    /// <summary>0 … 1: how much the level wanders, as wind does.</summary>
    public float Gusts { get; set; }

    public override void Render(Span<float> stereo, int frames, int sampleRate)
    {
        float level = Math.Clamp(float.IsFinite(Level) ? Level : 0f, 0f, 1f);
        float high = Math.Clamp(float.IsFinite(HighCut) ? HighCut : 800f, 20f, sampleRate * 0.45f);
        float low = Math.Clamp(float.IsFinite(LowCut) ? LowCut : 60f, 10f, high);
        if (_high < 0) (_high, _low) = (high, low);
        float glide = Glide(0.06f, sampleRate), gustGlide = Glide(0.4f, sampleRate);
        float gusts = Math.Clamp(Gusts, 0f, 1f);
        for (int f = 0; f < frames; f++)
        {
            _level += (level - _level) * glide;
            _high += (high - _high) * glide;
            _low += (low - _low) * glide;
            if (--_gustLeft <= 0)
            {
                _gustLeft = sampleRate / 3;
                _gustTarget = 1f + gusts * 0.5f * _noise.Next();
            }
            _gust += (_gustTarget - _gust) * gustGlide;
            // A coefficient per sample from the gliding cutoffs: 1 − e^(−2πf/rate) ≈ 2πf/rate for the low bands used.
            float kh = MathF.Min(1f, Tau * _high / sampleRate), kl = MathF.Min(1f, Tau * _low / sampleRate);
            _a += (_noise.Next() - _a) * kh;
            _b += (_a - _b) * kh;
            _c += (_b - _c) * kl;
            float s = (_b - _c) * _level * _gust * 1.6f;
            stereo[2 * f] += s;
            stereo[2 * f + 1] += s;
        }
    }

}
