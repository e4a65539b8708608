using Ringway.Engine;
using Ringway.Services.Ads;

namespace Ringway.Game.Ads;

/// <summary>Puts our local ad-mediation service and the ad settings in the engine's service registry, where the ad controller finds them.</summary>
public static class AdServices
{
    /// <summary>Installs the local service; without <paramref name="settings"/>, those of the settings files. Do it before the first scene loads.</summary>
    public static LocalAdMediation Install(GameEngine engine, AdSettings? settings = null)
    {
        settings ??= AdSettings.Load(engine);
        var service = new LocalAdMediation(engine, settings.Service);
        engine.Services.Register<IAdMediation>(service);
        engine.Services.Register(settings);
        return service;
    }
}
