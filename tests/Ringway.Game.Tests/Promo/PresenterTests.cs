/*
 * Follows the remote ad ids from a served settings file into the cache file and the stored
 * preferences, and checks when the ads object is switched on along the way. A test calls Run,
 * which fills a PromoRig with content, services and two scenes and starts it; the test then steps
 * frames and inspects preferences, logs, opened links and recorded events. Where a test has two
 * runs, the first is disposed before the second starts, and the files left in the shared data
 * folder are what carries over. The panel tests go through MenuWithTwoIcons, which brings a run as
 * far as the menu scene.
 */
using System.Text.Json;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Ads;
using Ringway.Game.Analytics;
using Ringway.Game.Platform;
using Ringway.Game.Promo;
using Ringway.Game.Tests.Analytics;
using Ringway.Services;
using Ringway.Services.Ads;
using Ringway.Services.Analytics;

namespace Ringway.Game.Tests.Promo;

/// <summary>
/// The promotion presenter, panel and new-game button in a game whose scene 0 holds the promotion manager (as
/// after consent) and the inactive ads-manager object, over a real loopback host; scene 1 is a menu with a
/// promotion panel and a new-game button. Runs of the game share one data folder, as on a device.
/// </summary>
public class PresenterTests : IDisposable
{
    const string MenuScene = "MainMenu";
    /// <summary>
    /// xUnit builds a new instance per test case, so runs within one test share this folder while
    /// different tests do not.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "ringway-presenter-" + Guid.NewGuid().ToString("N")[..12]);

    public PresenterTests() => InitAppAnalytics.ForgetDependencyCheck();

    /// <summary>
    /// A folder that was not created raises DirectoryNotFoundException, which is an IOException, so
    /// cleanup cannot fail a test for that reason or for a file still in use.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The ten ad-unit keys, in the order they are written, with the remote setting each copies.</summary>
    static readonly (string Key, Func<RemoteSettings_KOV, string> Field)[] AdKeys =
    [
        ("AndriodAppId", s => s.admobGPAppID), ("IosAppId", s => s.admobIOSAppID),
        ("AndriodBanner", s => s.admobGPBanner), ("IosBanner", s => s.admobIOSBanner),
        ("AndriodInterstitial", s => s.admobGPInterstitial), ("IosInterstitial", s => s.admobIOSInterstitial),
        ("AndroidRewarded", s => s.admobGPRewarded), ("IosRewarded", s => s.admobIOSRewarded),
        ("Andriod_UAds", s => s.tovikAdsGP), ("Ios_UAds", s => s.tovikAdsIOS),
    ];

    /// <summary>Every id names the run whose host served it, so a test sees which run's values were copied.</summary>
    static RemoteSettings_KOV Ids(string run) => new()
    {
        tovikAdsIOS = "video-ios-" + run, tovikAdsGP = "video-gp-" + run,
        admobIOSAppID = "app-ios-" + run, admobIOSInterstitial = "interstitial-ios-" + run, admobIOSRewarded = "rewarded-ios-" + run,
        admobIOSBanner = "banner-ios-" + run, admobIOSNative = "native-ios-" + run,
        admobGPAppID = "app-gp-" + run, admobGPInterstitial = "interstitial-gp-" + run, admobGPRewarded = "rewarded-gp-" + run,
        admobGPBanner = "banner-gp-" + run, admobGPNative = "native-gp-" + run,
        creativeGroup = "Group 7",
    };

    /// <summary>
    /// Run hands the same function to AttributionService, so a link served in the apps list and one
    /// the service builds from an id are equal strings.
    /// </summary>
    static string StoreLink(string id) => GameId.AndroidStoreLink(id);

    /// <summary>
    /// These three are set by the Install callback while rig.Start builds the host. They are null
    /// until Run is called, and a second run replaces them with its own services.
    /// </summary>
    LocalAdMediation _ads = null!;
    LocalAnalytics _analytics = null!;
    AttributionService _attribution = null!;

