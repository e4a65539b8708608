using Ringway.Engine;

namespace Ringway.Services.Ads;

/// <summary>A call one of the ad networks received, in the order they came: the setting and its value as text.</summary>
public sealed record NetworkCall(int Network, string Setting, string Value);

/// <summary>One load the game asked for: which ad, with what request, at what real time.</summary>
public sealed record AdLoadRecord(LocalAd Ad, AdRequest Request, double RealTime);

/// <summary>
/// Our own ad-mediation service. It runs inside the game's frame loop: loads answer after their latency in real
/// time (ads keep loading while the game is paused), and every callback and event is raised at the end of a
/// frame's update, on the game thread, never from inside the call that caused it. Call it from the game thread.
/// </summary>
public sealed class LocalAdMediation : IAdMediation
{
    readonly record struct Pending(double Due, long Order, Action Raise);

    readonly GameEngine _engine;
    readonly Random _random;
    readonly List<Pending> _pending = new();
    readonly List<Pending> _due = new();
    readonly List<AdLoadRecord> _loads = new();
    readonly List<NetworkCall> _networkCalls = new();
    long _order;
    int _serial;
    bool _initializing;
    bool _pausedGame;
    float _timeScaleBeforeAd;
    readonly double _startedAt;
    double? _lastInterstitial;

    public LocalAdMediation(GameEngine engine, AdMediationOptions? options = null)
    {
        _engine = engine;
        Options = options ?? new AdMediationOptions();
        _random = Options.Seed is int seed ? new Random(seed) : new Random();
        var networks = Enumerable.Range(1, 4).Select(n => new LocalAdNetwork(this, n)).ToArray();
        (MetadataNetwork, UserConsentNetwork, FlagNetwork, SettingsNetwork) = (networks[0], networks[1], networks[2], networks[3]);
        engine.FrameSettled += Tick;
        _startedAt = Now;
    }

    public AdMediationOptions Options { get; }
    public bool IsInitialized { get; private set; }
    public bool PausesGameDuringFullScreenAds { get; set; }
    public ShowingAd? Showing { get; private set; }

    public IMetadataConsentNetwork MetadataNetwork { get; }
    public IUserConsentNetwork UserConsentNetwork { get; }
    public IConsentFlagNetwork FlagNetwork { get; }
    public IConsentSettingsNetwork SettingsNetwork { get; }

    /// <summary>Every call the four networks received, oldest first.</summary>
    public IReadOnlyList<NetworkCall> NetworkCalls => _networkCalls;

    /// <summary>Every load the game asked for, oldest first: the service's ad traffic.</summary>
    public IReadOnlyList<AdLoadRecord> Loads => _loads;

    internal double Now => _engine.Time.RealNow;
    internal Log Log => _engine.Log;

