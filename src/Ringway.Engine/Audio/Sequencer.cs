using System.Runtime.CompilerServices;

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
        public float Step, Velocity, Pan; // Step: the phase a sample moves on at the note's pitch, in cycles
        public double Phase, Phase2;
        public int Age, Gate; // samples since the start; samples the key is held
        public float Level, Filter, Filter2;
        // Worked out once at the note's start, so a sample costs no exponentials: the envelope's glide (or decay
        // factor) per stage, the filter's coefficient, and the bass filter's sweep.
        public float Attack, Decay, Release, Sustain, AttackSamples, FilterK, Sweep, SweepFactor;
    }

    /// <summary>
    /// An instrument's envelope (seconds; sustain as a level; struck ones have none), its filter's cutoff (Hz), and
    /// a second quantity that starts at <c>Sweep</c> and dies away with <c>SweepTime</c>: the bass filter's opening
    /// (Hz), a pluck's bright overtone, a bell's FM depth, a kick's falling pitch (Hz), a snare's tone.
    /// </summary>
    static (float Attack, float Decay, float Sustain, float Release, bool Struck, float Cutoff, float Sweep, float SweepTime) Shape(Instrument instrument, float velocity) => instrument switch
    {
        Instrument.Bass => (0.004f, 0.25f, 0.7f, 0.06f, false, 180f, 1400f, 0.12f),
        Instrument.Lead => (0.01f, 0.2f, 0.75f, 0.12f, false, 3200f, 0f, 1f),
        Instrument.Pad => (0.35f, 0.5f, 0.8f, 0.7f, false, 1500f, 0f, 1f),
        Instrument.Pluck => (0.002f, 0.35f, 0f, 0.05f, true, 0f, 1f, 0.08f),
        Instrument.Bell => (0.002f, 0.9f, 0f, 0.3f, true, 0f, 1.6f, 0.35f),
        Instrument.Kick => (0.001f, velocity > 0.9f ? 0.32f : 0.22f, 0f, 0.02f, true, 0f, 110f, 0.035f),
        Instrument.Snare => (0.001f, 0.16f, 0f, 0.02f, true, 1800f, 1f, 0.05f),
        _ => (0.0005f, velocity > 0.9f ? 0.16f : 0.035f, 0f, 0.01f, true, 7000f, 0f, 1f),
    };

    readonly Song _song;
    readonly Voice[] _voices = new Voice[MaxVoices];
    // Notes by step of the loop, so a step's onsets are found without searching.
    readonly (int Part, SongNote Note)[][] _onsets;
    readonly float[] _echoL = new float[EchoCapacity], _echoR = new float[EchoCapacity];
    float[] _sines = [];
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> stereo, int frames, int sampleRate)
    {
        double samplesPerStep = sampleRate * 60.0 / (_song.Bpm * _song.StepsPerBeat);
        int echoDelay = Math.Min(EchoCapacity - 1, (int)(samplesPerStep * 3)); // a dotted eighth
        if (_sines.Length < frames) _sines = new float[frames]; // grows once to the device's block
        int done = 0;
        while (done < frames)
        {
            if (_step < 0 || _sampleInStep >= samplesPerStep)
            {
                if (_step >= 0) _sampleInStep -= samplesPerStep;
                _step = (_step + 1) % _song.Steps;
                foreach (var (part, note) in _onsets[_step]) NoteOn(_song.Parts[part], note, (int)(note.Steps * samplesPerStep), sampleRate);
            }
            // Up to the next step no note starts: each voice renders the stretch in one run, which keeps it in registers.
            int run = Math.Min(frames - done, Math.Max(1, (int)Math.Ceiling(samplesPerStep - _sampleInStep)));
            var block = stereo.Slice(2 * done, 2 * run);
            for (int v = 0; v < MaxVoices; v++)
            {
                ref var voice = ref _voices[v];
                if (voice.On) Play(ref voice, block, run, sampleRate);
            }
            Echo(block, run, echoDelay);
            _sampleInStep += run;
            done += run;
        }
    }

    /// <summary>A ping-pong echo over a stretch of the mix: each side's echo comes back on the other.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Echo(Span<float> block, int run, int delay)
    {
        float echo = _song.Echo;
        for (int i = 0; i < run; i++)
        {
            float l = block[2 * i], r = block[2 * i + 1];
            int read = _echoAt - delay;
            if (read < 0) read += EchoCapacity;
            float el = _echoL[read], er = _echoR[read];
            _echoL[_echoAt] = r * echo + er * 0.45f;
            _echoR[_echoAt] = l * echo + el * 0.45f;
            if (++_echoAt == EchoCapacity) _echoAt = 0;
            block[2 * i] = l + el;
            block[2 * i + 1] = r + er;
        }
    }

    void NoteOn(SongPart part, SongNote note, int gate, int rate)
    {
        int slot = 0;
        float quietest = float.MaxValue;
        for (int v = 0; v < MaxVoices; v++)
        {
            if (!_voices[v].On) { slot = v; break; }
            if (_voices[v].Level < quietest) (quietest, slot) = (_voices[v].Level, v);
        }
        var shape = Shape(part.Instrument, note.Velocity);
        float dt = 1f / rate;
        _voices[slot] = new Voice
        {
            On = true,
            Instrument = part.Instrument,
            Step = 440f * MathF.Pow(2f, (note.Midi - 69) / 12f) * dt,
            Velocity = note.Velocity * part.Volume,
            Pan = Math.Clamp(part.Pan, -1f, 1f),
            Gate = Math.Max(1, gate),
            AttackSamples = shape.Attack * rate,
            Sustain = shape.Sustain,
            // A held sound glides towards each stage's target; a struck one dies away by a factor per sample.
            Attack = shape.Struck ? 0f : 1f - MathF.Exp(-dt / (shape.Attack * 0.35f)),
            Decay = shape.Struck ? MathF.Exp(-dt / shape.Decay) : 1f - MathF.Exp(-dt / (shape.Decay * 0.35f)),
            Release = shape.Struck ? MathF.Exp(-dt / MathF.Min(shape.Decay, shape.Release + shape.Decay * 0.5f)) : 1f - MathF.Exp(-dt / (shape.Release * 0.35f)),
            FilterK = 1f - MathF.Exp(-Tau * shape.Cutoff / rate),
            Sweep = shape.Sweep,
            SweepFactor = MathF.Exp(-dt / shape.SweepTime),
        };
    }


    /// <summary>
    /// Plays a voice over a stretch of the mix, at its pan, until the stretch ends or its sound has died away (it
    /// switches itself off). One copy of this loop is compiled per instrument, with the instrument's sound inlined,
    /// so a sample pays for no choice of instrument.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Play<TSound>(ref Voice voice, Span<float> block, Span<float> sines, int rate, ref WhiteNoise sharedNoise) where TSound : struct, ISound
    {
        int run = sines.Length;
        if (TSound.HasSines)
        {
            TSound.Angles(ref voice, sines, rate);
            ToSines(sines);
        }
        // Worked on as copies and stored back at the end, so the voice's state stays in registers for the run.
        var v = voice;
        var noise = sharedNoise;
        float left = (1 - v.Pan) * 0.5f, right = (1 + v.Pan) * 0.5f;
        for (int i = 0; i < run && v.On; i++)
        {
            bool held = v.Age < v.Gate;
            float env = TSound.Held ? Held(ref v, held) : Struck(ref v, held);
            float t = v.Age * (1f / rate);
            v.Age++;
            float s = TSound.Next(ref v, ref noise, t, TSound.HasSines ? sines[i] : 0f, rate) * env * v.Velocity;
            block[2 * i] += s * left;
            block[2 * i + 1] += s * right;
        }
        voice = v;
        sharedNoise = noise;
    }

    void Play(ref Voice v, Span<float> block, int run, int rate)
    {
        var sines = _sines.AsSpan(0, run);
        switch (v.Instrument)
        {
            case Instrument.Bass: Play<Bass>(ref v, block, sines, rate, ref _noise); break;
            case Instrument.Lead: Play<Lead>(ref v, block, sines, rate, ref _noise); break;
            case Instrument.Pad: Play<Pad>(ref v, block, sines, rate, ref _noise); break;
            case Instrument.Pluck: Play<Pluck>(ref v, block, sines, rate, ref _noise); break;
            case Instrument.Bell: Play<Bell>(ref v, block, sines, rate, ref _noise); break;
            case Instrument.Kick: Play<Kick>(ref v, block, sines, rate, ref _noise); break;
            case Instrument.Snare: Play<Snare>(ref v, block, sines, rate, ref _noise); break;
            default: Play<Hat>(ref v, block, sines, rate, ref _noise); break;
        }
    }

    /// <summary>
    /// The sines of a run's angles, in a loop that does nothing else: a call to the sine in the middle of a sample's
    /// arithmetic makes the JIT save and restore every value the sample has in registers around it, which costs a
    /// sound with much state (the lead) more than the separate loop does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void ToSines(Span<float> angles)
    {
        for (int i = 0; i < angles.Length; i++) angles[i] = MathF.Sin(angles[i]);
    }

    /// <summary>
    /// An instrument's sound, one sample at <paramref name="t"/> seconds into the note, before its envelope. A sound
    /// with a sine on a clock of its own (the lead's vibrato) may work out the run's angles first (<see cref="Angles"/>)
    /// and be handed each sample's sine.
    /// </summary>
    interface ISound
    {
        /// <summary>Held sounds follow attack, decay, sustain and release; the others are struck.</summary>
        static abstract bool Held { get; }
        static virtual bool HasSines => false;
        /// <summary>The angle of each sample's sine over a run, moving on the clock it comes from.</summary>
        static virtual void Angles(ref Voice v, Span<float> angles, int rate) { }
        static abstract float Next(ref Voice v, ref WhiteNoise noise, float t, float sine, int rate);
    }

    struct Bass : ISound
    {
        public static bool Held => true;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float Next(ref Voice v, ref WhiteNoise noise, float t, float sine, int rate)
        {
            float saw = Saw(ref v.Phase, v.Step), sq = Square(ref v.Phase2, v.Step * 0.5f);
            v.Sweep *= v.SweepFactor;
            // Below a few kilohertz the one-pole coefficient is 2πf / rate to within a few per cent.
            float k = MathF.Min(1f, Tau * (180f + v.Sweep) * (1f / rate));
            v.Filter += (saw * 0.7f + sq * 0.4f - v.Filter) * k;
            return v.Filter;
        }
    }

    struct Lead : ISound
    {
        public static bool Held => true;
        public static bool HasSines => true;

        /// <summary>The vibrato's: 5.5 times a second from the note's start.</summary>
        public static void Angles(ref Voice v, Span<float> angles, int rate)
        {
            for (int i = 0; i < angles.Length; i++)
            {
                float t = (v.Age + i) * (1f / rate);
                angles[i] = Tau * 5.5f * t;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float Next(ref Voice v, ref WhiteNoise noise, float t, float sine, int rate)
        {
            float vibrato = 1f + 0.006f * sine * Math.Min(1f, t / 0.25f);
            float a = Square(ref v.Phase, v.Step * vibrato), b = Saw(ref v.Phase2, v.Step * vibrato * 1.004f);
            v.Filter += (a * 0.5f + b * 0.4f - v.Filter) * v.FilterK;
            return v.Filter * 0.8f;
        }
    }

    struct Pad : ISound
    {
        public static bool Held => true;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float Next(ref Voice v, ref WhiteNoise noise, float t, float sine, int rate)
        {
            float x = Saw(ref v.Phase, v.Step * 0.996f) + Saw(ref v.Phase2, v.Step * 1.004f);
            v.Filter += (x - v.Filter) * v.FilterK;
            v.Filter2 += (v.Filter - v.Filter2) * v.FilterK;
            return v.Filter2 * 0.35f;
        }
    }

    struct Pluck : ISound
    {
        public static bool Held => false;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float Next(ref Voice v, ref WhiteNoise noise, float t, float sine, int rate)
        {
            double p = Advance(ref v.Phase, v.Step);
            float tri = 1f - 4f * MathF.Abs((float)p - 0.5f);
            // The second harmonic's brightness fades much faster than the note.
            v.Sweep *= v.SweepFactor;
            return tri * 0.8f + MathF.Sin(Tau * 2 * (float)p) * 0.25f * v.Sweep;
        }
    }

    struct Bell : ISound
    {
        public static bool Held => false;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float Next(ref Voice v, ref WhiteNoise noise, float t, float sine, int rate)
        {
            double p = Advance(ref v.Phase, v.Step);
            v.Sweep *= v.SweepFactor;
            return MathF.Sin(Tau * (float)p + v.Sweep * MathF.Sin(Tau * (float)(p * 3.5 % 1.0))) * 0.6f;
        }
    }

    struct Kick : ISound
    {
        public static bool Held => false;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float Next(ref Voice v, ref WhiteNoise noise, float t, float sine, int rate)
        {
            v.Sweep *= v.SweepFactor; // the pitch drops from 155 Hz towards 45 Hz in a few tens of milliseconds
            Advance(ref v.Phase, (45f + v.Sweep) * (1f / rate));
            return MathF.Sin(Tau * (float)v.Phase) * 1.1f + (t < 0.004f ? noise.Next() * 0.3f * (1f - t * 250f) : 0f);
        }
    }

    struct Snare : ISound
    {
        public static bool Held => false;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float Next(ref Voice v, ref WhiteNoise noise, float t, float sine, int rate)
        {
            float n = noise.Next();
            v.Filter += (n - v.Filter) * v.FilterK;
            Advance(ref v.Phase, 190f * (1f / rate));
            v.Sweep *= v.SweepFactor;
            return (n - v.Filter) * 0.55f + MathF.Sin(Tau * (float)v.Phase) * 0.45f * v.Sweep;
        }
    }

    struct Hat : ISound
    {
        public static bool Held => false;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float Next(ref Voice v, ref WhiteNoise noise, float t, float sine, int rate)
        {
            float n = noise.Next();
            v.Filter += (n - v.Filter) * v.FilterK;
            return (n - v.Filter) * 0.35f;
        }
    }

    /// <summary>Attack, decay to a sustain while the key is held, then release; the voice ends once it is silent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Held(ref Voice v, bool held)
    {
        bool attacking = v.Age < v.AttackSamples;
        float target = held ? (attacking ? 1.05f : v.Sustain) : 0f;
        float k = held ? (attacking ? v.Attack : v.Decay) : v.Release;
        v.Level = MathF.Min(1f, v.Level + (target - v.Level) * k);
        if (!held && v.Level < 1e-4f) v.On = false;
        return v.Level;
    }

    /// <summary>A struck sound: a short rise, then it dies away, faster once the key is let go.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Struck(ref Voice v, bool held)
    {
        if (v.Age < v.AttackSamples) v.Level = (v.Age + 1) / v.AttackSamples;
        else v.Level *= held ? v.Decay : v.Release;
        if (v.Age >= v.AttackSamples && v.Level < 1e-4f) v.On = false;
        return v.Level;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double Advance(ref double phase, float step)
    {
        phase += step;
        if (phase >= 1) phase -= 1;
        return phase;
    }

    // Saw and square with a polynomial band-limited step, so high notes do not alias into whistles.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Saw(ref double phase, float step)
    {
        float p = (float)Advance(ref phase, step);
        return 2f * p - 1f - Blep(p, step);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Square(ref double phase, float step)
    {
        float p = (float)Advance(ref phase, step);
        float s = p < 0.5f ? 1f : -1f;
        float q = p + 0.5f;
        if (q >= 1f) q -= 1f;
        return s + Blep(p, step) - Blep(q, step);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Blep(float p, float dp)
    {
        if (p < dp) { p /= dp; return p + p - p * p - 1f; }
        if (p > 1f - dp) { p = (p - 1f) / dp; return p * p + p + p + 1f; }
        return 0f;
    }
}
