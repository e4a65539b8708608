using System.Diagnostics;

namespace Ringway.Engine;

/// <summary>
/// Replaces a file whole or not at all: the new content goes to a temp file beside it, is flushed to disk and is
/// renamed over the old one, so a crash at any moment leaves the old file or the new one. The temp name carries the
/// process id, so two processes writing the same file never write into each other's temp file.
/// </summary>
public static class AtomicFile
{
    const string TempSuffix = ".tmp";

    /// <summary>Where this process writes the next content of <paramref name="path"/>.</summary>
    public static string TempPathFor(string path) => $"{path}.{Environment.ProcessId}{TempSuffix}";

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; throws IOException or UnauthorizedAccessException, with the old file whole, when it cannot.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string? keepPreviousAs = null)
    {
        var temp = TempPathFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // The replaced file stays whole under its second name; the new one takes its place in one rename.
            if (keepPreviousAs != null && File.Exists(path)) File.Replace(temp, path, keepPreviousAs, ignoreMetadataErrors: true);
            else File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Removes the temp files of <paramref name="path"/> that processes stopped mid-write left behind; a temp file of
    /// a process still running is its write under way and stays.
    /// </summary>
    public static void RemoveStaleTemps(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var prefix = Path.GetFileName(path) + ".";
        IEnumerable<string> temps;
        try { temps = Directory.EnumerateFiles(folder, prefix + "*" + TempSuffix).ToArray(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var temp in temps)
        {
            var id = Path.GetFileName(temp)[prefix.Length..^TempSuffix.Length];
            if (int.TryParse(id, out var pid) && !IsRunning(pid)) TryDelete(temp);
        }
        TryDelete(path + TempSuffix); // the temp name of builds before the process id went in
    }

    static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
