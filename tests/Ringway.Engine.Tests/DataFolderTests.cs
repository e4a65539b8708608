using System.Runtime.InteropServices;

namespace Ringway.Engine.Tests;

public class DataFolderTests
{
    // (system, XDG_DATA_HOME, the folders that exist already under the home, the data folder relative to the home)
    public static TheoryData<string, string?, string[], string> Cases() => new()
    {
        { "Linux", null, [], ".local/share/ringway" },
        { "Linux", "/elsewhere", [], "/elsewhere/ringway" },
        { "Linux", "relative", [], ".local/share/ringway" },              // the XDG rule: a relative path is ignored
        { "Windows", null, [], "AppData/Roaming/Ringway" },
        { "Windows", null, [".local/share/ringway"], ".local/share/ringway" }, // an earlier version's progress stays where it is
        { "Windows", null, [".local/share/ringway", "AppData/Roaming/Ringway"], "AppData/Roaming/Ringway" },
        { "OSX", null, [], "Library/Application Support/Ringway" },
        { "OSX", null, [".local/share/ringway"], ".local/share/ringway" },
        { "OSX", null, [".local/share"], "Library/Application Support/Ringway" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_default_data_folder_is_the_systems_own_and_an_earlier_versions_folder_is_kept(string system, string? xdg, string[] existing, string expected)
    {
        using var home = new TempFolder();
        foreach (var folder in existing) Directory.CreateDirectory(Path.Combine(home.Path, folder));
        var appData = Path.Combine(home.Path, "AppData", "Roaming");

        var chosen = DataFolder.DefaultFor(OSPlatform.Create(system.ToUpperInvariant()), home.Path, appData, xdg);

        Assert.Equal(Path.Combine(home.Path, expected), chosen);
    }
}
