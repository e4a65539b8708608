using Ringway.Engine;

namespace Ringway.Game.Promo;

// The cross-promotion library's data: plain records with public fields whose names are the JSON member names
// of the remote files. Every constructor gives the empty defaults, so a member missing from a file stays empty.

/// <summary>The last complete set of remote data; the unit that is cached.</summary>
public sealed class KOV_Data
{
    public RemoteSettings_KOV remoteSettings_KOV = new();
    public AppsList appsList = new();
    public CreativeGroup creativeGroup = new();
}

/// <summary>This game's ad-unit identifiers and the name of its creative group. "GP" marks the Android store.</summary>
public sealed class RemoteSettings_KOV
{
    public string tovikAdsIOS = "";
    public string tovikAdsGP = "";
    public string admobIOSAppID = "";
    public string admobIOSInterstitial = "";
    public string admobIOSRewarded = "";
    public string admobIOSBanner = "";
    public string admobIOSNative = "";
    public string admobGPAppID = "";
    public string admobGPInterstitial = "";
    public string admobGPRewarded = "";
    public string admobGPBanner = "";
    public string admobGPNative = "";
    public string creativeGroup = "";
}

/// <summary>The names of the games this game promotes, per store, in promotion order.</summary>
public sealed class CreativeGroup
{
    public List<string> appNames_GP = new();
    public List<string> appNames_IOS = new();
}

/// <summary>Every game of the maker that can be promoted.</summary>
public sealed class AppsList
{
    public List<AppData_Struct> gameList = new();
}

/// <summary>One promotable game; <see cref="name"/> is the exact key the creative groups and lookups use.</summary>
public sealed class AppData_Struct
{
    public string name = "";
    public string playStoreLink = "";
    public string appStoreLink = "";
    public List<string> imageUrls = new();
}

/// <summary>An icon ad ready to show; in memory only.</summary>
public sealed class Ad_Details_Loaded
{
    public string label = "";
    public string appURL = "";
    public Picture? texture;
}

/// <summary>The settings asset (named resource "KOV_Settings"): this game's name and where the remote files are.</summary>
public sealed class KOV_Settings_Data
{
    /// <summary>The maker's web host, used when no host is configured.</summary>
    public const string DefaultHost = "https://games.kov.example/wp-content";

    public string gameName = "";
    public string urlRemoteSettings = DefaultHost + "/appsremotesettings/";
    public string urlCreativesGroups = DefaultHost + "/creatives/";
    public string urlllApps = DefaultHost + "/AppsList.txt";

    /// <summary>Hosts besides an icon's own that its download may be redirected to (a store's picture host, say).</summary>
    public List<string> iconHosts = new();

    /// <summary>The asset for a host that lays the files out as the maker's host does, under <paramref name="baseUrl"/>.</summary>
    public static KOV_Settings_Data ForHost(string gameName, string baseUrl)
    {
        var root = baseUrl.TrimEnd('/');
        return new KOV_Settings_Data
        {
            gameName = gameName,
            urlRemoteSettings = root + "/appsremotesettings/",
            urlCreativesGroups = root + "/creatives/",
            urlllApps = root + "/AppsList.txt",
        };
    }
}
