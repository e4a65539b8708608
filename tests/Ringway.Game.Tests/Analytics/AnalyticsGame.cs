using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Ringway.Engine;
using Ringway.Game.Analytics;
using Ringway.Services.Analytics;

namespace Ringway.Game.Tests.Analytics;

/// <summary>
/// A headless game whose scene 0 holds the three analytics behaviours, over local services on a clock the test
/// moves. Scene 1 is empty, for leaving the analytics scene.
/// </summary>
sealed class AnalyticsGame : IDisposable
{
    public const int AnalyticsScene = 0, EmptyScene = 1;
    public const string TokenLine = "Received a push registration token";

    public AnalyticsGame(AnalyticsOptions? options = null, RuntimePlatform platform = RuntimePlatform.Desktop,
                         bool installServices = true, Action<SceneObject>? alsoOnTheObject = null, int frameRateBefore = 0)
    {
        InitAppAnalytics.ForgetDependencyCheck();
        Host = new HeadlessHost(engine =>
        {
            engine.TargetFrameRate = frameRateBefore;
            if (installServices) Services = LocalAnalytics.Install(engine, options ?? new AnalyticsOptions(), Clock);
            engine.Scenes.Register(AnalyticsScene, "Analytics", scene =>
            {
                var analytics = scene.Create("Analytics");
                analytics.Add<InitAppAnalytics>();
                analytics.Add<AnalyticsManager>();
                analytics.Add<SocialAnalytics>();
                alsoOnTheObject?.Invoke(analytics);
            });
            engine.Scenes.Register(EmptyScene, "Empty", _ => { });
        }, platform: platform);
    }

    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2030, 1, 2, 3, 4, 5, TimeSpan.Zero));
    public HeadlessHost Host { get; }
    public LocalAnalytics Services { get; private set; } = null!;
    public Log Log => Host.Log;

    public void Start() => Host.LoadScene(AnalyticsScene);

    /// <summary>Loads the analytics scene and waits until all three services take events.</summary>
    public void StartReady()
    {
        Start();
        WaitFor(() => Log.Contains(TokenLine) && Services.Social.IsInitialized, "the analytics services to be ready");
    }

    /// <summary>Steps frames until the condition holds; worker threads are involved, so the bound is real time.</summary>
    public void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException($"Waited 30 s for {what}; it never happened");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Each recorded call of that name, as "name parameters" with the parameters' JSON text as written.</summary>
    public static List<string> Events(ServiceRecord record) =>
        Lines(record).Where(l => l.GetProperty("call").GetString() is "LogEvent" or "LogAppEvent")
                     .Select(l => $"{l.GetProperty("name").GetString()} {l.GetProperty("parameters").GetRawText()}").ToList();

    public static List<string> Progression(ServiceRecord record) =>
        Lines(record).Where(l => l.GetProperty("call").GetString() == "AddProgressionEvent")
                     .Select(l => $"{l.GetProperty("status").GetString()} {string.Join(" ", l.GetProperty("progression").EnumerateArray().Select(p => p.GetString()))}").ToList();

    public static List<string> Calls(ServiceRecord record) => Lines(record).Select(l => l.GetProperty("call").GetString()!).ToList();

    static List<JsonElement> Lines(ServiceRecord record) =>
        File.Exists(record.Path) ? File.ReadAllLines(record.Path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : [];

    public void Dispose() => Host.Dispose();
}

/// <summary>The reports the ring course and the main menu make, with the level text read from the preferences as they read it.</summary>
static class Reports
{
    static string L(Preferences prefs) => prefs.GetInt("LevelComplete", 1).ToString(CultureInfo.InvariantCulture);

    public static void LevelStart(Preferences prefs)
    {
        InitAppAnalytics.LogAppAnalyticsEvent("LevelPlaying", "EventlevelStart", L(prefs));
        AnalyticsManager.LogProgressionEvents(ProgressionStatus.Start, L(prefs));
        SocialAnalytics.LogEvent("LevelStarted", L(prefs));
    }

    public static void LevelComplete(Preferences prefs)
    {
        InitAppAnalytics.LogAppAnalyticsEvent("LevelEnded", "EventLevelCompleted", L(prefs));
        AnalyticsManager.LogProgressionEvents(ProgressionStatus.Complete, L(prefs));
        SocialAnalytics.LogEvent("LevelCompleted", L(prefs));
        SocialAnalytics.LogAchieveLevelEvent(L(prefs));
    }

    public static void FreeMode(Preferences prefs)
    {
        InitAppAnalytics.LogAppAnalyticsEvent("LevelPlaying", "EventFreeModeStart", L(prefs));
        SocialAnalytics.LogLevelEvent(prefs.GetInt("LevelComplete", 1), "ModeStart", "FreeMode");
    }
}
