using System.Collections;
using Ringway.Engine;
using CacheFile = Ringway.Game.Promo.Cache.KOV_Ads;

namespace Ringway.Game.Promo;

/// <summary>
/// The working half of cross-promotion. Each time it is enabled it downloads this game's remote settings, its
/// creative group and the apps list, in that order, caches the set and reads it back. From then on it keeps a
/// small queue of ready icon ads of the games this game promotes, fetching one icon every few seconds in
/// rotation, and answers the presenters' lookups from the read-back set.
/// </summary>
public sealed class KOV_Settings : Behaviour
{
    public const string SettingsResource = "KOV_Settings";
    public const string RotationKey = "lastAdLoaded_Kov";
    public const string RemoteSettingsTag = "AppRemoteSettings";
    public const string CreativeGroupTag = "CreativeGroup";
    public const string AppsListTag = "AppsList";
    public const string ParseFailedText = "Could not parse config file";

    /// <summary>Icons are shown small; a larger picture (store icons are often 1024×1024) is scaled down to this on decode.</summary>
    public const int MaxIconSide = 512;

    const float IconInterval = 3f;
    const float FullCacheInterval = 10f;

    /// <summary>True once a complete load has been cached and read back in this run.</summary>
    public bool isInitialized;

    /// <summary>The icon cache tops out one above this: the check counts finished downloads only.</summary>
    public int maxLimit_IconCached_Ads = 5;

    // Run-time state, readable by the tests.
    internal string? error_;
    internal string isInitializing = "none";
    internal KOV_Settings_Data? kOV_Settings_;
    internal Picture? texture_;
    internal KOV_Data kOV_Data_ = new();
    internal readonly List<Ad_Details_Loaded> iconCached_Ads = new();
    internal KOV_Data? file_Data_Loaded;
    internal List<string>? targeted_Apps;
    internal string newGame = "";

    Routine? _download;
    readonly HashSet<string> _iconsSaid = new(StringComparer.Ordinal);

    /// <summary>Chooses among a game's icon links; tests give it a seed.</summary>
    public Random Random { get; set; } = Random.Shared;

    bool OnIOS => Engine.Platform == RuntimePlatform.IPhone;

    string StoreLink(AppData_Struct app) => OnIOS ? app.appStoreLink : app.playStoreLink;

    protected override void OnEnabled()
    {
        kOV_Settings_ = Engine.Resources.Load<KOV_Settings_Data>(SettingsResource);
        InitRemoteSettings();
    }

    void InitRemoteSettings()
    {
        isInitialized = false;
        if (kOV_Settings_ == null)
        {
            Log.Info($"Resource {SettingsResource} is missing; no promotion files are downloaded");
            return;
        }
        if (string.IsNullOrEmpty(kOV_Settings_.gameName))
        {
            Log.Error("Game Name Is missing");
            return;
        }
        // Enabling again restarts the chain; a download still running from before would only race it.
        StopRoutine(_download);
        Download(kOV_Settings_.urlRemoteSettings + kOV_Settings_.gameName.Replace(" ", "_") + ".txt", RemoteSettingsTag);
    }

    void Download(string url, string filename) => _download = StartRoutine(LoadFile(url, filename));

    IEnumerator LoadFile(string url, string filename)
    {
        var request = Engine.Web.GetText(url);
        yield return request;
        if (!request.Succeeded)
        {
            Stop($"Could not download file: {filename} from {url}: {request.Error}");
            yield break;
        }
        ReadDataFiles(request.Text, filename, url);
    }

    /// <summary>Parses one downloaded file; each of the first two starts the next download, the last completes the load.</summary>
    void ReadDataFiles(string text, string filename, string url)
    {
        switch (filename)
        {
            case RemoteSettingsTag:
                if (Parse<RemoteSettings_KOV>(text, filename, url) is not { } settings) return;
                kOV_Data_.remoteSettings_KOV = settings;
                InitCreativeGroup();
                break;
            case CreativeGroupTag:
                if (Parse<CreativeGroup>(text, filename, url) is not { } group) return;
                kOV_Data_.creativeGroup = group;
                error_ = "CreativeGroups";
                InitAllAppsData();
                break;
            case AppsListTag:
                if (Parse<AppsList>(text, filename, url) is not { } apps) return;
                kOV_Data_.appsList = apps;
                error_ = "AppsList";
                if (CacheFile.TrySave(kOV_Data_, Engine.DataFolder) is { } unsaved) { Stop(unsaved); return; }
                file_Data_Loaded = CacheFile.GetData(Engine.DataFolder, Log);
                // The cache helper has said what is wrong with the file it read back.
                if (file_Data_Loaded == null) { Stop("Could not read the promotion cache file back", log: false); return; }
                // One timer chain per component, however often a load completes.
                CancelScheduled(nameof(CacheAllAds));
                CacheAllAds();
                isInitialized = true;
                isInitializing = "true";
                break;
        }
    }

    /// <summary>The record, or null once the load has stopped with a line naming the file and the reason.</summary>
    T? Parse<T>(string text, string filename, string url) where T : class
    {
        if (RemoteFiles.TryParse<T>(text, out var why) is { } record) return record;
        Stop($"{ParseFailedText} {filename} from {url}: {why}");
        return null;
    }

    void Stop(string status, bool log = true)
    {
        error_ = status;
        isInitializing = "false";
        if (log) Log.Info(status);
    }

