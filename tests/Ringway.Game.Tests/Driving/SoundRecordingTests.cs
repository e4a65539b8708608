using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Game.Content;
using Ringway.Game.Course;
using Ringway.Game.Driving;
using Ringway.Game.Scenes;
using Ringway.Game.Tests.Track;
using Ringway.Game.Tests.Ui;
using Ringway.Vehicles;

namespace Ringway.Game.Tests.Driving;

/// <summary>What a player hears, recorded from the game's own mixer frame by frame as the sound device would pull it.</summary>
public class SoundRecordingTests
{
    const int Rate = 44100;
    /// <summary>A break in the (low-passed) waveform of more than 0.04, a step of about 0.1, that stands this many times above the sound around it is a click.</summary>
    const float ClickBound = 8f;

    sealed class Recorder(HeadlessHost host)
    {
        readonly int _perFrame = (int)(Rate * host.FrameTime);
        readonly List<float> _samples = new();
        readonly float[] _block = new float[(int)(Rate * host.FrameTime) * 2];

        public int FrameSamples => _perFrame;
        public int Frames => _samples.Count / (2 * _perFrame);
        public float[] Samples => _samples.ToArray();

        /// <summary>Steps a frame, then mixes what that frame sounds like.</summary>
        public void Step()
        {
            host.Step();
            host.Engine.AudioListener.Mix(_block, Rate);
            _samples.AddRange(_block);
        }

        /// <summary>The left channel from a frame on, for analysis.</summary>
        public float[] Mono(int frame, int length)
        {
            var mono = new float[length];
            for (int i = 0; i < length; i++) mono[i] = _samples[2 * (frame * _perFrame + i)];
            return mono;
        }

        public float Rms(int frame, int frames)
        {
            double sum = 0;
            int from = 2 * frame * _perFrame, to = Math.Min(_samples.Count, 2 * (frame + frames) * _perFrame);
            for (int i = from; i < to; i++) sum += _samples[i] * _samples[i];
            return (float)Math.Sqrt(sum / Math.Max(1, to - from));
        }
    }

    /// <summary>The period a stretch of sound repeats at, between 25 and 800 Hz, by autocorrelation: its fundamental, Hz.</summary>
    static float Fundamental(float[] s)
    {
        int minLag = Rate / 800, maxLag = Rate / 25, n = s.Length - maxLag - 1;
        var score = new double[maxLag + 2];
        for (int lag = minLag; lag <= maxLag + 1; lag++)
        {
            double sum = 0, a = 0, b = 0;
            for (int i = 0; i < n; i++) { sum += s[i] * s[i + lag]; a += s[i] * s[i]; b += s[i + lag] * s[i + lag]; }
            score[lag] = sum / Math.Sqrt(a * b + 1e-12);
        }
        // Past the first lobe (a sound always resembles itself a moment later), the first peak nearly as high as
        // the best is the period; its multiples repeat just as well.
        int start = minLag;
        while (start < maxLag && score[start] > 0) start++;
        double best = 0;
        for (int lag = start; lag <= maxLag; lag++) best = Math.Max(best, score[lag]);
        for (int lag = start + 1; lag <= maxLag; lag++)
            if (score[lag] >= 0.85 * best && score[lag] >= score[lag - 1] && score[lag] >= score[lag + 1]) return Rate / (float)lag;
        return 0;
    }

    /// <summary>
    /// The worst click: a sample that leaves the line through the two before it by far more than the sound around it
    /// does. A cut or a step breaks the line by its whole size at one sample; a bright tone or a hiss, however loud,
    /// bends it about as much everywhere around, so a bell or tyre noise is not taken for a click. Returns how many
    /// times the local roughness (the root mean square of the same measure over 10 ms either side) the worst break
    /// is, counting only breaks above <paramref name="floor"/>.
    /// </summary>
    static float WorstClick(float[] stereo, float floor, out int at)
    {
        int n = stereo.Length / 2, half = Rate / 100;
        // Through a gentle 3 kHz low-pass first: a hat or a hiss is mostly above it, a step has energy at every pitch.
        var smooth = new float[n];
        for (int i = 1; i < n; i++) smooth[i] = smooth[i - 1] + (stereo[2 * i] - smooth[i - 1]) * 0.35f;
        var d = new float[n];
        for (int i = 2; i < n; i++) d[i] = smooth[i] - 2 * smooth[i - 1] + smooth[i - 2];
        var sum = new double[n + 1];
        for (int i = 0; i < n; i++) sum[i + 1] = sum[i] + d[i] * d[i];
        float worst = 0;
        at = 0;
        for (int i = 2; i < n; i++)
        {
            if (MathF.Abs(d[i]) < floor) continue;
            int from = Math.Max(0, i - half), to = Math.Min(n, i + half + 1);
            double around = (sum[to] - sum[from] - d[i] * d[i]) / (to - from - 1);
            float ratio = MathF.Abs(d[i]) / (float)Math.Sqrt(around + 1e-12);
            if (ratio > worst) (worst, at) = (ratio, i);
        }
        return worst;
    }

