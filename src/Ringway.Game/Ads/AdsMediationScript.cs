using System.Globalization;
using Ringway.Engine;
using Ringway.Game.Platform;
using Ringway.Services.Ads;

namespace Ringway.Game.Ads;

/// <summary>
/// The ad controller, the only behaviour that talks to the ad-mediation service. It passes the player's consent
/// on to the ad networks, keeps one interstitial and one rewarded video loaded by checking them every
/// 5 seconds of frame time, shows them when asked, logs every event, and turns a rewarded video watched to the
/// end into a reward. Service events arrive on the game thread, so the rewarded-close handler may pay at once.
/// </summary>
public sealed class AdsMediationScript : Behaviour
{
    const float ReloadInterval = 5f;

    IAdMediation? _service;
    IReadOnlyList<string> _testDeviceIds = [];

    IBannerView? bannerView;
    IInterstitialAd? interstitial;
    IRewardedAd? rewardedAd;
    string android_Banner = "";
    string andriod_Interstitial = "";
    string andriod_Rewarded = "";
    bool isAdmobInitialize;
    float delayValue = ReloadInterval;
    readonly HashSet<string> _saidForEmptyId = new(StringComparer.Ordinal);
    bool earnedReward;

    protected override void OnCreate()
    {
        _service = Engine.FindService<IAdMediation>("ad mediation");
        if (_service == null)
        {
            // No ads this run; a consent not yet passed on stays pending for a run that has the service.
            Enabled = false;
            return;
        }
        _testDeviceIds = Engine.Services.Get<AdSettings>()?.TestDeviceIds ?? [];
        // 1 is an acceptance the networks have not heard yet; 2 marks it passed on, so it goes once.
        if (Prefs.GetInt("ConsentPopUp", 0) == 1)
        {
            Consent(true);
            Prefs.SetInt("ConsentPopUp", 2);
        }
    }

    protected override void OnStart()
    {
        // Read once: ids stored later take effect the next time the controller is created. The iOS ids are not used.
        android_Banner = Prefs.GetString("AndriodBanner", "");
        andriod_Interstitial = Prefs.GetString("AndriodInterstitial", "");
        andriod_Rewarded = Prefs.GetString("AndroidRewarded", "");
        if (_service == null) return;
        _service.Initialize(() => isAdmobInitialize = true);
        _service.PausesGameDuringFullScreenAds = true;
        _service.UserConsentNetwork.Initialize();
    }

    protected override void OnFrame()
    {
        if (!isAdmobInitialize) return;
        delayValue -= Time.DeltaTime;
        if (delayValue < 0)
        {
            LoadRewardedVideo_();
            delayValue = ReloadInterval;
        }
    }

    public void Consent(bool value)
    {
        if (_service == null) return;
        _service.MetadataNetwork.SetDataProtectionConsent(value);
        _service.UserConsentNetwork.SetHasUserConsent(value);
        _service.FlagNetwork.SetConsent(value);
        _service.SettingsNetwork.SetConsentSettings(new Dictionary<string, string>
        {
            ["gdpr_consent_available"] = value ? "true" : "false",
            ["gdpr"] = value ? "1" : "0",
        });
    }

    public void RestrictAge(bool value) => _service?.UserConsentNetwork.SetIsAgeRestrictedUser(value);

    /// <summary>Anything not loaded (never asked for, still loading, failed or already shown) is asked for afresh.</summary>
    void LoadRewardedVideo_()
    {
        if (rewardedAd == null || !rewardedAd.IsLoaded()) CreateAndLoadRewardedAd();
        if (interstitial == null || !interstitial.IsLoaded()) RequestInterstitial();
    }

    public void CreateAndLoadRewardedAd()
    {
        if (_service == null || andriod_Rewarded == "") return;
        // The previous video is dropped, not destroyed: a rewarded ad has no destroy.
        rewardedAd = _service.CreateRewardedAd(andriod_Rewarded);
        rewardedAd.Loaded += HandleRewardedAdLoaded;
        rewardedAd.FailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.Opening += HandleRewardedAdOpening;
        rewardedAd.FailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.UserEarnedReward += CallBackRewardedVideo;
        rewardedAd.Closed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(CreateAdRequest());
    }

    /// <summary>Asked for even with an empty id; the service then answers with a load failure.</summary>
    public void RequestInterstitial()
    {
        if (_service == null) return;
        interstitial?.Destroy();
        interstitial = _service.CreateInterstitial(andriod_Interstitial);
        interstitial.Loaded += HandleInterstitialLoaded;
        interstitial.FailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.Opening += HandleInterstitialOpened;
        interstitial.Closed += HandleInterstitialClosed;
        interstitial.LeavingApplication += HandleInterstitialLeftApplication;
        interstitial.LoadAd(CreateAdRequest());
        SayOnceWhenIdEmpty("Insterstitial Loaded : " + interstitial, "Insterstitial Loaded");
    }

    /// <summary>
    /// An empty interstitial id is asked for at every check and fails every time; saying so once a run is enough,
    /// where a real id's lines are news each time.
    /// </summary>
    void SayOnceWhenIdEmpty(string line, string? kind = null)
    {
        if (andriod_Interstitial != "") Log.Info(line);
        else if (_saidForEmptyId.Add(kind ?? line)) Log.Info(line + " (the interstitial ad unit id is empty; said once this run)");
    }

