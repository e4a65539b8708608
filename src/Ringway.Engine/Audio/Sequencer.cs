namespace Ringway.Engine.Audio;

/// <summary>
/// Plays a <see cref="Song"/> as it goes: it starts each step's notes on time to the sample, voices them with a
/// handful of small synthesisers (band-limited saws and squares, FM bells, drums from noise and swept sines), and
/// adds a ping-pong echo. Everything it needs is allocated when it is made; rendering allocates nothing.
/// </summary>
sealed class Sequencer : SoundGenerator
{
    const int MaxVoices = 32;
    const float Tau = 2 * MathF.PI;
    const int EchoCapacity = 96_000; // two seconds at 48 kHz

    struct Voice
    {
        public bool On;
        public Instrument Instrument;
        public float Freq, Velocity, Pan;
        public double Phase, Phase2, Phase3;
        public int Age, Gate; // samples since the start; samples the key is held
        public float Level, Filter, Filter2;
    }

    readonly Song _song;
    readonly Voice[] _voices = new Voice[MaxVoices];
    // Notes by step of the loop, so a step's onsets are found without searching.
    readonly (int Part, SongNote Note)[][] _onsets;
    readonly float[] _echoL = new float[EchoCapacity], _echoR = new float[EchoCapacity];
    int _echoAt, _step = -1;
    double _sampleInStep;
    WhiteNoise _noise = new(0x9E3779B9u);

    public Sequencer(Song song)
    {
        _song = song;
        var byStep = new List<(int, SongNote)>[song.Steps];
        for (int s = 0; s < song.Steps; s++) byStep[s] = new();
        for (int p = 0; p < song.Parts.Count; p++)
            for (int repeat = 0; repeat < song.Steps; repeat += song.PatternSteps[p])
                foreach (var n in song.Notes[p])
                    byStep[repeat + n.Step].Add((p, n));
        _onsets = byStep.Select(l => l.ToArray()).ToArray();
    }

    public override void Render(Span<float> stereo, int frames, int sampleRate)
    {
        double samplesPerStep = sampleRate * 60.0 / (_song.Bpm * _song.StepsPerBeat);
        int echoDelay = Math.Min(EchoCapacity - 1, (int)(samplesPerStep * 3)); // a dotted eighth
        float echo = _song.Echo;
        for (int f = 0; f < frames; f++)
        {
            if (_step < 0 || _sampleInStep >= samplesPerStep)
            {
                if (_step >= 0) _sampleInStep -= samplesPerStep;
                _step = (_step + 1) % _song.Steps;
                foreach (var (part, note) in _onsets[_step]) NoteOn(_song.Parts[part], note, (int)(note.Steps * samplesPerStep));
            }
            _sampleInStep++;

            float l = 0, r = 0;
            for (int v = 0; v < MaxVoices; v++)
            {
                ref var voice = ref _voices[v];
                if (!voice.On) continue;
                float s = Next(ref voice, sampleRate);
                l += s * (1 - voice.Pan) * 0.5f;
                r += s * (1 + voice.Pan) * 0.5f;
            }

            // Ping-pong: each side's echo comes back on the other.
            int read = (_echoAt - echoDelay + EchoCapacity) % EchoCapacity;
            float el = _echoL[read], er = _echoR[read];
            _echoL[_echoAt] = r * echo + er * 0.45f;
            _echoR[_echoAt] = l * echo + el * 0.45f;
            _echoAt = (_echoAt + 1) % EchoCapacity;
            stereo[2 * f] += l + el;
            stereo[2 * f + 1] += r + er;
        }
    }

    void NoteOn(SongPart part, SongNote note, int gate)
    {
        int slot = 0;
        float quietest = float.MaxValue;
        for (int v = 0; v < MaxVoices; v++)
        {
            if (!_voices[v].On) { slot = v; break; }
            if (_voices[v].Level < quietest) (quietest, slot) = (_voices[v].Level, v);
        }
        _voices[slot] = new Voice
        {
            On = true,
            Instrument = part.Instrument,
            Freq = 440f * MathF.Pow(2f, (note.Midi - 69) / 12f),
            Velocity = note.Velocity * part.Volume,
            Pan = Math.Clamp(part.Pan, -1f, 1f),
            Gate = Math.Max(1, gate),
        };
    }


