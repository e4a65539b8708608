using Ringway.Engine;

namespace Ringway.Game.Platform;

/// <summary>How the game's behaviours reach the outside services the host installed in the engine's registry.</summary>
public static class ServiceLookup
{
    /// <summary>The service installed as <typeparamref name="T"/>; when there is none, one log line says so and the caller goes without.</summary>
    public static T? FindService<T>(this GameEngine engine, string what) where T : class
    {
        var service = engine.Services.Get<T>();
        if (service == null) engine.Log.Info($"No {what} service is installed");
        return service;
    }
}
