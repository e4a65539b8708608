/*
 * Checks that level and mode reports reach the app, progression and social services with the right
 * names and values, and that they are dropped while a service is not ready. AnalyticsGame loads a
 * scene with the three behaviours, and Reports makes the same calls as the game through their
 * static methods. What was sent is read back from each service's record file. Service delays run
 * on a fake clock that a test advances itself, while the completing work runs on other threads, so
 * WaitFor steps frames until a condition holds.
 */
using Ringway.Engine;
using Ringway.Game.Analytics;
using Ringway.Services.Analytics;

namespace Ringway.Game.Tests.Analytics;

public class AnalyticsTests
{
    /// <summary>
    /// With no stored level the reports fall back to 1, which the null case covers.
    /// </summary>
    [Theory]
    [InlineData(5, "5")]
    [InlineData(null, "1")]
    public void A_level_start_and_completion_report_the_stored_level_to_every_service(int? stored, string level)
    {
        using var game = new AnalyticsGame();
        if (stored is int s) game.Host.Prefs.SetInt("LevelComplete", s);
        game.StartReady();

        Reports.LevelStart(game.Host.Prefs);
        Reports.LevelComplete(game.Host.Prefs);

        var version = game.Host.Engine.Version;
        // In these raw strings only double braces insert a value; single braces are literal JSON.
        // For a stored 5 the first text ends in {"EventlevelStart":"5"}, with the level as a
        // string.
        Assert.Equal([$$"""LevelPlaying {"EventlevelStart":"{{level}}"}""", $$"""LevelEnded {"EventLevelCompleted":"{{level}}"}"""],
                     AnalyticsGame.Events(game.Services.App.Record));
        // The engine version comes first in the progression path and the level second.
        Assert.Equal([$"Start {version} {level}", $"Complete {version} {level}"], AnalyticsGame.Progression(game.Services.Progression.Record));
        Assert.Equal([$$"""LevelStarted {"Value":"{{level}}"}""", $$"""LevelCompleted {"Value":"{{level}}"}""", """fb_mobile_level_achieved {"fb_level":1}"""],
                     AnalyticsGame.Events(game.Services.Social.Record));
    }

    [Fact]
    public void Free_mode_and_promotion_reports_keep_their_parameter_order_and_integer_level()
    {
        using var game = new AnalyticsGame();
        game.Host.Prefs.SetInt("LevelComplete", 7);
        game.StartReady();

        Reports.FreeMode(game.Host.Prefs);
        InitAppAnalytics.LogAppAnalyticsEvent("Native", "Sky_Jumper", "Show");

        Assert.Equal(["""LevelPlaying {"EventFreeModeStart":"7"}""", """Native {"Sky_Jumper":"Show"}"""], AnalyticsGame.Events(game.Services.App.Record));
        // The level is an integer here, 7 without quotes, while the app event above carries it as
        // the string "7".
        Assert.Equal(["""LevelEvents {"level":7,"Status":"ModeStart","ModeName":"FreeMode"}"""], AnalyticsGame.Events(game.Services.Social.Record));
        // The raw file is searched because the Events helper returns only the name and parameters,
        // not this field.
        Assert.Contains("\"valueToSum\":null", File.ReadAllText(game.Services.Social.Record.Path));
        Assert.Empty(AnalyticsGame.Progression(game.Services.Progression.Record)); // free mode sends no progression
    }

