using Ringway.Engine;
using Ringway.Game.Promo;

namespace Ringway.Game.Ads;

/// <summary>
/// The ads facade every screen reaches through <see cref="instance"/> (registered only while alive): it asks the
/// ad controller whether a rewarded video is ready and shows interstitials and rewarded videos. It survives scene
/// loads; its controller sits on the same object so it lives as long.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public static AdsManager? instance;

    public AdsMediationScript? admobscript;

    /// <summary>The promotion presenter, where the promotion panels find the loader's icons.</summary>
    public KOV_Ads? kOV_Ads;

    /// <summary>0 until the main menu has appeared once in this run, then 1: the first appearance shows no interstitial.</summary>
    public int isMainMenuActive;

    protected override void OnCreate()
    {
        // A later copy (its scene loaded again) survives too, but the first stays the registered one.
        if (!instance.IsAlive()) instance = this;
        Engine.KeepAcrossScenes(SceneObject);
    }

    public bool HasRewardedVideo() => admobscript.IsAlive() && admobscript.HasSRewardedVideo();

    public bool HasAdmobRewardedVideo() => HasRewardedVideo();

    /// <summary>Shows a rewarded video only when one is loaded; silent otherwise.</summary>
    public void ShowRewardedVideo()
    {
        if (HasRewardedVideo()) admobscript!.ShowRewardedVideo();
    }

    /// <summary>Asks without testing first, so the controller logs its not-ready line when nothing is loaded.</summary>
    public void ShowAdmobRewardedVideo()
    {
        if (admobscript.IsAlive()) admobscript.ShowRewardedVideo();
    }

    public void ShowInterstitial()
    {
        if (admobscript.IsAlive()) admobscript.ShowInterstitial();
    }
}
