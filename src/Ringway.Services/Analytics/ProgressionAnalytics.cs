using System.Text.Json;

namespace Ringway.Services.Analytics;

/// <summary>The progression-analytics service's own status values.</summary>
public enum ProgressionStatus { Undefined = 0, Start = 1, Complete = 2, Fail = 3 }

/// <summary>A progression-analytics service: progress through the game as a status and up to three texts.</summary>
public interface IProgressionAnalytics
{
    void Initialize();

    /// <summary>True once <see cref="Initialize"/> has been called; events are only sent from then on.</summary>
    bool InitializeCalled { get; }

    void AddProgressionEvent(ProgressionStatus status, string progression1, string progression2);
    void AddProgressionEvent(ProgressionStatus status, string progression1, string progression2, string progression3);
}

/// <summary>The local progression service: it records every call.</summary>
public sealed class LocalProgressionAnalytics(ServiceRecord record) : IProgressionAnalytics
{
    volatile bool _initializeCalled;

    public ServiceRecord Record { get; } = record;
    public bool InitializeCalled => _initializeCalled;

    public void Initialize()
    {
        Record.Write("Initialize");
        _initializeCalled = true;
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression1, string progression2) =>
        Write(status, [progression1, progression2]);

    public void AddProgressionEvent(ProgressionStatus status, string progression1, string progression2, string progression3) =>
        Write(status, [progression1, progression2, progression3]);

    void Write(ProgressionStatus status, string[] progression) => Record.Write("AddProgressionEvent", json =>
    {
        json.WriteString("status", status.ToString());
        json.WriteStartArray("progression");
        foreach (var p in progression) json.WriteStringValue(p);
        json.WriteEndArray();
    });
}
