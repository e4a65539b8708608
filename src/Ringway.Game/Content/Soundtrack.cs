using Ringway.Engine.Audio;

namespace Ringway.Game.Content;

/// <summary>
/// The game's music, written here as patterns and played by the engine's sequencer: one loop for the menus and
/// one for each world, each in the mood of its place. Every loop is eight bars of sixteen steps (the drums one
/// or two bars, repeating), so a song comes round every 15 to 20 seconds without a seam.
/// </summary>
public static class Soundtrack
{
    /// <summary>The menus: an easy A-minor groove at 100 bpm, pad chords under a plucked arpeggio.</summary>
    public static readonly Song Menu = new("menu", 100, [
        new(Instrument.Pad, Held("A3+C4+E4", "A3+C4+F4", "G3+C4+E4", "G3+B3+D4"), 0.55f),
        new(Instrument.Pluck, Arpeggio(["A4", "C5", "E5"], ["A4", "C5", "F5"], ["G4", "C5", "E5"], ["G4", "B4", "D5"]), 0.35f, 0.35f),
        new(Instrument.Bass, Roots("x - . . . . x . x - . . . . . .", "A1", "F1", "C2", "G1"), 0.7f),
        new(Instrument.Kick, "x . . . . . . . x . x . . . . .", 0.6f),
        new(Instrument.Hat, ". . x . . . x . . . x . . . x x", 0.35f, -0.3f),
    ], volume: 0.65f, echo: 0.3f);

    /// <summary>The sunny park: a bouncy G-major tune at 122 bpm, four on the floor, octave bass.</summary>
    public static readonly Song Park = new("park", 122, [
        new(Instrument.Lead, """
            B4 - D5 - G5 - - - F#5 - E5 - D5 - - - | A4 - D5 - F#5 - - - A5 - - - F#5 - E5 -
            G4 - B4 - E5 - - - D5 - B4 - G4 - - - | E5 - - - D5 - C5 - B4 - - - A4 - - -
            B4 - D5 - G5 - - - F#5 - E5 - D5 - - - | A4 - D5 - F#5 - - - A5 - - - F#5 - E5 -
            B4 - E5 - G5 - - - F#5 - E5 - B4 - - - | C5 - E5 - G5 - - - F#5 - - - D5 - - -
            """, 0.5f, 0.15f),
        new(Instrument.Pad, Held("G3+B3+D4", "F#3+A3+D4", "G3+B3+E4", "G3+C4+E4"), 0.35f),
        new(Instrument.Bass, Roots("x . X . x . X . x . X . x . X .", "G1", "D1", "E1", "C1"), 0.65f),
        new(Instrument.Kick, "X . . . x . . . X . . . x . . .", 0.8f),
        new(Instrument.Snare, ". . . . x . . . . . . . x . . x", 0.45f),
        new(Instrument.Hat, ". . x . . . x . . . x . . . X .", 0.3f, 0.3f),
    ], volume: 0.6f, echo: 0.2f);

    /// <summary>The desert canyon: D Phrygian dominant at 108 bpm, a plucked twang over a droning bass and a half-time beat.</summary>
    public static readonly Song Desert = new("desert", 108, [
        new(Instrument.Pluck, """
            D4 . F#4 . G4 . A4 - - - Bb4 . A4 . G4 . | F#4 - - - Eb4 . F#4 . D4 - - - - - - -
            A4 . Bb4 . A4 . G4 . F#4 . G4 . A4 - - - | C5 - Bb4 . A4 . G4 . F#4 - - - - - - -
            D5 . C5 . Bb4 . A4 - - - G4 . A4 . Bb4 . | A4 - - - G4 . F#4 . Eb4 - - - D4 - - -
            F#4 . G4 . A4 . D5 - - - C5 . Bb4 . A4 . | G4 - F#4 . Eb4 . F#4 . D4 - - - - - - -
            """, 0.6f, -0.2f),
        new(Instrument.Pad, Held("D3+A3+D4", "Eb3+G3+Bb3", "D3+A3+F#4", "C3+G3+E4"), 0.3f),
        new(Instrument.Bass, Roots("x - - - . . x . X . . . x . . .", "D1", "Eb1", "D1", "C1"), 0.7f),
        new(Instrument.Kick, "X . . . . . x . . . X . . . . .", 0.75f),
        new(Instrument.Snare, ". . . . . . . . x . . . . . . .", 0.5f),
        new(Instrument.Hat, "x x X x x x X x x x X x x x X x", 0.18f, 0.4f),
    ], volume: 0.65f, echo: 0.35f);

