using System.Collections;
using Ringway.Engine;

namespace Ringway.Game.Ads;

/// <summary>
/// A panel's ad buttons: each time the panel is shown it sends named ad requests to the object tagged "admob",
/// and its buttons open the rating, more-games, social-page and privacy-policy links.
/// </summary>
public sealed class Buttons_Ads : Behaviour
{
    /// <summary>Send the video request when the panel is shown.</summary>
    public bool videoAds_;

    /// <summary>True: show an interstitial about a second after the panel is shown. False: only have one loaded.</summary>
    public bool interstitial_;

    // Where the buttons lead; configuration of this panel, apart from the menus' own links.
    public string storeWebAddress = "https://play.example.com";
    public string appPackageId = "com.ringway.stunts";
    public string developerId = "7350129864402315716";
    public string socialPageAddress = "https://social.example.com/ringwaygame";
    public string privacyPolicyAddress = "https://social.example.com/ringwaygame/privacy-policy";

    protected override void OnEnabled()
    {
        if (videoAds_) ShowVideoAds();
        if (interstitial_) StartRoutine(DelayAds_(1f));
        else CasheAds();
    }

    /// <summary>Counts frame time from <paramref name="counter"/> to 2, so it stands still while the game is paused.</summary>
    IEnumerator DelayAds_(float counter)
    {
        while (counter < 2f)
        {
            counter += Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }
        Gameover();
    }

    public void ShowVideoAds() => Send("ShowVideoAdsAchievement");
    public void CasheAds() => Send("CacheInterstitialNew");
    public void Gameover() => Send("ShowAdsMainMenu");

    public void RateGame() => Engine.Links.Open($"{storeWebAddress}/store/apps/details?id={Uri.EscapeDataString(appPackageId)}");
    public void MoreGames() => Engine.Links.Open($"{storeWebAddress}/store/apps/dev?id={Uri.EscapeDataString(developerId)}");
    public void SocialLike() => Engine.Links.Open(socialPageAddress);
    public void PrivacyPolicy() => Engine.Links.Open(privacyPolicyAddress);

    /// <summary>To the active object tagged "admob", looked up each time; none, nothing sent.</summary>
    void Send(string request) => Engine.FindWithTag(AdsObject.Tag)?.SendMessage(request);
}
