namespace Ringway.Engine.Audio;

/// <summary>The sound a part of a song is played with.</summary>
public enum Instrument { Bass, Lead, Pad, Pluck, Bell, Kick, Snare, Hat }

/// <summary>
/// One line of a song: an instrument and its pattern, one token a step. A token is "." (rest), "-" (hold the
/// note before), a note such as "C4", "F#3" or "Eb2", a chord of notes joined by "+" ("C4+E4+G4"), or "x" / "X"
/// (a hit, "X" accented: an open hat, a harder kick). "|" marks bars for the reader and is skipped. A pattern
/// shorter than the song repeats, so drums can be one bar and the tune eight.
/// </summary>
public sealed record SongPart(Instrument Instrument, string Pattern, float Volume = 1f, float Pan = 0f);

/// <summary>A note of a part: when it starts (step), how long it sounds (steps), its pitch (MIDI number) and strength.</summary>
public readonly record struct SongNote(int Step, int Steps, int Midi, float Velocity);

/// <summary>
/// A looping piece of music: a tempo, a grid of steps (four to a beat unless said) and its parts. The patterns
/// are read once, here; a pattern that cannot be read is a mistake in the game's own songs and throws.
/// </summary>
public sealed class Song
{
    public Song(string name, float bpm, IReadOnlyList<SongPart> parts, float volume = 0.5f, float echo = 0.25f, int stepsPerBeat = 4)
    {
        if (bpm <= 0 || stepsPerBeat <= 0 || parts.Count == 0) throw new ArgumentException($"Song '{name}' needs a tempo, a step size and parts");
        Name = name;
        Bpm = bpm;
        StepsPerBeat = stepsPerBeat;
        Parts = parts;
        Volume = volume;
        Echo = Math.Clamp(echo, 0f, 0.8f);
        var notes = new List<SongNote>[parts.Count];
        var lengths = new int[parts.Count];
        for (int p = 0; p < parts.Count; p++) (notes[p], lengths[p]) = Read(name, parts[p].Pattern);
        Steps = lengths.Max();
        for (int p = 0; p < parts.Count; p++)
            if (Steps % lengths[p] != 0) throw new ArgumentException($"Song '{name}': part {p} has {lengths[p]} steps, which do not repeat evenly in {Steps}");
        Notes = notes;
        PatternSteps = lengths;
    }

    public string Name { get; }
    public float Bpm { get; }
    public int StepsPerBeat { get; }
    public IReadOnlyList<SongPart> Parts { get; }
    /// <summary>The song's own level, under the music volume.</summary>
    public float Volume { get; }
    /// <summary>How much of the song comes back as a dotted-eighth echo, 0 … 0.8.</summary>
    public float Echo { get; }
    /// <summary>The loop's length in steps: the longest pattern.</summary>
    public int Steps { get; }
    public IReadOnlyList<List<SongNote>> Notes { get; }
    public IReadOnlyList<int> PatternSteps { get; }

    /// <summary>Seconds of one pass of the loop.</summary>
    public float Length => Steps * 60f / (Bpm * StepsPerBeat);

    static (List<SongNote>, int) Read(string song, string pattern)
    {
        var notes = new List<SongNote>();
        int step = 0;
        foreach (var token in pattern.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            if (token == ".") { step++; continue; }
            if (token == "-")
            {
                // Lengthens every note that ended here (a held chord holds all of it).
                for (int i = notes.Count - 1; i >= 0 && notes[i].Step + notes[i].Steps == step; i--)
                    notes[i] = notes[i] with { Steps = notes[i].Steps + 1 };
                step++;
                continue;
            }
            if (token is "x" or "X") notes.Add(new SongNote(step, 1, 0, token == "X" ? 1f : 0.7f));
            else
                foreach (var name in token.Split('+'))
                    notes.Add(new SongNote(step, 1, Midi(song, name), 0.8f));
            step++;
        }
        if (step == 0) throw new ArgumentException($"Song '{song}' has an empty pattern");
        return (notes, step);
    }

    /// <summary>A note name ("C4" is MIDI 60, "A4" 440 Hz) as its MIDI number.</summary>
    public static int Midi(string song, string name)
    {
        int semis = name.Length > 0 ? char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        } : -1;
        int i = 1;
        if (i < name.Length && name[i] == '#') { semis++; i++; }
        else if (i < name.Length && name[i] == 'b') { semis--; i++; }
        if (semis < -1 || !int.TryParse(name.AsSpan(i), out int octave) || name[0] is not (>= 'A' and <= 'G'))
            throw new ArgumentException($"Song '{song}': '{name}' is not a note");
        return 12 * (octave + 1) + semis;
    }
}
