/*
 * Runs the promotion loader against a test server and checks how it downloads remote settings, a
 * creative group and an apps list in turn, caches them in one file, and then collects icon ads on
 * a timer. PromoRig holds the server, the served files and the engine host. A test fills the group
 * and the apps, calls Start, steps until the load ends, and then moves the clock on to inspect
 * requests, the stored rotation index and the cached icons. The last test replaces the rig with
 * the bundled files and their own host.
 */
using Ringway.Engine;
using Ringway.Game.Promo;
using KOV_Ads = Ringway.Game.Promo.Cache.KOV_Ads;

namespace Ringway.Game.Tests.Promo;

public class KOV_SettingsTests
{
    /// <summary>
    /// The two spaces in a row are deliberate test data: they must give two underscores in the
    /// settings path, so collapsing them would be noticed.
    /// </summary>
    const string Me = "Test  Game One";
    const string NotFound = "HTTP 404 Not Found";

    /// <summary>
    /// Turns a download's tag into the path the rig serves it under, so one theory can break any of
    /// the three files; a tag that is neither of the first two means the apps list.
    /// </summary>
    static string FileOf(PromoRig rig, string tag) => tag switch
    {
        KOV_Settings.RemoteSettingsTag => rig.SettingsFile,
        KOV_Settings.CreativeGroupTag => rig.GroupFile,
        _ => PromoRig.AppsPath,
    };

    /// <summary>A cache file as an earlier run left it.</summary>
    static void EarlierRun(HeadlessHost host) =>
        KOV_Ads.SaveKOV_DataFile(new KOV_Data { remoteSettings_KOV = { admobGPBanner = "old-banner" } }, host.DataFolder, host.Log);

    [Fact]
    public void Downloads_the_three_files_in_order_caches_them_and_answers_from_the_read_back_copy()
    {
        using var rig = new PromoRig();
        rig.Group.appNames_GP = ["Sky"];
        rig.App(Me);
        rig.App("Sky", "sky");
        rig.Start();
        rig.StepUntilLoadEnds();
        var loader = rig.Loader;

        // Each space of the name is an underscore; the creative group's value is used as it is.
        Assert.Equal(["/remote/Test__Game_One.txt", "/groups/Group%207.txt", "/lists/apps.txt", "/icons/sky.png"], rig.Server.Requests);
        Assert.True(loader.isInitialized);
        // After a success error_ is not empty but reads AppsList, and isInitializing is a string
        // that stays "true", so neither can be read as a sign of failure here.
        Assert.Equal(("true", "AppsList"), (loader.isInitializing, loader.error_));
        Assert.Empty(rig.Host.Log.Errors);

        var cached = KOV_Ads.GetData(rig.Host.DataFolder, rig.Host.Log)!;
        // The trees are compared as JSON because they are separate objects; equal text shows that
        // nothing was lost on the way to the file and back.
        Assert.Equal(Json.Write(loader.kOV_Data_), Json.Write(cached));
        Assert.Equal(Json.Write(cached), Json.Write(loader.file_Data_Loaded));
        // The getters' copy must be a separate object, since trimming the targeted list later
        // changes it and must not reach the assembled tree.
        Assert.NotSame(loader.kOV_Data_, loader.file_Data_Loaded);

        Assert.Equal("banner-gp", loader.GetRemoteSettings()!.admobGPBanner);
        Assert.Equal("https://play.test/" + Me, loader.GetRateGameLink());
        Assert.Equal("https://play.test/Sky", loader.GetNewGameAdLink());
        Assert.Equal(Me, loader.GetGameName());

        // One more frame lets the icon requested at the end of the load arrive in the cache.
        rig.Step();
        var ad = loader.GetIconGameAd()!;
        Assert.Equal(("Sky", "https://play.test/Sky", 8), (ad.label, ad.appURL, ad.texture!.Width));
        // Taking an ad removes it from the cache, and only one icon had been fetched, so the
        // second call finds nothing.
        Assert.Null(loader.GetIconGameAd());
    }

