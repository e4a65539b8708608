using System.Diagnostics;
using Ringway.Engine;
using Ringway.Game.Records;
using Ringway.Vehicles;

namespace Ringway.Bench;

/// <summary>
/// Level 1's run records, headless with the autopilot: the instant restart (Backspace) to a new run with its car
/// and ghost, and the frame cost of recording the run and of showing one ghost, each beside the same level with
/// neither (the run clock and the ghost switched off after the load).
/// </summary>
static class RecordsBench
{
    const int WarmUp = 3, Measured = 5, Restarts = 20;

    public static void Run(Report report)
    {
        using var host = new HeadlessHost(e => LevelBench.Install(e), frameTime: 1f / 60f);
        host.LoadScene(LevelBench.Level);

        var restarts = new Timings();
        for (int i = 0; i < WarmUp + Restarts; i++)
        {
            host.StepSeconds(0.5f);
            host.Hold(Key.Backspace);
            var pressed = Stopwatch.GetTimestamp();
            host.Step(2); // the frame that takes the key, then the one that loads the level and makes the car
            var ready = Stopwatch.GetTimestamp();
            host.Release(Key.Backspace);
            if (host.Engine.FindWithTag(CarBuilder.PlayerTag) == null || host.Engine.FindFirst<GhostCar>() == null)
                throw new InvalidOperationException("the instant restart did not bring back the car and its ghost");
            if (i >= WarmUp) restarts.Add(pressed, ready);
        }

        var none = Drive(host, clock: false, ghost: false);
        var recording = Drive(host, clock: true, ghost: false);
        var both = Drive(host, clock: true, ghost: true);

        report.Section($"Level 1's records: times, ghosts and the instant restart (headless, autopilot driving, {Measured} runs each after {WarmUp} warm-up runs; reference: the same runs with neither the run clock nor the ghost)");
        report.Add(new Row("instant restart (Backspace) to the new run's car and ghost (median)", Row.Millis(restarts.Median / 1000), "", "", "< 50 ms", restarts.Median < 50_000));
        report.Add(new Row("frame, median, recording the run", Row.Micros(recording.Median), Row.Micros(none.Median), Row.Times(recording.Median / none.Median), "", null));
        report.Add(new Row("frame, median, recording the run and showing one ghost", Row.Micros(both.Median), Row.Micros(none.Median), Row.Times(both.Median / none.Median), "≤ 1.05×", both.Median <= none.Median * 1.05));
        report.Add(new Row("bytes allocated per steady frame, recording and showing one ghost", $"{Row.Bytes(both.Bytes)} ({both.AllocatingFrames} of {both.Frames} frames)",
            $"{Row.Bytes(none.Bytes)} ({none.AllocatingFrames} of {none.Frames} frames)", "", "0 B", both.Bytes == 0 || both.Bytes <= none.Bytes));
    }

    sealed record Result(double Median, double Bytes, long AllocatingFrames, long Frames);

    static Result Drive(HeadlessHost host, bool clock, bool ghost)
    {
        var frames = new Timings();
        long bytes = 0, allocating = 0, steady = 0;
        for (int run = 0; run < WarmUp + Measured; run++)
        {
            host.Engine.Scenes.Load(LevelBench.Level);
            host.Step();
            host.Find("Run Clock")?.SetActive(clock);
            host.Find("Ghost")?.SetActive(ghost);
            var sample = new LevelBench.FrameSample(LevelBench.FrameLimit);
            int driven = LevelBench.Drive(host, null, sample);
            if (run < WarmUp) continue;
            for (int f = 0; f < driven; f++)
            {
                frames.Add(sample.Micros(f));
                if (sample.IsEvent[f]) continue;
                steady++;
                bytes += sample.Bytes[f];
                if (sample.Bytes[f] > 0) allocating++;
            }
        }
        return new Result(frames.Median, bytes / (double)steady, allocating, steady);
    }
}
