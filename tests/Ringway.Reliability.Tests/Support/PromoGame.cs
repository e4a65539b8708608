using System.Diagnostics;
using System.Text;
using Ringway.Engine;
using Ringway.Engine.Tests;
using Ringway.Game.Promo;
using CacheFile = Ringway.Game.Promo.Cache.KOV_Ads;

namespace Ringway.Reliability.Tests;

/// <summary>
/// A headless game whose scene holds the promotion loader, with its settings pointing at a real loopback server the
/// test scripts. The server starts out serving three good remote files and an icon; a test swaps any of them for
/// damaged or hostile answers.
/// </summary>
sealed class PromoGame : IDisposable
{
    public const string GameName = "Reliability Run";
    public const string SettingsPath = "/remote/Reliability_Run.txt";
    public const string GroupPath = "/groups/Group.txt";
    public const string AppsPath = "/apps.txt";
    public const string IconPath = "/icons/sky.png";
    public const string OldBanner = "banner-of-an-earlier-run";

    /// <summary>The web time limit for a case that waits for it to pass, so a host that never answers costs little time.</summary>
    public static readonly TimeSpan ShortWebTimeout = TimeSpan.FromSeconds(1);

    /// <summary>The web time limit of this run: long unless a case waits for it, so a busy machine never turns a size cap or a parse error into a time-out.</summary>
    public TimeSpan WebTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a wait for the game steps frames at most: above the web time limit, with room for a busy machine.</summary>
    static readonly TimeSpan StepBound = TimeSpan.FromSeconds(30);

    public PromoGame()
    {
        SettingsSeed = Bytes(new RemoteSettings_KOV { admobGPBanner = "banner-gp", admobGPInterstitial = "interstitial-gp", creativeGroup = "Group" });
        GroupSeed = Bytes(new CreativeGroup { appNames_GP = [GameName, "Sky"], appNames_IOS = ["Sky"] });
        AppsSeed = Bytes(new AppsList
        {
            gameList =
            [
                new AppData_Struct { name = GameName, playStoreLink = "https://play.test/me", appStoreLink = "https://apps.test/me" },
                new AppData_Struct { name = "Sky", playStoreLink = "https://play.test/sky", appStoreLink = "https://apps.test/sky", imageUrls = [Server.Url(IconPath)] },
            ],
        });
        Serve(SettingsPath, SettingsSeed);
        Serve(GroupPath, GroupSeed);
        Serve(AppsPath, AppsSeed);
        Server.Route(IconPath, LoopbackHttpServer.Bytes(Png.Encode(8, 8, new byte[8 * 8 * 4]), "image/png"));
    }

    public LoopbackHttpServer Server { get; } = new();

    /// <summary>The settings asset's hosts an icon may be redirected to, besides its own.</summary>
    public List<string> IconHosts { get; } = new();
    public HeadlessHost Host { get; private set; } = null!;
    public KOV_Settings Loader { get; private set; } = null!;

    /// <summary>The good remote files, as the server first serves them.</summary>
    public byte[] SettingsSeed { get; }
    public byte[] GroupSeed { get; }
    public byte[] AppsSeed { get; }

    /// <summary>The cache file an earlier run left, or null when it left none.</summary>
    public byte[]? EarlierCache { get; private set; }

    public string CachePath => CacheFile.PathIn(Host.DataFolder);

    static byte[] Bytes<T>(T record) => Encoding.UTF8.GetBytes(Json.Write(record));

    public void Serve(string path, byte[] body) => Server.Route(path, LoopbackHttpServer.Bytes(body, "text/plain; charset=utf-8"));

    /// <summary>Starts the game; by default an earlier run has left a cache file and some progress.</summary>
    public void Start(bool earlierRun = true, Action<HeadlessHost>? before = null)
    {
        var asset = new KOV_Settings_Data
        {
            gameName = GameName,
            urlRemoteSettings = Server.Url("/remote/"),
            urlCreativesGroups = Server.Url("/groups/"),
            urlllApps = Server.Url(AppsPath),
            iconHosts = IconHosts,
        };
        Host = new HeadlessHost(engine =>
        {
            engine.Resources.Register(KOV_Settings.SettingsResource, asset);
            engine.Scenes.Register(0, "Promotion", scene => Loader = scene.Create("Cross Promotion").Add<KOV_Settings>(k => k.Random = new Random(7)));
        }, frameTime: 0.05f);
        Host.Engine.Web.Timeout = WebTimeout;
        if (earlierRun)
        {
            Assert.True(CacheFile.SaveKOV_DataFile(new KOV_Data { remoteSettings_KOV = { admobGPBanner = OldBanner } }, Host.DataFolder, Host.Log));
            EarlierCache = File.ReadAllBytes(CachePath);
            Host.Prefs.SetInt("Coins", 4321);
        }
        before?.Invoke(Host);
        Host.LoadScene(0);
    }

    public bool LoadEnded => Loader.isInitializing != "none";

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, letting real time pass while requests are in flight;
    /// gives the number of frames stepped. Fails clearly when the bound passes first.
    /// </summary>
    public int StepUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!condition())
        {
            if (clock.Elapsed > StepBound) throw new TimeoutException($"Waited {StepBound.TotalSeconds:0} s for {what}; status: {Loader.error_}");
            Host.Step();
            frames++;
            if (Host.Engine.Web.InFlight > 0) Thread.Sleep(1);
        }
        return frames;
    }

    public int StepUntilLoadEnds() => StepUntil(() => LoadEnded, "the promotion load to end");

    /// <summary>
    /// What every load must end in, whatever the host sent: ready, or stopped with its status text logged once; never
    /// an error line; and when it stopped, the earlier run's cache file and progress as they were.
    /// </summary>
    public void AssertLoadEndedCleanly(string what)
    {
        var loader = Loader;
        Assert.True(loader.isInitializing is "true" or "false", $"{what}: the load is still '{loader.isInitializing}'");
        Assert.True(!Host.Log.Errors.Any(), $"{what}: error lines {string.Join(" | ", Host.Log.Errors)}");
        Assert.Equal(4321, Host.Prefs.GetInt("Coins"));
        if (loader.isInitializing == "true")
        {
            Assert.True(loader.isInitialized);
            // The first icon fetch runs within the last parse step, so its own status may already stand.
            Assert.True(loader.error_ is "AppsList" || loader.error_!.StartsWith("No icon for ", StringComparison.Ordinal), $"{what}: status '{loader.error_}'");
            Wholeness.Check(loader.file_Data_Loaded!, $"{what}: the read-back set");
            Assert.Equal(Json.Write(loader.kOV_Data_), Json.Write(CacheFile.GetData(Host.DataFolder, Host.Log)));
            return;
        }
        var status = loader.error_ ?? "";
        Assert.False(loader.isInitialized);
        Assert.True(new[] { KOV_Settings.ParseFailedText + " ", "Could not download file: ", "Could not write the promotion cache file " }.Any(s => status.StartsWith(s, StringComparison.Ordinal)), $"{what}: status '{status}'");
        Assert.True(Host.Log.Count(Log.Escape(status)) == 1, $"{what}: '{status}' logged {Host.Log.Count(Log.Escape(status))} times"); // the log shows a remote text's control characters as escapes
        Assert.True(EarlierCache != null, "a stopped load is checked against the cache file of an earlier run");
        Assert.Equal(EarlierCache, File.ReadAllBytes(CachePath));
        Assert.Equal(OldBanner, loader.GetRemoteSettings()?.admobGPBanner);
    }

    public void Dispose()
    {
        Host?.Dispose();
        Server.Dispose();
    }
}
