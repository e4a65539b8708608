using System.Runtime.CompilerServices;

namespace Ringway.Engine.Audio;

/// <summary>
/// A car engine's note, made from its revs: the firing frequency (revs × cylinders / 2) and its harmonics as the
/// body, a rasp of combustion noise and upper harmonics that swells with <see cref="Load"/> and fades on lift-off,
/// and a turbo whistle with rushing air while <see cref="Boost"/> is on. <see cref="Cylinders"/>, <see cref="Roughness"/>
/// and <see cref="Brightness"/> give each car its own voice. The game sets the targets once a frame; every one of
/// them glides per sample, so nothing clicks.
/// </summary>
public sealed class EngineSynth : SoundGenerator
{
    const float Tau = 2 * MathF.PI;
    const int Harmonics = 8;

    readonly float[] _weights = new float[Harmonics];
    float _rpm = -1, _load, _boost;
    double _phase, _whine;
    float _cycleGain = 1f, _lastCycle, _noiseLp, _airLp, _airLp2;
    WhiteNoise _noise = new(0x2545F491u);

    /// <summary>Engine speed, rpm.</summary>
    public float Rpm { get; set; } = 900f;
    /// <summary>0 (closed throttle, or a gear going in) … 1 (full throttle).</summary>
    public float Load { get; set; }
    /// <summary>0 … 1: the boost layer.</summary>
    public float Boost { get; set; }

    /// <summary>Firing pulses per turn of the crank are half this: four cylinders sound lower and lumpier than eight.</summary>
    public int Cylinders { get; set; } = 4;
    /// <summary>0 … 1: how unevenly the cycles fire (a rough, lumpy idle) and how much noise rides on the note.</summary>
    public float Roughness { get; set; } = 0.3f;
    /// <summary>0 … 1: how strong the upper harmonics are (a bright, raspy engine against a soft, deep one).</summary>
    public float Brightness { get; set; } = 0.5f;

    /// <summary>The firing frequency the engine's note sits on at an engine speed, Hz.</summary>
    public float FiringFrequency(float rpm) => rpm / 60f * Math.Max(1, Cylinders) / 2f;

    /// <summary>tanh's shape (to within a few per cent up to |x| = 3, then flat at ±1) without its cost.</summary>
    static float SoftClip(float x)
    {
        if (x > 3f) return 1f;
        if (x < -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> stereo, int frames, int sampleRate)
    {
        float targetRpm = float.IsFinite(Rpm) ? Math.Max(0f, Rpm) : 0f;
        float targetLoad = Math.Clamp(float.IsFinite(Load) ? Load : 0f, 0f, 1f);
        float targetBoost = Math.Clamp(float.IsFinite(Boost) ? Boost : 0f, 0f, 1f);
        if (_rpm < 0) _rpm = targetRpm;
        float rpmGlide = Glide(0.03f, sampleRate), loadGlide = Glide(0.04f, sampleRate), boostGlide = Glide(0.12f, sampleRate);
        float rough = Math.Clamp(Roughness, 0f, 1f), bright = Math.Clamp(Brightness, 0f, 1f);
        float tilt = 1.1f - 0.5f * bright; // harmonic k falls off as 1 / k^tilt
        for (int k = 1; k <= Harmonics; k++) _weights[k - 1] = 1f / MathF.Pow(k, tilt);
        // The state is worked on in locals and stored back after the block, so it stays in registers sample to sample.
        float rpm = _rpm, load = _load, boosting = _boost, cycleGain = _cycleGain, lastCycle = _lastCycle;
        float noiseLp = _noiseLp, airLp = _airLp, airLp2 = _airLp2;
        double phase = _phase, whine = _whine;
        var noise = _noise;
        ReadOnlySpan<float> weights = _weights;
        for (int f = 0; f < frames; f++)
        {
            rpm += (targetRpm - rpm) * rpmGlide;
            load += (targetLoad - load) * loadGlide;
            boosting += (targetBoost - boosting) * boostGlide;

            float freq = FiringFrequency(rpm);
            phase += freq / sampleRate;
            if (phase >= 1)
            {
                phase -= 1;
                // Each firing a little stronger or weaker than the last: the engine's grain.
                lastCycle = cycleGain;
                cycleGain = 1f + rough * 0.35f * noise.Next();
            }
            float p = (float)phase;
            // The cycle's strength changes smoothly through the first quarter of the cycle, never in a step.
            float cycle = p < 0.25f ? lastCycle + (cycleGain - lastCycle) * (p * 4f) : cycleGain;

            // sin(kθ) by the recurrence sin(kθ) = 2cos θ · sin((k−1)θ) − sin((k−2)θ): one sine and one cosine a sample.
            var (sin, cos) = MathF.SinCos(Tau * p);
            float c2 = 2f * cos, prev = 0f;
            float body = 0, upper = 0;
            int top = Math.Min(Harmonics, (int)(sampleRate * 0.45f / MathF.Max(1f, freq)));
            // The first three harmonics are the body, the rest the upper rasp.
            int k = 0;
            for (; k < top && k < 3; k++)
            {
                body += sin * weights[k];
                (prev, sin) = (sin, c2 * sin - prev);
            }
            for (; k < top; k++)
            {
                upper += sin * weights[k];
                (prev, sin) = (sin, c2 * sin - prev);
            }

            // Combustion noise pulses with the firing: most of it just after each bang.
            float n = noise.Next();
            noiseLp += (n - noiseLp) * 0.25f;
            float fall = 1f - (p - 0.04f) * (1f / 0.96f);
            float pulse = p < 0.04f ? p * 25f : fall * fall * fall * fall;
            float rasp = noiseLp * pulse * (0.25f + 0.5f * rough);

            float voice = body * (0.55f + 0.2f * load) + upper * (0.15f + 0.6f * load) + rasp * (0.1f + 0.6f * load);
            voice *= cycle;

            float boost = 0;
            if (boosting > 1e-3f)
            {
                whine += (1800f + freq * 6f) / sampleRate;
                if (whine >= 1) whine -= 1;
                // Rushing air: a band of noise a few hundred hertz wide.
                airLp += (n - airLp) * 0.07f;
                airLp2 += (airLp - airLp2) * 0.02f;
                boost = (MathF.Sin(Tau * (float)whine) * 0.12f + (airLp - airLp2) * 1.6f) * boosting;
            }
            // A gentle saturation keeps the sum round when every layer is up.
            float output = SoftClip((voice * 0.45f + boost) * 1.2f) * 0.7f;
            stereo[2 * f] += output;
            stereo[2 * f + 1] += output;
        }
        (_rpm, _load, _boost) = (Settled(rpm), Settled(load), Settled(boosting));
        (_cycleGain, _lastCycle) = (cycleGain, lastCycle);
        (_noiseLp, _airLp, _airLp2, _phase, _whine) = (noiseLp, airLp, airLp2, phase, whine);
        _noise = noise;
    }

}
