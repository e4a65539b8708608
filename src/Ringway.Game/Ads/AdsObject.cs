using Ringway.Engine;

namespace Ringway.Game.Ads;

/// <summary>The ads-manager object: the ad controller, the ads facade, the reward manager and the ad screen, tagged "admob".</summary>
public static class AdsObject
{
    public const string Name = "Ads Manager";
    public const string Tag = "admob";

    /// <summary>
    /// Builds it inactive: nothing on it starts until it is switched on, which the promotion presenter does once the
    /// ad-unit ids are stored. It then keeps itself across scene loads.
    /// </summary>
    public static SceneObject Build(Scene scene)
    {
        var ads = scene.Create(Name);
        ads.Tag = Tag;
        var controller = ads.Add<AdsMediationScript>();
        ads.Add<AdsManager>(m => m.admobscript = controller);
        ads.Add<AdRewardManager>();
        ads.Add<AdScreen>();
        ads.SetActive(false);
        return ads;
    }
}
