using Ringway.Engine;
using Ringway.Engine.Tests;

namespace Ringway.Reliability.Tests.DamagedFiles;

public class PreferenceFileTests
{
    /// <summary>A preference file as the store writes it, with progress of every kind.</summary>
    static byte[] Seed()
    {
        using var folder = new TempFolder();
        var prefs = new Preferences(folder.Path, new Log());
        prefs.SetInt("LevelComplete", 7);
        prefs.SetInt("Coins", 123_456);
        prefs.SetInt("Car0", 1);
        prefs.SetInt("CarSelected", 2);
        prefs.SetFloat("Volume", 0.75f);
        prefs.SetFloat("NotANumber", float.NaN);
        prefs.SetString("GameMode", "Tilt");
        prefs.SetString("RateURL", "https://play.test/me?id=é");
        Assert.True(prefs.Flush());
        return File.ReadAllBytes(prefs.FilePath);
    }

    [Fact]
    public void Every_damaged_preference_file_is_moved_aside_whole_and_the_game_plays_on()
    {
        // One folder for every case, as on a player's machine that meets damage more than once: no file moved
        // aside earlier may be overwritten by a later one.
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, Preferences.FileName);
        var asides = new Dictionary<string, byte[]>();
        int earned = 0;

        Cases.RunAll(Mutations.Of("preference file", Seed(), randomSeed: 1501, cap: 4 * 1024 * 1024, json: true), m => m.Name, mutant =>
        {
            File.WriteAllBytes(path, mutant.Bytes);
            using (var host = new HeadlessHost(dataFolder: folder.Path))
            {
                host.Step(3);
                var errors = host.Log.Errors.ToList();
                var moved = Directory.GetFiles(folder.Path, Preferences.FileName + ".damaged-*").Except(asides.Keys).ToList();
                if (errors.Count > 0)
                {
                    var error = Assert.Single(errors);
                    Assert.StartsWith($"Preferences file {path} is damaged (", error);
                    var aside = Assert.Single(moved);
                    Assert.Contains(aside, error);
                    Assert.Equal(mutant.Bytes, File.ReadAllBytes(aside));
                    asides[aside] = mutant.Bytes;
                    // The last good copy is the file the store last replaced: the previous case's progress, or the
                    // seed where a damage left it readable. Without one, what was salvaged came line by line.
                    if (error.Contains("loaded the last good copy")) Assert.Contains(host.Prefs.GetInt("Coins"), new[] { 123_456, earned });
                    else Assert.True(!host.Prefs.HasKey("Coins") || error.Contains("values that could still be read"), error);
                }
                else Assert.Empty(moved); // the damage left a file the store reads; its values are what it says

                earned = 1000 + asides.Count;
                host.Prefs.SetInt("Coins", earned);
                host.Step();
            }
            Assert.Equal(earned, new Preferences(folder.Path, new Log()).GetInt("Coins"));
            foreach (var (aside, bytes) in asides) Assert.True(File.Exists(aside) && File.ReadAllBytes(aside).SequenceEqual(bytes), $"{aside} was overwritten");
        });
        Assert.True(asides.Count > 20, $"only {asides.Count} cases damaged the file");
    }

    [Fact]
    public void A_preference_file_saved_with_a_byte_order_mark_keeps_its_progress()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File(Preferences.FileName), [.. "\uFEFF"u8, .. Seed()]);

        using var host = new HeadlessHost(dataFolder: folder.Path);

        Assert.Equal((123_456, "Tilt"), (host.Prefs.GetInt("Coins"), host.Prefs.GetString("GameMode")));
        Assert.Empty(host.Log.Lines);
    }
}
