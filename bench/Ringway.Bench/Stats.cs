/*
 * Collects durations in microseconds and sorts a copy at each percentile query, so samples may be
 * added between queries in any order.
 */
using System.Diagnostics;

namespace Ringway.Bench;

/// <summary>Timings of many runs of one thing, in microseconds.</summary>
sealed class Timings
{
    readonly List<double> _micros = new();

    public int Count => _micros.Count;
    public double Total => _micros.Sum();

    public void Add(long fromTimestamp, long toTimestamp) => _micros.Add(Stopwatch.GetElapsedTime(fromTimestamp, toTimestamp).TotalMicroseconds);
    public void Add(double micros) => _micros.Add(micros);

    public double Median => Percentile(50);

    /// <summary>
    /// Nearest rank, so the result is a real sample, never an average: 5 samples at p = 50 give
    /// index ceil(2.5) − 1 = 2, 4 samples give index 1. The clamp turns p = 0's rank of −1 into 0.
    /// </summary>
    public double Percentile(double p)
    {
        if (_micros.Count == 0) return double.NaN;
        var sorted = _micros.Order().ToArray();
        var rank = (int)Math.Ceiling(p / 100 * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>Times <paramref name="action"/> once and keeps the time.</summary>
    public void Time(Action action)
    {
        var start = Stopwatch.GetTimestamp();
        action();
        Add(start, Stopwatch.GetTimestamp());
    }
}
