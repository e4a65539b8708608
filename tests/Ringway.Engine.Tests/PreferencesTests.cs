/*
 * Writes preferences through one store and reads them back through a new one on the same folder,
 * so what is checked is the file and not the memory. Further tests start from files that cannot be
 * accepted, which must be set aside whole, and from a folder that refuses writes, where the old
 * file and the values in memory must both survive. Unwritable sets up that refusal and undoes it
 * on disposal.
 */
using System.Runtime.Versioning;
using System.Text;

namespace Ringway.Engine.Tests;

public class PreferencesTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the counts of log lines
    /// below never mix between tests.
    /// </summary>
    readonly Log _log = new();

    [Fact]
    public void Values_of_every_type_persist_into_a_new_store_and_keys_are_case_sensitive()
    {
        using var folder = new TempFolder();
        var ints = new Dictionary<string, int> { ["Coins"] = int.MaxValue, ["coins"] = int.MinValue, ["Car0"] = 1, [""] = -1 };
        // The extremes must come back exactly, not rounded. JSON has no number for NaN or the
        // infinities, so these need a form of their own in the file.
        var floats = new Dictionary<string, float>
        {
            ["a"] = 0.1f, ["b"] = -1.5e-7f, ["c"] = float.MaxValue, ["d"] = float.Epsilon,
            ["nan"] = float.NaN, ["inf"] = float.PositiveInfinity, ["-inf"] = float.NegativeInfinity,
        };
        // Quotes, backslashes, line breaks and NUL need escaping in JSON, and the car is a
        // surrogate pair, two chars that must stay together.
        var strings = new Dictionary<string, string>
        {
            ["GameMode"] = "Tilt", ["empty"] = "", ["odd"] = "quote \" backslash \\ newline \n nul \0 é 🚗", ["long"] = new string('x', 20_000),
        };
        var first = new Preferences(folder.Path, _log);
        foreach (var (k, v) in ints) first.SetInt(k, v);
        foreach (var (k, v) in floats) first.SetFloat(k, v);
        foreach (var (k, v) in strings) first.SetString(k, v);
        Assert.True(first.Flush());

        var second = new Preferences(folder.Path, _log);
        // The defaults passed here differ from the stored values, so a lost key cannot pass
        // unnoticed. Assert.Equal takes NaN as equal to NaN.
        foreach (var (k, v) in ints) Assert.Equal(v, second.GetInt(k, 12345));
        foreach (var (k, v) in floats) Assert.Equal(v, second.GetFloat(k, 12345f));
        foreach (var (k, v) in strings) Assert.Equal(v, second.GetString(k, "default"));
        Assert.Equal(7, second.GetInt("COINS", 7));
        Assert.False(second.HasKey("Sound"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_key_takes_the_type_of_its_last_write()
    {
        using var folder = new TempFolder();
        var prefs = new Preferences(folder.Path, _log);

        prefs.SetInt("Key", 3);
        prefs.SetFloat("Key", 2.5f);
        // Reading a key as another type gives the caller's default: the 3 is neither converted
        // from the float nor still there as an int.
        Assert.Equal((-1, 2.5f, "none"), (prefs.GetInt("Key", -1), prefs.GetFloat("Key", -1), prefs.GetString("Key", "none")));
        // Goes through string and int and back to string before the flush, so a leftover of an
        // earlier type would show up after the reload.
        prefs.SetString("Key", "x");
        prefs.SetInt("Key", 3);
        prefs.SetString("Key", "y");
        prefs.Flush();

        var reloaded = new Preferences(folder.Path, _log);
        Assert.Equal((-1, -1f, "y"), (reloaded.GetInt("Key", -1), reloaded.GetFloat("Key", -1), reloaded.GetString("Key", "none")));
        Assert.True(reloaded.HasKey("Key"));
    }

    /// <summary>
    /// Each row is a label for the failure message and the raw content of the file. Several rows
    /// hold a readable Coins value beside the fault; the test expects Coins to be missing all the
    /// same, so a file is taken whole or not at all.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var data = new TheoryData<string, byte[]>();
        void Add(string what, string text) => data.Add(what, Encoding.UTF8.GetBytes(text));
        Add("empty", "");
        Add("cut short", "{\"version\":1,\"ints\":{\"Coins\":5");
        Add("not JSON", "Coins=5");
        Add("an array", "[]");
        Add("null", "null");
        Add("no version", "{\"ints\":{\"Coins\":5}}");
        Add("a newer version", "{\"version\":2,\"ints\":{}}");
        Add("a text version", "{\"version\":\"1\"}");
        Add("a fraction as integer", "{\"version\":1,\"ints\":{\"Coins\":1.5}}");
        // An int ends at 2147483647, so this value must be refused rather than wrapped or clipped.
        Add("an integer too large", "{\"version\":1,\"ints\":{\"Coins\":99999999999}}");
        // Many JSON readers quietly keep the last of two equal keys; here and in the next row the
        // repetition itself is damage.
        Add("a key twice", "{\"version\":1,\"ints\":{\"Coins\":5,\"Coins\":6}}");
        Add("a section twice", "{\"version\":1,\"ints\":{\"Coins\":5},\"ints\":{\"Coins\":6}}");
        Add("a section that is a list", "{\"version\":1,\"ints\":[5]}");
        Add("a null value", "{\"version\":1,\"ints\":{\"Coins\":null}}");
        Add("a float that is a word", "{\"version\":1,\"floats\":{\"f\":\"fast\"}}");
        Add("a text that is a number", "{\"version\":1,\"strings\":{\"s\":5}}");
        Add("a text that is an object", "{\"version\":1,\"strings\":{\"s\":{\"deep\":1}}}");
        // The 64 lists sit inside the outer object, which makes the nesting 65 deep.
        Add("nested too deep", "{\"version\":1,\"strings\":" + new string('[', 64) + new string(']', 64) + "}");
        Add("text after the end", "{\"version\":1} and more");
        data.Add("not UTF-8", [0xFF, 0xFE, 0x7B, 0x00, 0xC3, 0x28]);
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_with_one_error_line_and_the_game_starts_from_defaults(string what, byte[] content)
    {
        using var folder = new TempFolder();
        var path = folder.File(Preferences.FileName);
        File.WriteAllBytes(path, content);

        // Building the host loads the file, so the move and the error line have already happened
        // when the block begins.
        using (var host = new HeadlessHost(dataFolder: folder.Path))
        {
            var error = Assert.Single(host.Log.Errors);
            Assert.True(error.StartsWith($"Preferences file {path} is damaged ("), $"{what}: {error}");
            Assert.Equal((0, false), (host.Prefs.GetInt("Coins", 0), host.Prefs.HasKey("Coins")));
            var aside = Assert.Single(Directory.GetFiles(folder.Path, Preferences.FileName + ".damaged-*"));
            Assert.Contains(aside, error);
            // The same bytes under the new name: the player's file is kept as it was, not
            // rewritten.
            Assert.Equal(content, File.ReadAllBytes(aside));

            // No Flush is called, so the host has to save by itself, in the frame or at the latest
            // when disposed, before the new store below reads the folder.
            host.Prefs.SetInt("Coins", 10);
            host.Step();
        }

        Assert.Equal(10, new Preferences(folder.Path, _log).GetInt("Coins"));
        Assert.Empty(_log.Errors);
        // Still one, as the second start found a good file and had nothing to set aside.
        Assert.Single(Directory.GetFiles(folder.Path, Preferences.FileName + ".damaged-*"));
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void A_folder_that_cannot_be_written_fails_the_flush_with_one_line_and_loses_nothing()
    {
        using var folder = new TempFolder();
        var prefs = new Preferences(folder.Path, _log);
        prefs.SetInt("Coins", 5);
        Assert.True(prefs.Flush());
        var before = File.ReadAllBytes(prefs.FilePath);

        using (Unwritable(folder.Path))
        {
            prefs.SetInt("Coins", 6);
            Assert.False(prefs.Flush());
            prefs.SetInt("Coins", 7);
            // A second failed attempt, with a newer value. The single error below shows that
            // repeated failures are not logged again.
            prefs.SaveIfDirty();

            var error = Assert.Single(_log.Errors);
            Assert.StartsWith($"Preferences could not be saved to {prefs.FilePath}", error);
            Assert.Equal(7, prefs.GetInt("Coins"));
            Assert.Equal(before, File.ReadAllBytes(prefs.FilePath));
            // Reads with a log of its own, so that _log keeps only the lines of the store under
            // test.
            Assert.Equal(5, new Preferences(folder.Path, new Log()).GetInt("Coins"));
        }

        // The folder is writable again, and the value set during the failure is still waiting to
        // be saved.
        Assert.True(prefs.Flush());
        Assert.Equal($"Preferences saved to {prefs.FilePath} again", _log.Lines[^1].Text);
        Assert.Equal(7, new Preferences(folder.Path, new Log()).GetInt("Coins"));
    }

    /// <summary>
    /// Makes the folder read-only. Where permissions do not bind (running as root) a folder is also put where the
    /// temp file goes, so the write fails all the same.
    /// </summary>
    [UnsupportedOSPlatform("windows")]
    static IDisposable Unwritable(string folder)
    {
        // Execute stays set because entering a folder needs it; without it the old file could not
        // be read either.
        var readOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute;
        var writable = readOnly | UnixFileMode.UserWrite;
        File.SetUnixFileMode(folder, readOnly);
        string? obstacle = null;
        var probe = Path.Combine(folder, "probe");
        try
        {
            // Succeeds only where permissions do not bind. Otherwise the exception skips the rest
            // and obstacle stays null.
            File.WriteAllText(probe, "");
            File.Delete(probe);
            obstacle = AtomicFile.TempPathFor(Path.Combine(folder, Preferences.FileName));
            Directory.CreateDirectory(obstacle);
        }
        catch (UnauthorizedAccessException) { }
        return new Undo(() =>
        {
            // Deleting before the mode is restored works because an obstacle exists only where the
            // read-only mode does not bind.
            if (obstacle != null) Directory.Delete(obstacle);
            File.SetUnixFileMode(folder, writable);
        });
    }

    sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
