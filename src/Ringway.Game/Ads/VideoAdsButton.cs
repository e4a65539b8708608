using Ringway.Engine;

namespace Ringway.Game.Ads;

/// <summary>A video-ads button whose handlers are bound in scenes but deliberately do nothing; the main menu's own video button pays.</summary>
public sealed class VideoAdsButton : Behaviour
{
    public void ShowVideoAds() { }
    public void HasVideoAds() { }
}
