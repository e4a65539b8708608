using System.Globalization;

namespace Ringway.Game.Level;

/// <summary>Where the level files are: Content/Levels beside the program, one file per driving scene.</summary>
public static class LevelLibrary
{
    public const int FirstCareerScene = 5;
    public const int CareerLevels = 16;

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    /// <summary>"level01.json" … "level16.json" for career levels, "freedrive.json" and "firstrun.json" for scenes 4 and 1.</summary>
    public static string FileFor(int buildIndex) => buildIndex switch
    {
        1 => Path.Combine(Folder, "firstrun.json"),
        4 => Path.Combine(Folder, "freedrive.json"),
        _ => Path.Combine(Folder, "level" + (buildIndex - 4).ToString("00", CultureInfo.InvariantCulture) + ".json"),
    };

    public static LevelData Load(int buildIndex) => LevelFile.Load(FileFor(buildIndex));
}
