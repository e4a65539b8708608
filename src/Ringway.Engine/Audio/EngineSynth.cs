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
    float _cycleGain = 1f, _lastCycle, _noiseLp, _airLp, _airLp2, _out;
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
        for (int f = 0; f < frames; f++)
        {
            _rpm += (targetRpm - _rpm) * rpmGlide;
            _load += (targetLoad - _load) * loadGlide;
            _boost += (targetBoost - _boost) * boostGlide;

            float freq = FiringFrequency(_rpm);
            _phase += freq / sampleRate;
            if (_phase >= 1)
            {
                _phase -= 1;
                // Each firing a little stronger or weaker than the last: the engine's grain.
                _lastCycle = _cycleGain;
                _cycleGain = 1f + rough * 0.35f * _noise.Next();
            }
            float p = (float)_phase;
            // The cycle's strength changes smoothly through the first quarter of the cycle, never in a step.
            float cycle = p < 0.25f ? _lastCycle + (_cycleGain - _lastCycle) * (p * 4f) : _cycleGain;

            // sin(kθ) by the recurrence sin(kθ) = 2cos θ · sin((k−1)θ) − sin((k−2)θ): one sine and one cosine a sample.
            float theta = Tau * p, c2 = 2f * MathF.Cos(theta), prev = 0f, sin = MathF.Sin(theta);
            float body = 0, upper = 0;
            int top = Math.Min(Harmonics, (int)(sampleRate * 0.45f / MathF.Max(1f, freq)));
            for (int k = 1; k <= top; k++)
            {
                float h = sin * _weights[k - 1];
                if (k <= 3) body += h; else upper += h;
                (prev, sin) = (sin, c2 * sin - prev);
            }

            // Combustion noise pulses with the firing: most of it just after each bang.
            float n = _noise.Next();
            _noiseLp += (n - _noiseLp) * 0.25f;
            float fall = 1f - (p - 0.04f) * (1f / 0.96f);
            float pulse = p < 0.04f ? p * 25f : fall * fall * fall * fall;
            float rasp = _noiseLp * pulse * (0.25f + 0.5f * rough);

            float voice = body * (0.55f + 0.2f * _load) + upper * (0.15f + 0.6f * _load) + rasp * (0.1f + 0.6f * _load);
            voice *= cycle;

            float boost = 0;
            if (_boost > 1e-3f)
            {
                _whine += (1800f + freq * 6f) / sampleRate;
                if (_whine >= 1) _whine -= 1;
                // Rushing air: a band of noise a few hundred hertz wide.
                _airLp += (n - _airLp) * 0.07f;
                _airLp2 += (_airLp - _airLp2) * 0.02f;
                boost = (MathF.Sin(Tau * (float)_whine) * 0.12f + (_airLp - _airLp2) * 1.6f) * _boost;
            }
            // A gentle saturation keeps the sum round when every layer is up.
            _out = SoftClip((voice * 0.45f + boost) * 1.2f) * 0.7f;
            stereo[2 * f] += _out;
            stereo[2 * f + 1] += _out;
        }
    }

}
