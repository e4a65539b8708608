using Ringway.Engine;
using Ringway.Services;

namespace Ringway.Game.Promo;

/// <summary>
/// The game's bundled promotion files (its remote settings, its creative group, an apps list of the maker's other
/// games with their icons), laid out as the maker's host lays them out, and the settings asset that points at a host.
/// </summary>
public static class PromoContent
{
    /// <summary>This game's name as the apps list writes it.</summary>
    public const string GameName = "Ringway Stunts";

    /// <summary>The bundled files, copied beside the program.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Content", "Promo");

    /// <summary>Serves the bundled files on the loopback address; dispose the host to stop it.</summary>
    public static PromoHost StartHost() => PromoHost.Start(Folder);

    /// <summary>Registers the settings asset "KOV_Settings" pointing at the host at <paramref name="baseUrl"/>.</summary>
    public static void RegisterSettings(Resources resources, string baseUrl) =>
        resources.Register(KOV_Settings.SettingsResource, KOV_Settings_Data.ForHost(GameName, baseUrl));
}
