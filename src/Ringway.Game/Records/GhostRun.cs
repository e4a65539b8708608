using System.Numerics;

namespace Ringway.Game.Records;

/// <summary>One recorded moment of a run: where the car was, how it was turned, how far its front wheels were steered (degrees).</summary>
public readonly record struct GhostSample(Vector3 Position, Quaternion Rotation, float Steer);

/// <summary>
/// A recorded run: the car it was driven with, its time, and the car's pose every <see cref="Interval"/> seconds of
/// run time from the start.
/// </summary>
public sealed class GhostRun(int carIndex, float time, float interval, GhostSample[] samples)
{
    public int CarIndex { get; } = carIndex;
    /// <summary>The run's time, seconds: the ghost crosses the last ring then.</summary>
    public float Time { get; } = time;
    public float Interval { get; } = interval;
    public GhostSample[] Samples { get; } = samples;

    /// <summary>The pose at <paramref name="t"/> seconds into the run, between the two samples around it; held at the ends.</summary>
    public GhostSample PoseAt(float t)
    {
        var s = Samples;
        if (s.Length == 1 || t <= 0) return s[0];
        float at = t / Interval;
        int i = (int)at;
        if (i >= s.Length - 1) return s[^1];
        float f = at - i;
        var a = s[i];
        var b = s[i + 1];
        return new GhostSample(Vector3.Lerp(a.Position, b.Position, f), Quaternion.Slerp(a.Rotation, b.Rotation, f), a.Steer + (b.Steer - a.Steer) * f);
    }
}
