using System.Diagnostics;
using System.Runtime;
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
    /// <summary>Runs measured once warm; the speed is the median run's, so that one run slowed by a neighbour on the machine does not set it.</summary>
    const int MeasuredRuns = 5;
    /// <summary>
    /// A scene is warmed up until a whole run of it compiles at most this many methods: with tiered compilation a
    /// hot method passes through instrumented code before its final form, and code first met in a level (its
    /// hazards' foresight, say) takes many runs to settle, so a fixed warm-up measured the JIT's progress, not the game.
    /// </summary>
    const int SteadyCompilations = 5;
    /// <summary>
    /// Runs in a row that must each stay under <see cref="SteadyCompilations"/>: the runtime compiles its tier-ups on
    /// a thread of its own, in batches after a quiet spell, so one quiet run can fall between two batches.
    /// </summary>
    const int QuietRuns = 2;
    const int MaxWarmUpRuns = 40;
    /// <summary>Frames played in the scenes without a course to finish.</summary>
    const int FreeFrames = 60 * 60;

    public static readonly int[] Scenes = [SceneCatalog.FirstRun, SceneCatalog.FreeDriving, .. Enumerable.Range(SceneCatalog.FirstLevelScene, SceneCatalog.LevelCount)];

    /// <param name="Problem">Why the scene could not be measured (the autopilot did not finish it), or null.</param>
    /// <param name="SteadyBytes">Mean bytes per steady frame, of the frames that allocate at the same frame in two runs or more.</param>
    /// <param name="LoneFrames">Frames that allocated in one run only, and the bytes they took (see <see cref="Measure"/>).</param>
    public sealed record Figures(double Speed, double MedianMicros, double P99Micros, double SteadyBytes, long AllocatingFrames, long SteadyFrames, int WarmUpRuns, int LoneFrames = 0, long LoneBytes = 0, string? Problem = null);

    public static Dictionary<int, Figures> Run()
    {
        var figures = new Dictionary<int, Figures>();
        using var host = new HeadlessHost(e => LevelBench.Install(e), frameTime: FrameTime);
        foreach (var scene in Scenes)
        {
            try { figures[scene] = Measure(host, scene); }
            catch (InvalidOperationException e)
            {
                // One scene that cannot be driven is a finding of the run, not the end of it.
                figures[scene] = new Figures(double.NaN, double.NaN, double.NaN, double.NaN, 0, 0, 0, Problem: e.Message);
                Console.WriteLine($"  scene {scene}: not measured: {e.Message}");
            }
        }
        return figures;
    }

    static Figures Measure(HeadlessHost host, int scene)
    {
        // One sample for every run: each frame's slots are written anew, and no run leaves garbage for the next.
        var sample = new LevelBench.FrameSample(SceneCatalog.LevelOf(scene) > 0 ? LevelBench.FrameLimit : FreeFrames);
        int warmUps = 0, quiet = 0;
        long compiled = JitInfo.GetCompiledMethodCount(), before;
        do
        {
            before = compiled;
            Play(host, scene, sample);
            warmUps++;
            compiled = JitInfo.GetCompiledMethodCount();
            quiet = compiled - before <= SteadyCompilations ? quiet + 1 : 0;
        } while (quiet < QuietRuns && warmUps < MaxWarmUpRuns);

        // The runs are alike frame for frame, so an allocation of the game's recurs at the same frame in each of
        // them. A frame that allocates in one run alone is the runtime's: the frame and the size change from run to
        // run (see the bench's notes). Such lone frames are counted apart, not left out.
        var frameTimes = new Timings();
        var speeds = new Timings();
        var runsAllocating = new int[sample.Bytes.Length];
        var bytesAt = new long[sample.Bytes.Length];
        long steadyFrames = 0;
        for (int run = 0; run < MeasuredRuns; run++)
        {
            var (frames, seconds) = Play(host, scene, sample);
            for (int f = 0; f < frames; f++)
            {
                frameTimes.Add(sample.Micros(f));
                if (sample.IsEvent[f]) continue;
                steadyFrames++;
                if (sample.Bytes[f] == 0) continue;
                runsAllocating[f]++;
                bytesAt[f] += sample.Bytes[f];
            }
            speeds.Add(frames * FrameTime / seconds);
        }
        long steadyBytes = 0, allocating = 0, loneBytes = 0;
        int lone = 0;
        for (int f = 0; f < runsAllocating.Length; f++)
        {
            if (runsAllocating[f] == 1) (lone, loneBytes) = (lone + 1, loneBytes + bytesAt[f]);
            else if (runsAllocating[f] > 1) (allocating, steadyBytes) = (allocating + runsAllocating[f], steadyBytes + bytesAt[f]);
        }
        var result = new Figures(speeds.Median, frameTimes.Median, frameTimes.Percentile(99), steadyBytes / (double)steadyFrames, allocating, steadyFrames, warmUps, lone, loneBytes);
        Console.WriteLine($"  scene {scene}: {Row.Times(result.Speed)} real time, frame {Row.Micros(result.MedianMicros)} / {Row.Micros(result.P99Micros)}, {Row.Bytes(result.SteadyBytes)} per steady frame ({allocating} of {steadyFrames} frames; {LoneText(result)}), after {warmUps} warm-up runs");
        return result;
    }

    /// <summary>One run of the scene from its load: the frames played and the seconds they took.</summary>
    static (int Frames, double Seconds) Play(HeadlessHost host, int scene, LevelBench.FrameSample sample)
    {
        var start = Stopwatch.GetTimestamp();
        host.Engine.Scenes.Load(scene);
        int frames = SceneCatalog.LevelOf(scene) > 0 ? LevelBench.Drive(host, null, sample) : PlayFree(host, sample);
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        LevelBench.Fail(host, scene);
        return (frames, seconds);
    }

    /// <summary>
    /// A scene with no course: the load and then a minute of driving. The load is two frames here: the first
    /// frame's hooks spawn the car, which starts (its sounds, its ties to the HUD) in the second.
    /// </summary>
    static int PlayFree(HeadlessHost host, LevelBench.FrameSample sample)
    {
        for (int frame = 0; frame < FreeFrames; frame++)
        {
            sample.Begin(frame);
            host.Step();
            sample.End(frame);
            sample.IsEvent[frame] = frame <= 1;
        }
        return FreeFrames;
    }

    static string LoneText(Figures f) => f.LoneFrames == 0 ? "no lone frame" : $"{f.LoneFrames} lone, {Row.Bytes(f.LoneBytes)} in all";

    public static string Name(int scene) => scene switch
    {
        SceneCatalog.FirstRun => "1 (first run)",
        SceneCatalog.FreeDriving => "4 (free driving)",
        _ => $"{scene} (level {SceneCatalog.LevelOf(scene)})",
    };

    /// <summary>The per-scene table: the headless figures of <see cref="Run"/> and the window's frame rates.</summary>
    public static void Table(Report report, Dictionary<int, Figures>? headless, Dictionary<int, (double Hd, double FullHd)>? fps)
    {
        var rows = new List<string[]>();
        var misses = new List<string>();
        string Goal(bool met, string text, string what, int scene)
        {
            if (met) return text;
            misses.Add($"scene {scene} {what}");
            return $"**{text}**";
        }
        foreach (var scene in Scenes)
        {
            var row = new string[8];
            row[0] = Name(scene);
            if (headless?.GetValueOrDefault(scene) is { Problem: { } problem })
            {
                row[1] = Goal(false, "not measured", "headless figures", scene);
                row[2] = row[3] = row[4] = problem;
            }
            else if (headless?.GetValueOrDefault(scene) is { } h)
            {
                // The speed goal holds for the career levels; the first run and the park are shown beside them.
                row[1] = SceneCatalog.LevelOf(scene) > 0 ? Goal(h.Speed >= SpeedGoal, Row.Times(h.Speed), "headless speed", scene) : Row.Times(h.Speed);
                row[2] = Row.Micros(h.MedianMicros);
                row[3] = Row.Micros(h.P99Micros);
                row[4] = Goal(h.SteadyBytes == 0, $"{Row.Bytes(h.SteadyBytes)} ({h.AllocatingFrames} of {h.SteadyFrames}); {LoneText(h)}", "bytes per steady frame", scene);
                row[5] = h.WarmUpRuns < MaxWarmUpRuns ? h.WarmUpRuns.ToString() : $"{h.WarmUpRuns}, still compiling";
            }
            if (fps?.GetValueOrDefault(scene) is { } f)
            {
                row[6] = Goal(f.Hd >= 90, Row.Number(f.Hd), "fps at 1280×720", scene);
                row[7] = Goal(f.FullHd >= 60, Row.Number(f.FullHd), "fps at 1920×1080", scene);
            }
            rows.Add(row.Select(c => c ?? "").ToArray());
        }
        report.Table($"Every driving scene, the autopilot driving (headless: frames of 1/60 s, career levels from load to paid win, {MeasuredRuns} runs once warm, the speed of the median run: warm-up runs until {QuietRuns} in a row each compile at most {SteadyCompilations} methods; scenes 1 and 4 a minute each; window: {WindowBench.Frames} frames uncapped under the software renderer, the rate after the first frame). No bare twin of a whole scene exists, so these stand without a reference",
            ["Scene", $"headless speed (≥ {SpeedGoal}× for levels)", "frame median", "frame p99", "bytes per steady frame (0 B): mean (frames that allocate at the same frame in two runs or more); frames that allocate in one run alone", "warm-up runs", "window fps 1280×720 (≥ 90)", "window fps 1920×1080 (≥ 60)"],
            rows, misses);
    }

    const double SpeedGoal = 400;
}
