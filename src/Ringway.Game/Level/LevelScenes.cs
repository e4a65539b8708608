using System.Globalization;
using Ringway.Engine;
using Ringway.Engine.Ui;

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

    // The whole file is read and checked before anything is made, so a bad file never starts half a level.
    static void Build(Scene scene) => Build(scene, LevelLibrary.Load(scene.BuildIndex));

    /// <summary>A driving scene from level data already read (tests build their own levels this way).</summary>
    internal static void Build(Scene scene, LevelData level)
    {
        var canvas = scene.Create("Driving Canvas");
        canvas.Add<Canvas>();
        var hud = scene.Create("HUD", canvas.Transform);
        hud.Add<RectTransform>().Stretch();
        var holder = scene.Create("LevelComplete PopUp", canvas.Transform);
        holder.Add<RectTransform>().Stretch();
        var panel = scene.Create("Win Panel", holder.Transform);
        panel.Add<RectTransform>().Stretch();
        panel.SetActive(false);
        var pausePanel = scene.Create("Pause Panel", canvas.Transform);
        pausePanel.Add<RectTransform>().Stretch();
        pausePanel.SetActive(false);
        DrivingLevel.Build(scene, level, canvas, hud, pausePanel);
    }
}
