namespace Ringway.Services.Ads;

/// <summary>How long one kind of ad takes to load and how often the service has one to give.</summary>
public sealed record AdLoadOptions
{
    /// <summary>Seconds of real time from a load request to its answer.</summary>
    public float LoadSeconds { get; init; } = 1.5f;

    /// <summary>Share of loads that get an ad, 0 to 1; the rest fail with "No fill".</summary>
    public double FillRate { get; init; } = 1.0;
}

/// <summary>
/// How the local ad-mediation service behaves: latency, fill, failures and the rewarded video's length,
/// so every path of the game's ad code can be seen on purpose.
/// </summary>
public sealed record AdMediationOptions
{
    /// <summary>Seconds of real time until initialisation reports complete.</summary>
    public float InitializationSeconds { get; init; } = 0.5f;

    /// <summary>The service never finishes initialising (as when it cannot reach its servers).</summary>
    public bool NeverInitializes { get; init; }

    public AdLoadOptions Banner { get; init; } = new();
    public AdLoadOptions Interstitial { get; init; } = new();
    public AdLoadOptions Rewarded { get; init; } = new();

    /// <summary>Seconds of real time a rewarded video runs before it has been watched to the end.</summary>
    public float RewardedVideoSeconds { get; init; } = 15f;

    /// <summary>A loaded rewarded video fails when asked to show.</summary>
    public bool RewardedFailsToShow { get; init; }

    public double RewardAmount { get; init; } = 1;
    public string RewardType { get; init; } = "coins";

    /// <summary>Seconds of real time from the service's start before it shows any interstitial; 0 shows from the start.</summary>
    public float InterstitialFirstAfterSeconds { get; init; }

    /// <summary>Least seconds of real time from one interstitial shown to the next; 0 caps nothing.</summary>
    public float InterstitialMinIntervalSeconds { get; init; }

    /// <summary>Seed for the fill draws; null draws differently on every run.</summary>
    public int? Seed { get; init; }
}