    /// <summary>The rooftops at dusk: an A-minor night drive at 98 bpm, pulsing bass, lush pads and a slow lead.</summary>
    public static readonly Song Dusk = new("dusk", 98, [
        new(Instrument.Lead, """
            E5 - - - - - - - D5 - C5 - - - B4 - | C5 - - - - - - - A4 - - - - - - -
            G4 - - - C5 - - - E5 - - - D5 - - - | D5 - - - - - - - B4 - - - G4 - - -
            E5 - - - - - - - G5 - E5 - - - D5 - | C5 - - - - - - - A4 - - - C5 - - -
            E5 - - - G5 - - - C6 - - - B5 - - - | B5 - - - A5 - - - G5 - - - - - - -
            """, 0.45f, 0.2f),
        new(Instrument.Pad, Held("A3+C4+E4", "F3+A3+C4", "G3+C4+E4", "G3+B3+D4"), 0.45f),
        new(Instrument.Pluck, Arpeggio(["A4", "E5", "C5"], ["F4", "C5", "A4"], ["C5", "G5", "E5"], ["G4", "D5", "B4"]), 0.22f, -0.4f),
        new(Instrument.Bass, Roots("x . x . X . x . x . x . X . x .", "A1", "F1", "C2", "G1"), 0.6f),
        new(Instrument.Kick, "X . . . x . . . X . . . x . . .", 0.75f),
        new(Instrument.Snare, ". . . . X . . . . . . . X . . .", 0.6f),
        new(Instrument.Hat, ". . x . . . x . . . x . . . x .", 0.25f, 0.3f),
    ], volume: 0.6f, echo: 0.4f);

    /// <summary>The snow: a bright E-minor run at 128 bpm, bells over quick hats, to match the long fast roads.</summary>
    public static readonly Song Snow = new("snow", 128, [
        new(Instrument.Bell, """
            B5 . G5 . E5 . G5 . B5 . . . A5 . G5 . | E5 . G5 . C6 . . . B5 . G5 . E5 . . .
            D5 . G5 . B5 . . . A5 . G5 . D5 . . . | F#5 . A5 . D6 . . . A5 . F#5 . D5 . . .
            B5 . G5 . E5 . G5 . B5 . . . C6 . B5 . | A5 . G5 . E5 . . . G5 . E5 . C5 . . .
            D5 . G5 . B5 . D6 . B5 . . . A5 . G5 . | F#5 . . . A5 . . . D6 . . . . . . .
            """, 0.45f, 0.25f),
        new(Instrument.Pad, Held("E3+G3+B3", "E3+G3+C4", "D3+G3+B3", "D3+F#3+A3"), 0.35f),
        new(Instrument.Pluck, Arpeggio(["E4", "G4", "B4"], ["E4", "G4", "C5"], ["D4", "G4", "B4"], ["D4", "F#4", "A4"]), 0.2f, -0.35f),
        new(Instrument.Bass, Roots(". . x . . . x . . . x . . . x .", "E1", "C1", "G1", "D1"), 0.7f),
        new(Instrument.Kick, "X . . . x . . . X . . . x . . .", 0.8f),
        new(Instrument.Snare, ". . . . x . . . . . . . x . . .", 0.45f),
        new(Instrument.Hat, "x x X x x x X x x x X x x x X x", 0.22f, 0.3f),
    ], volume: 0.6f, echo: 0.25f);

    /// <summary>The song of a world, by its theme's name ("park", "desert", "dusk", "snow"); the park's for any other.</summary>
    public static Song ForWorld(string theme) => theme switch
    {
        "desert" => Desert,
        "dusk" => Dusk,
        "snow" => Snow,
        _ => Park,
    };

    const int StepsPerBar = 16;

    /// <summary>A chord a bar, held for the whole bar, over eight bars (the four chords twice).</summary>
    static string Held(params string[] chords) =>
        Bars(chords, chord => chord + string.Concat(Enumerable.Repeat(" -", StepsPerBar - 1)));

    /// <summary>Eighth notes up and down a chord's three notes and its octave, a bar a chord.</summary>
    static string Arpeggio(params string[][] chords) => Bars(chords, notes =>
    {
        string top = notes[0][..^1] + (char)(notes[0][^1] + 1);
        string[] run = [notes[0], notes[1], notes[2], top, notes[2], notes[1], notes[0], notes[1]];
        return string.Join(" ", run.Select(n => n + " ."));
    });

    /// <summary>One rhythm a bar, its "x" and "X" played on the bar's root ("X" an octave up), "-" holding it.</summary>
    static string Roots(string rhythm, params string[] roots) => Bars(roots, root =>
    {
        string octaveUp = root[..^1] + (char)(root[^1] + 1);
        return string.Join(" ", rhythm.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => t switch
        {
            "x" => root,
            "X" => octaveUp,
            _ => t,
        }));
    });

    static string Bars<T>(IReadOnlyList<T> perBar, Func<T, string> bar) =>
        string.Join(" | ", Enumerable.Range(0, 8).Select(i => bar(perBar[i % perBar.Count])));
}
