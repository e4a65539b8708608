using Ringway.Engine.Audio;

namespace Ringway.Engine.Tests.Audio;

public class AudioTests
{
    static (HeadlessHost Host, AudioSource Source) Source(Action<AudioSource>? configure = null)
    {
        AudioSource? source = null;
        var host = new HeadlessHost(e => e.Scenes.Register(0, "s", scene =>
            source = scene.Create("Speaker").Add<AudioSource>(s => { s.Clip = Sounds.RingChime; configure?.Invoke(s); })));
        host.LoadScene(0);
        return (host, source!);
    }

    static float Energy(GameEngine engine, int frames = 2048)
    {
        var buffer = new float[frames * 2];
        engine.AudioListener.Mix(buffer, 44100);
        return buffer.Sum(x => x * x);
    }

    [Fact]
    public void A_source_plays_for_its_clips_length_at_its_pitch_and_a_loop_goes_on()
    {
        var (host, source) = Source();
        using var _ = host;
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.True(Energy(host.Engine) > 1);
        host.StepSeconds(Sounds.RingChime.Length - 0.1f);
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.2f);
        Assert.False(source.IsPlaying);

        source.Pitch = 2;
        source.Play();
        host.StepSeconds(Sounds.RingChime.Length / 2 + 0.05f);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        host.StepSeconds(Sounds.RingChime.Length * 3);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.Engine.AudioListener.PlayingCount);
    }

    [Fact]
    public void Mute_and_the_listener_volume_silence_without_stopping_and_time_scale_does_not_pause_sound()
    {
        var (host, source) = Source(s => { s.Clip = Sounds.EngineHum; s.Loop = true; s.PlayOnAwake = true; });
        using var _ = host;
        host.Step();
        Assert.True(source.IsPlaying);
        source.Mute = true;
        host.Step();
        Assert.True(source.IsPlaying);
        Assert.Equal(0, Energy(host.Engine));

        source.Mute = false;
        host.Engine.AudioListener.Volume = 0;
        host.Step();
        Assert.Equal(0, Energy(host.Engine));
        host.Engine.AudioListener.Volume = 1;
        Assert.True(Energy(host.Engine) > 1);

        host.Engine.Time.TimeScale = 0;
        float before = source.Time;
        host.Step(6);
        Assert.True(source.Time > before);
    }

    [Fact]
    public void One_shots_layer_and_a_clip_played_at_a_point_outlives_its_caller()
    {
        var (host, source) = Source();
        using var _ = host;
        source.PlayOneShot(Sounds.Click);
        source.PlayOneShot(Sounds.Click);
        Assert.Equal(2, host.Engine.AudioListener.PlayingCount);
        Assert.False(source.IsPlaying); // one-shots are not the source's own clip

        host.Engine.AudioListener.PlayClipAtPoint(Sounds.Click, System.Numerics.Vector3.Zero);
        SceneObject.Destroy(source.Owner);
        host.Step();
        Assert.True(host.Engine.AudioListener.IsPlaying(Sounds.Click));
        host.StepSeconds(0.2f);
        Assert.Equal(0, host.Engine.AudioListener.PlayingCount);
    }

    public static TheoryData<string, AudioClip> Clips => new()
    {
        { "hum", Sounds.EngineHum }, { "screech", Sounds.TyreScreech }, { "crash", Sounds.Crash }, { "glass", Sounds.BreakingGlass },
        { "boost", Sounds.Boost }, { "click", Sounds.Click }, { "chime", Sounds.RingChime },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Synthesised_sounds_are_audible_and_never_clip(string name, AudioClip clip)
    {
        Assert.True(clip.Length > 0.02f, name);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.5f, name);
    }

    [Fact]
    public void Looping_sounds_join_without_a_jump()
    {
        foreach (var clip in new[] { Sounds.EngineHum, Sounds.TyreScreech })
        {
            var s = clip.Samples;
            float seam = MathF.Abs(s[0] - s[^1]);
            float typicalStep = Enumerable.Range(1, s.Length - 1).Average(i => MathF.Abs(s[i] - s[i - 1]));
            Assert.True(seam < typicalStep * 4, $"{clip.Name}: seam {seam} against steps of {typicalStep}");
        }
    }
}
