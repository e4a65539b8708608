using Ringway.Engine;

namespace Ringway.Game.Ui;

/// <summary>Named ad requests from the panels to the object tagged "admob", when there is one.</summary>
static class AdHooks
{
    public const string AdsTag = Ads.AdsObject.Tag;
    public const string CacheInterstitial = "CacheInterstitialNew";
    public const string ShowVideo = "ShowVideoAdsAchievement";
    public const string ShowAds = "ShowAdsMainMenu";

    public static void Send(GameEngine engine, string request) => engine.FindWithTag(AdsTag)?.SendMessage(request);
}
