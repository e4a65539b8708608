using System.Globalization;
using Ringway.Engine;
using Ringway.Game.Driving;
using Ringway.Game.Scenes;

namespace Ringway.Game.Track;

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

    // The whole file is read and checked before anything is made, so a bad file never starts half a level.
    static void Build(Scene scene) => Build(scene, LevelLibrary.Load(scene.Engine, scene.BuildIndex));

    /// <summary>A driving scene from level data already read (tests build their own levels this way).</summary>
    internal static void Build(Scene scene, LevelData level)
    {
        // The driving controls sit on the canvas object, where the shared screens bind their pause and steering switch.
        var ui = DrivingUi.Build(scene, canvas => canvas.Add<MobileInput>());
        DrivingLevel.Build(scene, level, ui.Canvas, ui.Hud, ui.PausePanel, ui.PauseButton);
    }
}
