using Ringway.Engine;
using Ringway.Game.Ads;
using Ringway.Game.Promo;
using Ringway.Game.Scenes;
using Ringway.Game.Track;
using Ringway.Services;
using Ringway.Services.Analytics;

namespace Ringway.Reliability.Tests;

/// <summary>
/// Every scene of the game, started as the program starts it and played by a seeded <see cref="RandomPlayer"/>
/// for minutes of game time: wherever its taps lead (menus, garage, levels, restarts, pauses) nothing breaks
/// (<see cref="Soundness"/>), no error line appears that the game did not mean, and memory after the first minute
/// stays flat.
/// </summary>
public class LongPlayTests
{
    /// <summary>Coarse frames keep minutes of play cheap; physics still steps at its own fixed 1/100 s.</summary>
    const float FrameTime = 1f / 20f;

    const int FramesPerSecond = 20;
    const int Minutes = 3;

    /// <summary>Far above what a scene's objects and a full in-memory log take; a leak of a few kilobytes a frame passes it.</summary>
    const long MemoryGrowthBound = 48L << 20;

    /// <summary>
    /// Every scene as the random player finds it (about a second of wall time each), and one career level in four
    /// (1, 5, 9, 13, those whose file is there) once more with the autopilot at the wheel, so courses are won, paid
    /// and replayed between the random taps. One in four keeps the whole set near half a minute with all sixteen
    /// levels in; the random cases still reach every level.
    /// </summary>
    public static TheoryData<int, bool> Scenes()
    {
        using var game = new Game(autopilot: false);
        var scenes = game.Host.Engine.Scenes.BuildIndices.Order().ToList();
        var data = new TheoryData<int, bool>();
        foreach (var scene in scenes) data.Add(scene, false);
        foreach (var scene in scenes)
            if (SceneCatalog.LevelOf(scene) % 4 == 1 && File.Exists(LevelLibrary.FileFor(scene))) data.Add(scene, true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_played_at_random_for_minutes_stays_sound(int scene, bool autopilot) => Cases.Run($"scene {scene}{(autopilot ? " with the autopilot" : "")}", () =>
    {
        using var game = new Game(autopilot);
        var host = game.Host;
        // The splash meets a new player; every other scene one who has played a while and has a car to buy.
        if (scene != SceneCatalog.Splash) ReturningPlayer(host.Prefs);
        // A menu is played wherever its buttons lead; a driving scene is kept for the whole play, restarts and all,
        // so its hazards, car and course get minutes, not the seconds until a random tap finds the way home.
        var player = new RandomPlayer(host, new Random(scene), !IsDriving(scene) ? null : autopilot ? WaysOutAndRestart : WaysOut);
        var soundness = new Soundness(host);
        host.LoadScene(scene);

        long? firstMinute = null;
        for (int frame = 1; frame <= Minutes * 60 * FramesPerSecond; frame++)
        {
            player.Act();
            host.Step();
            soundness.CheckFrame();
            if (frame % FramesPerSecond == 0) soundness.CheckTransforms();
            if (frame == 60 * FramesPerSecond) firstMinute = Memory();
        }
        player.LetGo();
        soundness.CheckFrame();
        long growth = Memory() - firstMinute!.Value;

        var errors = Soundness.UnmeantErrors(host.Log).ToList();
        var findings = soundness.Findings.Concat(errors.Select(e => "error line: " + e)).ToList();
        if (growth > MemoryGrowthBound) findings.Add($"memory grew by {growth >> 20} MB from the first minute to the last");
        Assert.True(findings.Count == 0, $"{player.Taps} taps in {Minutes} minutes from {host.Scene}:\n" + string.Join("\n", findings.Take(20)));
        Assert.True(player.Taps > Minutes * 60, $"only {player.Taps} taps landed on a control: the player hardly played");
    });

    static readonly IReadOnlySet<string> WaysOut = new HashSet<string> { "Home Button", "Win Home Button", "Level Screen Button", "Time Up Home Button" };

    // The autopilot needs a run of a minute or so to win; the win panel's replay still starts the course again.
    static readonly IReadOnlySet<string> WaysOutAndRestart = new HashSet<string>(WaysOut) { "Restart Button", "Retry Button" };

    static bool IsDriving(int scene) => scene is SceneCatalog.FirstRun or >= SceneCatalog.FreeDriving;

    /// <summary>The game as the program assembles it, the promotion files served from the bundled loopback host.</summary>
    sealed class Game : IDisposable
    {
        PromoHost? _promo;

        public Game(bool autopilot)
        {
            Host = new HeadlessHost(engine =>
            {
                LocalAnalytics.Install(engine, new AnalyticsOptions());
                AdServices.Install(engine);
                _promo = PromoContent.Install(engine);
                GameContent.Install(engine);
                if (autopilot) engine.Services.Register(new AutopilotRequest());
            }, frameTime: FrameTime);
        }

        public HeadlessHost Host { get; }

        public void Dispose()
        {
            Host.Dispose();
            _promo?.Dispose();
        }
    }

    static void ReturningPlayer(Preferences prefs)
    {
        prefs.SetInt("ConsentPopUp", 2);
        prefs.SetInt("IsFirstRun", 1);
        prefs.SetInt("LevelComplete", 2);
        prefs.SetInt("Coins", 7000);
        prefs.SetString("AndriodInterstitial", "interstitial-unit");
        prefs.SetString("AndroidRewarded", "rewarded-unit");
    }

    static long Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
