using System.Collections.Concurrent;

namespace Ringway.Game.Ui;

/// <summary>
/// The texts a display shows for whole numbers, each made once and shared by every scene: a speedometer that
/// shows a new number every frame allocates nothing once the numbers it shows have been seen. The cache is
/// bounded, so a number that only grows (coins) cannot make it grow without end. Safe for engines on
/// several threads (tests run side by side).
/// </summary>
public sealed class NumberLabels
{
    const int MaxKept = 2048;
    readonly ConcurrentDictionary<int, string> _made = new();
    readonly Func<int, string> _make;

    /// <param name="madeAhead">How many numbers from 0 up to make at once, for a display that counts through them in play.</param>
    public NumberLabels(Func<int, string> make, int madeAhead = 0)
    {
        _make = make;
        for (int i = 0; i < Math.Min(madeAhead, MaxKept); i++) _made[i] = make(i);
    }

    public string For(int value)
    {
        if (_made.TryGetValue(value, out var text)) return text;
        if (_made.Count >= MaxKept) _made.Clear();
        return _made.GetOrAdd(value, _make);
    }
}
