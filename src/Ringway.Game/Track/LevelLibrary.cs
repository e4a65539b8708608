using System.Globalization;
using Ringway.Engine;

namespace Ringway.Game.Track;

/// <summary>
/// A session whose level files are somewhere other than the copy beside the program: the level editor works on
/// the repository's own files, and its play-tests read what it saved there.
/// </summary>
public sealed record LevelFolder(string Path);

/// <summary>Where the level files are: Content/Levels beside the program, one file per driving scene.</summary>
public static class LevelLibrary
{
    public const int FirstCareerScene = 5;
    public const int CareerLevels = 16;

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    /// <summary>The folder this engine's session reads level files from: its <see cref="LevelFolder"/>, else <see cref="Folder"/>.</summary>
    public static string FolderOf(GameEngine engine) => engine.Services.Get<LevelFolder>()?.Path ?? Folder;

    /// <summary>"level01.json" … "level16.json" for career levels, "freedrive.json" and "firstrun.json" for scenes 4 and 1.</summary>
    public static string FileFor(int buildIndex, string folder) => Path.Combine(folder, buildIndex switch
    {
        1 => "firstrun.json",
        4 => "freedrive.json",
        _ => "level" + (buildIndex - 4).ToString("00", CultureInfo.InvariantCulture) + ".json",
    });

    public static string FileFor(int buildIndex) => FileFor(buildIndex, Folder);

    public static LevelData Load(int buildIndex) => LevelFile.Load(FileFor(buildIndex));

    public static LevelData Load(GameEngine engine, int buildIndex) => LevelFile.Load(FileFor(buildIndex, FolderOf(engine)));
}
