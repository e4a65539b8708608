/*
 * Checks which addresses the engine's Links agrees to open and how a failed opening gets back to
 * the game. All but the last test run on a HeadlessHost, whose Links records the opened addresses
 * and can be told to fail, so no browser is started. The last test drives SystemLinkOpener itself,
 * with a script that takes the place of xdg-open. Open returning true means just that the address
 * was handed on: a failure can still follow through Failed.
 */
namespace Ringway.Engine.Tests;

public class LinksTests
{
    [Theory]
    [InlineData("http://example.com/developer?id=Some%20Maker&hl=en")]
    [InlineData("https://example.com/")]
    [InlineData("HTTPS://Example.com/page")]
    public void Http_and_https_links_are_opened(string url)
    {
        using var host = new HeadlessHost();
        Assert.True(host.Engine.Links.Open(url));
        Assert.Equal(new Uri(url), Assert.Single(host.Links.Opened));
        Assert.Empty(host.Log.Lines);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("levels/level1.json")]
    [InlineData("javascript:alert(1)")]
    [InlineData("intent://scan/#Intent;scheme=zxing;package=com.example;end")]
    [InlineData("market://details?id=com.example")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData(null)]
    public void Any_other_link_is_refused_with_a_log_line(string? url)
    {
        using var host = new HeadlessHost();
        Assert.False(host.Engine.Links.Open(url));
        Assert.Empty(host.Links.Opened);
        // A null address formats as empty text, so null and "" expect the same line.
        Assert.Equal($"Refused to open link '{url}': only http and https links are opened", Assert.Single(host.Log.Lines).Text);
    }

    [Fact]
    public void A_link_no_browser_takes_is_reported_on_the_game_thread_with_its_address()
    {
        using var host = new HeadlessHost();
        var failed = new List<string>();
        host.Engine.Links.Failed += failed.Add;
        host.Links.Fails = true;
        Assert.True(host.Engine.Links.Open("https://example.com/a"));
        Assert.Empty(failed); // the opener answers on its own time; the game hears it in a frame
        host.Step();
        Assert.Equal(["https://example.com/a"], failed);

        // A refusal needs no Step: Failed has been raised by the time Open returns false.
        Assert.False(host.Engine.Links.Open("market://details?id=x"));
        Assert.Equal("market://details?id=x", failed[^1]);
    }

    [Fact]
    public void The_system_opener_reports_a_desktop_opener_that_exits_with_an_error()
    {
        // The test needs a shell script and Unix file modes.
        if (OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateTempSubdirectory("ringway-opener-");
        var standIn = Path.Combine(folder.FullName, "xdg-open");
        File.WriteAllText(standIn, "#!/bin/sh\nexit 3\n");
        File.SetUnixFileMode(standIn, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = Environment.GetEnvironmentVariable("PATH");
        var log = new Log();
        using var failed = new ManualResetEventSlim();
        try
        {
            // First on PATH, the folder's script wins over an installed xdg-open. PATH belongs to
            // the whole process, hence the finally.
            Environment.SetEnvironmentVariable("PATH", folder.FullName + Path.PathSeparator + path);
            new SystemLinkOpener(log).Open(new Uri("https://example.com/"), failed.Set);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
        try
        {
            // The exit is noticed after Open has returned, so the test waits, and keeps the script
            // on disk until then. The log line has to be written before the callback runs, because
            // it is read right after.
            Assert.True(failed.Wait(TimeSpan.FromSeconds(10)), "the failed opener was never reported");
            Assert.Contains(log.Lines, l => l.Text == "Could not open https://example.com/: xdg-open exited with code 3");
        }
        finally { folder.Delete(recursive: true); }
    }
}