    [Fact]
    public void A_drive_through_the_gears_a_jump_and_the_rings_sounds_clean_with_the_engine_note_on_the_revs()
    {
        using var host = CourseRig.Host(autopilot: true);
        // First the engine alone, to hear its note.
        host.Prefs.SetFloat(AudioMix.EffectsKey, 0f);
        host.Prefs.SetFloat(AudioMix.MusicKey, 0f);
        var car = host.LoadCar(SceneCatalog.LevelScene(1));
        var gearbox = Assert.IsType<Gearbox>(car.Transmission);
        var note = Assert.IsType<EngineSynth>(host.Car<CarSound>().engine!.Get<AudioSource>()!.Generator);
        var rec = new Recorder(host);
        var rpm = new List<float>();
        var gear = new List<int>();
        var shifting = new List<bool>();
        for (int f = 0; f < 420; f++)
        {
            rec.Step();
            rpm.Add(car.Motor!.Rpm);
            gear.Add(gearbox.CurrentGear);
            shifting.Add(gearbox.IsShifting);
        }

        // The note sits on the firing frequency wherever the revs hold still for a moment.
        int checkedWindows = 0;
        float lowest = float.MaxValue, highest = 0;
        for (int f = 30; f < rpm.Count - 8; f += 9)
        {
            bool steady = Enumerable.Range(f, 6).All(i => !shifting[i] && MathF.Abs(rpm[i] - rpm[f]) < rpm[f] * 0.03f);
            if (!steady) continue;
            float expected = note.FiringFrequency(rpm[f + 2]);
            float heard = Fundamental(rec.Mono(f, 6 * rec.FrameSamples));
            Assert.True(MathF.Abs(heard / expected - 1) < 0.08f, $"frame {f}: {rpm[f + 2]:0} rpm should sound at {expected:0.0} Hz, heard {heard:0.0} Hz");
            checkedWindows++;
            lowest = MathF.Min(lowest, expected);
            highest = MathF.Max(highest, expected);
        }
        Assert.True(checkedWindows >= 8 && highest > lowest * 1.5f, $"{checkedWindows} windows from {lowest:0} to {highest:0} Hz");

        // Each change up shows as a dip: the engine comes off the throttle and lands lower in the new gear.
        var upshifts = Enumerable.Range(10, gear.Count - 20).Where(f => gear[f] > gear[f - 1] && gear[f - 1] >= Gearbox.First).ToList();
        Assert.True(upshifts.Count >= 2, $"{upshifts.Count} changes up in seven seconds of full throttle");
        foreach (int f in upshifts)
        {
            float before = rec.Rms(f - 4, 3);
            float dip = Enumerable.Range(f, 8).Min(i => rec.Rms(i, 1));
            Assert.True(dip < before * 0.85f, $"change up at frame {f}: {dip:0.000} after against {before:0.000} before");
            Assert.True(rpm[f + 12] < rpm[f - 1] * 0.9f, $"the revs fall at the change up at frame {f}");
        }

        // Then everything, music included, until a landing and two more rings (with their chimes) have been heard.
        host.Prefs.SetFloat(AudioMix.EffectsKey, 1f);
        host.Prefs.SetFloat(AudioMix.MusicKey, 1f);
        var course = host.Engine.FindFirst<LevelManager>()!;
        int ringsBefore = course.collectedRings;
        bool landed = false, wasAirborne = false;
        float airTime = 0;
        for (int f = 0; f < 60 * 60 && !(landed && course.collectedRings >= ringsBefore + 2); f++)
        {
            rec.Step();
            if (car.IsAirborne) airTime += host.FrameTime;
            else
            {
                landed |= wasAirborne && airTime > 0.3f;
                airTime = 0;
            }
            wasAirborne = car.IsAirborne;
        }
        Assert.True(landed && course.collectedRings >= ringsBefore + 2, $"landed {landed}, rings {course.collectedRings - ringsBefore}");
        Assert.Same(Soundtrack.Park, host.Engine.AudioListener.Music.Current);

        var all = rec.Samples;
        float click = WorstClick(all, 0.04f, out int sample);
        Assert.True(click < ClickBound, $"a click {click:0.0} times louder than the sound around it at {sample / (float)Rate:0.00} s");
        Assert.All(all, s => Assert.InRange(s, -1f, 1f));
        Assert.True(rec.Rms(420, rec.Frames - 420) > 0.03f, "the drive is heard");
    }

    [Fact]
    public void The_menu_has_music_and_the_sound_toggle_stops_it()
    {
        using var game = new MenuRig();
        game.Load(SceneCatalog.MainMenu);
        var rec = new Recorder(game.Host);
        for (int f = 0; f < 150; f++) rec.Step();
        Assert.Same(Soundtrack.Menu, game.Host.Engine.AudioListener.Music.Current);
        Assert.True(rec.Rms(60, 90) > 0.02f, $"menu music at {rec.Rms(60, 90):0.000}");

        game.Press("Settings Button");
        game.Press("Audio Tab");
        game.Press("Sound Button");
        Assert.Equal(0, game.Prefs.GetInt("Sound"));
        int off = rec.Frames;
        for (int f = 0; f < 60; f++) rec.Step();
        Assert.Equal(0f, rec.Rms(off + 2, 58));

        // The level screen shares the menu's song: it carries on rather than starting again.
        game.Press("Sound Button");
        game.Load(SceneCatalog.LevelSelection);
        for (int f = 0; f < 30; f++) rec.Step();
        Assert.Same(Soundtrack.Menu, game.Host.Engine.AudioListener.Music.Current);
        Assert.Equal(1, game.Host.Engine.AudioListener.PlayingCount);
        Assert.True(rec.Rms(rec.Frames - 20, 20) > 0.02f);
    }
}
