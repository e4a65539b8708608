/*
 * Feeds the level loader whole, damaged and out-of-range files and checks that it returns a
 * complete level or fails with a LevelFileException. Seeds supplies the starting files: the small
 * level written here plus any shipped ones. The damage case derives mutants from each seed, writes
 * them one after another to the same path and loads them through Wholeness.Check. The range case
 * edits the small level's text in place and checks the exact message, so changing that text can
 * break its rows.
 */
using System.Text;
using Ringway.Engine.Tests;
using Ringway.Game.Track;

namespace Ringway.Reliability.Tests.DamagedFiles;

public class LevelFileTests
{
    /// <summary>
    /// Given to the mutation maker as the size cap for level files, here 1,048,576 bytes.
    /// </summary>
    const long MaxLevelBytes = 1024 * 1024;

    /// <summary>A small level that uses every part of the format, so damage can reach each of them.</summary>
    const string SmallLevel = """
        {
          "format": 1, "name": "Seed level", "theme": "dusk", "scenerySeed": 42,
          "rings": [[0, 1, 0], [0, 1.5, 30], [10, 2, 60]],
          "pieces": [
            { "kind": "road", "position": [0, 0, 0], "rotation": [0, 0, 0], "size": [10, 0.5, 80], "color": "track" },
            { "kind": "ramp", "position": [0, 0, 40], "rotation": [-15, 0, 0], "size": [8, 0.5, 12], "color": "" }
          ],
          "hazards": [
            { "kind": "hammer", "position": [0, 3, 20], "rotation": [0, 90, 0], "speed": 2.5, "spin": [0, 0, 90], "delta": 60, "delay": 0.5, "inverse": true },
            { "kind": "slider", "position": [2, 0, 50], "rotation": [0, 0, 0], "movement": "backForth", "frequency": 1.5, "size": [2, 2, 2] },
            { "kind": "gate", "position": [0, 0, 55], "rotation": [0, 0, 0], "axis": "y", "maxAngle": 90, "minAngle": 0, "reverse": false },
            { "kind": "trap", "position": [0, 0, 58], "rotation": [0, 0, 0], "force": 12, "launchSpeed": 8, "compressSpeed": 2, "thrust": 3 }
          ],
          "timer": { "seconds": 90, "spawn": [0, 1, -5], "facing": [0, 0, 1] },
          "spawn": { "position": [0, 1, -5], "facing": [0, 0, 1] }
        }
        """;

    /// <summary>The small level, then every level the game ships: each joins the corpus as soon as it exists.</summary>
    public static List<(string Name, byte[] Bytes)> Seeds()
    {
        var seeds = new List<(string, byte[])> { ("small level", Encoding.UTF8.GetBytes(SmallLevel)) };
        // Shipped levels are looked for beside the test binaries. When that folder is absent, the
        // small level is the only seed and the cases still run.
        var shipped = Path.Combine(AppContext.BaseDirectory, "Content", "Levels");
        if (Directory.Exists(shipped))
            seeds.AddRange(Directory.GetFiles(shipped, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
                                    .Select(f => (Path.GetRelativePath(shipped, f), File.ReadAllBytes(f))));
        return seeds;
    }

    [Fact]
    public void Every_seed_level_loads_whole()
    {
        using var folder = new TempFolder();
        foreach (var (name, bytes) in Seeds())
        {
            var path = folder.File("level.json");
            File.WriteAllBytes(path, bytes);
            Wholeness.Check(LevelFile.Load(path), name);
        }
    }

    [Fact]
    public void Every_damaged_level_file_loads_whole_or_fails_with_a_level_file_error()
    {
        using var folder = new TempFolder();
        var path = folder.File("level.json");
        var seeds = Seeds();
        // Each seed gets its own random seed, 1502 for the first and 1503 for the second. The
        // ordinal sort in Seeds keeps that pairing the same on every machine, so a failing case
        // can be run again.
        var mutants = seeds.SelectMany((seed, i) => Mutations.Of(seed.Name, seed.Bytes, randomSeed: 1502 + i, cap: MaxLevelBytes, json: true));
        int refused = 0;

        Cases.RunAll(mutants, m => m.Name, mutant =>
        {
            File.WriteAllBytes(path, mutant.Bytes);
            try
            {
                // Only a LevelFileException is accepted below. Any other exception, or a level
                // that loads incomplete, leaves this lambda and fails the case.
                Wholeness.Check(LevelFile.Load(path), "the level read");
            }
            catch (LevelFileException e)
            {
                // The error names the file without its folder and must state a problem, not just
                // report a failure.
                Assert.Equal("level.json", e.File);
                Assert.False(string.IsNullOrWhiteSpace(e.Problem));
                refused++;
            }
        });
        // Guards the test itself: if nearly every mutant loaded, the damage would be too mild to
        // prove anything. With one seed at least 21 must be refused.
        Assert.True(refused > 20 * seeds.Count, $"only {refused} cases were refused");
    }

    /// <summary>
    /// Each row swaps one piece of the small level for a bad value. The expected text counts
    /// pieces, rings and hazards from 0, so the third ring is "ring 2" and its last number is z.
    /// </summary>
    [Theory]
    [InlineData("\"size\": [10, 0.5, 80]", "\"size\": [3e38, 0.5, 80]", "piece 0 (road) size.x is 3E+38, outside ±2000")]
    [InlineData("\"position\": [0, 0, 40]", "\"position\": [0, -1e12, 40]", "piece 1 (ramp) position.y is -1E+12, outside ±10000")]
    [InlineData("[10, 2, 60]", "[10, 2, 600000]", "ring 2.z is 600000, outside ±10000")]
    [InlineData("\"force\": 12", "\"force\": 1e20", "hazard 3 (trap) force is 1E+20, outside ±100000000")]
    [InlineData("\"speed\": 2.5", "\"speed\": -3e9", "hazard 0 (hammer) speed is -3E+09, outside ±100000")]
    [InlineData("\"size\": [2, 2, 2]", "\"size\": [2, 0, 2]", "hazard 1 (slider) has a size that is not positive")]
    [InlineData("\"seconds\": 90", "\"seconds\": 1e9", "timer.seconds is 1E+09, outside 0 to 3600")]
    public void A_value_out_of_any_levels_range_is_a_load_error_naming_the_field(string from, string to, string problem)
    {
        // Replace changes nothing when the text is not found, so this makes a row that has gone
        // stale fail with a clear cause.
        Assert.Contains(from, SmallLevel);
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse("level.json", SmallLevel.Replace(from, to)));
        Assert.Equal(problem, e.Problem);
    }
}
