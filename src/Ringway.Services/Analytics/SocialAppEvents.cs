namespace Ringway.Services.Analytics;

/// <summary>A social network's app-events service: app activations and named events with a parameter map.</summary>
public interface ISocialAppEvents
{
    bool IsInitialized { get; }

    /// <summary>Starts initialising; <paramref name="onInitialized"/> runs on the game thread once that is done.</summary>
    void Initialize(Action onInitialized);

    void ActivateApp();

    /// <summary>Logs an event; the parameters are sent in the map's order, each value with its own type.</summary>
    void LogAppEvent(string name, float? valueToSum, OrderedDictionary<string, object> parameters);
}

/// <summary>
/// The local social service: it records every call and finishes initialising after a set delay. Its state changes
/// and its callbacks are delivered through <c>deliver</c> (the game thread), as the game expects of the real one.
/// </summary>
public sealed class LocalSocialAppEvents : ISocialAppEvents
{
    readonly TimeSpan _initDelay;
    readonly TimeProvider _clock;
    readonly Action<Action> _deliver;
    readonly List<Action> _waiting = new();
    volatile bool _initialized;
    bool _initializing;

    public LocalSocialAppEvents(ServiceRecord record, TimeSpan initDelay, TimeProvider clock, Action<Action> deliver)
    {
        Record = record;
        _initDelay = initDelay;
        _clock = clock;
        _deliver = deliver;
    }

    public ServiceRecord Record { get; }
    public bool IsInitialized => _initialized;

    public void Initialize(Action onInitialized)
    {
        Record.Write("Initialize");
        if (_initialized) { _deliver(onInitialized); return; }
        _waiting.Add(onInitialized);
        if (_initializing) return;
        _initializing = true;
        Task.Delay(_initDelay, _clock).ContinueWith(_ => _deliver(FinishInitializing), TaskScheduler.Default);
    }

    void FinishInitializing()
    {
        _initialized = true;
        var callbacks = _waiting.ToArray();
        _waiting.Clear();
        foreach (var callback in callbacks) callback();
    }

    public void ActivateApp() => Record.Write("ActivateApp");

    public void LogAppEvent(string name, float? valueToSum, OrderedDictionary<string, object> parameters) =>
        Record.Write("LogAppEvent", json =>
        {
            json.WriteString("name", name);
            if (valueToSum is float v) json.WriteNumber("valueToSum", v);
            else json.WriteNull("valueToSum");
            ServiceRecord.WriteParameters(json, parameters);
        });
}