    void InitCreativeGroup() => Download(kOV_Settings_!.urlCreativesGroups + kOV_Data_.remoteSettings_KOV.creativeGroup + ".txt", CreativeGroupTag);

    void InitAllAppsData() => Download(kOV_Settings_!.urlllApps, AppsListTag);

    /// <summary>The icon timer: a fetch every 3 s while the cache is not full, a check every 10 s while it is.</summary>
    void CacheAllAds()
    {
        if (iconCached_Ads.Count <= maxLimit_IconCached_Ads)
        {
            CacheIconAd();
            Schedule(nameof(CacheAllAds), IconInterval);
        }
        else Schedule(nameof(CacheAllAds), FullCacheInterval);
    }

    void CacheIconAd()
    {
        if (!IsAdValid()) return;
        int i = Prefs.GetInt(RotationKey, 0);
        var app = FindApp(targeted_Apps![i]);
        if (app == null) SayOnce(targeted_Apps[i], error_ = $"No icon for {targeted_Apps[i]}: it is not in the apps list");
        else if (app.imageUrls.Count == 0) SayOnce(app.name, error_ = $"No icon for {app.name}: it has no image link");
        else StartRoutine(LoadImage(app));
        AdvanceToNextAd();
    }

    bool IsAdValid()
    {
        if (targeted_Apps == null)
        {
            Log.Info("targeted_Apps is null initializing again wait...");
            GetTargetedAdsList();
        }
        if (targeted_Apps == null || targeted_Apps.Count == 0) return false;
        int index = Prefs.GetInt(RotationKey, 0);
        if (index < 0 || index >= targeted_Apps.Count) Prefs.SetInt(RotationKey, 0);
        return true;
    }

    /// <summary>
    /// The running store's names from the read-back set, without this game's own name (its first occurrence).
    /// The list is that of the read-back tree, and neither it nor the new game is recomputed later.
    /// </summary>
    void GetTargetedAdsList()
    {
        if (file_Data_Loaded == null) return;
        var group = file_Data_Loaded.creativeGroup;
        targeted_Apps = OnIOS ? group.appNames_IOS : group.appNames_GP;
        targeted_Apps.Remove(GetGameName());
        if (targeted_Apps.Count > 0) newGame = targeted_Apps[0];
    }

    void AdvanceToNextAd()
    {
        int next = Prefs.GetInt(RotationKey, 0) + 1;
        Prefs.SetInt(RotationKey, next >= targeted_Apps!.Count ? 0 : next);
    }

    IEnumerator LoadImage(AppData_Struct gameId)
    {
        // The upper end is excluded, so with two or more links the last one is never drawn.
        int k = Random.Next(0, gameId.imageUrls.Count - 1);
        var url = gameId.imageUrls[k];
        var request = Engine.Web.GetPicture(url, fitWithin: MaxIconSide);
        yield return request;
        if (!request.Succeeded)
        {
            error_ = "Could not download creative " + request.Error;
            SayOnce(url, $"Could not load the icon {url} of {gameId.name}: {request.Error}");
            yield break;
        }
        if (request.Picture is not { } picture)
        {
            error_ = "Texture is null";
            SayOnce(url, $"Could not load the icon {url} of {gameId.name}: Texture is null ({request.PictureProblem})");
            yield break;
        }
        texture_ = picture;
        iconCached_Ads.Add(new Ad_Details_Loaded { label = gameId.name, appURL = StoreLink(gameId), texture = picture });
    }

    /// <summary>The rotation comes back to a failing icon every few seconds; its line is said once a run.</summary>
    void SayOnce(string icon, string line)
    {
        if (_iconsSaid.Add(icon)) Log.Info(line);
    }

    AppData_Struct? FindApp(string name) => file_Data_Loaded?.appsList.gameList.Find(a => a.name == name);

    /// <summary>This game's ad-unit settings: from this run's load, else from the cache file of an earlier run; null when neither exists.</summary>
    public RemoteSettings_KOV? GetRemoteSettings()
    {
        if (isInitialized && file_Data_Loaded != null) return file_Data_Loaded.remoteSettings_KOV;
        file_Data_Loaded = CacheFile.GetData(Engine.DataFolder, Log);
        if (file_Data_Loaded == null)
        {
            Log.Info("KOV SDK not initialize");
            return null;
        }
        return file_Data_Loaded.remoteSettings_KOV;
    }

    /// <summary>The oldest ready icon ad, taken out of the cache; null when none is ready.</summary>
    public Ad_Details_Loaded? GetIconGameAd()
    {
        if (iconCached_Ads.Count == 0) return null;
        var ad = iconCached_Ads[0];
        iconCached_Ads.RemoveAt(0);
        return ad;
    }

    /// <summary>The store link of the first promoted game; empty when there is none.</summary>
    public string GetNewGameAdLink() => newGame.Length > 0 && FindApp(newGame) is { } app ? StoreLink(app) : "";

    /// <summary>Opens the first promoted game's store page (http and https links only).</summary>
    public void ShowNewGameAd()
    {
        if (newGame.Length > 0 && FindApp(newGame) is { } app) Engine.Links.Open(StoreLink(app));
    }

    /// <summary>This game's own store link, for rating; empty when the apps list does not name it.</summary>
    public string GetRateGameLink() => GetGameName().Length > 0 && FindApp(GetGameName()) is { } app ? StoreLink(app) : "";

    public string GetGameName() => kOV_Settings_?.gameName ?? "";
}
