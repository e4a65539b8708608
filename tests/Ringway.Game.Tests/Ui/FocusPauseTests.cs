/*
 * Checks what happens when the application loses and regains focus during a drive, on a timed
 * level and in a menu. Focus is simulated with SetApplicationPaused, and the tests then read the
 * time scale, the panels on screen and the activations written by the local analytics. In a drive
 * the pause panel keeps time stopped after the return until Resume is pressed; in a menu time
 * comes back by itself.
 */
using Ringway.Engine;
using Ringway.Game.Course;
using Ringway.Game.Scenes;
using Ringway.Services.Analytics;

namespace Ringway.Game.Tests.Ui;

public class FocusPauseTests
{
    [Fact]
    public void Leaving_a_drive_opens_the_pause_panel_without_an_ad_and_the_player_resumes_on_return()
    {
        using var game = new MenuRig(install: e => MenuRig.InstallAds(e));
        // Ads must be running first, otherwise an unchanged count of interstitial requests would
        // prove nothing.
        game.StartAdsThroughSplash();
        game.Load(SceneCatalog.FirstLevelScene);
        game.Host.Step(5);
        // Requests made before the focus is lost are taken as the baseline, so only one caused by
        // the pause would raise the count.
        int asks = game.InterstitialAsks;

        game.Host.Engine.SetApplicationPaused(true);
        game.Host.Step();
        Assert.True(game.Shown("Pause Panel"));
        Assert.Equal(0f, game.TimeScale);
        Assert.Equal(asks, game.InterstitialAsks);

        // Coming back leaves the panel up: the player picks when to drive on.
        game.Host.Engine.SetApplicationPaused(false);
        game.Host.Step();
        Assert.True(game.Shown("Pause Panel"));
        game.Press("Resume Button");
        Assert.Equal(1f, game.TimeScale);

        // A scene that comes in while the game is away (a load finishing) is held too, and let go on return.
        game.Host.Engine.SetApplicationPaused(true);
        game.Load(SceneCatalog.FirstLevelScene);
        game.Host.Step();
        Assert.Equal(0f, game.TimeScale);
        game.Host.Engine.SetApplicationPaused(false);
        // No step lies between the call and the check, so time must be released within the call
        // itself, and without a Resume press.
        Assert.Equal(1f, game.TimeScale);
    }

    [Fact]
    public void A_timed_levels_clock_stands_still_while_the_game_is_away()
    {
        using var game = new MenuRig(realScenes: SceneCatalog.LevelScene(2));
        game.Load(SceneCatalog.LevelScene(2));
        game.Press("Start Button");
        game.Host.StepSeconds(1);
        var clock = game.Host.Engine.FindFirst<timeLevel>()!;
        float left = clock.levelTime;

        game.Host.Engine.SetApplicationPaused(true);
        game.Host.StepSeconds(3);
        Assert.Equal(left, clock.levelTime);
        game.Host.Engine.SetApplicationPaused(false);
        game.Host.StepSeconds(3);
        // Focus is back but time is still held, so the 3 s stepped here may not cost the player
        // anything.
        Assert.Equal(left, clock.levelTime); // still behind the pause panel
        game.Press("Resume Button");
        game.Host.StepSeconds(1);
        Assert.True(clock.levelTime < left);
    }

    [Fact]
    public void Away_from_a_menu_only_time_stops_and_it_comes_back_and_the_return_counts_as_one_activation()
    {
        // The zero delay lets the social service start at once instead of holding up the test.
        using var game = new MenuRig(install: e => LocalAnalytics.Install(e, new AnalyticsOptions { SocialInitDelay = TimeSpan.Zero }));
        game.Load(SceneCatalog.Splash);
        // The service starts on a worker thread, so the bound is real time, not frames.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The first activation has to be on file before focus is lost, or the counts of 1 and 2
        // below could be mixed up with a late start.
        while (ActivationsIn(game) < 1)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the social service never started and reported its first activation in 60 s");
            game.Host.Step();
            Thread.Sleep(5);
        }
        game.Load(SceneCatalog.MainMenu);

        game.Host.Engine.SetApplicationPaused(true);
        game.Host.Step();
        Assert.Equal(0f, game.TimeScale);
        Assert.False(game.Shown("Pause Panel"));
        // Leaving adds no activation; the return adds exactly one, taking the count from 1 to 2.
        Assert.Equal(1, ActivationsIn(game));
        game.Host.Engine.SetApplicationPaused(false);
        game.Host.Step();
        Assert.Equal(1f, game.TimeScale);
        Assert.Equal(2, ActivationsIn(game));
        Assert.Equal(1, game.Log.Count("The game lost focus; time stopped"));
    }

    /// <summary>
    /// Counts the activation lines in the analytics file. Before the service has written anything
    /// the file may not exist, which counts as zero and lets the caller keep polling.
    /// </summary>
    static int ActivationsIn(MenuRig game)
    {
        var path = Path.Combine(game.Host.DataFolder, LocalAnalytics.SocialFile);
        return File.Exists(path) ? File.ReadLines(path).Count(l => l.Contains("ActivateApp")) : 0;
    }
}
