namespace Ringway.Engine.Audio;

/// <summary>
/// The game's sounds, synthesised in code so no audio files ship: each is made on first use and shared.
/// Looping sounds (tyre screech, the hazards' hum, whoosh and motor) repeat without a seam and are meant to be
/// steered by volume and pitch. The engine, wind and road are generated as they play (<see cref="EngineSynth"/>,
/// <see cref="NoiseSynth"/>).
/// </summary>
public static class Sounds
{
    public const int SampleRate = 44100;

    static readonly Lazy<AudioClip> Hum = new(MakeFanHum);
    static readonly Lazy<AudioClip> Screech = new(MakeTyreScreech);
    static readonly Lazy<AudioClip> WhooshClip = new(MakeWhoosh);
    static readonly Lazy<AudioClip> Motor = new(MakeGateMotor);
    static readonly Lazy<AudioClip> Thump = new(MakeLanding);
    static readonly Lazy<AudioClip> CrashClip = new(MakeCrash);
    static readonly Lazy<AudioClip> Glass = new(MakeBreakingGlass);
    static readonly Lazy<AudioClip> BoostClip = new(MakeBoost);
    static readonly Lazy<AudioClip> ClickClip = new(MakeClick);
    static readonly Lazy<AudioClip> Chime = new(MakeRingChime);
    static readonly Lazy<AudioClip>[] Every = [Hum, Screech, WhooshClip, Motor, Thump, CrashClip, Glass, BoostClip, ClickClip, Chime];

    /// <summary>Makes every sound not made yet (a game calls it on another thread ahead of its first level); safe beside first uses.</summary>
    public static void MakeAll()
    {
        foreach (var clip in Every) _ = clip.Value;
    }

    /// <summary>A loop of a big fan: the beat of its blades over its motor; pitch it with the fan's speed.</summary>
    public static AudioClip FanHum => Hum.Value;
    /// <summary>A loop of tyres sliding.</summary>
    public static AudioClip TyreScreech => Screech.Value;
    /// <summary>A loop of air cut by something big swinging past; raise its volume with the speed.</summary>
    public static AudioClip Whoosh => WhooshClip.Value;
    /// <summary>A loop of an electric motor through a gearbox, as a barrier gate swings.</summary>
    public static AudioClip GateMotor => Motor.Value;
    /// <summary>The car coming down on its wheels: a deep thump and the clunk of the suspension.</summary>
    public static AudioClip Landing => Thump.Value;
    public static AudioClip Crash => CrashClip.Value;
    public static AudioClip BreakingGlass => Glass.Value;
    public static AudioClip Boost => BoostClip.Value;
    /// <summary>The short tick of a button.</summary>
    public static AudioClip Click => ClickClip.Value;
    /// <summary>The bright chime of a ring passed: a rising major arpeggio of small bells.</summary>
    public static AudioClip RingChime => Chime.Value;

    const float Tau = 2 * MathF.PI;

