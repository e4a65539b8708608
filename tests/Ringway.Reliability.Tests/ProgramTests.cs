using System.Diagnostics;
using System.Text.Json;
using Ringway.Desktop.Tests;
using Ringway.Engine;
using Ringway.Engine.Tests;

namespace Ringway.Reliability.Tests;

/// <summary>The program itself, as a player starts it: its data folder checked before anything else, one game per folder, and a disk that fills while it runs.</summary>
public class ProgramTests
{
    static (int Code, string[] Out, string[] Err) Run(params string[] args) => Run(args, withDisplay: true);

    static (int Code, string[] Out, string[] Err) RunWithoutDisplay(params string[] args) => Run(args, withDisplay: false);

    /// <summary>Runs the built program with exactly <paramref name="args"/>; gives its exit code, standard output and standard error.</summary>
    static (int Code, string[] Out, string[] Err) Run(string[] args, bool withDisplay)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(GameProcess.ProgramPath());
        foreach (var a in args) info.ArgumentList.Add(a);
        if (!withDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000)) { process.Kill(); Assert.Fail($"ringway {string.Join(' ', args)} did not exit within 30 s"); }
        process.WaitForExit();
        static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return (process.ExitCode, Lines(stdout.Result), Lines(stderr.Result));
    }

    [Fact]
    public void A_data_folder_that_cannot_hold_the_game_is_one_line_and_exit_code_2()
    {
        using var folder = new TempFolder();
        var file = folder.File("a-file");
        File.WriteAllText(file, "not a folder");
        using var readOnly = SmallDisk.TryMount(64, readOnly: true);
        var cases = new List<(string Value, string Line)>
        {
            ("", "ringway: --data-dir needs a folder, not an empty value"),
            ("   ", "ringway: --data-dir needs a folder, not an empty value"),
            (file, $"ringway: the data folder {file} is a file, not a folder"),
            (Path.Combine(file, "below"), $"ringway: the data folder {Path.Combine(file, "below")} cannot be created ("),
        };
        if (readOnly != null) cases.Add((readOnly.Path, $"ringway: the data folder {readOnly.Path} cannot be written (Read-only file system"));

        foreach (var (value, line) in cases)
        {
            var (code, stdout, stderr) = Run("--headless", "--frames", "5", "--data-dir", value);
            Assert.True(code == 2, $"--data-dir '{value}': exit {code}, {string.Join(" | ", stderr)}");
            Assert.Empty(stdout);
            Assert.StartsWith(line, Assert.Single(stderr));
        }
        Assert.Equal(["a-file"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName));
    }

    // Without a display the window would be refused with exit code 3: the scene is looked at before anything else.
    [Fact]
    public void An_unknown_scene_is_one_line_and_exit_code_2_before_anything_starts()
    {
        using var folder = new TempFolder();
        foreach (var args in new[] { new[] { "--scene", "99" }, ["--headless", "--scene", "99"] })
        {
            var (code, stdout, stderr) = RunWithoutDisplay([.. args, "--data-dir", folder.Path]);
            Assert.True(code == 2, $"{string.Join(' ', args)}: exit {code}, {string.Join(" | ", stderr)}");
            Assert.Empty(stdout);
            Assert.Equal("ringway: there is no scene with build index 99 (scenes: 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 100)", Assert.Single(stderr));
        }
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_refuses_to_start_and_leaves_the_first_ones_progress_alone()
    {
        using var folder = new TempFolder();
        var prefs = new Preferences(folder.Path, new Log());
        prefs.SetInt("Coins", 2000);
        Assert.True(prefs.Flush());

        using (var first = new GameProcess("--headless --scene 2 --frames 100000000", withDisplay: false, dataDir: folder.Path))
        {
            first.WaitForLine("Ringway ");

            var (code, stdout, stderr) = Run("--headless", "--scene", "2", "--frames", "5", "--data-dir", folder.Path);

            Assert.Equal(4, code);
            Assert.Empty(stdout);
            Assert.Equal($"ringway: the data folder {folder.Path} is in use by another copy of Ringway; close that one first, or give this one a folder of its own with --data-dir", Assert.Single(stderr));
            Assert.Equal(2000, new Preferences(folder.Path, new Log()).GetInt("Coins")); // the first copy's own saves keep its coins
        }

        // The first copy was killed: the lock went with it, and the next start plays on the same progress.
        var again = Run("--headless", "--scene", "2", "--frames", "5", "--data-dir", folder.Path);
        Assert.True(again.Code == 0, string.Join(" | ", again.Err));
        Assert.Equal(2000, new Preferences(folder.Path, new Log()).GetInt("Coins"));
    }

    [Fact]
    public void A_disk_that_fills_while_the_game_runs_never_crashes_it_on_the_way_out()
    {
        if (VirtualScreen.Unavailable != null) return; // the window is what quits on SIGTERM as a desktop session asks it to
        using var disk = SmallDisk.TryMount(1024);
        if (disk == null) return; // no filesystem can be mounted here; the log's own test covers a stream that always fails
        using (var game = new GameProcess("--scene 2", dataDir: disk.Path))
        {
            game.WaitForLine("First frame drawn"); // the window is up, and so is its SIGTERM handler
            Thread.Sleep(500);
            disk.Fill();
            Thread.Sleep(1000);
            game.Terminate();
            var code = game.WaitForExit();
            Assert.True(code == 0, $"exit {code}:\n{string.Join("\n", game.Output)}");
            Assert.DoesNotContain(game.Output, l => l.Contains("Unhandled exception", StringComparison.Ordinal));
        }
        disk.Free();
        Assert.True(File.Exists(Path.Combine(disk.Path, "ringway.log")));
    }

    [Theory]
    [InlineData("Ringway ")]                      // while it is still starting
    [InlineData("Saved the ghost of level 1")]    // after a won run, the win panel up
    public void A_headless_run_stopped_by_SIGTERM_ends_its_frame_saves_prints_its_summary_and_exits_0(string after)
    {
        using var game = new GameProcess("--headless --autopilot --scene 5 --frames 100000000", withDisplay: false);
        game.WaitForLine(after, seconds: 120);
        game.Terminate();
        var code = game.WaitForExit();

        Assert.True(code == 0, $"exit {code}:\n{string.Join("\n", game.Output)}");
        Assert.Empty(game.StandardError);
        var summary = JsonDocument.Parse(game.StandardOutput.Last(l => l.StartsWith('{'))).RootElement;
        Assert.InRange(summary.GetProperty("frames").GetInt64(), 0, 100_000_000 - 1);
        if (after == "Ringway ") return;
        // What the run earned is on disk: the best time the summary gives, and the ghost of that run.
        Assert.True(summary.GetProperty("completed").GetBoolean());
        var best = summary.GetProperty("best").GetDouble();
        Assert.Equal(best, new Preferences(game.DataDir, new Log()).GetFloat("BestTime1", 0f), 0.001);
        Assert.True(File.Exists(Path.Combine(game.DataDir, "ghosts", "level01.ghost")));
    }
}
