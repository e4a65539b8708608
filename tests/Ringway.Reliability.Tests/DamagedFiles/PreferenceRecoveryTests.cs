/*
 * Damages the preference file on disk in chosen ways and checks what a newly opened store gets
 * back and reports. Play saves twice to leave a main file and an older last good copy with
 * different numbers, so the value that comes back tells which file it came from. Replace then
 * spoils one or both files, and Start opens the folder as the next run of the game would, with an
 * empty log. Other cases cover a file without a checksum, a save that is refused and a pipe in the
 * file's place.
 */
using System.Diagnostics;
using System.Text;
using Ringway.Engine;
using Ringway.Engine.Tests;

namespace Ringway.Reliability.Tests.DamagedFiles;

/// <summary>What the store gets back from damage on disk: the last good copy, else every value still readable.</summary>
public sealed class PreferenceRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so every case has its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    readonly TempFolder _folder = new();

    string Main => _folder.File(Preferences.FileName);
    /// <summary>
    /// The last good copy lies beside the main file under the same name plus a suffix.
    /// </summary>
    string LastGood => Main + Preferences.LastGoodSuffix;

    /// <summary>Two saves, so the file holds level 9 and 4000 coins and its last good copy level 8 and 2000.</summary>
    void Play()
    {
        var prefs = new Preferences(_folder.Path, new Log());
        prefs.SetInt("LevelComplete", 8);
        prefs.SetInt("Coins", 2000);
        prefs.SetString("GameMode", "Tilt");
        prefs.SetFloat("VolumeMaster", 0.5f);
        // The first save must succeed before the values change, because the second one turns this
        // file into the last good copy. GameMode and VolumeMaster stay the same, so both files
        // hold them.
        Assert.True(prefs.Flush());
        prefs.SetInt("LevelComplete", 9);
        prefs.SetInt("Coins", 4000);
        Assert.True(prefs.Flush());
    }

    static void Replace(string path, string from, string to)
    {
        var text = File.ReadAllText(path);
        // Stops a case whose text no longer occurs in the file, which would otherwise go on with
        // an undamaged file.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    (Preferences Prefs, Log Log) Start()
    {
        var log = new Log();
        return (new Preferences(_folder.Path, log), log);
    }

    /// <summary>
    /// The first two rows leave valid JSON that only the checksum can expose, the third changes a
    /// value's type, and the fourth breaks the syntax.
    /// </summary>
    [Theory]
    [InlineData("\"LevelComplete\": 9", "\"LevelCompletd\": 9")] // one flipped bit in a key: the file still parses
    [InlineData("\"Coins\": 4000", "\"Coins\": 4001")]
    [InlineData("\"Coins\": 4000", "\"Coins\": \"4000\"")]
    [InlineData("\"strings\": {", "\"strings\": [")]
    public void A_file_damaged_on_disk_falls_back_to_its_last_good_copy_and_is_set_right_at_the_next_save(string from, string to)
    {
        Play();
        Replace(Main, from, to);
        // Taken after the damage, to prove that the file moved aside is byte for byte the damaged
        // one.
        var damaged = File.ReadAllBytes(Main);

        var (prefs, log) = Start();

        var error = Assert.Single(log.Errors);
        Assert.StartsWith($"Preferences file {Main} is damaged (", error);
        Assert.EndsWith($"and loaded the last good copy {LastGood}", error);
        // Level 8 and 2000 coins are the first save's numbers; 9 or 4000 would mean that part of
        // the damaged file had been used.
        Assert.Equal((8, 2000, "Tilt", 0.5f), (prefs.GetInt("LevelComplete"), prefs.GetInt("Coins"), prefs.GetString("GameMode"), prefs.GetFloat("VolumeMaster")));
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_folder.Path, Preferences.FileName + ".damaged-*"))));
        prefs.SaveIfDirty();
        // Opens the folder once more, to show that the recovered progress also survives the save
        // and a restart.
        Assert.Equal(8, Start().Prefs.GetInt("LevelComplete"));
    }

    [Fact]
    public void With_both_files_damaged_every_readable_value_is_kept_and_the_lost_lines_are_named_once()
    {
        Play();
        Replace(Main, "\"LevelComplete\": 9", "\"LevelComplete\": 9x"); // unreadable line
        Replace(Main, "\"GameMode\": \"Tilt\"", "\"GameMode\": \"Tilt"); // so is this one
        Replace(LastGood, "\"Coins\": 2000", "\"Coins\": 2001"); // readable, but the checksum no longer matches

        var (prefs, log) = Start();

        // The newer file's values first; what it lost, its last good copy gives back.
        Assert.Equal((8, 4000, 0.5f), (prefs.GetInt("LevelComplete"), prefs.GetInt("Coins"), prefs.GetFloat("VolumeMaster")));
        // This line was unreadable in the newer file, so the text can only come from the last good
        // copy.
        Assert.Equal("Tilt", prefs.GetString("GameMode"));
        var error = Assert.Single(log.Errors);
        Assert.Contains("its last good copy is damaged too (its checksum does not match its values)", error);
        // The four are Coins and VolumeMaster from the newer file, and LevelComplete and GameMode
        // from the older. The two broken lines are still listed as lost, although older values
        // took their place.
        Assert.EndsWith("""kept the 4 values that could still be read, lost 2 lines: "LevelComplete": 9x | "GameMode": "Tilt""", error);
        Assert.Equal(2, Directory.GetFiles(_folder.Path, "*.damaged-*").Length);
    }

    [Fact]
    public void A_file_written_before_the_checksum_still_loads()
    {
        // No checksum entry here, so its absence alone must not count as damage. The coins sit at
        // the largest int, to show that the top of the range loads too.
        File.WriteAllText(Main, """
            {
              "version": 1,
              "ints": { "LevelComplete": 12, "Coins": 2147483647 },
              "floats": { "VolumeMusic": 0.25 },
              "strings": { "GameMode": "Button" }
            }
            """);
        var (prefs, log) = Start();
        Assert.Equal((12, int.MaxValue, 0.25f, "Button"), (prefs.GetInt("LevelComplete"), prefs.GetInt("Coins"), prefs.GetFloat("VolumeMusic"), prefs.GetString("GameMode")));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_file_that_would_not_load_again_is_never_written_and_the_last_one_keeps_the_progress()
    {
        Play();
        var (prefs, log) = Start();
        prefs.SetString("AndriodBanner", new string('<', Preferences.MaxTextLength + 1)); // refused at once
        // A refused text leaves the key as if it had never been set, so it cannot get in the way
        // of later saves.
        Assert.Equal("", prefs.GetString("AndriodBanner"));
        // Texts each within the bound that together would escape past what a file may be (each '<' is six bytes).
        for (int i = 0; i < 11; i++) prefs.SetString($"Big{i}", new string('<', Preferences.MaxTextLength));
        prefs.SetInt("Coins", 6000);
        // Eleven texts of 65,536 characters at six bytes each come to 4,325,376 bytes, so the
        // whole save is refused. The second try must fail as well, not pass as having nothing to
        // do.
        Assert.False(prefs.Flush());
        Assert.False(prefs.Flush());

        // One error for the refused text and one for the save: the second failed flush does not
        // repeat its message.
        Assert.Equal(2, log.Errors.Count());
        Assert.StartsWith("Preference \"AndriodBanner\" not stored: a text of 65537 characters", log.Errors.First());
        Assert.StartsWith($"Preferences not saved to {Main}: they would make a file of ", log.Errors.Last());
        // The file on disk is untouched by the refused saves and still holds the coins from Play.
        Assert.Equal(4000, Start().Prefs.GetInt("Coins"));

        for (int i = 0; i < 11; i++) prefs.SetString($"Big{i}", "");
        // With the big texts emptied, the same store can save again, and the 6000 coins it kept in
        // memory reach the disk.
        Assert.True(prefs.Flush());
        Assert.Equal(6000, Start().Prefs.GetInt("Coins"));
    }

    [Fact]
    public void A_pipe_in_place_of_the_file_is_refused_at_once_and_the_last_good_copy_loads()
    {
        Play();
        File.Delete(Main);
        // Waits for mkfifo to finish, so the pipe is in place before the store opens. The case
        // needs that command on the machine.
        using (var mkfifo = Process.Start("mkfifo", Main)) mkfifo.WaitForExit();

        Preferences? prefs = null;
        var log = new Log();
        Cases.Run("a pipe as the preference file", () => prefs = new Preferences(_folder.Path, log)); // opening a pipe would wait for a writer forever

        // Level 8 is from the last good copy; the newer 9 went with the deleted main file.
        Assert.Equal(8, prefs!.GetInt("LevelComplete"));
        var error = Assert.Single(log.Errors);
        Assert.StartsWith($"Preferences file {Main} is damaged (it is empty or not a regular file); moved it to ", error);
    }

    public void Dispose() => _folder.Dispose();
}