    [Theory]
    [InlineData(KOV_Settings.RemoteSettingsTag, 1)]
    [InlineData(KOV_Settings.CreativeGroupTag, 2)]
    [InlineData(KOV_Settings.AppsListTag, 3)]
    public void A_failed_download_ends_the_chain_with_its_status_and_caches_nothing(string tag, int requests)
    {
        using var rig = new PromoRig { BeforeLoad = EarlierRun };
        // A null body makes the server answer 404 for this path.
        rig.Override(FileOf(rig, tag), null);
        rig.Start();
        rig.StepUntilLoadEnds();
        // The bytes are read when the chain has ended and compared four seconds later, so a late
        // write would show.
        var old = File.ReadAllBytes(rig.CacheFile);
        rig.StepTo(rig.Now + 4);

        var status = $"Could not download file: {tag} from {rig.Server.BaseUrl}/{FileOf(rig, tag)}: {NotFound}";
        Assert.Equal((status, "false", false), (rig.Loader.error_, rig.Loader.isInitializing, rig.Loader.isInitialized));
        Assert.Equal(1, rig.Host.Log.Count(status));
        // The count proves where the chain stopped: a failing creative group gives 2, as the apps
        // list is then never asked for.
        Assert.Equal(requests, rig.Server.Requests.Count);
        Assert.Equal(old, File.ReadAllBytes(rig.CacheFile));
        // The getters still answer from the earlier run's cache when the download fails.
        Assert.Equal("old-banner", rig.Loader.GetRemoteSettings()!.admobGPBanner);
    }

    [Theory]
    [InlineData(KOV_Settings.RemoteSettingsTag, 1)]
    [InlineData(KOV_Settings.CreativeGroupTag, 2)]
    [InlineData(KOV_Settings.AppsListTag, 3)]
    public void A_file_that_is_not_valid_json_ends_the_chain_and_caches_nothing(string tag, int requests)
    {
        using var rig = new PromoRig { BeforeLoad = EarlierRun };
        // The file is served normally here and only its parsing fails, so the request counts match
        // those of the failed downloads.
        rig.Override(FileOf(rig, tag), "{ \"gameList\": [ not json");
        rig.Start();
        rig.StepUntilLoadEnds();
        var old = File.ReadAllBytes(rig.CacheFile);
        rig.StepTo(rig.Now + 4);

        // The line names the file and says why.
        Assert.StartsWith($"{KOV_Settings.ParseFailedText} {tag} from {rig.Server.BaseUrl}/{FileOf(rig, tag)}: ", rig.Loader.error_);
        Assert.True(rig.Loader.error_!.Length > 80, rig.Loader.error_);
        Assert.Equal(("false", false), (rig.Loader.isInitializing, rig.Loader.isInitialized));
        Assert.Equal(1, rig.Host.Log.Count(rig.Loader.error_));
        Assert.Equal(requests, rig.Server.Requests.Count);
        Assert.Equal(old, File.ReadAllBytes(rig.CacheFile));
    }

    /// <summary>
    /// One mention is removed, not all: [Me, A, Me, B] becomes [A, Me, B], and on the iPhone [B,
    /// Me, Me] becomes [B, Me]. The first name left is the new game.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop, new[] { "A", Me, "B" }, "A")]
    [InlineData(RuntimePlatform.Android, new[] { "A", Me, "B" }, "A")]
    [InlineData(RuntimePlatform.IPhone, new[] { "B", Me }, "B")]
    public void The_targeted_list_is_the_running_stores_without_the_first_mention_of_this_game(RuntimePlatform platform, string[] targeted, string newGame)
    {
        using var rig = new PromoRig { Platform = platform };
        rig.Group.appNames_GP = [Me, "A", Me, "B"];
        rig.Group.appNames_IOS = ["B", Me, Me];
        rig.App("A", "a");
        rig.App("B", "b");
        rig.Start();
        rig.StepUntilLoadEnds();
        var loader = rig.Loader;

        Assert.Equal(targeted, loader.targeted_Apps);
        Assert.Equal(newGame, loader.newGame);
        // The targeted list is the very list inside the read-back tree, not a copy, so removing
        // this game's name changes that tree too.
        Assert.Same(platform == RuntimePlatform.IPhone ? loader.file_Data_Loaded!.creativeGroup.appNames_IOS : loader.file_Data_Loaded!.creativeGroup.appNames_GP, loader.targeted_Apps);
        // The assembled tree and the file keep the full list.
        Assert.Equal([Me, "A", Me, "B"], loader.kOV_Data_.creativeGroup.appNames_GP);
        Assert.Equal([Me, "A", Me, "B"], KOV_Ads.GetData(rig.Host.DataFolder, rig.Host.Log)!.creativeGroup.appNames_GP);

        var link = platform == RuntimePlatform.IPhone ? "https://apps.test/" + newGame : "https://play.test/" + newGame;
        Assert.Equal(link, loader.GetNewGameAdLink());
        loader.ShowNewGameAd();
        Assert.Equal([link], rig.Host.Links.Opened.Select(u => u.AbsoluteUri));
    }