    /// <summary>One run of the game on the shared data folder; <paramref name="configure"/> changes what its host serves.</summary>
    PromoRig Run(string run, Action<PromoRig>? configure = null)
    {
        // The double space matters to the served file name: each space becomes an underscore,
        // giving Ringway__Test.txt.
        var rig = new PromoRig { GameName = "Ringway  Test", DataFolder = _data, Settings = Ids(run) };
        // The game's own name stands between the two others, so tests that expect Sky Hopper and
        // then Tunnel Dash also show that the game does not promote itself.
        rig.Group.appNames_GP.AddRange(["Sky Hopper", rig.GameName, "Tunnel Dash"]);
        // Icons of different sizes tell the games apart on the panel.
        void Game(string name, string id, int iconSide)
        {
            // App has already added this object to the apps list, so the changes below reach the
            // served file, which is written later in Start.
            var app = rig.App(name);
            app.playStoreLink = StoreLink(id);
            app.imageUrls.Add(rig.Icon(id, PromoRig.Png(iconSide, iconSide)));
        }
        // The game needs its own entry because its store link is what the tests expect to find
        // under RateURL.
        Game(rig.GameName, "com.test.own", 4);
        Game("Sky Hopper", "com.test.sky", 8);
        Game("Tunnel Dash", "com.test.tunnel", 12);
        // Runs after the default content is in place and before Start writes the files, so a
        // changed link or an override is what the host serves.
        configure?.Invoke(rig);
        rig.Install = engine =>
        {
            // The rig's frames last 0.05 s, so initialization takes about two frames and an ad
            // load about four.
            _ads = AdServices.Install(engine, new AdSettings
            {
                Service = new AdMediationOptions { InitializationSeconds = 0.1f, Interstitial = new() { LoadSeconds = 0.2f }, Rewarded = new() { LoadSeconds = 0.2f }, Seed = 1 },
            });
            _analytics = LocalAnalytics.Install(engine, new AnalyticsOptions());
            // Links go out through engine.Links, which lets the tests read them back from
            // Host.Links.Opened.
            _attribution = new AttributionService(engine.DataFolder, engine.Log, url => engine.Links.Open(url), GameId.AndroidStoreLink);
            engine.Services.Register(_attribution);
            engine.Scenes.Register(1, MenuScene, scene =>
            {
                var canvas = scene.Create("Menu Canvas");
                canvas.Add<Canvas>();
                PromoPanel.Build(canvas, MenuScene, Anchors.BottomLeft, new(32, -36));
                var newGame = scene.Create("New Game");
                newGame.Add<NewGame>();
                canvas.Add<NewGameOffer>(o => o.button = newGame);
            });
        };
        // The rig keeps the returned loader as its Loader and seeds its random generator, so this
        // must hand back the manager's own component and not a new one.
        rig.BuildScene = scene =>
        {
            var manager = PromoManager.Build(scene);
            manager.SetActive(true); // consent given
            var analytics = scene.Create("Analytics");
            analytics.Add<InitAppAnalytics>();
            analytics.Add<KeepAcrossScenes>();
            return manager.Get<KOV_Settings>()!;
        };
        // Start loads scene 0 and waits for the web requests to finish, but steps no further
        // frame. On return the downloads have ended while the loader has yet to read them, and
        // several tests depend on that moment.
        rig.Start();
        return rig;
    }

    /// <summary>
    /// The presenter sits on the same scene object as the loader.
    /// </summary>
    static KOV_Ads Presenter(PromoRig rig) => rig.Loader.SceneObject.Get<KOV_Ads>()!;
    static SceneObject AdsObject(PromoRig rig) => Presenter(rig).adsManager!;
    /// <summary>
    /// A missing key gives null and not an empty string, so a test can tell an id that was not
    /// stored from one stored empty.
    /// </summary>
    static string?[] StoredIds(PromoRig rig) => AdKeys.Select(k => rig.Host.Prefs.HasKey(k.Key) ? rig.Host.Prefs.GetString(k.Key, "") : null).ToArray();
    /// <summary>
    /// Uses the order of AdKeys, as StoredIds does, so the two arrays compare position by position.
    /// </summary>
    static string[] Expected(RemoteSettings_KOV settings) => AdKeys.Select(k => k.Field(settings)).ToArray();

