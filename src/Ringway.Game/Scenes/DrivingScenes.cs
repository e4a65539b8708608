using System.Globalization;
using Ringway.Engine;

namespace Ringway.Game.Scenes;

public enum DrivingKind { FirstRun, FreeDriving, Career }

/// <summary>Which driving scene a builder is making: the first-run scene, the free-driving park, or career level <see cref="Level"/>.</summary>
public readonly record struct DrivingScene(int BuildIndex, DrivingKind Kind, int Level)
{
    public bool IsCareer => Kind == DrivingKind.Career;
}

/// <summary>
/// The driving scenes: the first-run scene (1), free driving (4) and the sixteen career levels (5 to 20).
/// <see cref="Build"/> is where a driving scene's world, car spawner and controls are made; every driving scene
/// gets the shared screens of <see cref="DrivingUi"/> (pause panel, and in career levels the win panel).
/// </summary>
public static class DrivingScenes
{
    internal static void Register(SceneManager scenes)
    {
        Add(scenes, new DrivingScene(SceneCatalog.FirstRun, DrivingKind.FirstRun, 0), "First Run");
        Add(scenes, new DrivingScene(SceneCatalog.FreeDriving, DrivingKind.FreeDriving, 0), "Free Driving");
        for (int level = 1; level <= SceneCatalog.LevelCount; level++)
            Add(scenes, new DrivingScene(SceneCatalog.LevelScene(level), DrivingKind.Career, level), "Level " + level.ToString(CultureInfo.InvariantCulture));
    }

    static void Add(SceneManager scenes, DrivingScene which, string name) => scenes.Register(which.BuildIndex, name, scene => Build(scene, which));

    /// <summary>
    /// Builds one driving scene. Until the level files, the car spawner and the driving controls are in, every
    /// driving scene is the open practice ground of <see cref="PracticeGround"/>.
    /// </summary>
    public static void Build(Scene scene, DrivingScene which) => PracticeGround.Build(scene, which);
}
