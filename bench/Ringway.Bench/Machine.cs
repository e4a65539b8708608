/*
 * Builds the one-line description of the machine and commit that the figures belong to. The caller
 * takes LoadAverage before the run and hands it to Describe, which reads it again itself, so
 * Describe has to be called once the measuring is over. Facts come from /proc and from git; one
 * that can't be read turns into a fallback word or is left out.
 */
using System.Runtime.InteropServices;

namespace Ringway.Bench;

/// <summary>What the figures were measured on, printed above the table.</summary>
static class Machine
{
    /// <summary>The 1, 5 and 15 minute load averages, as /proc/loadavg has them.</summary>
    public static string LoadAverage()
    {
        try { return string.Join(" / ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    /// <param name="loadBefore">The load average when the run began (<see cref="LoadAverage"/>).</param>
    public static string Describe(string? graphics, string loadBefore)
    {
        var cpu = ReadField("/proc/cpuinfo", "model name") ?? RuntimeInformation.ProcessArchitecture.ToString();
        // MemTotal is in kB, so two divisions by 1024 give GiB: "16777216 kB" becomes ", 16 GiB".
        var memory = ReadField("/proc/meminfo", "MemTotal") is { } kb && long.TryParse(kb.Split(' ')[0], out var k) ? $", {k / (1024.0 * 1024.0):0.#} GiB" : "";
        var os = RuntimeInformation.OSDescription;
        var gpu = graphics != null ? $"; window under {graphics}" : "";
        return $"{cpu}, {Environment.ProcessorCount} cores{memory}; {os}; .NET {Environment.Version}{gpu}; {DateTime.UtcNow:yyyy-MM-dd}; " +
               $"commit {Commit()}; load average {loadBefore} before the run, {LoadAverage()} after it";
    }

    /// <summary>The repository's commit, marked when the work tree has changes on top of it.</summary>
    static string Commit()
    {
        var root = Readme.RepositoryRoot();
        var head = Git(root, "rev-parse --short HEAD");
        if (head == null) return "unknown";
        // Untracked files don't count as changes; empty or null output leaves the bare hash.
        return Git(root, "status --porcelain --untracked-files=no") is { Length: > 0 } ? head + " with changes" : head;
    }

    /// <summary>
    /// Null means git could not be started or exited with an error; an empty string is a success
    /// that printed nothing.
    /// </summary>
    static string? Git(string root, string args)
    {
        try
        {
            var info = new System.Diagnostics.ProcessStartInfo("git", $"-C \"{root}\" {args}") { RedirectStandardOutput = true, RedirectStandardError = true };
            using var git = System.Diagnostics.Process.Start(info)!;
            // Read before waiting: git would block on a full pipe and never exit.
            var output = git.StandardOutput.ReadToEnd().Trim();
            git.WaitForExit();
            return git.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    /// <summary>
    /// Takes the first line that starts with the key and stops reading there; null when none
    /// matches or the file can't be read.
    /// </summary>
    static string? ReadField(string file, string key)
    {
        try
        {
            foreach (var line in File.ReadLines(file))
                if (line.StartsWith(key, StringComparison.Ordinal) && line.IndexOf(':') is var colon and > 0)
                    return line[(colon + 1)..].Trim();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
