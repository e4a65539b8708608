using System.Runtime.CompilerServices;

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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> stereo, int frames, int sampleRate)
    {
        float level = Math.Clamp(float.IsFinite(Level) ? Level : 0f, 0f, 1f);
        float high = Math.Clamp(float.IsFinite(HighCut) ? HighCut : 800f, 20f, sampleRate * 0.45f);
        float low = Math.Clamp(float.IsFinite(LowCut) ? LowCut : 60f, 10f, high);
        if (_high < 0) (_high, _low) = (high, low);
        float glide = Glide(0.06f, sampleRate), gustGlide = Glide(0.4f, sampleRate);
        float gusts = Math.Clamp(Gusts, 0f, 1f);
        // Worked on in locals and stored back after the block, so the state stays in registers sample to sample.
        float levelNow = _level, highNow = _high, lowNow = _low, gust = _gust, gustTarget = _gustTarget, a = _a, b = _b, c = _c;
        int gustLeft = _gustLeft;
        var noise = _noise;
        for (int f = 0; f < frames; f++)
        {
            levelNow += (level - levelNow) * glide;
            highNow += (high - highNow) * glide;
            lowNow += (low - lowNow) * glide;
            if (--gustLeft <= 0)
            {
                gustLeft = sampleRate / 3;
                gustTarget = 1f + gusts * 0.5f * noise.Next();
            }
            gust += (gustTarget - gust) * gustGlide;
            // A coefficient per sample from the gliding cutoffs: 1 − e^(−2πf/rate) ≈ 2πf/rate for the low bands used.
            float kh = MathF.Min(1f, Tau * highNow / sampleRate), kl = MathF.Min(1f, Tau * lowNow / sampleRate);
            a += (noise.Next() - a) * kh;
            b += (a - b) * kh;
            c += (b - c) * kl;
            float s = (b - c) * levelNow * gust * 1.6f;
            stereo[2 * f] += s;
            stereo[2 * f + 1] += s;
        }
        (_level, _high, _low, _gust, _gustTarget) = (Settled(levelNow), highNow, lowNow, gust, gustTarget);
        (_a, _b, _c, _gustLeft) = (a, b, c, gustLeft);
        _noise = noise;
    }

}
