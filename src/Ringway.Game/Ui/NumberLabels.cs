using System.Collections.Concurrent;

namespace Ringway.Game.Ui;

/// <summary>
/// The texts a display shows for whole numbers, each made once and shared by every scene: a speedometer that
/// shows a new number every frame allocates nothing once the numbers it shows have been seen. The cache is
/// bounded, so a number that only grows (a score) cannot make it grow without end. Safe for engines on
/// several threads (tests run side by side).
/// </summary>
public sealed class NumberLabels(Func<int, string> make)
{
    const int MaxKept = 2048;
    readonly ConcurrentDictionary<int, string> _made = new();

    public string For(int value)
    {
        if (_made.TryGetValue(value, out var text)) return text;
        if (_made.Count >= MaxKept) _made.Clear();
        return _made.GetOrAdd(value, make);
    }
}
