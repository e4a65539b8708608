using System.Collections;
using Ringway.Engine;
using Ringway.Game.State;

namespace Ringway.Game.Promo;

/// <summary>
/// The promotion presenter. It copies this game's ad-unit ids and its own store link from the promotion loader into
/// the preferences and only then switches the ads-manager object on, so the ad controller reads the copied ids
/// before its first frame. On the first run on a device it waits for the loader's first complete load; on every
/// later run it copies at once from the cache file an earlier run left. It keeps itself, its loader and the
/// ads-manager object for the whole run.
/// </summary>
public sealed class KOV_Ads : Behaviour
{
    /// <summary>1 once a promotion load has completed on this device (the key's spelling is the stored one).</summary>
    public const string InitializedKey = "Initiilzed";

    public KOV_Settings? KOV_Settings_instance;

    /// <summary>The ads-manager object, kept inactive in its scene until the ad-unit ids are stored.</summary>
    public SceneObject? adsManager;

    /// <summary>The remote settings last copied.</summary>
    internal RemoteSettings_KOV remote_set_ = new();

    protected override void OnStart()
    {
        Engine.KeepAcrossScenes(SceneObject);
        if (adsManager.IsAlive()) Engine.KeepAcrossScenes(adsManager);
        else Log.Info("The promotion presenter has no ads-manager object; no ads this run");
        if (!KOV_Settings_instance.IsAlive()) Log.Info("The promotion presenter has no promotion loader; no ad-unit ids are copied");

        if (Prefs.GetInt(InitializedKey, 0) == 0)
        {
            StartRoutine(LoadData());
            return;
        }
        GetRemoteSettings();
        ActivateAds();
    }

    /// <summary>The first run: waits for a complete load, which may never come this run (then no ads until a later one).</summary>
    IEnumerator LoadData()
    {
        bool loaded;
        do
        {
            loaded = KOV_Settings_instance.IsAlive() && KOV_Settings_instance.isInitialized;
            yield return Wait.EndOfFrame;
        } while (!loaded);
        Prefs.SetInt(InitializedKey, 1);
        yield return Wait.EndOfFrame;
        GetRemoteSettings();
        ActivateAds();
    }

    void ActivateAds()
    {
        if (adsManager.IsAlive()) adsManager.SetActive(true);
    }

    /// <summary>
    /// Copies the ad-unit ids and this game's store link (the rate link). With no settings at all (the cache file
    /// is gone although a load once completed) the values an earlier run stored stay as they are.
    /// </summary>
    public void GetRemoteSettings()
    {
        if (!KOV_Settings_instance.IsAlive() || !GetRemoteValues()) return;
        Prefs.SetString(Constant.rateURL, KOV_Settings_instance.GetRateGameLink());
        Log.Info("Rate Link " + KOV_Settings_instance.GetRateGameLink());
    }

    bool GetRemoteValues()
    {
        if (KOV_Settings_instance!.GetRemoteSettings() is not { } settings) return false;
        remote_set_ = settings;
        Prefs.SetString(Constant.AndriodAppId, settings.admobGPAppID);
        Prefs.SetString(Constant.IosAppId, settings.admobIOSAppID);
        Prefs.SetString(Constant.AndriodBanner, settings.admobGPBanner);
        Prefs.SetString(Constant.IosBanner, settings.admobIOSBanner);
        Prefs.SetString(Constant.AndriodInterstitial, settings.admobGPInterstitial);
        Prefs.SetString(Constant.IosInterstitial, settings.admobIOSInterstitial);
        Prefs.SetString(Constant.AndroidRewarded, settings.admobGPRewarded);
        Prefs.SetString(Constant.IosRewarded, settings.admobIOSRewarded);
        Prefs.SetString(Constant.Andriod_UAds, settings.tovikAdsGP);
        Prefs.SetString(Constant.Ios_UAds, settings.tovikAdsIOS);
        return true;
    }

    /// <summary>The store link of the game the new-game button offers; empty when there is none.</summary>
    public string NewGameLink() => KOV_Settings_instance.IsAlive() ? KOV_Settings_instance.GetNewGameAdLink() : "";

    /// <summary>For a button: opens the offered game's store page once a load has completed in this run.</summary>
    public void ShowNewGameAd()
    {
        if (KOV_Settings_instance.IsAlive() && KOV_Settings_instance.isInitialized) KOV_Settings_instance.ShowNewGameAd();
    }
}
