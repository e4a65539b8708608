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
        Assert.Equal($"Refused to open link '{url}': only http and https links are opened", Assert.Single(host.Log.Lines).Text);
    }
}
