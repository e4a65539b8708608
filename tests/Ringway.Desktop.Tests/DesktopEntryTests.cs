/*
 * Installs the desktop entry from a copy of the built program into a temporary XDG data folder,
 * then checks the launcher file and the icons written there. Program copy and install target share
 * one temporary root, so a single delete clears both.
 */
namespace Ringway.Desktop.Tests;

public class DesktopEntryTests
{
    [Fact]
    public void Installing_the_desktop_entry_puts_it_and_every_icon_size_under_the_XDG_data_folder_with_the_program_quoted()
    {
        // A folder whose name the launcher would misread unquoted: a space, a $ and a %.
        var root = Directory.CreateTempSubdirectory("ringway-entry-").FullName;
        try
        {
            var program = Path.Combine(root, "Ringway $HOME 100%");
            GameProcess.CopyProgram(program);
            var xdg = Path.Combine(root, "xdg");
            // The constructor splits its argument string at spaces, so the awkward path goes in
            // through programFolder, which becomes one argument whole.
            using var game = new GameProcess("--install-desktop-entry", withDisplay: false, programFolder: program, verbose: false,
                                             environment: new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdg });
            Assert.Equal(0, game.WaitForExit());

            var entry = File.ReadAllLines(Path.Combine(xdg, "applications", "ringway.desktop"));
            Assert.Contains("[Desktop Entry]", entry);
            Assert.Contains("Icon=ringway", entry);
            // Through the host, as the tests run it; the $ escaped twice (for the quotes, then the file's own rule), the % doubled.
            var exec = entry.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal));
            Assert.Matches("^Exec=\"/[^\"]*dotnet\" ", exec);
            // In the file itself the folder reads Ringway \\$HOME 100%%, with two backslashes,
            // since the C# literal halves the four.
            Assert.EndsWith($" \"{root}/Ringway \\\\$HOME 100%%/ringway.dll\"", exec);

            var shipped = Directory.GetFiles(Path.Combine(program, "Assets", "Icons"), "ringway-*.png");
            // Without this count, an empty icon folder would let the loop below pass with nothing
            // checked.
            Assert.Equal(8, shipped.Length);
            foreach (var icon in shipped)
            {
                // A file named ringway-48.png gives "48" and so the folder 48x48.
                var size = Path.GetFileNameWithoutExtension(icon)["ringway-".Length..];
                var installed = Path.Combine(xdg, "icons", "hicolor", $"{size}x{size}", "apps", "ringway.png");
                Assert.Equal(File.ReadAllBytes(icon), File.ReadAllBytes(installed));
            }
            // One line for the entry and one for each icon, so 1 + 8 = 9.
            Assert.Equal(1 + shipped.Length, game.StandardOutput.Count(l => l.StartsWith("Installed ", StringComparison.Ordinal)));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