    [Fact]
    public void An_app_event_before_the_dependency_check_finishes_is_dropped_and_the_same_event_after_it_goes_out()
    {
        using var game = new AnalyticsGame(new AnalyticsOptions { DependencyCheckDelay = TimeSpan.FromSeconds(2) });
        game.Start();
        // Stepping frames does not move the fake clock, so the two-second dependency check is
        // still pending however many frames pass.
        game.Host.Step(10);

        InitAppAnalytics.LogAppAnalyticsEvent("LevelPlaying", "EventlevelStart", "1");
        Assert.Empty(AnalyticsGame.Events(game.Services.App.Record));

        game.Clock.Advance(TimeSpan.FromSeconds(2));
        // Advancing the clock only releases the check. Its continuation and the push registration
        // still need frames and real time to finish.
        game.WaitFor(() => game.Log.Contains(AnalyticsGame.TokenLine), "push registration after the check");
        InitAppAnalytics.LogAppAnalyticsEvent("LevelPlaying", "EventlevelStart", "1");

        // A single entry shows that the early event was discarded and not queued for later.
        Assert.Equal(["""LevelPlaying {"EventlevelStart":"1"}"""], AnalyticsGame.Events(game.Services.App.Record));
    }

    [Fact]
    public void A_failed_dependency_check_logs_the_status_and_leaves_push_and_events_off()
    {
        using var game = new AnalyticsGame(new AnalyticsOptions { DependencyCheckResult = DependencyStatus.Missing });
        game.Start();
        game.WaitFor(() => game.Log.Errors.Any(), "the dependency check to fail");

        Assert.Equal(["Could not resolve all app analytics dependencies: Missing"], game.Log.Errors);
        Reports.LevelStart(game.Host.Prefs);
        // A message arriving while push is off must leave no "Received" line, which is checked
        // below.
        game.Services.App.ReceiveMessage(new PushMessage("news-server"));
        game.Host.Step(5);

        Assert.False(game.Services.App.IsPushRegistered);
        Assert.DoesNotContain("RegisterForPush", AnalyticsGame.Calls(game.Services.App.Record));
        Assert.Empty(AnalyticsGame.Events(game.Services.App.Record));
        Assert.DoesNotContain(game.Log.Lines, l => l.Text.StartsWith("Received"));
        // The one progression event is from LevelStart: a failed check silences only the app
        // service.
        Assert.Single(AnalyticsGame.Progression(game.Services.Progression.Record)); // the other services are unaffected
    }