    /// <summary>
    /// With its only name removed the list is empty, not null, and each getter or action must cope
    /// with that.
    /// </summary>
    [Fact]
    public void A_group_that_names_only_this_game_promotes_nothing_and_the_timer_keeps_ticking()
    {
        using var rig = new PromoRig();
        rig.Group.appNames_GP = [Me];
        rig.App(Me, "me");
        rig.Start();
        rig.StepUntilLoadEnds();
        rig.StepTo(rig.Now + 10);

        var loader = rig.Loader;
        Assert.Empty(loader.targeted_Apps!);
        Assert.Equal(("", ""), (loader.newGame, loader.GetNewGameAdLink()));
        loader.ShowNewGameAd();
        Assert.Empty(rig.Host.Links.Opened);
        Assert.Empty(rig.IconRequests);
        Assert.True(loader.IsScheduled("CacheAllAds"));
        // Ten seconds cover several timer ticks, yet the waiting line is logged once.
        Assert.Equal(1, rig.Host.Log.Count("targeted_Apps is null initializing again wait..."));
    }

    /// <summary>
    /// With three names the valid indexes are 0 to 2. Stored 2 fetches c and wraps to 0, while 3, 7
    /// and -1 are reset to 0 first, fetch a and leave 1.
    /// </summary>
    [Theory]
    [InlineData(0, "a", 1)]
    [InlineData(2, "c", 0)]
    [InlineData(3, "a", 1)]
    [InlineData(7, "a", 1)]
    [InlineData(-1, "a", 1)]
    public void The_rotation_index_is_reset_when_out_of_range_and_advances_when_a_fetch_starts(int stored, string fetched, int after)
    {
        // The index has to be in the prefs before the scene loads, because the first fetch already
        // uses it.
        using var rig = new PromoRig { BeforeLoad = host => host.Prefs.SetInt(KOV_Settings.RotationKey, stored) };
        rig.Group.appNames_GP = ["A", "B", "C"];
        rig.App("A", "a");
        rig.App("B", "b");
        rig.App("C", "c");
        rig.Start();
        rig.StepUntilLoadEnds();

        Assert.Equal([$"/icons/{fetched}.png"], rig.IconRequests);
        Assert.Equal(after, rig.Rotation);
        // Half a second past the next three-second tick, the second fetch must use the index that
        // was just stored.
        rig.StepTo(rig.Now + 3.5);
        Assert.Equal($"/icons/{"abc"[after]}.png", rig.IconRequests[^1]);
    }

    [Fact]
    public void A_name_missing_from_the_apps_list_or_without_icon_links_is_skipped_and_the_rotation_goes_on()
    {
        using var rig = new PromoRig();
        rig.Group.appNames_GP = ["Ghost", "No Pictures", "A"];
        rig.App("No Pictures");
        rig.App("A", "a");
        rig.Start();
        rig.StepUntilLoadEnds();
        var start = rig.Now;

        rig.StepTo(start + 0.5);
        // Ghost is skipped at the first tick, but the index still moves to 1; without that the
        // rotation would stick on it for good. Each skipped name costs a full three-second turn.
        Assert.Equal(1, rig.Rotation);
        rig.StepTo(start + 3.5);
        Assert.Equal(2, rig.Rotation);
        rig.StepTo(start + 6.5);
        // The third name is at index 2, so its fetch wraps the index to 0.
        Assert.Equal(0, rig.Rotation);
        Assert.Equal(["/icons/a.png"], rig.IconRequests);
        Assert.Single(rig.Loader.iconCached_Ads);
        Assert.Empty(rig.Host.Log.Errors);
    }

