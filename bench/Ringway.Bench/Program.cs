using System.Diagnostics;
using Ringway.Bench;
using Ringway.Engine;

// Headless frame cost: time and bytes allocated per frame for each case. The warm-up covers first uses and lasts
// long enough for the JIT to finish tiering the frame loop, whose first tiers allocate where the last does not.
const int Frames = 20_000;
var warmUp = TimeSpan.FromSeconds(1);

Console.WriteLine($"Headless frames at 1/60 s, {Frames} measured after {warmUp.TotalSeconds:0.#} s of warm-up (.NET {Environment.Version}, {Environment.ProcessorCount} cores)");
Console.WriteLine();
Console.WriteLine("| Case | µs per frame | bytes allocated per frame |");
Console.WriteLine("|---|---:|---:|");
foreach (var (name, build) in FrameCases.All)
{
    var (micros, bytes) = Measure(build);
    Console.WriteLine($"| {name} | {micros:0.00} | {bytes:0.#} |");
}

(double Micros, double Bytes) Measure(SceneBuilder build)
{
    using var host = new HeadlessHost(e => e.Scenes.Register(0, "Bench", build));
    host.LoadScene(0);
    for (var warming = Stopwatch.StartNew(); warming.Elapsed < warmUp;) host.Step(100);
    if (host.Log.Errors.Any()) throw new InvalidOperationException(string.Join("\n", host.Log.Errors));
    var before = GC.GetAllocatedBytesForCurrentThread();
    var clock = Stopwatch.StartNew();
    host.Step(Frames);
    clock.Stop();
    var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    return (clock.Elapsed.TotalMicroseconds / Frames, allocated / (double)Frames);
}
