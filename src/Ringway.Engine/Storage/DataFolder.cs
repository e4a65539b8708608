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
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "ringway");
    }
}
