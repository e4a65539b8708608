namespace Ringway.Services.Analytics;

/// <summary>How the local analytics services behave, so that every path of the game's analytics can be seen.</summary>
public sealed record AnalyticsOptions
{
    /// <summary>What the app-analytics dependency check reports; anything but Available leaves that service off.</summary>
    public DependencyStatus DependencyCheckResult { get; init; } = DependencyStatus.Available;

    /// <summary>How long the app-analytics dependency check takes.</summary>
    public TimeSpan DependencyCheckDelay { get; init; } = TimeSpan.Zero;

    /// <summary>How long the social app-events service takes to initialise.</summary>
    public TimeSpan SocialInitDelay { get; init; } = TimeSpan.Zero;
}
