/*
 * Checks how RemoteFiles.TryParse turns JSON text into typed objects. Odd members inside
 * well-formed text must fall back to empty defaults, while text that is broken or of the wrong
 * shape must give null and a reason through the out parameter.
 */
using Ringway.Engine;
using Ringway.Game.Promo;

namespace Ringway.Game.Tests.Promo;

public class RemoteFilesTests
{
    [Fact]
    public void Members_are_matched_exactly_and_missing_or_null_ones_keep_their_empty_defaults()
    {
        var apps = RemoteFiles.TryParse<AppsList>("""
            { "gameList": [
                { "name": "Sky", "playStoreLink": null, "imageUrls": ["a", null], "unknown": 5 },
                null,
                { "Name": "wrong case", "imageUrls": null }
            ], "extra": [1, 2] }
            """, out _)!;

        // The null entry is dropped, so three entries give two and the one with the wrong case
        // moves to index 1.
        Assert.Equal(2, apps.gameList.Count);
        Assert.Equal(("Sky", "", ""), (apps.gameList[0].name, apps.gameList[0].playStoreLink, apps.gameList[0].appStoreLink));
        Assert.Equal(["a", ""], apps.gameList[0].imageUrls);
        Assert.Equal(("", 0), (apps.gameList[1].name, apps.gameList[1].imageUrls.Count));

        var settings = RemoteFiles.TryParse<RemoteSettings_KOV>("""{ "admobGPBanner": "b", "creativeGroup": null }""", out _)!;
        // Comparing the written JSON shows that the null creativeGroup ended up as the one a new
        // settings object holds.
        Assert.Equal(Json.Write(new RemoteSettings_KOV { admobGPBanner = "b" }), Json.Write(settings));
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("not json")]
    [InlineData("""{ "appNames_GP": ["a", """)]
    [InlineData("""{ "appNames_GP": "a" }""")]
    [InlineData("""{ "appNames_GP": [1] }""")]
    [InlineData("""["a"]""")]
    public void Text_that_is_not_a_creative_group_gives_none_and_why(string text)
    {
        Assert.Null(RemoteFiles.TryParse<CreativeGroup>(text, out var why));
        Assert.False(string.IsNullOrWhiteSpace(why));
    }
}
