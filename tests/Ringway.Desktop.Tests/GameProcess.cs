using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ringway.Desktop.Tests;

/// <summary>A window test, on the tests' own virtual screen where Xvfb is installed; skipped, saying why, where no window can be opened or driven.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsXdotool = false, bool needsXprop = false, [CallerMemberName] string test = "")
    {
        Skip = VirtualScreen.Unavailable
               ?? (needsXdotool ? VirtualScreen.Missing("xdotool", "xdotool", "it moves the mouse and presses the keys") : null)
               ?? (needsXprop ? VirtualScreen.Missing("xprop", "x11-utils", "it reads the window's properties") : null);
        // dotnet test's console shows a skipped test's name but not its reason, so the name carries it.
        if (Skip != null) DisplayName = $"{test} (skipped: {Skip})";
    }
}

/// <summary>The built program, started as a child process with a data folder of its own; its output is collected line by line.</summary>
public sealed class GameProcess : IDisposable
{
    readonly Process _process;
    readonly ConcurrentQueue<string> _lines = new();
    readonly List<string> _seen = new();
    readonly List<string> _stdout = new(), _stderr = new();

    void Received(string? line, List<string> stream)
    {
        if (line == null) return;
        lock (stream) stream.Add(line);
        _lines.Enqueue(line);
    }

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));

    /// <summary>The desktop project's output folder for the configuration these tests were built in.</summary>
    public static string ProgramFolder => Path.GetDirectoryName(ProgramPath())!;

    /// <summary>Copies the built program, with its content and assets, into <paramref name="folder"/>.</summary>
    public static void CopyProgram(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(ProgramFolder, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(folder, Path.GetRelativePath(ProgramFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    /// <summary>ringway.dll in the desktop project's output for the configuration these tests were built in.</summary>
    public static string ProgramPath()
    {
        var here = Path.GetDirectoryName(Assembly.GetExecutingAssembly().Location)!; // …/tests/X/bin/<Config>/<tfm>
        var tfm = Path.GetFileName(here);
        var config = Path.GetFileName(Path.GetDirectoryName(here)!);
        var root = here;
        while (!File.Exists(Path.Combine(root, "Ringway.slnx"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("the repository root was not found");
        var dll = Path.Combine(root, "src", "Ringway.Desktop", "bin", config, tfm, "ringway.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException("the desktop program is not built", dll);
    }

    readonly bool _ownsDataDir;

    /// <param name="args">The program's options; "{data}" stands for the data folder.</param>
    /// <param name="dataDir">A data folder that outlives this run, for a later one; a new one, removed on dispose, when null.</param>
    /// <param name="programFolder">A copy of the program to run instead of the built one.</param>
    /// <param name="verbose">Run with --verbose, so the game's log lines, which the tests wait for, reach its console.</param>
    /// <param name="environment">Environment variables to set for the program.</param>
    public GameProcess(string args, bool withDisplay = true, string? dataDir = null, string? programFolder = null, bool verbose = true,
                       IReadOnlyDictionary<string, string>? environment = null)
    {
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "ringway-window-" + Guid.NewGuid().ToString("N")[..10]);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(programFolder != null ? Path.Combine(programFolder, "ringway.dll") : ProgramPath());
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) info.ArgumentList.Add(a.Replace("{data}", DataDir));
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(DataDir);
        if (verbose) info.ArgumentList.Add("--verbose");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        if (withDisplay) VirtualScreen.Apply(info);
        else
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => Received(e.Data, _stdout);
        _process.ErrorDataReceived += (_, e) => Received(e.Data, _stderr);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string DataDir { get; }
    public bool HasExited => _process.HasExited;
    public int Id => _process.Id;

    /// <summary>Every line of standard output and standard error so far, in the order they arrived.</summary>
    public IReadOnlyList<string> Output { get { Drain(); return _seen; } }

    /// <summary>Standard output alone, for what the console shows a player or a script.</summary>
    public IReadOnlyList<string> StandardOutput { get { lock (_stdout) return _stdout.ToArray(); } }

    /// <summary>Standard error alone.</summary>
    public IReadOnlyList<string> StandardError { get { lock (_stderr) return _stderr.ToArray(); } }

    void Drain() { while (_lines.TryDequeue(out var l)) _seen.Add(l); }

    /// <summary>
    /// Waits for a line that starts with <paramref name="prefix"/>, among the lines from the <paramref name="from"/>th
    /// on (see <see cref="Output"/>); fails with the output so far.
    /// </summary>
    public string WaitForLine(string prefix, int seconds = 30, int from = 0)
    {
        string? Find() => _seen.Skip(from).FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            Drain();
            var line = Find();
            if (line != null) return line;
            if (_process.HasExited) { _process.WaitForExit(); Drain(); line = Find(); if (line != null) return line; break; }
            Thread.Sleep(20);
        }
        throw new TimeoutException($"'{prefix}' never appeared within {seconds} s.\nOutput:\n  {string.Join("\n  ", Output)}");
    }

    public int WaitForExit(int seconds = 30)
    {
        if (!_process.WaitForExit(seconds * 1000)) throw new TimeoutException($"the program did not exit within {seconds} s.\nOutput:\n  {string.Join("\n  ", Output)}");
        _process.WaitForExit(); // let the output readers finish
        Drain();
        return _process.ExitCode;
    }

    /// <summary>Asks the program to quit as a desktop session would at log-out (SIGTERM).</summary>
    public void Terminate()
    {
        if (kill(_process.Id, 15) != 0) throw new InvalidOperationException($"SIGTERM to {_process.Id} failed: {Marshal.GetLastPInvokeError()}");
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>Runs a tool (on the tests' display) to its end; fails with its output when it fails.</summary>
    public static string Run(string tool, string args, int seconds = 15)
    {
        var info = new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        VirtualScreen.Apply(info);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000)) { p.Kill(); throw new TimeoutException($"{tool} {args} did not finish in {seconds} s"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {args} failed ({p.ExitCode}): {stderr.Result}");
        return stdout.Result;
    }

    public void Dispose()
    {
        if (!_process.HasExited) { _process.Kill(); _process.WaitForExit(5000); }
        _process.Dispose();
        if (!_ownsDataDir) return;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