    /// <summary>
    /// The last link is left out of the draw unless it is the only one: three links give 0 or 1,
    /// two give 0, and a single link gives itself.
    /// </summary>
    [Theory]
    [InlineData(1, "0")]
    [InlineData(2, "0")]
    [InlineData(3, "01")]
    public void The_icon_link_is_drawn_from_all_but_the_last(int links, string drawn)
    {
        using var rig = new PromoRig();
        rig.Group.appNames_GP = ["A"];
        rig.App("A", Enumerable.Range(0, links).Select(i => "a" + i).ToArray());
        rig.Start();
        rig.StepUntilLoadEnds();
        // Ticks at 0, 3, 6, 9, 12 and 15 seconds make six fetches, all for the one app.
        rig.StepTo(rig.Now + 15.5);

        Assert.Equal(6, rig.IconRequests.Length);
        // Cuts the digit out of each /icons/aN.png path, then joins the distinct digits in order.
        Assert.Equal(drawn, string.Concat(rig.IconRequests.Select(r => r["/icons/a".Length..^".png".Length]).Distinct().Order()));
    }

    [Fact]
    public void The_cache_tops_out_at_six_icons_and_is_then_checked_every_ten_seconds()
    {
        using var rig = new PromoRig();
        rig.Group.appNames_GP = ["A", "B"];
        rig.App("A", "a");
        rig.App("B", "b");
        rig.Start();
        rig.StepUntilLoadEnds();
        var start = rig.Now;

        // Fetches at 0, 3, 6, 9, 12 and 15 s: at five finished icons one more starts.
        rig.StepTo(start + 16.5);
        Assert.Equal(6, rig.IconRequests.Length);
        Assert.Equal(6, rig.Loader.iconCached_Ads.Count);

        // The check at 18 s finds six and waits ten seconds, so an icon taken at 19.5 s is replaced only at 28 s.
        rig.StepTo(start + 19.5);
        // Taking one leaves five in the cache, but the loader does not look again before its
        // ten-second wait is over.
        Assert.NotNull(rig.Loader.GetIconGameAd());
        rig.StepTo(start + 27.5);
        Assert.Equal(6, rig.IconRequests.Length);
        rig.StepTo(start + 28.5);
        Assert.Equal(7, rig.IconRequests.Length);
        Assert.Equal(6, rig.Loader.iconCached_Ads.Count);
    }

    /// <summary>
    /// Each row holds the kind of bad icon, the status left in error_, and the reason that ends the
    /// log line.
    /// </summary>
    public static TheoryData<string, string, string> BadIcons => new()
    {
        { "text", "Texture is null", "Texture is null (not a picture)" },
        { "missing", "Could not download creative " + NotFound, NotFound },
    };

    [Theory]
    [MemberData(nameof(BadIcons))]
    public void An_icon_that_fails_is_not_cached_is_said_once_with_its_link_and_the_rotation_has_moved_on(string icon, string status, string reason)
    {
        using var rig = new PromoRig();
        rig.Group.appNames_GP = ["A", "B"];
        var a = rig.App("A");
        // One icon downloads but holds plain text that cannot be decoded; the other link leads to
        // a path the server does not have.
        a.imageUrls = [icon switch
        {
            "text" => rig.Icon("text", "hello"u8.ToArray()),
            _ => "{host}/icons/missing.png",
        }];
        rig.App("B", "b");
        rig.Start();
        rig.StepUntilLoadEnds();
        rig.Step();

        Assert.Equal(status, rig.Loader.error_);
        Assert.Empty(rig.Loader.iconCached_Ads);
        // The index moves when a fetch starts, not when it succeeds, so a broken icon cannot hold
        // up the names after it.
        Assert.Equal(1, rig.Rotation);
        Assert.Empty(rig.Host.Log.Errors);
        // The rotation comes back to it every other fetch; its line is said once.
        rig.StepTo(rig.Now + 13);
        // The link is read from the loader's own data, so the expected line has the address that
        // was really requested. Thirteen seconds bring A round at 0, 6 and 12 seconds, three
        // failures for one line.
        var url = rig.Loader.file_Data_Loaded!.appsList.gameList.Find(g => g.name == "A")!.imageUrls[0];
        Assert.Equal(1, rig.Host.Log.Count($"Could not load the icon {url} of A: {reason}"));
    }

