namespace Ringway.Game.Scenes;

/// <summary>The game's scenes by build index, and the two names other scenes load them by.</summary>
public static class SceneCatalog
{
    public const int Splash = 0;
    public const int FirstRun = 1;
    public const int MainMenu = 2;
    public const int LevelSelection = 3;
    public const int FreeDriving = 4;

    /// <summary>Career level N is build index N + 4: level 1 is scene 5, level 16 scene 20.</summary>
    public const int FirstLevelScene = 5;
    public const int LevelCount = 16;
    public const int LastLevelScene = FirstLevelScene + LevelCount - 1;

    public const string MainMenuName = "Main Menu";
    public const string LevelSelectionName = "Level Selection";

    /// <summary>The scene the program opens on.</summary>
    public const int StartScene = Splash;

    /// <summary>Every build index the game registers (<see cref="GameContent.Install"/>), known before it does.</summary>
    public static IEnumerable<int> BuildIndices => Enumerable.Range(Splash, LastLevelScene + 1);

    public static int LevelScene(int level) => level + 4;

    /// <summary>The career level a build index holds, or 0 when it holds none.</summary>
    public static int LevelOf(int buildIndex) => buildIndex is >= FirstLevelScene and <= LastLevelScene ? buildIndex - 4 : 0;
}
