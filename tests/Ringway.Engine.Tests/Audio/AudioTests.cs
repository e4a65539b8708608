/*
 * Checks sound playback without a sound card, by stepping a headless host and mixing the
 * listener's output into a buffer whose energy can be measured. Most tests build a scene with one
 * speaker through Source, start or change it, step the host, then read the source's state, the
 * number of playing voices or the energy. The volume test compares energies before and after a
 * change and reopens the same data folder to see what was stored. The last tests look straight at
 * the samples of the synthesised clips and need no host.
 */
using Ringway.Engine.Audio;

namespace Ringway.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// The source exists only once LoadScene has run the registered scene builder, hence the
    /// captured variable. The configure callback runs after the chime is assigned, so it can
    /// replace the clip. The caller must dispose the returned host.
    /// </summary>
    static (HeadlessHost Host, AudioSource Source) Source(Action<AudioSource>? configure = null)
    {
        AudioSource? source = null;
        var host = new HeadlessHost(e => e.Scenes.Register(0, "s", scene =>
            source = scene.Create("Speaker").Add<AudioSource>(s => { s.Clip = Sounds.RingChime; configure?.Invoke(s); })));
        host.LoadScene(0);
        return (host, source!);
    }

    /// <summary>
    /// Mixes one block of two-channel samples, so the buffer holds two floats per frame; 2048
    /// frames at 44100 Hz are about 46 ms. The sum of squares is 0 only for complete silence, and
    /// it grows with the square of the gain: half the gain gives a quarter of the energy.
    /// </summary>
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
        // Together the two steps end 0.1 s past the clip's length, so the source must have stopped
        // by itself.
        host.StepSeconds(0.2f);
        Assert.False(source.IsPlaying);

        source.Pitch = 2;
        source.Play();
        // At pitch 2 the clip lasts half as long; the extra 0.05 s covers step rounding.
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
        // PlayOnAwake starts the loop, so the test makes no Play call, and looping keeps the sound
        // from ending during the checks.
        var (host, source) = Source(s => { s.Clip = Sounds.FanHum; s.Loop = true; s.PlayOnAwake = true; });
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
        // The source's position must still advance over six steps while game time stands still.
        float before = source.Time;
        host.Step(6);
        Assert.True(source.Time > before);
    }

    /// <summary>
    /// The last row shows the products: master 0.5 × engine 0.5 is a gain of 0.25, so the hum
    /// should keep 0.0625 of its energy.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Volumes => new()
    {
        // master, engine, effects, music: the engine hum follows master × engine, the chime master × effects
        { "all full", 1, 1, 1, 1 },
        { "engine down", 1, 0.5f, 1, 1 },
        { "effects off", 1, 1, 0, 1 },
        { "master halves both", 0.5f, 1, 1, 0 },
        { "master and engine multiply", 0.5f, 0.5f, 0.25f, 1 },
    };

    /// <summary>
    /// Measures the three sources at full volume first, then again under the row's volumes, and
    /// compares the ratios. The folder is unique to the run, so no stored volumes from elsewhere
    /// can shift the baseline.
    /// </summary>
    [Theory]
    [MemberData(nameof(Volumes))]
    public void Each_kind_of_sound_follows_its_volume_times_the_master_and_the_values_are_kept(string name, float master, float engineVolume, float effects, float music)
    {
        AudioSource? hum = null, chime = null, tune = null;
        var folder = Path.Combine(Path.GetTempPath(), "ringway-mix-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var host = new HeadlessHost(e => e.Scenes.Register(0, "s", scene =>
            {
                hum = scene.Create("Hum").Add<AudioSource>(s => { s.Clip = Sounds.FanHum; s.Loop = true; s.Kind = SoundKind.Engine; });
                // Kind is left unset here, so this source also checks that effects is the default.
                // The three share one clip, so only their kind and volume can make them differ.
                chime = scene.Create("Chime").Add<AudioSource>(s => { s.Clip = Sounds.FanHum; s.Loop = true; });
                tune = scene.Create("Tune").Add<AudioSource>(s => { s.Clip = Sounds.FanHum; s.Loop = true; s.Kind = SoundKind.Music; });
            }), folder))
            {
                host.LoadScene(0);
                var full = new[] { hum!, chime!, tune! }.Select(s => Alone(host, s)).ToArray();
                var mix = host.Engine.AudioListener.Volumes;
                mix.Master = master;
                mix[SoundKind.Engine] = engineVolume;
                mix[SoundKind.Effects] = effects;
                mix[SoundKind.Music] = music;
                float[] gains = [master * engineVolume, master * effects, master * music];
                var sources = new[] { hum!, chime!, tune! };
                for (int i = 0; i < 3; i++)
                {
                    float share = Alone(host, sources[i]) / full[i];
                    // Energy follows the square of the gain: at a gain of 0.5 the share is 0.25.
                    Assert.True(MathF.Abs(share - gains[i] * gains[i]) < 1e-3f, $"{name}: {sources[i].Owner.Name} at {share} of its energy, not {gains[i] * gains[i]}");
                }
            }
            // A second host on the same folder starts only after the first is disposed, so the
            // values it reports come from what was stored.
            using var again = new HeadlessHost(dataFolder: folder);
            var kept = again.Engine.AudioListener.Volumes;
            Assert.Equal((master, engineVolume, effects, music), (kept.Master, kept[SoundKind.Engine], kept[SoundKind.Effects], kept[SoundKind.Music]));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>The energy of one source playing alone, once the gain ramp of a change has passed.</summary>
    static float Alone(HeadlessHost host, AudioSource source)
    {
        // Every source in the scene is stopped first, or the others would add to the measured
        // energy.
        foreach (var s in host.Scene!.Objects.Select(o => o.Get<AudioSource>()).OfType<AudioSource>()) s.Stop();
        source.Play();
        host.Step();
        // This block takes up the gain ramp and its result is dropped; the next block has a steady
        // gain.
        Energy(host.Engine);
        return Energy(host.Engine);
    }

    [Fact]
    public void Volumes_out_of_range_are_clamped_and_a_stored_value_that_is_not_a_number_reads_as_full()
    {
        using var host = new HeadlessHost();
        var mix = host.Engine.AudioListener.Volumes;
        mix.Master = 3;
        mix[SoundKind.Music] = -1;
        mix[SoundKind.Engine] = float.NaN;
        Assert.Equal((1f, 0f, 1f), (mix.Master, mix[SoundKind.Music], mix[SoundKind.Engine]));
        // Writing the preference directly bypasses the mixer's setter, so this checks the guard on
        // reading: not a number becomes 1.
        host.Prefs.SetFloat(AudioMix.EffectsKey, float.NaN);
        Assert.Equal(1f, mix[SoundKind.Effects]);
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
        // The clip played at a point does not belong to this source, so it must go on sounding
        // after the owner is gone.
        SceneObject.Destroy(source.Owner);
        host.Step();
        Assert.True(host.Engine.AudioListener.IsPlaying(Sounds.Click));
        host.StepSeconds(0.2f);
        Assert.Equal(0, host.Engine.AudioListener.PlayingCount);
    }

    [Fact]
    public void A_voice_left_paused_by_a_destroyed_source_plays_the_next_sound_afresh()
    {
        var (host, source) = Source();
        using var _ = host;
        source.Play();
        host.StepSeconds(0.1f);
        // Pausing 0.1 s into the chime leaves a voice with a position and a paused state that the
        // next sound must not inherit.
        source.Pause();
        SceneObject.Destroy(source.Owner);
        host.Step(); // the destroyed source's voice is done with

        var other = host.Engine.ActiveScene!.Create("Other").Add<AudioSource>(s => s.Clip = Sounds.Click);
        other.Play();

        // The old reference must not report the new sound as its own, even if both used the same
        // voice.
        Assert.False(source.IsPlaying || source.IsPaused);
        Assert.True(other.IsPlaying);
        Assert.Equal(0f, other.Time);
        Assert.True(Energy(host.Engine) > 1);
        host.StepSeconds(Sounds.Click.Length + 0.05f);
        Assert.False(other.IsPlaying); // the click's length, not the chime's
    }

    public static TheoryData<string, AudioClip> Clips => new()
    {
        { "hum", Sounds.FanHum }, { "whoosh", Sounds.Whoosh }, { "motor", Sounds.GateMotor }, { "landing", Sounds.Landing }, { "screech", Sounds.TyreScreech }, { "crash", Sounds.Crash }, { "glass", Sounds.BreakingGlass },
        { "boost", Sounds.Boost }, { "click", Sounds.Click }, { "chime", Sounds.RingChime },
    };

    /// <summary>
    /// Samples must stay within -1 to 1, and a peak above 0.5 rules out a clip that is silent or
    /// very faint.
    /// </summary>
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
        foreach (var clip in new[] { Sounds.FanHum, Sounds.TyreScreech, Sounds.Whoosh, Sounds.GateMotor })
        {
            var s = clip.Samples;
            // In a loop the first sample follows the last, so their difference is the jump heard
            // at the join.
            float seam = MathF.Abs(s[0] - s[^1]);
            float typicalStep = Enumerable.Range(1, s.Length - 1).Average(i => MathF.Abs(s[i] - s[i - 1]));
            // The join may be up to four times the average step between neighbouring samples: with
            // steps of 0.01, a seam of 0.03 passes and 0.05 fails.
            Assert.True(seam < typicalStep * 4, $"{clip.Name}: seam {seam} against steps of {typicalStep}");
        }
    }
}
