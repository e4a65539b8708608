using System.Globalization;
using System.Text.Json;
using Ringway.Engine;
using Ringway.Game.Course;
using Ringway.Game.Records;
using Ringway.Game.Scenes;

namespace Ringway.Desktop;

/// <summary>
/// The game without a window: fixed frames of game time, as fast as the machine runs them. Ends after --frames,
/// when a career level has paid its win, on a failed scene, after ten minutes of game time, or on SIGTERM or
/// Ctrl+C (after the frame under way); then prints one JSON line that scripts and CI can read.
/// </summary>
static class HeadlessRun
{
    const float FrameTime = 1f / 60f;
    const int DefaultFrameLimit = 60 * 60 * 10;

    public static int Run(GameEngine engine, CommandLine options, int startScene, QuitSignal quit)
    {
        bool failed = false;
        engine.SceneBuildFailed += (_, _) => failed = true;
        engine.Scenes.Load(startScene);
        long frames = 0;
        int limit = options.Frames ?? DefaultFrameLimit;
        LevelManager? course = null;
        int coinsAtStart = engine.Prefs.GetInt("Coins", 0);
        while (frames < limit && !failed && !engine.QuitRequested && !quit.Requested)
        {
            engine.RunFrame(FrameTime);
            frames++;
            if (course == null || !course.IsAlive()) course = engine.FindFirst<LevelManager>();
            // Without --frames, a won level ends the run once the win has been paid.
            if (options.Frames == null && course != null && course.collectedRings == course.ringPosition.Count
                && engine.Prefs.GetInt("Coins", 0) >= coinsAtStart + LevelManager.CompletionCoins) break;
        }
        var summary = new Dictionary<string, object?>
        {
            ["scene"] = engine.Scenes.ActiveBuildIndex,
            ["frames"] = frames,
            ["simulatedSeconds"] = Math.Round(engine.Time.Now, 3),
            ["ringsPassed"] = course?.collectedRings ?? 0,
            ["ringsTotal"] = course?.ringPosition.Count ?? 0,
            ["completed"] = course != null && course.collectedRings == course.ringPosition.Count,
            ["LevelComplete"] = engine.Prefs.GetInt("LevelComplete", 1),
            ["Coins"] = engine.Prefs.GetInt("Coins", 0),
        };
        var run = engine.FindFirst<RunClock>();
        int level = SceneCatalog.LevelOf(engine.Scenes.ActiveBuildIndex);
        summary["time"] = run?.Result?.Time;
        summary["best"] = level > 0 ? BestTimes.Get(engine.Prefs, level) : null;
        summary["medal"] = Medals.Key(run?.Result?.Medal ?? Medal.None);
        summary["ghost"] = engine.FindFirst<GhostCar>() is { } ghost ? ghost.Source.ToString().ToLowerInvariant() : null;
        if (failed) summary["error"] = "the scene could not be built; see the log";
        Console.WriteLine(JsonSerializer.Serialize(summary));
        return failed ? 1 : 0;
    }
}