    public void Initialize(Action onComplete)
    {
        if (Options.NeverInitializes) return;
        var delay = IsInitialized || _initializing ? 0 : Math.Max(0f, Options.InitializationSeconds);
        _initializing = true;
        Later(delay, () =>
        {
            IsInitialized = true;
            try { onComplete(); }
            catch (Exception e) { Log.Error($"The ad service's initialisation callback failed: {e}"); }
        });
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new LocalBannerView(this, adUnitId, size, position);
    public IInterstitialAd CreateInterstitial(string adUnitId) => new LocalInterstitialAd(this, adUnitId);
    public IRewardedAd CreateRewardedAd(string adUnitId) => new LocalRewardedAd(this, adUnitId);

    internal int NextSerial() => ++_serial;

    internal void RecordNetworkCall(int network, string setting, string value) => _networkCalls.Add(new NetworkCall(network, setting, value));

    internal void RecordLoad(LocalAd ad, AdRequest request) => _loads.Add(new AdLoadRecord(ad, request, Now));

    /// <summary>
    /// Why an interstitial may not be shown now, or null when it may: as real networks do, the service caps how
    /// often one user sees one, and shows none in the first moments of a run.
    /// </summary>
    internal string? InterstitialCap()
    {
        if (Now - _startedAt < Options.InterstitialFirstAfterSeconds)
            return $"none in the first {Options.InterstitialFirstAfterSeconds:0} s of a run";
        if (_lastInterstitial is { } last && Now - last < Options.InterstitialMinIntervalSeconds)
            return $"at most one every {Options.InterstitialMinIntervalSeconds:0} s";
        return null;
    }

    internal void InterstitialShown() => _lastInterstitial = Now;

    internal bool DrawFill(double fillRate) => fillRate >= 1 || (fillRate > 0 && _random.NextDouble() < fillRate);

    /// <summary>Raises something after <paramref name="seconds"/> of real time, at the end of a frame's update.</summary>
    internal void Later(double seconds, Action raise) => _pending.Add(new Pending(Now + seconds, _order++, raise));

    /// <summary>Calls every handler of an event; one that throws is logged and the others still run.</summary>
    internal void Raise<T>(EventHandler<T>? handler, object sender, T args)
    {
        if (handler == null) return;
        foreach (var h in handler.GetInvocationList())
        {
            try { ((EventHandler<T>)h)(sender, args); }
            catch (Exception e) { Log.Error($"A handler of an event of {sender} failed: {e}"); }
        }
    }

    internal void PutOnScreen(ShowingAd ad)
    {
        Showing = ad;
        if (!PausesGameDuringFullScreenAds) return;
        _timeScaleBeforeAd = _engine.Time.TimeScale;
        _engine.Time.TimeScale = 0f;
        _pausedGame = true;
    }

    internal void TakeOffScreen()
    {
        Showing = null;
        if (!_pausedGame) return;
        _pausedGame = false;
        // Only undo our own pause: if the game changed the time scale meanwhile, its choice stands.
        if (_engine.Time.TimeScale == 0f) _engine.Time.TimeScale = _timeScaleBeforeAd;
    }

    void Tick()
    {
        if (Showing is { Kind: FullScreenAdKind.RewardedVideo } video && video.SecondsLeft <= 0) video.Ad.TakeOff(watchedToTheEnd: true);
        // Handlers may start new work that is due at once; a few rounds deliver it this frame without looping forever.
        for (int round = 0; round < 8 && DeliverDue(); round++) { }
    }

    bool DeliverDue()
    {
        var now = Now;
        _due.Clear();
        foreach (var p in _pending) if (p.Due <= now) _due.Add(p);
        if (_due.Count == 0) return false;
        // Kept by hand rather than RemoveAll with a lambda: capturing 'now' would allocate on every frame's call,
        // whether anything was due or not.
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].Due > now) _pending[kept++] = _pending[i];
        _pending.RemoveRange(kept, _pending.Count - kept);
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var p in _due) p.Raise();
        return true;
    }
}

/// <summary>One of the four networks behind the service; it keeps what it was told in the service's call list.</summary>
sealed class LocalAdNetwork(LocalAdMediation service, int number)
    : IMetadataConsentNetwork, IUserConsentNetwork, IConsentFlagNetwork, IConsentSettingsNetwork
{
    public void SetDataProtectionConsent(bool consent) => Record("data protection consent", consent);
    public void Initialize() => service.RecordNetworkCall(number, "initialize", "");
    public void SetHasUserConsent(bool consent) => Record("has user consent", consent);
    public void SetIsAgeRestrictedUser(bool restricted) => Record("age restricted user", restricted);
    public void SetConsent(bool consent) => Record("consent", consent);

    public void SetConsentSettings(IReadOnlyDictionary<string, string> settings) =>
        service.RecordNetworkCall(number, "consent settings", string.Join(", ", settings.Select(static kv => $"{kv.Key}={kv.Value}")));

    void Record(string setting, bool value) => service.RecordNetworkCall(number, setting, value ? "true" : "false");
}
