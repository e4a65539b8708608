/*
 * Runs the same level three times as separate headless processes on one data folder, reading the
 * JSON summary each prints, to check that records outlast a process. The order matters: the first
 * run finds no records, the second sets them and the third can only read them back.
 */
using System.Text.Json;

namespace Ringway.Desktop.Tests;

public class HeadlessRecordsTests
{
    static JsonElement Run(string args, string? dataDir, out string usedDir)
    {
        // A folder passed in as dataDir survives the dispose, which is what carries records from
        // one run to the next.
        using var game = new GameProcess(args, withDisplay: false, dataDir: dataDir, verbose: false);
        Assert.Equal(0, game.WaitForExit(120));
        usedDir = game.DataDir;
        return JsonDocument.Parse(game.StandardOutput[^1]).RootElement.Clone();
    }

    [Fact]
    public void The_summary_has_the_runs_time_best_and_medal_and_a_second_run_on_the_same_data_finds_the_best_and_its_ghost()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ringway-records-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            // Sixty frames end the run before the level is finished, so there is no time to report
            // or store.
            var unfinished = Run("--headless --scene 5 --frames 60", dir, out _);
            Assert.Equal(JsonValueKind.Null, unfinished.GetProperty("time").ValueKind);
            Assert.Equal(JsonValueKind.Null, unfinished.GetProperty("best").ValueKind);
            Assert.Equal("none", unfinished.GetProperty("medal").GetString());
            Assert.Equal("demo", unfinished.GetProperty("ghost").GetString());

            var first = Run("--headless --autopilot --scene 5", dir, out _);
            double time = first.GetProperty("time").GetDouble();
            Assert.True(first.GetProperty("completed").GetBoolean());
            Assert.Equal(time, first.GetProperty("best").GetDouble());
            Assert.Contains(first.GetProperty("medal").GetString(), new[] { "gold", "silver", "bronze" });
            Assert.True(File.Exists(Path.Combine(dir, "ghosts", "level01.ghost")));

            // Also too short to finish, so its best time must come from the autopilot run's stored
            // record.
            var second = Run("--headless --scene 5 --frames 60", dir, out _);
            Assert.Equal(time, second.GetProperty("best").GetDouble());
            Assert.Equal("player", second.GetProperty("ghost").GetString());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
