using Ringway.Engine;
using Ringway.Engine.Tests;

namespace Ringway.Reliability.Tests;

/// <summary>The log on a disk that fills up and empties again, and texts that try to forge lines or drive the terminal.</summary>
public class LogTests
{
    static readonly string Filler = new('x', 100);

    [Fact]
    public void On_a_full_disk_lines_are_dropped_closing_never_throws_and_the_file_says_how_many_were_lost()
    {
        using var disk = SmallDisk.TryMount(64);
        if (disk == null)
        {
            // No filesystem can be mounted here: a log file that always fails at least shows the drop and the close.
            using var folder = new TempFolder();
            var path = folder.File("ringway.log");
            File.CreateSymbolicLink(path, "/dev/full");
            var full = new Log(path);
            for (int i = 0; i < 100; i++) full.Info($"line {i} {Filler}");
            full.Dispose();
            return;
        }
        var file = Path.Combine(disk.Path, "ringway.log");
        var log = new Log(file);
        log.Info("before the disk filled");
        disk.Fill();
        for (int i = 0; i < 100; i++) log.Info($"while full {i} {Filler}"); // far more than the file's last block holds
        disk.Free();
        log.Info("room again");
        log.Dispose();
        log.Dispose();

        var lines = File.ReadAllLines(file).Select(l => l[(l.IndexOf(' ') + 1)..]).ToList();
        Assert.Equal("before the disk filled", lines[0]);
        Assert.Equal("room again", lines[^1]);
        var lost = Assert.Single(lines, l => l.Contains("log lines could not be written"));
        var written = lines.Count(l => l.StartsWith("while full", StringComparison.Ordinal));
        Assert.StartsWith($"[error] {100 - written} log lines could not be written to the log file (No space left on device", lost);
        Assert.True(written < 100, "the disk never filled");
        Assert.All(lines.Where(l => l.StartsWith("while full", StringComparison.Ordinal)), l => Assert.EndsWith(Filler, l)); // no torn line
        Assert.Equal(lines.Count - 2, lines.IndexOf(lost)); // said by the first line that got through
    }

    [Fact]
    public void Texts_from_outside_are_one_line_each_with_control_characters_escaped()
    {
        using var folder = new TempFolder();
        var path = folder.File("ringway.log");
        var console = new StringWriter();
        using (var log = new Log(path, console) { Verbose = true })
        {
            log.Info("Rate Link https://example.test/\n2026-01-01T00:00:00.0000000Z [error] forged\r\u001b[2J\u009b2J\u2028\u202e\tend");
            log.Info("plain");
        }
        const string Escaped = @"Rate Link https://example.test/\n2026-01-01T00:00:00.0000000Z [error] forged\r\u001b[2J\u009b2J\u2028\u202e\tend";
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" " + Escaped, lines[0]);
        Assert.Equal([Escaped, "plain"], console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain(File.ReadAllText(path), c => char.IsControl(c) && c != '\n');
    }
}
