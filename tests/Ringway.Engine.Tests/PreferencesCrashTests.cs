using System.Collections.Concurrent;
using System.Diagnostics;
using Ringway.PrefsWriter;
using Xunit.Abstractions;

namespace Ringway.Engine.Tests;

public class PreferencesCrashTests(ITestOutputHelper output)
{
    const int Kills = 40;
    static readonly TimeSpan Budget = TimeSpan.FromSeconds(20);

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_whole_file_holding_a_flushed_value()
    {
        using var folder = new TempFolder();
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        int kills = 0, midWrite = 0, held = 0;

        while (kills < Kills && clock.Elapsed < Budget)
        {
            // Killed after a few flushes have returned and a few ms more, so the kill lands anywhere in a write
            // however slowly a busy machine lets the writer go (its first flush alone can take 40 ms or 400).
            var printed = RunAndKill(folder.Path, random.Next(0, 5), TimeSpan.FromMilliseconds(random.Next(0, 6)));
            kills++;
            if (Directory.EnumerateFiles(folder.Path, Preferences.FileName + ".*.tmp").Any()) midWrite++;

            // What the next start of the game would see.
            var log = new Log();
            var prefs = new Preferences(folder.Path, log);
            Assert.Empty(log.Errors);
            var value = Snapshot.Read(prefs);
            if (printed.Count > 0) Assert.Equal(held + 1, printed[0]); // the writer went on from the file it found
            var lastFlushed = printed.Count > 0 ? printed[^1] : held;
            Assert.True(value == lastFlushed || value == lastFlushed + 1,
                $"kill {kills} (seed {seed}): the file holds {value}, the last flush that returned stored {lastFlushed}");
            held = value;
        }

        output.WriteLine($"{kills} kills in {clock.Elapsed.TotalSeconds:0.0} s, {midWrite} with a write under way, counter reached {held}");
        Assert.True(kills >= 10, $"only {kills} kills fitted in {Budget.TotalSeconds} s");
        Assert.True(held > kills, "the writer hardly wrote anything between kills");
    }

    /// <summary>
    /// Starts the writer on <paramref name="folder"/>, kills it <paramref name="after"/> its first
    /// <paramref name="flushes"/> flushes have returned (or it is ready, for none), returns what it printed.
    /// </summary>
    static List<int> RunAndKill(string folder, int flushes, TimeSpan after)
    {
        var start = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ringway.PrefsWriter.dll"));
        start.ArgumentList.Add(folder);
        var lines = new ConcurrentQueue<string>();
        var errors = new ConcurrentQueue<string>();
        using var ready = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (e.Data != "ready") lines.Enqueue(e.Data);
            if (lines.Count >= flushes) ready.Set();
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) errors.Enqueue(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (!ready.Wait(TimeSpan.FromSeconds(30)))
                Assert.Fail($"the writer never got ready and through {flushes} flushes (exited: {process.HasExited}): {string.Join(" | ", errors)}");
            Thread.Sleep(after);
            Assert.False(process.HasExited, $"the writer stopped by itself: {string.Join(" | ", errors)}");
        }
        finally
        {
            process.Kill();
            process.WaitForExit(); // also drains what it printed
        }
        Assert.Empty(errors);
        return lines.Select(int.Parse).ToList();
    }

    static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}
