namespace Ringway.Engine;

/// <summary>
/// The outside services the game talks to (ads, analytics, ...), found by the interface the game knows them by.
/// The host fills it before the first scene loads, so tests and the desktop program can each supply their own.
/// </summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<Type, object> _services = new();

    /// <summary>Makes <paramref name="service"/> the one found as <typeparamref name="T"/>, replacing any earlier one.</summary>
    public void Register<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>The service registered as <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
