using System.Runtime.InteropServices;

namespace Ringway.Engine;

/// <summary>The folder where preferences, caches, logs and service files live.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "RINGWAY_DATA_DIR";

    /// <summary>--data-dir wins, then RINGWAY_DATA_DIR, then the system's own place for an application's data.</summary>
    public static string Resolve(string? commandLine)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return Path.GetFullPath(commandLine);
        var fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        var system = OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;
        return DefaultFor(system, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
                          Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
    }

    /// <summary>
    /// The data folder when none is given: on Linux (and other Unix systems) "ringway" in the XDG data home; on
    /// Windows "Ringway" in %APPDATA%; on macOS ~/Library/Application Support/Ringway. Earlier versions used the
    /// XDG place on every system, so where only that folder exists it stays the data folder and no progress is lost.
    /// </summary>
    internal static string DefaultFor(OSPlatform system, string home, string appData, string? xdgDataHome)
    {
        var xdg = Path.Combine(XdgDataHome(home, xdgDataHome), "ringway");
        if (system != OSPlatform.Windows && system != OSPlatform.OSX) return xdg;
        var usual = system == OSPlatform.Windows ? Path.Combine(appData, "Ringway") : Path.Combine(home, "Library", "Application Support", "Ringway");
        return !Directory.Exists(usual) && Directory.Exists(xdg) ? xdg : usual;
    }

    /// <summary>$XDG_DATA_HOME when it is an absolute path, else ~/.local/share.</summary>
    public static string XdgDataHome() =>
        XdgDataHome(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), Environment.GetEnvironmentVariable("XDG_DATA_HOME"));

    static string XdgDataHome(string home, string? xdg) =>
        string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg) ? Path.Combine(home, ".local", "share") : xdg;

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