    [Fact]
    public void A_first_run_waits_for_a_complete_load_before_it_stores_the_ids_and_switches_the_ads_on()
    {
        // Without the apps list no load completes: nothing is stored, the ads stay off, and the next run waits again.
        using (var offline = Run("a", rig => rig.Override(PromoRig.AppsPath, null)))
        {
            offline.StepUntilLoadEnds();
            // Twenty more frames are one second of game time, in which a late store or switch-on
            // would show.
            offline.Step(20);
            Assert.Equal("false", offline.Loader.isInitializing);
            Assert.Equal(0, offline.Host.Prefs.GetInt(KOV_Ads.InitializedKey, 0));
            Assert.All(StoredIds(offline), Assert.Null);
            Assert.False(offline.Host.Prefs.HasKey("RateURL"));
            Assert.False(AdsObject(offline).ActiveSelf);
            Assert.False(AdsManager.instance.IsAlive());
        }

        using var rig = Run("b");
        // Each variable keeps the first frame at which its state was seen, since ??= does not
        // overwrite. The checks come before Step, so frame 0 is the state Start left behind.
        int? loaded = null, flagged = null, stored = null, active = null;
        for (int frame = 0; frame < 20 && active == null; frame++)
        {
            if (rig.Loader.isInitialized) loaded ??= frame;
            if (rig.Host.Prefs.GetInt(KOV_Ads.InitializedKey, 0) == 1) flagged ??= frame;
            if (rig.Host.Prefs.HasKey("AndriodBanner")) stored ??= frame;
            if (AdsObject(rig).ActiveSelf) active ??= frame;
            Assert.True(stored == null || loaded != null, "ids stored before the load completed");
            rig.Step();
        }
        Assert.NotNull(active);
        // Comparing a null int? with < gives false, so a stage that was not reached fails here
        // too. The strict order means that loading, flagging and storing happen in three
        // successive, separate frames or later ones.
        Assert.True(loaded < flagged && flagged < stored, $"loaded at {loaded}, flagged at {flagged}, stored at {stored}");
        // The ads object must not become active before the ids are stored, and both are seen in
        // the same frame.
        Assert.Equal(stored, active);
        Assert.Equal(Expected(Ids("b")), StoredIds(rig));
        Assert.Equal(StoreLink("com.test.own"), rig.Host.Prefs.GetString("RateURL", ""));
        Assert.True(rig.Host.Log.Contains("Rate Link " + StoreLink("com.test.own")));
        Assert.Same(Presenter(rig), AdsManager.instance!.kOV_Ads);

        // The ad controller started after the copy, so it asks for the copied ids.
        rig.StepUntil(() => _ads.Loads.Count >= 2, 200, "the first ad requests");
        // The rig runs as Desktop, for which the gp ids are requested. Sorting the ids lets either
        // ad format load first.
        Assert.Equal(["interstitial-gp-b", "rewarded-gp-b"], _ads.Loads.Select(l => l.Ad.AdUnitId).Order());
        Assert.Empty(rig.Host.Log.Errors);
    }

