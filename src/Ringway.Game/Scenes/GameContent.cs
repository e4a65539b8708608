using System.Runtime.CompilerServices;
using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Game.Content;
using Ringway.Game.Track;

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
        PlayerCars.Register(engine.Resources);
        LevelScenes.Register(engine);
        engine.SceneBuildFailed += (index, _) => BackToMenu(engine, index);
        Ui.FocusPause.Install(engine);
        Ui.ScreenNotice.Install(engine);
        engine.Services.Register(Driving.BindingsFile.Open(engine));
        MakeSharedContentAhead();
    }

    static int _madeAhead;

    // The synthesised sounds, the driving screen's pictures and the run clock's and HUD's labels are made once per
    // process, by the first level that asks for them (some 30 ms of the level's load); made on another thread while
    // the splash and menus show, they are ready when it does.
    static void MakeSharedContentAhead()
    {
        if (Interlocked.Exchange(ref _madeAhead, 1) != 0) return;
        Task.Run(() =>
        {
            Sounds.MakeAll();
            Driving.ControlArt.MakeAll();
            RuntimeHelpers.RunClassConstructor(typeof(Records.RunClock).TypeHandle); // its seven hundred labels
            RuntimeHelpers.RunClassConstructor(typeof(Driving.VehicleMenu).TypeHandle); // its speeds and ratios
        });
    }

    // A scene that cannot be built (a damaged or missing level file) would leave the player on an empty screen.
    static void BackToMenu(GameEngine engine, int failed)
    {
        if (failed == SceneCatalog.MainMenu) return;
        engine.Log.Info($"Scene {failed} could not be opened; back to the main menu");
        engine.Time.TimeScale = 1f;
        engine.Scenes.Load(SceneCatalog.MainMenu);
    }
}
