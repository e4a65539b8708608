using Ringway.Engine;
using Ringway.Game.Ads;

namespace Ringway.Game.Promo;

/// <summary>The cross-promotion manager object of the start scene: the promotion loader and the presenter, wired to the ads-manager object.</summary>
public static class PromoManager
{
    public const string Name = "KOV Manager";

    /// <summary>
    /// Builds the manager and the ads-manager object, both inactive: the consent pop-up switches the manager on,
    /// which starts the downloads, and the presenter switches the ads-manager object on once the ad-unit ids are stored.
    /// </summary>
    public static SceneObject Build(Scene scene)
    {
        var manager = scene.Create(Name);
        var loader = manager.Add<KOV_Settings>();
        var ads = AdsObject.Build(scene);
        var presenter = manager.Add<KOV_Ads>(p => { p.KOV_Settings_instance = loader; p.adsManager = ads; });
        ads.Get<AdsManager>()!.kOV_Ads = presenter;
        manager.SetActive(false);
        return manager;
    }
}
