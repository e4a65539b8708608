namespace Ringway.Engine;

/// <summary>Something a routine can wait on until it is done (web requests, scene loads). Real time, not scaled.</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}

/// <summary>Waits a number of game-clock seconds; stands still while the time scale is 0.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield values for routines: null waits for the next frame.</summary>
public static class Wait
{
    public static readonly object EndOfFrame = new EndOfFrameMarker();
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    sealed class EndOfFrameMarker { public override string ToString() => "end of frame"; }
}
