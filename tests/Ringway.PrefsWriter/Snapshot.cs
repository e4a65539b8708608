using Ringway.Engine;

namespace Ringway.PrefsWriter;

/// <summary>
/// One write of the crash test: a counter and values derived from it, big enough that a kill often lands while
/// the file is being written. Reading checks that every value belongs to the same write.
/// </summary>
public static class Snapshot
{
    const int Floats = 32;
    static readonly string Padding = new('.', 4000);

    public static void Write(Preferences prefs, int counter)
    {
        prefs.SetInt("Counter", counter);
        prefs.SetString("Echo", counter + Padding);
        for (int i = 0; i < Floats; i++) prefs.SetFloat($"Float{i}", counter + i / 4f);
    }

    /// <summary>The counter held (0 when none), after checking the other values agree with it.</summary>
    public static int Read(Preferences prefs)
    {
        var counter = prefs.GetInt("Counter");
        if (counter == 0) return prefs.HasKey("Echo") ? throw Mixed(counter, "Echo") : 0;
        if (prefs.GetString("Echo") != counter + Padding) throw Mixed(counter, "Echo");
        for (int i = 0; i < Floats; i++)
            if (prefs.GetFloat($"Float{i}", float.NaN) != counter + i / 4f) throw Mixed(counter, $"Float{i}");
        return counter;
    }

    static InvalidDataException Mixed(int counter, string key) => new($"the preferences hold counter {counter} but a {key} from another write");
}