    [Fact]
    public async Task Push_registration_logs_the_token_arrival_but_never_the_token_and_logs_each_message_sender()
    {
        using var game = new AnalyticsGame();
        game.StartReady();
        var token = new TaskCompletionSource<string>();
        // StartReady has already waited for the token line, so this relies on a handler added late
        // still being given a token. TrySetResult tolerates the event being raised more than once.
        game.Services.App.TokenReceived += (_, e) => token.TrySetResult(e.Token);
        var issued = await token.Task.WaitAsync(TimeSpan.FromSeconds(30));

        game.Services.App.ReceiveMessage(new PushMessage("news-server"));

        Assert.True(game.Log.Contains("Received a new message from: news-server"));
        Assert.Equal(1, game.Log.Count(AnalyticsGame.TokenLine));
        // Registration must come after the finished check, and the token after registration. Later
        // calls are ignored.
        Assert.Equal(["CheckAndFixDependencies", "DependencyCheckFinished", "RegisterForPush", "TokenIssued"],
                     AnalyticsGame.Calls(game.Services.App.Record).Take(4));
        // The record files sit in the data folder, so this also catches a token written by a
        // service and not only by the log.
        foreach (var file in Directory.GetFiles(game.Host.DataFolder))
            Assert.DoesNotContain(issued, File.ReadAllText(file));
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhone, 60)]
    [InlineData(RuntimePlatform.Android, 30)]
    [InlineData(RuntimePlatform.Desktop, 30)]
    [InlineData(RuntimePlatform.Editor, 30)]
    public void Only_on_ios_does_the_social_behaviour_set_the_frame_rate_to_60(RuntimePlatform platform, int expected)
    {
        // Starting from 30 makes an untouched rate distinguishable from one that was set to 60.
        using var game = new AnalyticsGame(platform: platform, frameRateBefore: 30);
        game.Start();
        Assert.Equal(expected, game.Host.Engine.TargetFrameRate);
    }

    [Fact]
    public void The_social_service_reports_activation_when_it_finishes_initialising_and_on_every_resume_after()
    {
        using var game = new AnalyticsGame(new AnalyticsOptions { SocialInitDelay = TimeSpan.FromSeconds(3) });
        game.Start();
        var engine = game.Host.Engine;

        // A pause and resume before initialisation must not be recorded, nor remembered and sent
        // later: the list after initialisation holds just one ActivateApp.
        engine.SetApplicationPaused(true);
        engine.SetApplicationPaused(false);
        // The level report is dropped as well, since the social record still holds nothing but
        // Initialize.
        Reports.LevelStart(game.Host.Prefs);
        game.Host.Step(5);
        Assert.Equal(["Initialize"], AnalyticsGame.Calls(game.Services.Social.Record));

        game.Clock.Advance(TimeSpan.FromSeconds(3));
        game.WaitFor(() => game.Services.Social.IsInitialized, "the social service to finish initialising");
        Assert.Equal(["Initialize", "ActivateApp"], AnalyticsGame.Calls(game.Services.Social.Record));

        engine.SetApplicationPaused(true);
        Assert.Equal(2, AnalyticsGame.Calls(game.Services.Social.Record).Count); // pausing sends nothing
        engine.SetApplicationPaused(false);
        Assert.Equal(["Initialize", "ActivateApp", "ActivateApp"], AnalyticsGame.Calls(game.Services.Social.Record));
    }

    [Fact]
    public void Reports_made_while_the_scene_is_created_are_dropped_silently_because_no_service_has_started()
    {
        // The reporter is added after the three behaviours on the same object, and its report is
        // still lost, because adding the behaviours does not yet start their services.
        using var game = new AnalyticsGame(alsoOnTheObject: o => o.Add<LevelStartAtCreation>());
        game.StartReady();

        Assert.Empty(AnalyticsGame.Events(game.Services.App.Record));
        Assert.Empty(AnalyticsGame.Progression(game.Services.Progression.Record));
        Assert.Empty(AnalyticsGame.Events(game.Services.Social.Record));
        // Comparing the whole log shows that the dropped reports caused no warning or error.
        Assert.Equal(["Loaded scene 0 'Analytics'", AnalyticsGame.TokenLine], game.Log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void Once_the_analytics_scene_has_gone_reports_reach_no_service()
    {
        using var game = new AnalyticsGame();
        game.StartReady();
        // The behaviours go with their scene, but the static report methods can still be called
        // and must then do nothing.
        game.Host.LoadScene(AnalyticsGame.EmptyScene);

        Reports.LevelStart(game.Host.Prefs);
        Reports.FreeMode(game.Host.Prefs);

        Assert.Empty(AnalyticsGame.Events(game.Services.App.Record));
        Assert.Empty(AnalyticsGame.Progression(game.Services.Progression.Record));
        Assert.Empty(AnalyticsGame.Events(game.Services.Social.Record));
    }

    [Fact]
    public void Without_installed_services_each_behaviour_says_so_once_and_reports_are_dropped()
    {
        using var game = new AnalyticsGame(installServices: false);
        // StartReady would time out here, because without services the token line never arrives.
        game.Start();
        game.Host.Step(3);

        Reports.LevelStart(game.Host.Prefs);
        Reports.LevelComplete(game.Host.Prefs);

        Assert.Empty(game.Log.Errors);
        // A count of one after three frames and two rounds of reports shows that the notice is not
        // repeated per frame or per report.
        Assert.Equal(1, game.Log.Count("No app analytics service is installed"));
        Assert.Equal(1, game.Log.Count("No progression analytics service is installed"));
        Assert.Equal(1, game.Log.Count("No social app-events service is installed"));
    }

    /// <summary>Reports a level start at creation, as a level's course does, in the same scene as the analytics behaviours.</summary>
    sealed class LevelStartAtCreation : Behaviour
    {
        /// <summary>
        /// OnCreate runs while the scene is still being built, which is the earliest moment that a
        /// behaviour can report.
        /// </summary>
        protected override void OnCreate() => Reports.LevelStart(Prefs);
    }
}
