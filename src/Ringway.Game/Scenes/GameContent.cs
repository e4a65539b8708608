using Ringway.Engine;

namespace Ringway.Game.Scenes;

/// <summary>
/// Everything the game registers on an engine before its first scene: every scene by build index and name, and
/// the templates that scenes copy. The desktop program and the tests call this one entry point, then load
/// <see cref="SceneCatalog.StartScene"/>.
/// </summary>
public static class GameContent
{
    public static void Install(GameEngine engine)
    {
        engine.Resources.Register(Ui.LoadingScreen.TemplateName, LoadingScreenTemplate.Build());
        engine.Scenes.Register(SceneCatalog.Splash, "Splash", SplashScene.Build);
        engine.Scenes.Register(SceneCatalog.MainMenu, SceneCatalog.MainMenuName, MainMenuScene.Build);
        engine.Scenes.Register(SceneCatalog.LevelSelection, SceneCatalog.LevelSelectionName, LevelSelectionScene.Build);
        DrivingScenes.Register(engine.Scenes);
    }
}
