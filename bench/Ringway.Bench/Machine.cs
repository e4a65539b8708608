using System.Runtime.InteropServices;

namespace Ringway.Bench;

/// <summary>What the figures were measured on, printed above the table.</summary>
static class Machine
{
    public static string Describe(string? graphics)
    {
        var cpu = ReadField("/proc/cpuinfo", "model name") ?? RuntimeInformation.ProcessArchitecture.ToString();
        var memory = ReadField("/proc/meminfo", "MemTotal") is { } kb && long.TryParse(kb.Split(' ')[0], out var k) ? $", {k / (1024.0 * 1024.0):0.#} GiB" : "";
        var os = RuntimeInformation.OSDescription;
        var gpu = graphics != null ? $"; window under {graphics}" : "";
        return $"{cpu}, {Environment.ProcessorCount} cores{memory}; {os}; .NET {Environment.Version}{gpu}; {DateTime.UtcNow:yyyy-MM-dd}";
    }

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
