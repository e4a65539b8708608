using System.Text;
using Ringway.Engine;

namespace Ringway.Game.Promo;

/// <summary>App ids from store links, for the attribution service.</summary>
public static class GameId
{
    /// <summary>The Android store's web host that promoted games' store links point at.</summary>
    public const string AndroidStoreHost = "play.kovstore.example";

    /// <summary>The store's app-details page with an empty id; a link is matched against it character by character.</summary>
    public const string AndroidLinkTemplate = "https://" + AndroidStoreHost + "/store/apps/details?id=&hl=en";

    /// <summary>The store page of an app id, the page the attribution service sends a player to.</summary>
    public static string AndroidStoreLink(string appId) => $"https://{AndroidStoreHost}/store/apps/details?id={Uri.EscapeDataString(appId)}&hl=en";

    /// <summary>The app id of a promoted game's link; the Android form is used on every platform.</summary>
    public static string ID(string? gamelink, Log? log = null) => AndroidID(gamelink, log);

    /// <summary>
    /// Drops every character of the link that matches the template's next character and keeps the rest, so the
    /// template's text around the id falls away and the id stays; characters after a full match are kept too.
    /// </summary>
    public static string AndroidID(string? gamelink, Log? log = null)
    {
        gamelink ??= "";
        log?.Info($"{AndroidLinkTemplate.Length} - {gamelink.Length}");
        if (gamelink.Length == 0) return "";
        var id = new StringBuilder(gamelink.Length);
        int position = 0;
        foreach (var c in gamelink)
        {
            if (position < AndroidLinkTemplate.Length && c == AndroidLinkTemplate[position]) position++;
            else id.Append(c);
        }
        return id.ToString();
    }

    /// <summary>The last piece of the link with every "id" taken out: the digits of an ".../id123" link.</summary>
    public static string IOS_ID(string? gamelink) => (gamelink ?? "").Split('/')[^1].Replace("id", "", StringComparison.Ordinal);
}
