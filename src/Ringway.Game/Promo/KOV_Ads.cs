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

    /// <summary>The longest remote text stored: ad-unit ids and store links are a few dozen characters.</summary>
    public const int MaxRemoteText = 512;

    /// <summary>How much of the rate link its log line shows: a whole store link, never a host's page of text.</summary>
    public const int LoggedLinkLength = 120;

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
        CopyRemote(Constant.rateURL, KOV_Settings_instance.GetRateGameLink());
        var link = KOV_Settings_instance.GetRateGameLink();
        Log.Info("Rate Link " + (link.Length <= LoggedLinkLength ? link : $"{link[..LoggedLinkLength]}… ({link.Length} characters)"));
    }

    bool GetRemoteValues()
    {
        if (KOV_Settings_instance!.GetRemoteSettings() is not { } settings) return false;
        remote_set_ = settings;
        CopyRemote(Constant.AndriodAppId, settings.admobGPAppID);
        CopyRemote(Constant.IosAppId, settings.admobIOSAppID);
        CopyRemote(Constant.AndriodBanner, settings.admobGPBanner);
        CopyRemote(Constant.IosBanner, settings.admobIOSBanner);
        CopyRemote(Constant.AndriodInterstitial, settings.admobGPInterstitial);
        CopyRemote(Constant.IosInterstitial, settings.admobIOSInterstitial);
        CopyRemote(Constant.AndroidRewarded, settings.admobGPRewarded);
        CopyRemote(Constant.IosRewarded, settings.admobIOSRewarded);
        CopyRemote(Constant.Andriod_UAds, settings.tovikAdsGP);
        CopyRemote(Constant.Ios_UAds, settings.tovikAdsIOS);
        return true;
    }

    /// <summary>
    /// Stores one text from the promotion host. The host is not ours to trust: a text longer than any ad-unit id or
    /// store link is refused, and the key keeps what it held, so no remote file can crowd the preferences.
    /// </summary>
    void CopyRemote(string key, string value)
    {
        if (value.Length > MaxRemoteText)
        {
            Log.Info($"Remote value for \"{key}\" refused: {value.Length} characters, more than the {MaxRemoteText} an ad-unit id or a store link can be; keeping the stored one");
            return;
        }
        Prefs.SetString(key, value);
    }

    /// <summary>The store link of the game the new-game button offers; empty when there is none.</summary>
    public string NewGameLink() => KOV_Settings_instance.IsAlive() ? KOV_Settings_instance.GetNewGameAdLink() : "";

    /// <summary>For a button: opens the offered game's store page once a load has completed in this run.</summary>
    public void ShowNewGameAd()
    {
        if (KOV_Settings_instance.IsAlive() && KOV_Settings_instance.isInitialized) KOV_Settings_instance.ShowNewGameAd();
    }
}