    [Fact]
    public void A_later_run_copies_the_cached_ids_at_once_and_this_runs_downloads_wait_for_the_next()
    {
        // Waiting for the ads object is enough, because the ids are stored by the frame in which
        // it becomes active.
        using (var first = Run("first"))
            first.StepUntil(() => AdsObject(first).ActiveSelf, 20, "the first run to switch the ads on");

        using var rig = Run("second");
        // The scene's first frame has run; none of this run's downloads has been read yet.
        Assert.False(rig.Loader.isInitialized);
        // No Step has been called on this rig, so the ids can only come from what the first run
        // left.
        Assert.Equal(Expected(Ids("first")), StoredIds(rig));
        Assert.Equal(StoreLink("com.test.own"), rig.Host.Prefs.GetString("RateURL", ""));
        Assert.True(AdsObject(rig).ActiveSelf);

        rig.StepUntil(() => rig.Loader.isInitialized, 20, "this run's load");
        rig.Step(5);
        // Even after this run's load has completed and five more frames have passed, the
        // preferences still hold the first run's ids.
        Assert.Equal(Expected(Ids("first")), StoredIds(rig));
        // The new ids have reached the cache file, from which the next run will copy them.
        Assert.Equal("banner-gp-second", Game.Promo.Cache.KOV_Ads.GetData(rig.Host.DataFolder, rig.Host.Log)!.remoteSettings_KOV.admobGPBanner);
    }

    [Fact]
    public void A_lost_cache_file_keeps_the_ids_an_earlier_run_stored_and_the_ads_still_start()
    {
        using (var first = Run("first"))
            first.StepUntil(() => AdsObject(first).ActiveSelf, 20, "the first run to switch the ads on");
        File.Delete(Game.Promo.Cache.KOV_Ads.PathIn(_data));

        // With the cache file deleted and no settings file served, the preferences are the one
        // place that still holds the first run's ids.
        using var rig = Run("second", r => r.Override(r.SettingsFile, null));
        Assert.Equal(Expected(Ids("first")), StoredIds(rig));
        Assert.Equal(StoreLink("com.test.own"), rig.Host.Prefs.GetString("RateURL", ""));
        Assert.True(AdsObject(rig).ActiveSelf);
        Assert.True(rig.Host.Log.Contains("KOV SDK not initialize"));
    }

    [Fact]
    public void The_presenter_its_loader_and_the_ads_object_survive_scene_loads_even_while_the_first_run_waits()
    {
        using var rig = Run("a");
        var presenter = Presenter(rig);
        // Run returns before the loader has read its downloads, so this scene change falls in the
        // middle of the first run's wait.
        rig.Host.LoadScene(1); // before the load has completed
        rig.StepUntil(() => AdsObject(rig).ActiveSelf, 20, "the ads to be switched on after the scene change");
        rig.Host.LoadScene(1);
        rig.Step(70); // past a couple of icon timer ticks

        Assert.All(new Component[] { presenter, rig.Loader, AdsManager.instance!, AdsManager.instance!.admobscript! }, c => Assert.True(c.IsAlive() && c.IsActiveAndEnabled, c.ToString()));
        Assert.True(presenter.SceneObject.SurvivesSceneLoads && AdsObject(rig).SurvivesSceneLoads);
        Assert.Same(presenter, AdsManager.instance.kOV_Ads);
        Assert.Equal(MenuScene, rig.Host.Scene!.Name);
        Assert.Equal(Expected(Ids("a")), StoredIds(rig));
        // With no cache from an earlier run, icon links become known once the apps list is read. A
        // request here therefore shows that the loader kept working after the first scene change.
        Assert.NotEmpty(rig.IconRequests);
    }

    /// <summary>
    /// Parses the attribution file, which holds one JSON object per line. No file means no event
    /// has been written and gives an empty list.
    /// </summary>
    static List<JsonElement> Attribution(PromoRig rig)
    {
        var path = Path.Combine(rig.Host.DataFolder, AttributionService.FileName);
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : [];
    }

    /// <summary>
    /// Flattens an event into one comparable line, such as "click com.test.sky Native
    /// af_sub1=MainMenu custom_para=Native", with parameters in the order they were written.
    /// </summary>
    static string Describe(JsonElement line) =>
        $"{line.GetProperty("event").GetString()} {line.GetProperty("appId").GetString()} {line.GetProperty("campaign").GetString()} " +
        string.Join(" ", line.GetProperty("parameters").EnumerateObject().Select(p => $"{p.Name}={p.Value.GetString()}"));

