using Ringway.Engine;
using Ringway.Services.Ads;

namespace Ringway.Game.Ads;

/// <summary>
/// How game behaviours reach the ad-mediation service: one service and one set of ad settings per engine, kept
/// among its named resources. The first ask makes our local service from the settings files.
/// </summary>
public static class AdServices
{
    public const string MediationResource = "Ad Mediation";
    public const string SettingsResource = "Ad Settings";

    public static AdSettings Settings(GameEngine engine)
    {
        var settings = engine.Resources.Load<AdSettings>(SettingsResource);
        if (settings != null) return settings;
        settings = AdSettings.Load(engine);
        engine.Resources.Register(SettingsResource, settings);
        return settings;
    }

    public static IAdMediation Mediation(GameEngine engine) =>
        engine.Resources.Load<IAdMediation>(MediationResource) ?? InstallLocal(engine, Settings(engine));

    /// <summary>Puts a local service with these settings in place; do it before any ad behaviour is created.</summary>
    public static LocalAdMediation InstallLocal(GameEngine engine, AdSettings settings)
    {
        var service = new LocalAdMediation(engine, settings.Service);
        engine.Resources.Register(SettingsResource, settings);
        engine.Resources.Register(MediationResource, service);
        return service;
    }
}
