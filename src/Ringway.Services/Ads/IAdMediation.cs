namespace Ringway.Services.Ads;

/// <summary>
/// The ad-mediation service: one entry point for the four ad networks behind it, the consent each of them
/// needs, and the banner, interstitial and rewarded ads it serves. Every callback and event is raised on the
/// game thread, so handlers may touch the preference store and widgets.
/// </summary>
public interface IAdMediation
{
    /// <summary>Starts the service; <paramref name="onComplete"/> runs once initialisation has finished.</summary>
    void Initialize(Action onComplete);

    /// <summary>Whether the game underneath is paused (time scale 0) while a full-screen ad is on screen.</summary>
    bool PausesGameDuringFullScreenAds { get; set; }

    IMetadataConsentNetwork MetadataNetwork { get; }
    IUserConsentNetwork UserConsentNetwork { get; }
    IConsentFlagNetwork FlagNetwork { get; }
    IConsentSettingsNetwork SettingsNetwork { get; }

    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
    IRewardedAd CreateRewardedAd(string adUnitId);

    /// <summary>The full-screen ad on screen now, or null; what a presentation layer draws over the game.</summary>
    ShowingAd? Showing { get; }
}

/// <summary>Ad network 1: consent goes in as a data-protection metadata flag.</summary>
public interface IMetadataConsentNetwork
{
    void SetDataProtectionConsent(bool consent);
}

/// <summary>Ad network 2: initialised by the game, with has-user-consent and age-restricted-user flags.</summary>
public interface IUserConsentNetwork
{
    void Initialize();
    void SetHasUserConsent(bool consent);
    void SetIsAgeRestrictedUser(bool restricted);
}

/// <summary>Ad network 3: a single consent flag.</summary>
public interface IConsentFlagNetwork
{
    void SetConsent(bool consent);
}

/// <summary>Ad network 4: consent settings as text pairs.</summary>
public interface IConsentSettingsNetwork
{
    void SetConsentSettings(IReadOnlyDictionary<string, string> settings);
}

public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

public enum AdPosition { Top, Bottom }

public enum FullScreenAdKind { Interstitial, RewardedVideo }

/// <summary>A failure the service reports with its own message text.</summary>
public sealed class AdMessageEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What a rewarded video pays, as the service reports it.</summary>
public sealed class AdReward(double amount, string type) : EventArgs
{
    public double Amount { get; } = amount;
    public string Type { get; } = type;
}

public interface IBannerView
{
    event EventHandler<EventArgs>? Loaded;
    event EventHandler<AdMessageEventArgs>? FailedToLoad;
    event EventHandler<EventArgs>? Opening;
    event EventHandler<EventArgs>? Closed;
    event EventHandler<EventArgs>? LeavingApplication;

    void LoadAd(AdRequest request);
    void Destroy();
}

public interface IInterstitialAd
{
    event EventHandler<EventArgs>? Loaded;
    event EventHandler<AdMessageEventArgs>? FailedToLoad;
    event EventHandler<EventArgs>? Opening;
    event EventHandler<EventArgs>? Closed;
    event EventHandler<EventArgs>? LeavingApplication;

    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

public interface IRewardedAd
{
    event EventHandler<EventArgs>? Loaded;
    event EventHandler<AdMessageEventArgs>? FailedToLoad;
    event EventHandler<EventArgs>? Opening;
    event EventHandler<AdMessageEventArgs>? FailedToShow;
    event EventHandler<AdReward>? UserEarnedReward;
    event EventHandler<EventArgs>? Closed;

    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}