    public void RequestBanner()
    {
        if (_service == null || android_Banner == "") return;
        bannerView?.Destroy();
        bannerView = _service.CreateBanner(android_Banner, AdSize.Banner, AdPosition.Bottom);
        bannerView.Loaded += HandleAdLoaded;
        bannerView.FailedToLoad += HandleAdFailedToLoad;
        bannerView.Opening += HandleAdOpened;
        bannerView.Closed += HandleAdClosed;
        bannerView.LeavingApplication += HandleAdLeftApplication;
        bannerView.LoadAd(CreateAdRequest());
    }

    AdRequest CreateAdRequest()
    {
        var builder = new AdRequest.Builder().AddTestDevice(AdRequest.SimulatorDevice);
        foreach (var id in _testDeviceIds) builder.AddTestDevice(id);
        return builder
            .AddKeyword("game")
            .SetGender(Gender.Male)
            .SetBirthday(new DateOnly(1985, 1, 1))
            .TagForChildDirectedTreatment(false)
            .AddExtra("color_bg", "9B30FF")
            .Build();
    }

    public bool HasSRewardedVideo() => rewardedAd != null && rewardedAd.IsLoaded();

    public bool InterstitialLoaded() => interstitial != null && interstitial.IsLoaded();

    public void ShowInterstitial()
    {
        Log.Info("Checking whether the interstitial is ready");
        if (InterstitialLoaded())
        {
            Log.Info("Interstitial is ready; showing it");
            interstitial!.Show();
        }
        else Log.Info("Interstitial is not ready yet");
    }

    public void ShowInterstitialAd() => ShowInterstitial();

    public void ShowRewardedVideo() => ShowRewardedAd();

    void ShowRewardedAd()
    {
        if (HasSRewardedVideo()) rewardedAd!.Show();
        else Log.Info("Rewarded ad is not ready yet");
    }

    public void ShowFreeModeAd()
    {
        if (HasSRewardedVideo()) ShowRewardedAd();
        else ShowInterstitial();
    }

    // The named requests the game's panels send to the object tagged "admob".

    /// <summary>"CacheInterstitialNew": get the next interstitial now rather than at the next check, once the service is up.</summary>
    public void CacheInterstitialNew()
    {
        if (isAdmobInitialize && !InterstitialLoaded()) RequestInterstitial();
    }

    /// <summary>"ShowVideoAdsAchievement": a rewarded video, or the not-ready line.</summary>
    public void ShowVideoAdsAchievement() => ShowRewardedVideo();

    /// <summary>"ShowAdsMainMenu": an interstitial, or the not-ready line.</summary>
    public void ShowAdsMainMenu() => ShowInterstitial();

    // Banner events.
    public void HandleAdLoaded(object? sender, EventArgs args) => Log.Info("HandleAdLoaded event received");
    public void HandleAdFailedToLoad(object? sender, AdMessageEventArgs args) => Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);
    public void HandleAdOpened(object? sender, EventArgs args) => Log.Info("HandleAdOpened event received");
    public void HandleAdClosed(object? sender, EventArgs args) => Log.Info("HandleAdClosed event received");
    public void HandleAdLeftApplication(object? sender, EventArgs args) => Log.Info("HandleAdLeftApplication event received");

    // Interstitial events.
    public void HandleInterstitialLoaded(object? sender, EventArgs args) => Log.Info("HandleInterstitialLoaded event received");
    public void HandleInterstitialFailedToLoad(object? sender, AdMessageEventArgs args) => SayOnceWhenIdEmpty("HandleInterstitialFailedToLoad event received with message: " + args.Message);
    public void HandleInterstitialOpened(object? sender, EventArgs args) => Log.Info("HandleInterstitialOpened event received");
    public void HandleInterstitialClosed(object? sender, EventArgs args) => Log.Info("HandleInterstitialClosed event received");
    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) => Log.Info("HandleInterstitialLeftApplication event received");

    // Rewarded-video events.
    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Log.Info("HandleRewardedAdLoaded event received");
    public void HandleRewardedAdFailedToLoad(object? sender, AdMessageEventArgs args) => Log.Info("HandleRewardedAdFailedToLoad event received with message: " + args.Message);
    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Log.Info("HandleRewardedAdOpening event received");
    public void HandleRewardedAdFailedToShow(object? sender, AdMessageEventArgs args) => Log.Info("HandleRewardedAdFailedToShow event received with message: " + args.Message);

    public void CallBackRewardedVideo(object? sender, AdReward args)
    {
        Log.Info("HandleRewardedAdRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
        earnedReward = true;
    }

    /// <summary>Pays only a video whose reward was earned; the flag is cleared whether or not anyone could pay.</summary>
    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        Log.Info("HandleRewardedAdClosed event received");
        if (!earnedReward) return;
        if (AdRewardManager.RM.IsAlive()) AdRewardManager.RM.RewardMananger(true);
        earnedReward = false;
    }
}
