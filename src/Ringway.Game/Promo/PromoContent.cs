using System.Net.Sockets;
using Ringway.Engine;
using Ringway.Services;

namespace Ringway.Game.Promo;

/// <summary>
/// The game's bundled promotion files (its remote settings, its creative group, an apps list of the maker's other
/// games with their icons), laid out as the maker's host lays them out, the settings asset that points at a host,
/// and the attribution service the promotion panels report to.
/// </summary>
public static class PromoContent
{
    /// <summary>This game's name as the apps list writes it.</summary>
    public const string GameName = "Ringway Stunts";

    /// <summary>The bundled files, copied beside the program.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Content", "Promo");

    /// <summary>Serves the bundled files on the loopback address; dispose the host to stop it.</summary>
    public static PromoHost StartHost() => PromoHost.Start(Folder);

    /// <summary>
    /// Registers the settings asset "KOV_Settings" pointing at the host at <paramref name="baseUrl"/>. With no host
    /// every download fails at once, as with no network: the game runs on what an earlier run cached.
    /// </summary>
    public static void RegisterSettings(Resources resources, string? baseUrl) =>
        resources.Register(KOV_Settings.SettingsResource, baseUrl == null
            ? new KOV_Settings_Data { gameName = GameName, urlRemoteSettings = "", urlCreativesGroups = "", urlllApps = "" }
            : KOV_Settings_Data.ForHost(GameName, baseUrl));

    /// <summary>
    /// Sets up cross-promotion before the first scene: the attribution service, and where the promotion files come
    /// from. By default that is the bundled files, served from the loopback address by the host returned (dispose it
    /// at exit); <paramref name="promoUrl"/> points at another host instead, and <paramref name="offline"/> at none.
    /// A bundled host that cannot start is one log line, and the game runs as offline.
    /// </summary>
    public static PromoHost? Install(GameEngine engine, string? promoUrl = null, bool offline = false)
    {
        engine.Services.Register(new AttributionService(engine.DataFolder, engine.Log, url => engine.Links.Open(url), GameId.AndroidStoreLink));
        if (offline)
        {
            engine.Log.Info("Promotion host: none (offline)");
            RegisterSettings(engine.Resources, null);
            return null;
        }
        if (promoUrl != null)
        {
            engine.Log.Info("Promotion host: " + promoUrl);
            RegisterSettings(engine.Resources, promoUrl);
            return null;
        }
        try
        {
            var host = StartHost();
            engine.Log.Info("Promotion host: the bundled files at " + host.BaseUrl);
            RegisterSettings(engine.Resources, host.BaseUrl);
            return host;
        }
        catch (Exception e) when (e is SocketException or IOException)
        {
            engine.Log.Error($"Could not serve the bundled promotion files: {e.Message}; running without a promotion host");
            RegisterSettings(engine.Resources, null);
            return null;
        }
    }
}
