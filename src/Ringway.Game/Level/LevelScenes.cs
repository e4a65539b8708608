using System.Globalization;
using Ringway.Engine;
using Ringway.Game.Scenes;

namespace Ringway.Game.Level;

/// <summary>Registers the driving scenes: first run (1), free driving (4) and the career levels (5 to 20), each built from its level file.</summary>
public static class LevelScenes
{
    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(1, "First Run", scene => Build(scene));
        engine.Scenes.Register(4, "Free Driving", scene => Build(scene));
        for (int n = 1; n <= LevelLibrary.CareerLevels; n++)
            engine.Scenes.Register(n + 4, "Level " + n.ToString(CultureInfo.InvariantCulture), scene => Build(scene));
    }

    static void Build(Scene scene)
    {
        // The whole file is read and checked before anything is made, so a bad file never starts half a level.
        var level = LevelLibrary.Load(scene.BuildIndex);
        var controls = scene.Create("Pause Controls").Add<PauseControls>();
        var ui = DrivingUi.Build(scene, controls);
        controls.pausePanel = ui.PausePanel;
        DrivingLevel.Build(scene, level, ui.Canvas, ui.Hud);
    }
}