    /// <summary>
    /// The longer side sets the scale and the proportions are kept: 1024 by 600 is halved to 512 by
    /// 300.
    /// </summary>
    [Fact]
    public void A_store_sized_icon_is_scaled_down_to_fit_512_on_decode()
    {
        using var rig = new PromoRig();
        rig.Group.appNames_GP = ["A"];
        rig.App("A").imageUrls = [rig.Icon("big", PromoRig.Png(1024, 600))];
        rig.Start();
        rig.StepUntilLoadEnds();
        rig.StepTo(rig.Now + 1);

        var icon = Assert.Single(rig.Loader.iconCached_Ads).texture!;
        Assert.Equal((512, 300), (icon.Width, icon.Height));
    }

    [Fact]
    public void Without_a_game_name_or_a_settings_asset_nothing_is_downloaded()
    {
        using (var rig = new PromoRig { GameName = "" })
        {
            rig.Start();
            rig.Step(3);
            // The whole error list is compared, so the message must appear once, not again on each
            // of the three frames.
            Assert.Equal(["Game Name Is missing"], rig.Host.Log.Errors);
            Assert.Empty(rig.Server.Requests);
            Assert.Null(rig.Loader.GetRemoteSettings());
            Assert.True(rig.Host.Log.Contains("KOV SDK not initialize"));
        }
        using (var rig = new PromoRig { RegisterAsset = false })
        {
            rig.Start();
            rig.Step(3);
            Assert.True(rig.Host.Log.Contains("Resource KOV_Settings is missing; no promotion files are downloaded"));
            Assert.Empty(rig.Server.Requests);
            // Without the asset the text getters return empty strings instead of throwing.
            Assert.Equal(("", ""), (rig.Loader.GetGameName(), rig.Loader.GetRateGameLink()));
        }
    }

    [Fact]
    public void The_bundled_promotion_files_load_from_the_bundled_host()
    {
        using var server = PromoContent.StartHost();
        // Set by the scene's build callback, so it can be used only after LoadScene has run.
        KOV_Settings loader = null!;
        using var host = new HeadlessHost(engine =>
        {
            PromoContent.RegisterSettings(engine.Resources, server.BaseUrl);
            engine.Scenes.Register(0, "Promotion Test", scene => loader = scene.Create("Cross Promotion").Add<KOV_Settings>());
        });
        host.LoadScene(0);
        // Stops at the first cached icon; the limit of 20 frames keeps a failed load from looping
        // forever and leaves the assertions below to report it.
        for (int i = 0; i < 20 && loader.iconCached_Ads.Count == 0; i++)
        {
            PromoRig.SettleWeb(host);
            host.Step();
        }

        Assert.True(loader.isInitialized, loader.error_);
        var settings = loader.GetRemoteSettings()!;
        Assert.All(new[] { settings.admobGPBanner, settings.admobGPInterstitial, settings.admobGPRewarded, settings.admobIOSBanner }, id => Assert.NotEqual("", id));
        Assert.StartsWith("https://" + GameId.AndroidStoreHost + "/", loader.GetRateGameLink());
        // Since just the first mention is dropped, this also requires the bundled group to name
        // the game no more than once.
        Assert.DoesNotContain(PromoContent.GameName, loader.targeted_Apps!);
        Assert.True(loader.targeted_Apps!.Count >= 3);
        // The first icon fetched belongs to the first targeted name, so the first ad handed out
        // must carry its label.
        Assert.Equal(loader.targeted_Apps[0], loader.GetIconGameAd()!.label);
        Assert.Empty(host.Log.Errors);
    }
}
