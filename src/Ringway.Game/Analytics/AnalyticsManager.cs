using Ringway.Engine;
using Ringway.Game.Platform;
using Ringway.Services.Analytics;

namespace Ringway.Game.Analytics;

/// <summary>Reports level progress to the progression-analytics service.</summary>
public sealed class AnalyticsManager : Behaviour
{
    static AnalyticsManager? instance;

    IProgressionAnalytics? _service;
    string _version = "";

    protected override void OnCreate()
    {
        instance = this;
        _service = Engine.FindService<IProgressionAnalytics>("progression analytics");
        _version = Engine.Version;
    }

    protected override void OnStart() => _service?.Initialize();

    /// <summary>A progression event: the status, the game's version, then the level text.</summary>
    public static void LogProgressionEvents(ProgressionStatus progressionStatus, string levelNum)
    {
        if (Ready() is { } manager) manager._service!.AddProgressionEvent(progressionStatus, manager._version, levelNum);
    }

    /// <summary>A progression event: the status, the game's version, the mode, then the level text.</summary>
    public static void LogProgressionEvents(ProgressionStatus progressionStatus, string modeName, string levelNum)
    {
        if (Ready() is { } manager) manager._service!.AddProgressionEvent(progressionStatus, manager._version, modeName, levelNum);
    }

    // Events before the service's initialise has been called are dropped, not queued.
    static AnalyticsManager? Ready() => instance.IsAlive() && instance._service is { InitializeCalled: true } ? instance : null;
}
