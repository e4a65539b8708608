namespace Ringway.Engine;

/// <summary>The folder where preferences, caches, logs and service files live.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "RINGWAY_DATA_DIR";

    /// <summary>--data-dir wins, then RINGWAY_DATA_DIR, then the XDG data home.</summary>
    public static string Resolve(string? commandLine)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return Path.GetFullPath(commandLine);
        var fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        return Path.Combine(XdgDataHome(), "ringway");
    }

    /// <summary>$XDG_DATA_HOME when it is an absolute path, else ~/.local/share.</summary>
    public static string XdgDataHome()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share") : xdg;
    }

    /// <summary>
    /// Resolves the data folder, creates it, and proves it takes a file; null and the reason, in one sentence, when
    /// it cannot hold the game's files. An empty --data-dir is a mistake, not a wish for the default folder.
    /// </summary>
    public static string? Prepare(string? commandLine, out string reason)
    {
        reason = "";
        if (commandLine != null && string.IsNullOrWhiteSpace(commandLine))
        {
            reason = "--data-dir needs a folder, not an empty value";
            return null;
        }
        string folder;
        try { folder = Resolve(commandLine); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            reason = $"the data folder '{commandLine}' is not a usable path ({e.Message})";
            return null;
        }
        if (File.Exists(folder))
        {
            reason = $"the data folder {folder} is a file, not a folder";
            return null;
        }
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = $"the data folder {folder} cannot be created ({e.Message})";
            return null;
        }
        try
        {
            using var probe = new FileStream(Path.Combine(folder, $".write-test-{Environment.ProcessId}"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            probe.WriteByte(0);
            probe.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"the data folder {folder} cannot be written ({e.Message})";
            return null;
        }
        return folder;
    }
}
