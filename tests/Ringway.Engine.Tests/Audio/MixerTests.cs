/*
 * Drives the audio mix without a sound device and judges it by numbers. Host loads one scene in a
 * HeadlessHost, and Record alternates a game frame with a mix of that frame's samples. Rms and
 * LargestStep then reduce the interleaved stereo samples to a loudness and a click measure. The
 * synth test renders straight into a buffer with no host, and the song test checks the notes that
 * the text notation yields.
 */
using Ringway.Engine.Audio;

namespace Ringway.Engine.Tests.Audio;

public class MixerTests
{
    const int Rate = 44100;

    /// <summary>
    /// Sixteen steps at 120 beats a minute, four steps to a beat, make two seconds; the eight-step
    /// kick fits twice.
    /// </summary>
    static readonly Song Tune = new("tune", 120, [
        new SongPart(Instrument.Kick, "X . . . x . . ."),
        new SongPart(Instrument.Bass, "C2 - . C2 G1 - . . | C2 - . C2 Bb1 - . ."),
        new SongPart(Instrument.Lead, "E4 . G4 . C5 - - - | D5 . C5 . G4 - - -", 0.6f, 0.3f),
    ]);

    static readonly Song Other = new("other", 90, [new SongPart(Instrument.Pad, "A3+C4+E4 - - - - - - -")]);

    static HeadlessHost Host(Action<Scene>? build = null)
    {
        var host = new HeadlessHost(e => e.Scenes.Register(0, "s", scene => build?.Invoke(scene)));
        host.LoadScene(0);
        return host;
    }

    /// <summary>Records what the device would get over <paramref name="frames"/> game frames, a frame's worth of samples after each.</summary>
    static float[] Record(HeadlessHost host, int frames)
    {
        // The cast drops any part sample; the factor 2 below is for the two channels, so 441
        // samples take 882 floats.
        int perFrame = (int)(Rate * host.FrameTime);
        var all = new float[frames * perFrame * 2];
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            host.Engine.AudioListener.Mix(all.AsSpan(i * perFrame * 2, perFrame * 2), Rate);
        }
        return all;
    }

    static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        // Max keeps an empty span from dividing by zero; it yields 0.
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    static float LargestStep(ReadOnlySpan<float> stereo)
    {
        float worst = 0;
        // The previous sample of the same channel lies two back. For 0, 0.5, 0.1, 0.5 the result
        // is 0.1, while comparing neighbours would report the 0.5 between left and right.
        for (int i = 2; i < stereo.Length; i++) worst = MathF.Max(worst, MathF.Abs(stereo[i] - stereo[i - 2]));
        return worst;
    }

    [Fact]
    public void Music_fades_in_keeps_playing_the_same_song_across_scenes_crossfades_to_another_and_ducks()
    {
        using var host = Host();
        var music = host.Engine.AudioListener.Music;
        music.Play(Tune, 1f);
        float start = Rms(Record(host, 6));
        Record(host, 60);
        float full = Rms(Record(host, 60));
        Assert.True(full > 0.02f && start < full * 0.5f, $"fades in: {start} then {full}");

        host.LoadScene(0);
        music.Play(Tune);
        Assert.Equal(1, host.Engine.AudioListener.PlayingCount);
        Assert.True(Rms(Record(host, 30)) > full * 0.6f, "the same song goes on, no fade");

        music.Play(Other, 0.5f);
        Record(host, 5);
        // Five frames into the crossfade both songs still sound; after 40 more the old one is
        // gone.
        Assert.Equal(2, host.Engine.AudioListener.PlayingCount);
        Record(host, 40);
        Assert.Equal(1, host.Engine.AudioListener.PlayingCount);
        Assert.Same(Other, music.Current);

        float before = Rms(Record(host, 80));
        music.Duck = 0.2f;
        Record(host, 60);
        float ducked = Rms(Record(host, 80));
        // The upper bound is twice the duck factor, leaving room for the music's own swings; the
        // lower one rules out plain silence.
        Assert.True(ducked < before * 0.4f && ducked > 0.001f, $"ducked {ducked} against {before}");

        // Undone so that the silence below can come from Volume alone.
        music.Duck = 1f;
        host.Engine.AudioListener.Volume = 0f;
        Record(host, 1); // the one block that ramps down
        Assert.Equal(0f, Rms(Record(host, 10)));

        host.Engine.AudioListener.Volume = 1f;
        music.Stop(0.2f);
        Record(host, 20);
        Assert.Equal(0, host.Engine.AudioListener.PlayingCount);
        Assert.Null(music.Current);
    }

    [Fact]
    public void The_engine_note_and_noise_glide_to_sudden_targets_without_a_click()
    {
        var engine = new EngineSynth { Cylinders = 6, Roughness = 0.6f };
        var wind = new NoiseSynth(3) { Level = 0, HighCut = 300 };
        var block = new float[735 * 2];
        var all = new List<float>();
        float[] rpm = [900, 7000, 2500, 6800, 1000];
        // Each target holds for 20 blocks of 735 samples, a third of a second. Load and boost jump
        // together with the speed: both are 1 at 7000 and 6800 and 0 at the other three.
        foreach (var r in rpm)
        {
            engine.Rpm = r;
            engine.Load = r > 3000 ? 1 : 0;
            engine.Boost = r > 6000 ? 1 : 0;
            wind.Level = r / 7000f;
            wind.HighCut = 200 + r / 7;
            for (int i = 0; i < 20; i++)
            {
                Array.Clear(block);
                engine.Render(block, 735, Rate);
                wind.Render(block, 735, Rate);
                all.AddRange(block);
            }
        }
        var s = all.ToArray();
        Assert.All(s, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) < 2f));
        // The engine's own top harmonic at the limiter moves a sample at most about this far; a click is a jump well past it.
        Assert.True(LargestStep(s) < 0.35f, $"largest step {LargestStep(s)}");
    }

    [Fact]
    public void Songs_read_holds_chords_and_hits_and_refuse_what_is_not_music()
    {
        var song = new Song("s", 100, [
            new SongPart(Instrument.Pad, "C4+E4 - - . | A3 . . ."),
            new SongPart(Instrument.Hat, "x X"),
        ]);
        Assert.Equal(8, song.Steps);
        // The chord's two holds make length 3, and the bar line takes no step, so A3 starts at
        // step 4.
        Assert.Equal([new SongNote(0, 3, 60, 0.8f), new SongNote(0, 3, 64, 0.8f), new SongNote(4, 1, 57, 0.8f)], song.Notes[0]);
        Assert.Equal([new SongNote(0, 1, 0, 0.7f), new SongNote(1, 1, 0, 1f)], song.Notes[1]);
        Assert.Equal(8 * 60f / (100 * 4), song.Length, 4);
        Assert.Equal(69, Song.Midi("s", "A4"));
        Assert.Equal(70, Song.Midi("s", "Bb4"));
        Assert.Equal(37, Song.Midi("s", "C#2"));

        Assert.Throws<ArgumentException>(() => new Song("bad", 100, [new SongPart(Instrument.Lead, "C4 H4")]));
        // Three steps do not go evenly into four, whereas the two-step hat above goes into eight.
        Assert.Throws<ArgumentException>(() => new Song("uneven", 100, [new SongPart(Instrument.Lead, "C4 . ."), new SongPart(Instrument.Kick, "x . . .")]));
        Assert.Throws<ArgumentException>(() => new Song("empty", 100, [new SongPart(Instrument.Lead, " | ")]));
    }
}
