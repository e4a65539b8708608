using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using Ringway.Engine;
using Ringway.Game.Promo;
using Ringway.Services;

namespace Ringway.Game.Tests.Promo;

/// <summary>
/// A headless game whose one scene holds the promotion loader, talking to a real loopback server that serves
/// the remote files and icons written by the test. Every frame waits until the web requests it started are
/// done, so what a frame sees no longer depends on how fast the machine is.
/// </summary>
sealed class PromoRig : IDisposable
{
    public const string RemotePath = "remote/";
    public const string GroupsPath = "groups/";
    public const string AppsPath = "lists/apps.txt";

    readonly string _files = Path.Combine(Path.GetTempPath(), "ringway-promo-files-" + Guid.NewGuid().ToString("N")[..12]);
    readonly Dictionary<string, byte[]> _icons = new();
    readonly Dictionary<string, string?> _override = new();

    public string GameName = "Test  Game One";
    public RuntimePlatform Platform = RuntimePlatform.Desktop;
    public int Seed = 12345;
    public RemoteSettings_KOV Settings = new() { admobGPBanner = "banner-gp", admobIOSBanner = "banner-ios", creativeGroup = "Group 7" };
    public CreativeGroup Group = new();
    public AppsList Apps = new();

    /// <summary>Runs before the scene loads, for what an earlier run left (a cache file, preferences).</summary>
    public Action<HeadlessHost>? BeforeLoad;

    public bool RegisterAsset = true;

    /// <summary>A data folder that outlives the rig, for a later run of the game; a temp folder of its own when null.</summary>
    public string? DataFolder;

    /// <summary>Installs more on the engine before the scene loads: services, other scenes.</summary>
    public Action<GameEngine>? Install;

    /// <summary>Builds the promotion scene and returns its loader; by default the loader alone.</summary>
    public Func<Scene, KOV_Settings>? BuildScene;

    public PromoHost Server { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    public KOV_Settings Loader { get; private set; } = null!;

    public string SettingsFile => RemotePath + GameName.Replace(" ", "_") + ".txt";
    public string GroupFile => GroupsPath + Settings.creativeGroup + ".txt";
    public string CacheFile => Game.Promo.Cache.KOV_Ads.PathIn(Host.DataFolder);
    public double Now => Host.Engine.Time.Now;
    public int Rotation => Host.Prefs.GetInt(KOV_Settings.RotationKey, 0);
    public string[] IconRequests => Server.Requests.Where(r => r.StartsWith("/icons/", StringComparison.Ordinal)).ToArray();

    /// <summary>A game for the apps list, with store links made from its name and one icon link per entry of <paramref name="icons"/>.</summary>
    public AppData_Struct App(string name, params string[] icons)
    {
        var app = new AppData_Struct
        {
            name = name,
            playStoreLink = $"https://play.test/{name}",
            appStoreLink = $"https://apps.test/{name}",
            imageUrls = icons.Select(Icon).ToList(),
        };
        Apps.gameList.Add(app);
        return app;
    }

    /// <summary>An icon link served by the rig; the picture is a small PNG unless <paramref name="bytes"/> says otherwise.</summary>
    public string Icon(string name) => Icon(name, Png(8, 8));

    public string Icon(string name, byte[] bytes)
    {
        _icons[name] = bytes;
        return $"{PromoHost.HostPlaceholder}/icons/{name}.png";
    }

    /// <summary>Serves <paramref name="text"/> in place of a file's JSON, or nothing at all when it is null.</summary>
    public void Override(string file, string? text) => _override[file] = text;

    public void Start()
    {
        Write(SettingsFile, Json.Write(Settings));
        Write(GroupFile, Json.Write(Group));
        Write(AppsPath, Json.Write(Apps));
        foreach (var (name, bytes) in _icons)
        {
            Directory.CreateDirectory(Path.Combine(_files, "icons"));
            File.WriteAllBytes(Path.Combine(_files, "icons", name + ".png"), bytes);
        }
        Server = PromoHost.Start(_files);
        var asset = new KOV_Settings_Data
        {
            gameName = GameName,
            urlRemoteSettings = Server.BaseUrl + "/" + RemotePath,
            urlCreativesGroups = Server.BaseUrl + "/" + GroupsPath,
            urlllApps = Server.BaseUrl + "/" + AppsPath,
        };
        Host = new HeadlessHost(engine =>
        {
            if (RegisterAsset) engine.Resources.Register(KOV_Settings.SettingsResource, asset);
            Install?.Invoke(engine);
            engine.Scenes.Register(0, "Promotion Test", scene =>
            {
                Loader = BuildScene?.Invoke(scene) ?? scene.Create("Cross Promotion").Add<KOV_Settings>();
                Loader.Random = new Random(Seed);
            });
        }, DataFolder, platform: Platform, frameTime: 0.05f);
        BeforeLoad?.Invoke(Host);
        Host.LoadScene(0);
        SettleWeb(Host);
    }

    void Write(string file, string json)
    {
        var text = _override.TryGetValue(file, out var replaced) ? replaced : json;
        if (text == null) return;
        var path = Path.Combine(_files, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            SettleWeb(Host);
        }
    }

    /// <summary>Steps until the game clock reaches <paramref name="time"/>.</summary>
    public void StepTo(double time)
    {
        while (Now < time) Step();
    }

    public void StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Step();
        if (!condition()) throw new TimeoutException($"Waited {maxFrames} frames for {what}; it never happened. Status: {Loader.error_}");
    }

    /// <summary>Steps until the load has ended one way or the other.</summary>
    public void StepUntilLoadEnds() => StepUntil(() => Loader.isInitializing != "none", 20, "the promotion load to end");

    /// <summary>Waits, in real time, until every web request the game started is done.</summary>
    public static void SettleWeb(HeadlessHost host)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (host.Engine.Web.InFlight > 0)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("A web request to the loopback server took more than 10 s");
            Thread.Sleep(1);
        }
    }

    /// <summary>A PNG of one colour.</summary>
    public static byte[] Png(int width, int height)
    {
        var raw = new byte[height * (1 + width * 4)];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                raw.AsSpan(y * (1 + width * 4) + 1 + x * 4, 4).Fill(200);
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest)) z.Write(raw);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream png, string type, byte[] data)
    {
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        var buffer = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buffer, data.Length);
        png.Write(buffer);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(buffer, Crc32.HashToUInt32(typed));
        png.Write(buffer);
    }

    public void Dispose()
    {
        Host?.Dispose();
        Server?.Dispose();
        try { Directory.Delete(_files, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
