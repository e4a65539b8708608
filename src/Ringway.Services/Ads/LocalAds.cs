namespace Ringway.Services.Ads;

public enum AdState { New, Loading, Loaded, FailedToLoad, Showing, Shown, Destroyed }

/// <summary>
/// An ad of the local service. A load answers after the kind's latency: loaded, or failed with a message
/// (an empty ad-unit id fails at once, an unfilled request fails with "No fill"). A newer load of the same ad
/// replaces an unanswered one; a destroyed ad raises nothing more.
/// </summary>
public abstract class LocalAd
{
    int _load;

    private protected LocalAd(LocalAdMediation service, string adUnitId, AdLoadOptions options)
    {
        Service = service;
        AdUnitId = adUnitId;
        LoadOptions = options;
        Serial = service.NextSerial();
    }

    internal LocalAdMediation Service { get; }
    AdLoadOptions LoadOptions { get; }

    public string AdUnitId { get; }

    /// <summary>Numbers the ads the service made, from 1, so log lines tell them apart.</summary>
    public int Serial { get; }

    public AdState State { get; private protected set; }
    public bool IsDestroyed => State == AdState.Destroyed;

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdMessageEventArgs>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<EventArgs>? Closed;

    protected abstract string KindName { get; }

    public void LoadAd(AdRequest request)
    {
        // A destroyed ad cannot load, and one on screen stays what it is until it closes.
        if (IsDestroyed || State == AdState.Showing) return;
        Service.RecordLoad(this, request);
        int load = ++_load;
        State = AdState.Loading;
        if (string.IsNullOrEmpty(AdUnitId))
        {
            Service.Later(0, () => Answer(load, "The ad unit id is empty"));
            return;
        }
        var filled = Service.DrawFill(LoadOptions.FillRate);
        Service.Later(Math.Max(0f, LoadOptions.LoadSeconds), () => Answer(load, filled ? null : "No fill"));
    }

    void Answer(int load, string? failure)
    {
        if (load != _load || State != AdState.Loading) return;
        State = failure == null ? AdState.Loaded : AdState.FailedToLoad;
        if (failure == null) Service.Raise(Loaded, this, EventArgs.Empty);
        else Service.Raise(FailedToLoad, this, new AdMessageEventArgs(failure));
    }

    public bool IsLoaded() => State == AdState.Loaded;

    private protected void RaiseLater(Func<LocalAd, EventHandler<EventArgs>?> which) =>
        Service.Later(0, () => { if (!IsDestroyed) Service.Raise(which(this), this, EventArgs.Empty); });

    private protected static EventHandler<EventArgs>? OpeningOf(LocalAd ad) => ad.Opening;
    private protected static EventHandler<EventArgs>? ClosedOf(LocalAd ad) => ad.Closed;

    public override string ToString() => $"{KindName} #{Serial} for '{AdUnitId}'";
}

/// <summary>A banner: it stays where it was placed once loaded; a click takes the player out of the game and back.</summary>
public sealed class LocalBannerView : LocalAd, IBannerView
{
    internal LocalBannerView(LocalAdMediation service, string adUnitId, AdSize size, AdPosition position)
        : base(service, adUnitId, service.Options.Banner)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }

    public event EventHandler<EventArgs>? LeavingApplication;

    protected override string KindName => "banner";

    /// <summary>The player taps the loaded banner: it opens, sends the player to the advertiser, and closes on return.</summary>
    public void Click()
    {
        if (!IsLoaded()) return;
        RaiseLater(OpeningOf);
        RaiseLater(static ad => ((LocalBannerView)ad).LeavingApplication);
        RaiseLater(ClosedOf);
    }

    public void Destroy() => State = AdState.Destroyed;
}

/// <summary>An interstitial or a rewarded video: shown over the whole screen, once, then no longer loaded.</summary>
public abstract class LocalFullScreenAd : LocalAd
{
    private protected LocalFullScreenAd(LocalAdMediation service, string adUnitId, AdLoadOptions options) : base(service, adUnitId, options) { }

    public abstract FullScreenAdKind Kind { get; }

    public void Show()
    {
        string? refused = State != AdState.Loaded ? "it is not loaded"
            : Service.Showing != null ? "another ad is on screen"
            : Kind == FullScreenAdKind.Interstitial ? Service.InterstitialCap()
            : null;
        if (refused == null && FailsToShow)
        {
            State = AdState.Shown; // a video that failed to play is used up, as a shown one is
            refused = "the video could not be played";
        }
        if (refused != null) { RefuseShow(refused); return; }
        State = AdState.Showing;
        if (Kind == FullScreenAdKind.Interstitial) Service.InterstitialShown();
        var seconds = Kind == FullScreenAdKind.RewardedVideo ? Math.Max(0f, Service.Options.RewardedVideoSeconds) : 0f;
        Service.PutOnScreen(new ShowingAd(this, Service.Now + seconds));
        RaiseLater(OpeningOf);
    }

    private protected virtual bool FailsToShow => false;

    private protected abstract void RefuseShow(string why);

    /// <summary>Ends the showing: the player closed it, or a rewarded video ran to its end.</summary>
    internal void TakeOff(bool watchedToTheEnd)
    {
        if (State != AdState.Showing) return;
        State = AdState.Shown;
        Service.TakeOffScreen();
        if (watchedToTheEnd) OnWatchedToTheEnd();
        RaiseLater(ClosedOf);
    }

    private protected virtual void OnWatchedToTheEnd() { }

    /// <summary>Destroying an ad on screen takes it away without its closed event.</summary>
    private protected void TakeAwayIfShowing()
    {
        if (State == AdState.Showing) Service.TakeOffScreen();
        State = AdState.Destroyed;
    }
}

public sealed class LocalInterstitialAd : LocalFullScreenAd, IInterstitialAd
{
    internal LocalInterstitialAd(LocalAdMediation service, string adUnitId) : base(service, adUnitId, service.Options.Interstitial) { }

    public override FullScreenAdKind Kind => FullScreenAdKind.Interstitial;
    protected override string KindName => "interstitial";

    public event EventHandler<EventArgs>? LeavingApplication;

    // An interstitial has no failed-to-show event; the refusal goes to the log.
    private protected override void RefuseShow(string why) => Service.Log.Info($"Ad service: {this} was not shown: {why}");

    internal void Click() => RaiseLater(static ad => ((LocalInterstitialAd)ad).LeavingApplication);

    public void Destroy() => TakeAwayIfShowing();
}

public sealed class LocalRewardedAd : LocalFullScreenAd, IRewardedAd
{
    internal LocalRewardedAd(LocalAdMediation service, string adUnitId) : base(service, adUnitId, service.Options.Rewarded) { }

    public override FullScreenAdKind Kind => FullScreenAdKind.RewardedVideo;
    protected override string KindName => "rewarded video";

    public event EventHandler<AdMessageEventArgs>? FailedToShow;
    public event EventHandler<AdReward>? UserEarnedReward;

    private protected override bool FailsToShow => Service.Options.RewardedFailsToShow;

    private protected override void RefuseShow(string why) =>
        Service.Later(0, () => Service.Raise(FailedToShow, this, new AdMessageEventArgs($"The video was not shown: {why}")));

    private protected override void OnWatchedToTheEnd() =>
        Service.Later(0, () => Service.Raise(UserEarnedReward, this, new AdReward(Service.Options.RewardAmount, Service.Options.RewardType)));
}