    /// <summary>The first run up to two cached icons (Sky Hopper's, then Tunnel Dash's), then the menu with its panel.</summary>
    PromoRig MenuWithTwoIcons(Action<PromoRig>? configure = null)
    {
        // The caller owns the returned rig and must dispose it.
        var rig = Run("a", configure);
        // Both icons must be cached before the menu opens, so that the panel has a first game to
        // show and a second to move on to.
        rig.StepUntil(() => AdsObject(rig).ActiveSelf && rig.Loader.iconCached_Ads.Count == 2, 100, "two cached icons");
        rig.Host.LoadScene(1);
        return rig;
    }

    [Fact]
    public void The_panel_shows_a_promoted_game_and_a_tap_opens_its_store_page_through_attribution_then_shows_the_next()
    {
        using var rig = MenuWithTwoIcons();
        var panel = rig.Host.Engine.FindFirst<SetNativeAd>()!;
        Assert.True(rig.Host.Get(PromoPanel.HolderName).ActiveInHierarchy);
        Assert.Equal("Sky Hopper", panel.productName!.Value);
        // The picture's width identifies the game: 8 is Sky Hopper's icon and 12 is Tunnel Dash's.
        Assert.Equal(8, panel.productIcon!.Picture!.Width);

        rig.Host.Press(PromoPanel.HolderName);

        Assert.Equal([StoreLink("com.test.sky")], rig.Host.Links.Opened.Select(u => u.AbsoluteUri));
        Assert.Equal("Tunnel Dash", panel.productName.Value);
        Assert.Equal(12, panel.productIcon.Picture!.Width);
        // The tap adds two events: the click on the game that was showing, then the impression of
        // the one that replaces it. The parameter is custom_param for impressions but custom_para
        // for clicks.
        Assert.Equal(
            [
                "impression com.test.sky Native af_sub1=MainMenu custom_param=val2",
                "click com.test.sky Native af_sub1=MainMenu custom_para=Native",
                "impression com.test.tunnel Native af_sub1=MainMenu custom_param=val2",
            ], Attribution(rig).Select(Describe));
        // The click is reported under the game now on display.
        Assert.Equal(["""Native {"Sky_Hopper":"Show"}""", """Native {"Tunnel_Dash":"Show"}""", """Native {"Tunnel_Dash":"Click"}"""],
                     AnalyticsGame.Events(_analytics.App.Record));

        // The new-game button offers the first promoted game, through a link the attribution service hands back.
        Assert.NotNull(rig.Host.Find("New Game"));
        rig.Host.Engine.FindFirst<NewGame>()!.NewGameButton();
        // The panel's tap has already opened one link, so the button's link is the last in the
        // list.
        Assert.Equal(StoreLink("com.test.sky"), rig.Host.Links.Opened[^1].AbsoluteUri);
        Assert.Equal("click com.test.sky Native af_sub1=MainMenu custom_para=Native", Describe(Attribution(rig)[^1]));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://files.test/sky")]
    [InlineData("")]
    public void A_promoted_game_whose_link_is_not_a_web_link_is_shown_but_never_opened(string link)
    {
        // The link is changed before the files are written, so the loader receives it from the
        // host like any other.
        using var rig = MenuWithTwoIcons(r => r.Apps.gameList.Single(a => a.name == "Sky Hopper").playStoreLink = link);
        Assert.Equal("Sky Hopper", rig.Host.Engine.FindFirst<SetNativeAd>()!.productName!.Value);

        rig.Host.Press(PromoPanel.HolderName);

        Assert.Empty(rig.Host.Links.Opened);
        // Impressions may still be recorded, as the game was shown; a refused link must not count
        // as a click.
        Assert.DoesNotContain(Attribution(rig), l => l.GetProperty("event").GetString() == "click");
        Assert.True(rig.Host.Log.Contains($"Refused to open the promoted game's link '{link}': only http and https links are opened"));
        // The refused tap still moves the panel on to the next game.
        Assert.Equal("Tunnel Dash", rig.Host.Engine.FindFirst<SetNativeAd>()!.productName!.Value);
    }
}