    static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];
    static float T(int i) => i / (float)SampleRate;

    static AudioClip MakeFanHum()
    {
        // 0.5 s holds whole cycles of the 40 Hz blade beat, its harmonics and the 300 Hz motor, so it loops cleanly.
        var s = Buffer(0.5f);
        var noise = new WhiteNoise(29);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i), v = 0;
            for (int k = 1; k <= 6; k++) v += MathF.Sin(Tau * 40 * k * t + k * 0.7f) / (k * k);
            lp += 0.05f * (noise.Next() - lp);
            float beat = 0.6f + 0.4f * MathF.Sin(Tau * 40 * t);
            s[i] = v * 0.8f + lp * 2.5f * beat + 0.12f * MathF.Sin(Tau * 300 * t);
        }
        return new AudioClip("fan hum", Normalise(Loopable(s, 0.05f), 0.8f), SampleRate);
    }

    static AudioClip MakeTyreScreech()
    {
        var s = Buffer(1f);
        var noise = new WhiteNoise(7);
        float lp = 0, hp = 0, prev = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // 900 Hz with a 6 Hz wobble: both repeat exactly in one second.
            float phase = Tau * 900 * t - 60f / 6f * MathF.Cos(Tau * 6 * t);
            float tone = MathF.Sin(phase) + 0.4f * MathF.Sin(2 * phase) + 0.2f * MathF.Sin(3 * phase);
            float n = noise.Next();
            lp += 0.35f * (n - lp);
            hp = 0.9f * (hp + lp - prev);
            prev = lp;
            s[i] = tone * (0.55f + 0.15f * MathF.Sin(Tau * 3 * t)) + hp * 0.6f;
        }
        return new AudioClip("tyre screech", Normalise(Loopable(s, 0.05f), 0.6f), SampleRate);
    }

    static AudioClip MakeWhoosh()
    {
        var s = Buffer(1f);
        var noise = new WhiteNoise(17);
        float a = 0, b = 0, c = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // A band of noise around 500 Hz; brighter when played faster.
            a += 0.12f * (noise.Next() - a);
            b += 0.12f * (a - b);
            c += 0.02f * (b - c);
            s[i] = b - c;
        }
        return new AudioClip("whoosh", Normalise(Loopable(s, 0.05f), 0.7f), SampleRate);
    }

    static AudioClip MakeGateMotor()
    {
        // 0.5 s: whole cycles of the 120 Hz motor, its gear whine at 840 Hz and the 8 Hz tooth rattle.
        var s = Buffer(0.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float motor = 0;
            for (int k = 1; k <= 5; k++) motor += MathF.Sin(Tau * 120 * k * t) / k;
            float whine = MathF.Sin(Tau * 840 * t) * 0.3f;
            s[i] = (motor * 0.6f + whine) * (0.8f + 0.2f * MathF.Sin(Tau * 8 * t));
        }
        return new AudioClip("gate motor", Normalise(s, 0.7f), SampleRate);
    }

    static AudioClip MakeLanding()
    {
        var s = Buffer(0.5f);
        var noise = new WhiteNoise(31);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // A falling low thud, a puff of dull noise, and the suspension bottoming out a moment later.
            float thud = MathF.Sin(Tau * (95 * t - 55 * t * t)) * MathF.Exp(-t / 0.12f);
            lp += 0.05f * (noise.Next() - lp);
            float puff = lp * 3f * MathF.Exp(-t / 0.06f);
            float tc = t - 0.025f;
            float clunk = tc > 0 ? (MathF.Sin(Tau * 420 * tc) + 0.6f * MathF.Sin(Tau * 690 * tc)) * MathF.Exp(-tc / 0.03f) * 0.35f * Attack(tc, 0.001f) : 0;
            s[i] = MathF.Tanh((thud + puff + clunk) * 1.3f) * Attack(t, 0.002f);
        }
        return new AudioClip("landing", Normalise(s, 0.9f), SampleRate);
    }

    static AudioClip MakeCrash()
    {
        var s = Buffer(0.9f);
        var noise = new WhiteNoise(11);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float thump = MathF.Sin(Tau * (60 * t - 20 * t * t)) * MathF.Exp(-t / 0.15f);
            lp += 0.12f * (noise.Next() - lp);
            float rumble = lp * 3 * MathF.Exp(-t / 0.25f);
            float clank = (MathF.Sin(Tau * 310 * t) + 0.7f * MathF.Sin(Tau * 523 * t) + 0.5f * MathF.Sin(Tau * 787 * t)) * MathF.Exp(-t / 0.12f) * 0.5f;
            s[i] = MathF.Tanh((thump + rumble + clank) * 1.4f) * Attack(t, 0.002f);
        }
        return new AudioClip("crash", Normalise(s, 0.9f), SampleRate);
    }

    static AudioClip MakeBreakingGlass()
    {
        var s = Buffer(1f);
        var noise = new WhiteNoise(23);
        float prev = 0, hp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i), n = noise.Next();
            hp = 0.8f * (hp + n - prev);
            prev = n;
            s[i] = hp * MathF.Exp(-t / 0.03f) * 0.8f;
        }
        // Shards: many short high pings, most of them early.
        for (int shard = 0; shard < 40; shard++)
        {
            float start = -MathF.Log(1 - noise.Unit() * 0.95f) * 0.15f;
            float freq = 2500 + noise.Unit() * 4500, decay = 0.02f + noise.Unit() * 0.06f, amp = 0.2f + noise.Unit() * 0.4f;
            int from = (int)(start * SampleRate), to = Math.Min(s.Length, from + (int)(decay * 6 * SampleRate));
            for (int i = from; i < to; i++)
            {
                float t = T(i - from);
                s[i] += amp * MathF.Sin(Tau * freq * t) * MathF.Exp(-t / decay);
            }
        }
        return new AudioClip("breaking glass", Normalise(s, 0.8f), SampleRate);
    }

    static AudioClip MakeBoost()
    {
        var s = Buffer(0.9f);
        var noise = new WhiteNoise(5);
        float lp = 0, lp2 = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i), u = t / 0.9f;
            float cutoff = 0.02f + 0.25f * u;
            lp += cutoff * (noise.Next() - lp);
            lp2 += cutoff * (lp - lp2);
            phase += Tau * (180 + 420 * u * u) / SampleRate;
            float tone = MathF.Sin(phase) * 0.35f + MathF.Sin(phase * 2.01f) * 0.15f;
            float env = Attack(t, 0.06f) * MathF.Min(1, (0.9f - t) / 0.25f);
            s[i] = (lp2 * 4 + tone) * env;
        }
        return new AudioClip("boost", Normalise(s, 0.8f), SampleRate);
    }

    static AudioClip MakeClick()
    {
        var s = Buffer(0.045f);
        var noise = new WhiteNoise(3);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            s[i] = (MathF.Sin(Tau * 1800 * t) * 0.8f + noise.Next() * 0.2f) * MathF.Exp(-t / 0.006f) * Attack(t, 0.0005f);
        }
        return new AudioClip("click", Normalise(s, 0.6f), SampleRate);
    }

    static AudioClip MakeRingChime()
    {
        var s = Buffer(1.3f);
        // E6, G#6, B6 struck 60 ms apart, then E7 above: small bells with their inharmonic partials, each note
        // detuned against a twin a few hertz away so the tail shimmers instead of ringing flat.
        foreach (var (start, f, level) in new[] { (0f, 1318.5f, 1f), (0.06f, 1661.2f, 0.9f), (0.12f, 1975.5f, 0.9f), (0.18f, 2637f, 0.45f) })
        {
            int from = (int)(start * SampleRate);
            for (int i = from; i < s.Length; i++)
            {
                float t = T(i - from);
                float v = (MathF.Sin(Tau * f * t) + 0.6f * MathF.Sin(Tau * (f + 3.5f) * t)) * MathF.Exp(-t / 0.45f)
                        + 0.3f * MathF.Sin(Tau * f * 2.76f * t) * MathF.Exp(-t / 0.1f);
                // The small bell's highest partial only on the lower notes: above that it would pierce (and alias).
                if (f < 2000f) v += 0.06f * MathF.Sin(Tau * f * 5.4f * t) * MathF.Exp(-t / 0.03f);
                s[i] += level * v * Attack(t, 0.003f);
            }
        }
        // The last few milliseconds fade to nothing, so the clip never ends on a step.
        for (int i = s.Length - 441; i < s.Length; i++) s[i] *= (s.Length - i) / 441f;
        return new AudioClip("ring chime", Normalise(s, 0.7f), SampleRate);
    }

    static float Attack(float t, float seconds) => t >= seconds ? 1 : t / seconds;

    static float[] Normalise(float[] s, float peak)
    {
        float max = 1e-6f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    /// <summary>Blends the tail into the head so a noisy sound loops without a click; the result is shorter by the blend.</summary>
    static float[] Loopable(float[] s, float blendSeconds)
    {
        int n = (int)(blendSeconds * SampleRate), len = s.Length - n;
        var r = new float[len];
        Array.Copy(s, r, len);
        for (int i = 0; i < n; i++)
        {
            float w = i / (float)n;
            r[i] = s[i] * w + s[len + i] * (1 - w);
        }
        return r;
    }
}
