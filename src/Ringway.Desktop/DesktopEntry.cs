using System.Text;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// --install-desktop-entry: puts the game into the desktop's launcher, for the user alone: the entry shipped in
/// Assets with its Exec line pointing at this copy of the program, and the icon at every size it ships, under the
/// XDG data folder (~/.local/share unless XDG_DATA_HOME says otherwise).
/// </summary>
static class DesktopEntry
{
    public const string Name = "ringway";

    public static int Install(TextWriter output, TextWriter errors)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        var data = DataFolder.XdgDataHome();
        try
        {
            var entry = Path.Combine(data, "applications", Name + ".desktop");
            Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
            File.WriteAllText(entry, WithExec(File.ReadAllText(Path.Combine(assets, Name + ".desktop")), Command()));
            output.WriteLine($"Installed {entry}");
            foreach (var icon in Directory.GetFiles(Path.Combine(assets, "Icons"), Name + "-*.png"))
            {
                var size = Path.GetFileNameWithoutExtension(icon)[(Name.Length + 1)..];
                var to = Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", Name + ".png");
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(icon, to, overwrite: true);
                output.WriteLine($"Installed {to}");
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"ringway: the desktop entry could not be installed: {e.Message}");
            return 1;
        }
    }

    /// <summary>How the launcher starts this copy: the program itself, or the host with the program when run through it.</summary>
    static string[] Command()
    {
        var process = Environment.ProcessPath ?? Path.Combine(AppContext.BaseDirectory, Name);
        return Path.GetFileNameWithoutExtension(process) == "dotnet"
            ? [process, Path.Combine(AppContext.BaseDirectory, Name + ".dll")]
            : [process];
    }

    /// <summary>The entry's text with its Exec line replaced; each argument quoted as the desktop entry format asks.</summary>
    internal static string WithExec(string entry, IEnumerable<string> command)
    {
        var exec = "Exec=" + string.Join(' ', command.Select(Quote));
        var lines = entry.ReplaceLineEndings("\n").Split('\n').Select(l => l.StartsWith("Exec=", StringComparison.Ordinal) ? exec : l);
        return string.Join('\n', lines);
    }

    // Inside the quotes " ` $ and \ take a backslash; then, as in every value of the file, each backslash is
    // doubled, and a % is written twice so the launcher does not take it for a field code.
    static string Quote(string argument)
    {
        var quoted = new StringBuilder("\"");
        foreach (var c in argument)
        {
            if (c is '"' or '`' or '$') quoted.Append(@"\\").Append(c);
            else if (c == '\\') quoted.Append(@"\\\\");
            else if (c == '%') quoted.Append("%%");
            else quoted.Append(c);
        }
        return quoted.Append('"').ToString();
    }
}
