using System.Diagnostics;
using Ringway.Engine;
using Ringway.Game.Course;
using Ringway.Game.Scenes;

namespace Ringway.Bench;

/// <summary>
/// Every driving scene as the headless game plays it with the autopilot at the wheel, frames of 1/60 s: the
/// career levels from their load to the paid win, the first-run scene and the free-driving park for a minute of
/// play. Per scene: simulated seconds per second, frame time (median, 99th percentile) and bytes allocated per
/// steady frame. No bare twin of a whole level exists, so these figures stand without a reference.
/// </summary>
static class SceneBench
{
    const float FrameTime = 1f / 60f;
    const int WarmUpRuns = 1;
    const int MeasuredRuns = 3;
    /// <summary>Frames played in the scenes without a course to finish.</summary>
    const int FreeFrames = 60 * 60;

    public static readonly int[] Scenes = [SceneCatalog.FirstRun, SceneCatalog.FreeDriving, .. Enumerable.Range(SceneCatalog.FirstLevelScene, SceneCatalog.LevelCount)];

    public sealed record Figures(double Speed, double MedianMicros, double P99Micros, double SteadyBytes, long AllocatingFrames, long SteadyFrames);

    public static Dictionary<int, Figures> Run()
    {
        var figures = new Dictionary<int, Figures>();
        using var host = new HeadlessHost(e => LevelBench.Install(e), frameTime: FrameTime);
        foreach (var scene in Scenes)
        {
            var frameTimes = new Timings();
            long steadyBytes = 0, steadyFrames = 0, allocating = 0;
            double simulated = 0, wall = 0;
            for (int run = 0; run < WarmUpRuns + MeasuredRuns; run++)
            {
                var sample = new LevelBench.FrameSample(SceneCatalog.LevelOf(scene) > 0 ? LevelBench.FrameLimit : FreeFrames);
                var start = Stopwatch.GetTimestamp();
                host.Engine.Scenes.Load(scene);
                int frames = SceneCatalog.LevelOf(scene) > 0 ? LevelBench.Drive(host, null, sample) : Play(host, sample);
                var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
                LevelBench.Fail(host, scene);
                if (run < WarmUpRuns) continue;
                for (int f = 0; f < frames; f++)
                {
                    frameTimes.Add(sample.Micros(f));
                    if (sample.IsEvent[f]) continue;
                    steadyBytes += sample.Bytes[f];
                    steadyFrames++;
                    if (sample.Bytes[f] > 0) allocating++;
                }
                simulated += frames * FrameTime;
                wall += seconds;
            }
            var result = new Figures(simulated / wall, frameTimes.Median, frameTimes.Percentile(99), steadyBytes / (double)steadyFrames, allocating, steadyFrames);
            figures[scene] = result;
            Console.WriteLine($"  scene {scene}: {Row.Times(result.Speed)} real time, frame {Row.Micros(result.MedianMicros)} / {Row.Micros(result.P99Micros)}, {Row.Bytes(result.SteadyBytes)} per steady frame ({allocating} of {steadyFrames} frames)");
        }
        return figures;
    }

    /// <summary>A scene with no course: the load's frame (the one event) and then a minute of driving.</summary>
    static int Play(HeadlessHost host, LevelBench.FrameSample sample)
    {
        for (int frame = 0; frame < FreeFrames; frame++)
        {
            sample.Begin(frame);
            host.Step();
            sample.End(frame);
            sample.IsEvent[frame] = frame == 0;
        }
        return FreeFrames;
    }

    public static string Name(int scene) => scene switch
    {
        SceneCatalog.FirstRun => "1 (first run)",
        SceneCatalog.FreeDriving => "4 (free driving)",
        _ => $"{scene} (level {SceneCatalog.LevelOf(scene)})",
    };
}
