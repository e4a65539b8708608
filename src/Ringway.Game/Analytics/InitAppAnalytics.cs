using Ringway.Engine;
using Ringway.Game.Platform;
using Ringway.Services.Analytics;

namespace Ringway.Game.Analytics;

/// <summary>Starts the app-analytics and push-messaging service, reports events to it and registers for push messages.</summary>
public sealed class InitAppAnalytics : Behaviour
{
    // Set once per run by the dependency check's continuation, which may run on a worker thread, and read by
    // LogAppAnalyticsEvent on the game thread: volatile so the game thread sees the write without a lock.
    static volatile bool isInitialized;
    static InitAppAnalytics? instance;

    IAppAnalytics? _service;
    Log _log = null!;

    protected override void OnCreate()
    {
        instance = this;
        _service = Engine.FindService<IAppAnalytics>("app analytics");
        _log = Log; // the push handlers run on worker threads, possibly after this scene has gone
    }

    protected override void OnStart()
    {
        _service?.CheckAndFixDependenciesAsync().ContinueWith(check =>
        {
            if (!check.IsCompletedSuccessfully)
            {
                _log.Error($"The app analytics dependency check failed: {check.Exception?.GetBaseException().Message ?? "cancelled"}");
                return;
            }
            if (check.Result == DependencyStatus.Available)
            {
                // A check that finishes after its scene has gone (or another run started) must not speak for the new one.
                if (!ReferenceEquals(instance, this) || !this.IsAlive()) return;
                isInitialized = true;
                InitPushNotification();
            }
            else _log.Error($"Could not resolve all app analytics dependencies: {check.Result}");
        }, TaskScheduler.Default);
    }

    public void InitPushNotification()
    {
        if (_service == null) return;
        _service.TokenReceived += OnTokenReceived;
        _service.MessageReceived += OnMessageReceived;
    }

    // The token identifies the device to the push server, so only its arrival is logged.
    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token) => _log.Info("Received a push registration token");

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e) => _log.Info("Received a new message from: " + e.Message.From);

    /// <summary>An event named <paramref name="levelStatus"/> with one text parameter <paramref name="modeName"/> = <paramref name="levelNum"/>.</summary>
    public static void LogAppAnalyticsEvent(string levelStatus, string modeName, string levelNum)
    {
        if (isInitialized && instance.IsAlive() && instance._service is { } service) service.LogEvent(levelStatus, modeName, levelNum);
    }

    /// <summary>Each test is a new run of the game, so it starts before any dependency check.</summary>
    internal static void ForgetDependencyCheck() => isInitialized = false;
}
