using System.Text.RegularExpressions;
using Ringway.Engine;
using Ringway.Services.Ads;

namespace Ringway.Game.Ads;

/// <summary>
/// The ad set-up: the test devices every ad request names, and how the ad-mediation service behaves.
/// It ships as Content/ads.json; an ads.json in the data folder replaces it.
/// </summary>
public sealed partial record AdSettings
{
    public const string FileName = "ads.json";
    const long MaxFileBytes = 64 * 1024;

    /// <summary>Devices that get test ads: 32 upper-case hexadecimal digits each.</summary>
    public string[] TestDeviceIds { get; init; } = [];

    public AdMediationOptions Service { get; init; } = new();

    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "Content", FileName);

    /// <summary>The data folder's file if it reads, else the shipped one, else built-in defaults; each problem is one log line.</summary>
    public static AdSettings Load(GameEngine engine)
    {
        var own = Path.Combine(engine.DataFolder, FileName);
        var settings = (File.Exists(own) ? Read(own, engine.Log) : null) ?? Read(ShippedPath, engine.Log) ?? new AdSettings();
        return settings.WithValidTestDevices(engine.Log);
    }

    static AdSettings? Read(string path, Log log)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { log.Error($"Ad settings {path} are missing; using the built-in ones"); return null; }
            if (info.Length > MaxFileBytes) { log.Error($"Ad settings {path} are {info.Length} bytes, too large to be settings; not used"); return null; }
            var settings = Json.TryParse<AdSettings>(File.ReadAllText(path), out var error);
            if (settings == null || settings.TestDeviceIds == null || settings.Service is not { Banner: not null, Interstitial: not null, Rewarded: not null, RewardType: not null })
            {
                log.Error($"Ad settings {path} cannot be read ({error ?? "a section is null"}); not used");
                return null;
            }
            return settings;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Ad settings {path} cannot be read ({e.Message}); not used");
            return null;
        }
    }

    AdSettings WithValidTestDevices(Log log)
    {
        var valid = TestDeviceIds.Where(id => TestDeviceId().IsMatch(id ?? "")).ToArray();
        foreach (var bad in TestDeviceIds.Except(valid)) log.Error($"Ad settings: test device '{bad}' is not 32 upper-case hexadecimal digits; left out");
        return valid.Length == TestDeviceIds.Length ? this : this with { TestDeviceIds = valid };
    }

    [GeneratedRegex("^[0-9A-F]{32}$")]
    private static partial Regex TestDeviceId();
}
