using Ringway.Engine;
using Ringway.Game.Course;
using Ringway.Game.Records;
using Ringway.Game.Track;

namespace Ringway.Game.Tests.Records;

/// <summary>Short test courses standing in for career level 1 (scene 5), so their runs are timed and ghosted.</summary>
internal static class RecordsRig
{
    public const int Level = 1;
    public const int Scene = 5;

    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Records", "Fixtures", name);

    /// <param name="timed">The sprint against a 30-second clock, else without one.</param>
    public static HeadlessHost Host(bool autopilot = true, bool timed = false, string? dataFolder = null) => new(engine =>
    {
        Ringway.Game.Content.PlayerCars.Register(engine.Resources);
        LevelScenes.Register(engine);
        var level = LevelFile.Load(Fixture(timed ? "timedsprint.json" : "sprint.json"));
        engine.Scenes.Register(Scene, "Sprint", scene => LevelScenes.Build(scene, level));
        if (autopilot) engine.Services.Register(new AutopilotRequest());
    }, dataFolder);

    /// <summary>Drives the loaded sprint to its last ring; returns the course.</summary>
    public static LevelManager DriveToFinish(this HeadlessHost host)
    {
        var course = host.Engine.FindFirst<LevelManager>()!;
        host.StepUntil(() => course.collectedRings == course.ringPosition.Count, 60 * 30, "the sprint's last ring");
        return course;
    }

    public static RunClock Clock(this HeadlessHost host) => host.Engine.FindFirst<RunClock>()!;
}
