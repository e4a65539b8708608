using System.Reflection;
using System.Text.Json;

namespace Ringway.Desktop.Tests;

/// <summary>What the program prints: the one start line and what a script reads; the game's own log lines go to the log file unless asked for.</summary>
public class ConsoleTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_shows_the_start_line_and_the_headless_summary_and_the_log_lines_only_when_verbose(bool verbose)
    {
        // The main menu writes the chosen car as a log line at its start.
        using var game = new GameProcess("--headless --scene 2 --frames 120", withDisplay: false, verbose: verbose);
        Assert.Equal(0, game.WaitForExit(60));
        var output = game.StandardOutput;
        Assert.StartsWith("Ringway ", output[0]);
        Assert.Contains($", data in {game.DataDir}", output[0]);
        Assert.True(JsonDocument.Parse(output[^1]).RootElement.GetProperty("frames").GetInt32() == 120, output[^1]);
        Assert.Empty(game.StandardError);
        Assert.Equal(verbose, output.Contains("Value Of Car Selected Is : 0"));
        if (!verbose) Assert.Equal(2, output.Count);
        Assert.Contains("Value Of Car Selected Is : 0", File.ReadAllText(Path.Combine(game.DataDir, "ringway.log")));
    }

    [Fact]
    public void Version_prints_the_projects_version_alone()
    {
        // Every project of the repository carries the one version; the build appends its source revision after a '+'.
        var project = typeof(ConsoleTests).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0];
        using var game = new GameProcess("--version", withDisplay: false, verbose: false);
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal([$"Ringway {project}"], game.Output);
    }
}
