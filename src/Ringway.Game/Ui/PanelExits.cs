using Ringway.Engine;
using Ringway.Game.Scenes;

namespace Ringway.Game.Ui;

/// <summary>
/// The ways out of a driving scene's panels, which stop time while they are open: each sets the time scale back
/// to 1 before the next scene loads, so no scene is left frozen.
/// </summary>
internal static class PanelExits
{
    public static void Home(GameEngine engine) => Leave(engine, SceneCatalog.MainMenuName);

    public static void LevelScreen(GameEngine engine) => Leave(engine, SceneCatalog.LevelSelectionName);

    /// <summary>The career level after the one being played, through the loading screen; nothing after the last.</summary>
    public static void NextLevel(GameEngine engine)
    {
        int level = SceneCatalog.LevelOf(engine.Scenes.ActiveBuildIndex);
        if (level < 1 || level >= SceneCatalog.LevelCount) return;
        engine.Time.TimeScale = 1f;
        LoadingScreen.Load(engine, SceneCatalog.LevelScene(level + 1));
    }

    public static void Restart(GameEngine engine)
    {
        engine.Time.TimeScale = 1f;
        engine.Scenes.Load(engine.Scenes.ActiveBuildIndex);
    }

    static void Leave(GameEngine engine, string scene)
    {
        engine.Time.TimeScale = 1f;
        engine.Scenes.Load(scene);
    }
}
