/*
 * Checks how app ids are cut out of store links, first on hand-made links for both stores and then
 * on the links of the bundled apps list.
 */
using Ringway.Engine;
using Ringway.Game.Promo;

namespace Ringway.Game.Tests.Promo;

public class GameIdTests
{
    const string UpToId = "https://" + GameId.AndroidStoreHost + "/store/apps/details?id=";

    /// <summary>
    /// The template's text is removed wherever it matches, not just up to the id: the last case
    /// loses &amp;hl=en from its middle and keeps &amp;ref=x.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData(UpToId + "com.kovgames.sky2", "com.kovgames.sky2")]
    [InlineData(UpToId + "com.kovgames.sky2&hl=en", "com.kovgames.sky2")]
    [InlineData(UpToId + "com.kovgames.sky2&hl=en&ref=x", "com.kovgames.sky2&ref=x")]
    public void AndroidID_keeps_what_the_store_link_template_does_not_match(string link, string id)
    {
        var log = new Log();
        Assert.Equal(id, GameId.AndroidID(link, log));
        Assert.Equal(id, GameId.ID(link));
        // Exactly one line, template length then link length, comes from the call that was given
        // the log.
        Assert.Equal([$"{GameId.AndroidLinkTemplate.Length} - {link.Length}"], log.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// Each "id" goes, even inside a word: videoid12 loses two and leaves veo12.
    /// </summary>
    [Theory]
    [InlineData("https://apps.kovstore.example/app/sky-hopper/id1460000101", "1460000101")]
    [InlineData("https://apps.kovstore.example/app/video/videoid12", "veo12")]
    [InlineData("id5", "5")]
    [InlineData("", "")]
    public void IOS_ID_is_the_last_piece_without_any_id(string link, string id) => Assert.Equal(id, GameId.IOS_ID(link));

    [Fact]
    public void The_bundled_apps_list_links_give_their_app_ids()
    {
        var apps = RemoteFiles.TryParse<AppsList>(File.ReadAllText(Path.Combine(PromoContent.Folder, "AppsList.txt")), out _)!;
        Assert.All(apps.gameList, a => Assert.Matches(@"^com\.kovgames\.[a-z]+$", GameId.AndroidID(a.playStoreLink)));
        Assert.All(apps.gameList, a => Assert.Matches(@"^\d+$", GameId.IOS_ID(a.appStoreLink)));
    }
}
