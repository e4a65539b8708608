/*
 * Checks where Log sends a line: Info to the console when Verbose is set, Notice there in both
 * cases, Error to the errors writer with a prefix, and all three, unprefixed, to Lines.
 */
namespace Ringway.Engine.Tests;

public class LogConsoleTests
{
    [Theory]
    [InlineData(false, "notice\n")]
    [InlineData(true, "chatter\nnotice\n")]
    public void Errors_go_to_their_own_writer_and_information_lines_reach_the_console_only_when_verbose(bool verbose, string expectedConsole)
    {
        // A fixed newline keeps the expected text equal on all platforms.
        var console = new StringWriter { NewLine = "\n" };
        var errors = new StringWriter { NewLine = "\n" };
        using var log = new Log(console: console, errors: errors) { Verbose = verbose };
        log.Info("chatter");
        log.Error("broken");
        log.Notice("notice");
        Assert.Equal(expectedConsole, console.ToString());
        Assert.Equal("[error] broken\n", errors.ToString());
        Assert.Equal(["chatter", "broken", "notice"], log.Lines.Select(l => l.Text));
    }
}
