using Ringway.Engine;
using Ringway.Game.Platform;
using Ringway.Services.Analytics;

namespace Ringway.Game.Analytics;

/// <summary>Reports app activations and level events to the social network's app-events service.</summary>
public sealed class SocialAnalytics : Behaviour
{
    static SocialAnalytics? instance;

    ISocialAppEvents? _service;

    protected override void OnCreate()
    {
        instance = this;
        if (Engine.Platform == RuntimePlatform.IPhone) Engine.TargetFrameRate = 60;
        _service = Engine.FindService<ISocialAppEvents>("social app-events");
        if (_service == null || _service.IsInitialized) return;
        _service.Initialize(SocialInitCallback);
    }

    void SocialInitCallback()
    {
        if (_service!.IsInitialized) _service.ActivateApp();
    }

    // Every return to the game counts as an activation; going to the background sends nothing.
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && _service is { IsInitialized: true }) _service.ActivateApp();
    }

    public static void LogLevelEvent(int level, string levelStatus, string modeName) =>
        Send("LevelEvents", new() { ["level"] = level, ["Status"] = levelStatus, ["ModeName"] = modeName });

    public static void LogEvent(string eventName, string eventValue) =>
        Send(eventName, new() { ["Value"] = eventValue });

    /// <summary>The social network's standard achieved-level event. It always carries level 1; <paramref name="level"/> is not sent.</summary>
    public static void LogAchieveLevelEvent(string level) =>
        Send("fb_mobile_level_achieved", new() { ["fb_level"] = 1 });

    static void Send(string name, OrderedDictionary<string, object> parameters)
    {
        if (instance.IsAlive() && instance._service is { IsInitialized: true } service) service.LogAppEvent(name, null, parameters);
    }
}