    /// <summary>One sample of a voice; it switches itself off once its sound has died away.</summary>
    float Next(ref Voice v, int rate)
    {
        float t = v.Age / (float)rate, dt = 1f / rate;
        bool held = v.Age < v.Gate;
        v.Age++;
        float s, env;
        switch (v.Instrument)
        {
            case Instrument.Bass:
            {
                env = Adsr(ref v, held, 0.004f, 0.25f, 0.7f, 0.06f, dt);
                float saw = Saw(ref v.Phase, v.Freq, rate), sq = Square(ref v.Phase2, v.Freq * 0.5f, rate);
                float cutoff = 180f + 1400f * MathF.Exp(-t / 0.12f);
                s = Lowpass(ref v.Filter, saw * 0.7f + sq * 0.4f, cutoff, rate);
                break;
            }
            case Instrument.Lead:
            {
                env = Adsr(ref v, held, 0.01f, 0.2f, 0.75f, 0.12f, dt);
                float vibrato = 1f + 0.006f * MathF.Sin(Tau * 5.5f * t) * Math.Min(1f, t / 0.25f);
                float a = Square(ref v.Phase, v.Freq * vibrato, rate), b = Saw(ref v.Phase2, v.Freq * vibrato * 1.004f, rate);
                s = Lowpass(ref v.Filter, a * 0.5f + b * 0.4f, 3200f, rate) * 0.8f;
                break;
            }
            case Instrument.Pad:
            {
                env = Adsr(ref v, held, 0.35f, 0.5f, 0.8f, 0.7f, dt);
                float x = Saw(ref v.Phase, v.Freq * 0.996f, rate) + Saw(ref v.Phase2, v.Freq * 1.004f, rate) + Saw(ref v.Phase3, v.Freq * 2.002f, rate) * 0.4f;
                s = Lowpass(ref v.Filter2, Lowpass(ref v.Filter, x, 1500f, rate), 1500f, rate) * 0.35f;
                break;
            }
            case Instrument.Pluck:
            {
                env = Decay(ref v, held, 0.002f, 0.35f, 0.05f, dt);
                double p = Advance(ref v.Phase, v.Freq, rate);
                float tri = 1f - 4f * MathF.Abs((float)p - 0.5f);
                s = tri * 0.8f + MathF.Sin(Tau * 2 * (float)p) * 0.25f * MathF.Exp(-t / 0.08f);
                break;
            }
            case Instrument.Bell:
            {
                env = Decay(ref v, held, 0.002f, 0.9f, 0.3f, dt);
                double p = Advance(ref v.Phase, v.Freq, rate);
                float index = 1.6f * MathF.Exp(-t / 0.35f);
                s = MathF.Sin(Tau * (float)p + index * MathF.Sin(Tau * (float)(p * 3.5 % 1.0))) * 0.6f;
                break;
            }
            case Instrument.Kick:
            {
                env = Decay(ref v, held, 0.001f, v.Velocity > 0.9f ? 0.32f : 0.22f, 0.02f, dt);
                float f = 45f + 110f * MathF.Exp(-t / 0.035f);
                Advance(ref v.Phase, f, rate);
                s = MathF.Sin(Tau * (float)v.Phase) * 1.1f + (t < 0.004f ? _noise.Next() * 0.3f : 0f);
                break;
            }
            case Instrument.Snare:
            {
                env = Decay(ref v, held, 0.001f, 0.16f, 0.02f, dt);
                float n = _noise.Next();
                float high = n - Lowpass(ref v.Filter, n, 1800f, rate);
                Advance(ref v.Phase, 190f, rate);
                s = high * 0.55f + MathF.Sin(Tau * (float)v.Phase) * 0.45f * MathF.Exp(-t / 0.05f);
                break;
            }
            default: // hat
            {
                env = Decay(ref v, held, 0.0005f, v.Velocity > 0.9f ? 0.16f : 0.035f, 0.01f, dt);
                float n = _noise.Next();
                s = (n - Lowpass(ref v.Filter, n, 7000f, rate)) * 0.35f;
                break;
            }
        }
        return s * env * v.Velocity;
    }

    /// <summary>Attack, decay to a sustain while the key is held, then release; the voice ends once it is silent.</summary>
    static float Adsr(ref Voice v, bool held, float attack, float decay, float sustain, float release, float dt)
    {
        float target = held ? (v.Age * dt < attack ? 1.05f : sustain) : 0f;
        float time = held ? (v.Age * dt < attack ? attack : decay) : release;
        v.Level += (target - v.Level) * (1f - MathF.Exp(-dt / (time * 0.35f)));
        if (v.Level > 1f) v.Level = 1f;
        if (!held && v.Level < 1e-4f) v.On = false;
        return v.Level;
    }

    /// <summary>A struck sound: a short attack, then it dies away over <paramref name="decay"/>, faster once the key is let go.</summary>
    static float Decay(ref Voice v, bool held, float attack, float decay, float release, float dt)
    {
        float t = v.Age * dt;
        if (t < attack) v.Level = t / attack;
        else v.Level *= MathF.Exp(-dt / (held ? decay : MathF.Min(decay, release + decay * 0.5f)));
        if (t >= attack && v.Level < 1e-4f) v.On = false;
        return v.Level;
    }

    static double Advance(ref double phase, float freq, int rate)
    {
        phase += freq / rate;
        if (phase >= 1) phase -= 1;
        return phase;
    }

    // Saw and square with a polynomial band-limited step, so high notes do not alias into whistles.
    static float Saw(ref double phase, float freq, int rate)
    {
        float dp = freq / rate;
        float p = (float)Advance(ref phase, freq, rate);
        return 2f * p - 1f - Blep(p, dp);
    }

    static float Square(ref double phase, float freq, int rate)
    {
        float dp = freq / rate;
        float p = (float)Advance(ref phase, freq, rate);
        float s = p < 0.5f ? 1f : -1f;
        float q = p + 0.5f;
        if (q >= 1f) q -= 1f;
        return s + Blep(p, dp) - Blep(q, dp);
    }

    static float Blep(float p, float dp)
    {
        if (p < dp) { p /= dp; return p + p - p * p - 1f; }
        if (p > 1f - dp) { p = (p - 1f) / dp; return p * p + p + p + 1f; }
        return 0f;
    }

    static float Lowpass(ref float state, float x, float cutoff, int rate)
    {
        state += (x - state) * (1f - MathF.Exp(-Tau * cutoff / rate));
        return state;
    }
}
