using System.Diagnostics;
using Ringway.Engine;
using Ringway.Engine.Audio;

namespace Ringway.Bench;

/// <summary>
/// The cost of the game's sound: career level 1 driven by the autopilot with everything playing (the car's engine
/// note, road, wind and tyres, the hazards, the world's song), and each frame's worth of samples mixed as the sound
/// device would pull them. The game thread's own share (steering the sounds) is inside the frame; the mix runs
/// on the sound device's thread in the game, and is timed here on its own. Reference: the same number of voices
/// as plain looping clips, which is what the mixer cost before sounds were generated.
/// </summary>
static class AudioBench
{
    const int Rate = 44100;
    const int Frames = 3000;

    public static void Run(Report report)
    {
        report.Section($"Sound, career level 1 under the autopilot ({Frames} frames of 1/60 s, {Rate} Hz stereo mixed per frame)");
        using var host = new HeadlessHost(e => LevelBench.Install(e));
        host.LoadScene(LevelBench.Level);
        var block = new float[Rate / 60 * 2];
        for (int i = 0; i < 600; i++) { host.Step(); host.Engine.AudioListener.Mix(block, Rate); }
        int voices = host.Engine.AudioListener.PlayingCount;

        var (mix, bytes) = Measure(host, block);
        using var clips = PlainClips(voices);
        var (plain, _) = Measure(clips, block);
        report.Add(new Row($"mix of a frame ({voices} sounds, song included): time, bytes", $"{Row.Micros(mix)}, {Row.Bytes(bytes)}",
            Row.Micros(plain), Row.Times(mix / plain), "< 300 µs, 0 B", mix < 300 && bytes == 0));
    }

    static (double Micros, double Bytes) Measure(HeadlessHost host, float[] block)
    {
        var mixing = new Timings();
        long allocated = 0;
        for (int i = 0; i < Frames; i++)
        {
            host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Engine.AudioListener.Mix(block, Rate);
            long end = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            mixing.Add(start, end);
        }
        return (mixing.Median, allocated / (double)Frames);
    }

    static HeadlessHost PlainClips(int count)
    {
        var host = new HeadlessHost(e => e.Scenes.Register(0, "Clips", scene =>
        {
            for (int i = 0; i < count; i++)
                scene.Create($"Loop {i}").Add<AudioSource>(s => { s.Clip = Sounds.FanHum; s.Loop = true; s.PlayOnAwake = true; s.Pitch = 0.8f + i * 0.05f; });
        }));
        host.LoadScene(0);
        var block = new float[Rate / 60 * 2];
        for (int i = 0; i < 600; i++) { host.Step(); host.Engine.AudioListener.Mix(block, Rate); }
        return host;
    }
}
