using System.Text;
using System.Text.Json;
using Ringway.Engine;
using Ringway.Engine.Tests;

namespace Ringway.Reliability.Tests;

/// <summary>Store links come from the remote apps list: whatever text it holds, only a web link is ever opened, and never through a shell.</summary>
public class LinkTests
{
    const string SkyLink = "https://play.test/sky";

    /// <summary>A game whose promoted game's store link is <paramref name="link"/>, loaded and ready.</summary>
    static PromoGame Promoting(string link)
    {
        var game = new PromoGame();
        var apps = Encoding.UTF8.GetString(game.AppsSeed).Replace(JsonSerializer.Serialize(SkyLink), JsonSerializer.Serialize(link), StringComparison.Ordinal);
        game.Serve(PromoGame.AppsPath, Encoding.UTF8.GetBytes(apps));
        game.Start();
        game.StepUntilLoadEnds();
        Assert.True(game.Loader.isInitialized, game.Loader.error_);
        return game;
    }

    [Theory]
    [InlineData("javascript:alert(document.cookie)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("intent://details?id=x#Intent;scheme=market;end")]
    [InlineData("market://details?id=com.example")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("ftp://play.test/sky")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("xterm -e sh -c 'touch /tmp/ringway-link'")]
    [InlineData("\"; touch /tmp/ringway-link; \"")]
    [InlineData("https://")]
    [InlineData("")]
    public void A_promoted_store_link_that_is_not_a_web_link_is_never_opened(string link)
    {
        using var game = Promoting(link);

        Assert.Equal(link, game.Loader.GetNewGameAdLink());
        game.Loader.ShowNewGameAd();

        Assert.Empty(game.Host.Links.Opened);
        Assert.Equal(1, game.Host.Log.Count($"Refused to open link '{link}': only http and https links are opened"));
        Assert.Empty(game.Host.Log.Errors);
    }

    [Fact]
    public void A_web_link_full_of_shell_text_reaches_the_desktop_opener_as_one_argument_and_no_shell_reads_it()
    {
        if (!OperatingSystem.IsLinux()) return; // the stand-in below takes the place of the Linux desktop's opener
        using var folder = new TempFolder();
        var marker = folder.File("a-shell-ran-this");
        var link = $"{SkyLink}?id=1;touch$IFS{marker}&b=$(touch$IFS{marker})|touch$IFS{marker}`touch$IFS{marker}`";

        using (var game = Promoting(link))
        {
            game.Loader.ShowNewGameAd();
            Assert.Equal(new Uri(link), Assert.Single(game.Host.Links.Opened));
        }

        // The system opener starts the desktop's opener by name from the search path; a stand-in there records
        // exactly the arguments it was given.
        var record = folder.File("arguments");
        var standIn = folder.File("xdg-open");
        File.WriteAllText(standIn, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{record}.part' && mv '{record}.part' '{record}'\n");
        File.SetUnixFileMode(standIn, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = Environment.GetEnvironmentVariable("PATH");
        var log = new Log();
        try
        {
            Environment.SetEnvironmentVariable("PATH", folder.Path + Path.PathSeparator + path);
            new SystemLinkOpener(log).Open(new Uri(link), () => { });
        }
        finally { Environment.SetEnvironmentVariable("PATH", path); }

        Assert.True(SpinWait.SpinUntil(() => File.Exists(record), TimeSpan.FromSeconds(5)), "the desktop opener was never started");
        Assert.Equal(["1", new Uri(link).AbsoluteUri], File.ReadAllLines(record));
        Assert.False(File.Exists(marker), "a shell read the link");
        Assert.Empty(log.Lines);
    }
}
