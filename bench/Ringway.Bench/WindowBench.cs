/*
 * Measures the game in real windows by starting it and a bare reference program as child processes
 * and reading their console lines. Run opens a display and writes the frame recording that the
 * bare program replays, then times starts, level 1 and every driving scene, one child at a time.
 * Launch does the work for each child: it gathers the output, polls memory and throws when the
 * child fails. The report rows are added only after the last launch, so a failure leaves no
 * half-filled section. The display outlives all the children and is disposed last.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ringway.Bench;

/// <summary>
/// The window figures, each from child processes under the display at hand (a private Xvfb when there is none):
/// frames per second in career level 1 beside the bare raylib program drawing the same frames, both uncapped;
/// whole-process start to the first drawn frame beside the bare program's; and the peak memory of each.
/// </summary>
static partial class WindowBench
{
    public const int Frames = 240;
    const int Runs = 2;
    const int StartRuns = 3;

    /// <summary>The display the window figures came from, and each driving scene's frame rate at 1280×720 and 1920×1080.</summary>
    public sealed record Result(string Display, Dictionary<int, (double Hd, double FullHd)> Fps);

    public static Result? Run(Report report)
    {
        using var display = Display.Open();
        if (display == null)
        {
            Console.Error.WriteLine("ringway-bench: no display and no Xvfb; the window figures are left out (apt-get install xvfb)");
            return null;
        }
        // The process id in the name keeps two benches running at once from overwriting each
        // other's recording. The finally block deletes it even when a launch throws.
        var recording = Path.Combine(Path.GetTempPath(), $"ringway-bench-{Environment.ProcessId}.frames");
        try
        {
            Console.WriteLine($"Recording {Frames} frames of level 1 for the bare program…");
            Recording.Write(recording, Frames, 1280, 720);
            var game = Program("ringway.dll");
            var bench = Program("Ringway.Bench.dll");

            var gameStart = new Timings();
            var bareStart = new Timings();
            for (int i = 0; i < StartRuns; i++)
            {
                // Timings holds microseconds and Launch gives milliseconds, hence × 1000 here and
                // / 1000 at the medians below. Game and bare starts alternate, so a slow spell on
                // the machine touches both.
                gameStart.Add(Launch(display, game, ["--frames", "1"]).FirstFrameMs * 1000);
                bareStart.Add(Launch(display, bench, [BareWindow.Option]).FirstFrameMs * 1000);
            }

            double gameFps = 0, bareFps = 0;
            long gamePeak = 0, barePeak = 0;
            string? renderer = null;
            for (int i = 0; i < Runs; i++)
            {
                var g = Launch(display, game, Drive(LevelBench.Level));
                var b = Launch(display, bench, [BareWindow.Option, recording]);
                // Adding each rate divided by Runs builds the mean: 100 and 120 fps add 50 + 60 =
                // 110. A run that printed no rate is NaN and makes the whole mean NaN, which then
                // misses the goal.
                gameFps += g.Fps / Runs;
                bareFps += b.Fps / Runs;
                gamePeak = Math.Max(gamePeak, g.PeakBytes);
                barePeak = Math.Max(barePeak, b.PeakBytes);
                renderer ??= b.Renderer;
            }

            // Every driving scene at both sizes.
            var fps = new Dictionary<int, (double, double)>();
            // The keys are the scene numbers of SceneBench.Scenes, which its table looks up to
            // fill the two window columns.
            foreach (var scene in SceneBench.Scenes)
            {
                var hd = Launch(display, game, [.. Drive(scene), "--window", "1280x720"]).Fps;
                var fullHd = Launch(display, game, [.. Drive(scene), "--window", "1920x1080"]).Fps;
                fps[scene] = (hd, fullHd);
                Console.WriteLine($"  scene {scene}: {hd:0} fps at 1280×720, {fullHd:0} fps at 1920×1080");
            }

            report.Section($"The window at 1280×720 under {display.Name} (reference: a bare raylib program drawing the same recorded frames)");
            // Both conditions must hold: 100 fps against a bare 120 is a ratio of 0.83 and misses,
            // though it is over 90.
            report.Add(new Row($"frames per second, career level 1 ({Frames} frames, uncapped, the rate after the first frame, mean of {Runs})", Row.Number(gameFps), Row.Number(bareFps), Row.Times(gameFps / bareFps), "≥ 90, ≥ 0.9×", gameFps >= 90 && gameFps / bareFps >= 0.9));
            double start = gameStart.Median / 1000, bareStartMs = bareStart.Median / 1000;
            report.Add(new Row($"process start to first drawn frame (median of {StartRuns})", Row.Millis(start), Row.Millis(bareStartMs), Row.Times(start / bareStartMs), "< 400 ms", start < 400));
            // The peaks are the highest of the runs, not a mean, and the null says that no goal is
            // judged.
            report.Add(new Row("peak memory (max RSS) in career level 1", $"{gamePeak / (1024.0 * 1024.0):0} MiB", $"{barePeak / (1024.0 * 1024.0):0} MiB", Row.Times(gamePeak / (double)barePeak), "", null));
            return new Result($"{display.Name}{(renderer != null ? $" ({renderer})" : "")}", fps);
        }
        finally { File.Delete(recording); }
    }

    /// <summary>The game's options for a scene driven by the autopilot, uncapped, for <see cref="Frames"/> frames.</summary>
    static string[] Drive(int scene) =>
        ["--scene", scene.ToString(CultureInfo.InvariantCulture), "--autopilot", "--uncapped", "--frames", Frames.ToString(CultureInfo.InvariantCulture)];

    static string Program(string dll)
    {
        var path = Path.Combine(AppContext.BaseDirectory, dll);
        return File.Exists(path) ? path : throw new FileNotFoundException($"{dll} is not beside the bench; build it with `dotnet build -c Release bench/Ringway.Bench`", path);
    }

    sealed record Launched(double FirstFrameMs, double Fps, long PeakBytes, string? Renderer);

    /// <summary>Runs a program to its end, timing its first drawn frame from the moment it was started and sampling its peak memory.</summary>
    static Launched Launch(Display display, string dll, string[] args)
    {
        // A new folder for each launch, so no preferences or caches carry over from one measured
        // run to the next. Only the game is told of it.
        var data = Path.Combine(Path.GetTempPath(), "ringway-bench-data-" + Guid.NewGuid().ToString("N")[..10]);
        // Redirected output and a changed environment both need UseShellExecute off.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        // The game's timing lines are log lines: --verbose puts them on the console, where they are read.
        if (Path.GetFileName(dll) == "ringway.dll") foreach (var a in new[] { "--verbose", "--data-dir", data }) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display.Variable;
        double firstFrame = double.NaN, fps = double.NaN;
        string? renderer = null;
        var output = new List<string>();
        // Started before the process, so the first-frame time includes creating the process and
        // starting the runtime.
        var started = Stopwatch.StartNew();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            // The two streams' handlers run on pool threads and may overlap, and List is not made
            // for concurrent writes.
            lock (output)
            {
                output.Add(e.Data);
                // Only the first matching line counts. The time is taken when the line arrives
                // here, so the child must flush it promptly for the figure to hold.
                if (double.IsNaN(firstFrame) && e.Data.Contains(BareWindow.FirstFrameLine, StringComparison.Ordinal)) firstFrame = started.Elapsed.TotalMilliseconds;
                if (FpsLine().Match(e.Data) is { Success: true } m) fps = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                if (e.Data.StartsWith(BareWindow.RendererLine, StringComparison.Ordinal)) renderer = e.Data[BareWindow.RendererLine.Length..];
            }
        };
        // Standard error has to be read even though nothing is measured from it: a full pipe would
        // block the child. Its lines serve the failure message.
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        long peak = 0;
        // Each 50 ms timeout takes one memory sample. The kernel's figure never falls while the
        // program runs, so only growth after the last sample is missed.
        while (!process.WaitForExit(50))
        {
            peak = Math.Max(peak, PeakResident(process.Id));
            // A hung child is killed after two minutes; its exit code is then not 0, so the check
            // below throws.
            if (started.Elapsed > TimeSpan.FromMinutes(2)) { process.Kill(); break; }
        }
        // The overload without a timeout also waits until both output streams have been handled to
        // their end; without it the last lines, the frame rate among them, could be missing.
        process.WaitForExit();
        // The bare program never gets the folder, so its absence is normal, and a leftover folder
        // does not spoil a measurement.
        try { Directory.Delete(data, recursive: true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
        lock (output)
        {
            // A missing frame rate is no failure, since the start runs use only the first-frame
            // time.
            if (process.ExitCode != 0 || double.IsNaN(firstFrame))
                throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} failed (exit {process.ExitCode}):\n  {string.Join("\n  ", output.TakeLast(20))}");
        }
        return new Launched(firstFrame, fps, peak, renderer);
    }

    /// <summary>The kernel's high-water mark of the process's resident memory (VmHWM), 0 once it has gone.</summary>
    static long PeakResident(int pid)
    {
        // A process that ends between the poll and the read raises an IOException; the 0 returned
        // then leaves the caller's maximum as it was.
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    [GeneratedRegex(@"\d+ after the first in [\d.]+ s \((\d+) fps\)")]
    private static partial Regex FpsLine();

    /// <summary>$DISPLAY when set, else a private Xvfb started for the run and stopped after it.</summary>
    sealed class Display : IDisposable
    {
        readonly Process? _xvfb;

        Display(string variable, Process? xvfb) => (Variable, _xvfb) = (variable, xvfb);

        /// <summary>The value of DISPLAY for the programs.</summary>
        public string Variable { get; }

        public string Name => _xvfb != null ? $"Xvfb {Variable}" : $"DISPLAY {Variable}";

        public static Display? Open()
        {
            if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } name) return new Display(name, null);
            var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            Process xvfb;
            try { xvfb = Process.Start(info)!; }
            catch (System.ComponentModel.Win32Exception) { return null; }
            _ = xvfb.StandardError.ReadToEndAsync();
            var number = xvfb.StandardOutput.ReadLineAsync();
            if (!number.Wait(TimeSpan.FromSeconds(10)) || number.Result is not { Length: > 0 } n)
            {
                xvfb.Kill();
                return null;
            }
            return new Display(":" + n.Trim(), xvfb);
        }

        public void Dispose()
        {
            if (_xvfb == null) return;
            if (!_xvfb.HasExited) _xvfb.Kill();
            _xvfb.WaitForExit(5000);
            _xvfb.Dispose();
        }
    }
}
