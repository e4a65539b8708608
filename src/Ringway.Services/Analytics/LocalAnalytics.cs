using Ringway.Engine;

namespace Ringway.Services.Analytics;

/// <summary>The three local analytics services of one game, each recording into its own file in the data folder.</summary>
public sealed record LocalAnalytics(LocalProgressionAnalytics Progression, LocalSocialAppEvents Social, LocalAppAnalytics App)
{
    public const string ProgressionFile = "analytics-progression.jsonl";
    public const string SocialFile = "analytics-social.jsonl";
    public const string AppFile = "analytics-app.jsonl";

    /// <summary>
    /// Creates the services and registers them in the engine's service registry under the interfaces the game
    /// uses. The clock times the slow paths and stamps the record lines; tests pass one they control.
    /// </summary>
    public static LocalAnalytics Install(GameEngine engine, AnalyticsOptions options, TimeProvider? clock = null)
    {
        clock ??= TimeProvider.System;
        ServiceRecord Record(string file) => new(Path.Combine(engine.DataFolder, file), clock, engine.Log);

        var services = new LocalAnalytics(
            new LocalProgressionAnalytics(Record(ProgressionFile)),
            new LocalSocialAppEvents(Record(SocialFile), options.SocialInitDelay, clock, engine.Post),
            new LocalAppAnalytics(Record(AppFile), options.DependencyCheckResult, options.DependencyCheckDelay, clock));
        engine.Services.Register<IProgressionAnalytics>(services.Progression);
        engine.Services.Register<ISocialAppEvents>(services.Social);
        engine.Services.Register<IAppAnalytics>(services.App);
        return services;
    }
}
