using System.Globalization;
using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Engine.Ui;
using Ringway.Game.Ads;
using Ringway.Game.Analytics;
using Ringway.Game.Scenes;
using Ringway.Game.State;

namespace Ringway.Game.Ui;

/// <summary>
/// The main menu: play and the mode choice (free driving, career, tricks, tilt or button steering), the settings
/// panel, the sound toggle, the coin display, the watch-a-video-for-coins button, the rate panel and the outside
/// links. The garage (<see cref="CarSelection"/>) sits on the same object. <see cref="inst"/> is the live menu,
/// counted as registered only while it is alive; the reward manager pays watched videos through it.
/// </summary>
public sealed class MainMenu : Behaviour
{
    public const int VideoReward = 5000;
    const float VideoCheckInterval = 0.5f;

    public static MainMenu? inst;

    public CanvasGroup? watchVideoReward;
    public SceneObject? modePanel;
    public SceneObject? soundON, soundOFF;
    public SceneObject? SettingPanel;
    public SceneObject? ratePlanel;
    public SceneObject? rateButton;
    public Text? coinsText;

    AudioSource? _audio;

    protected override void OnCreate()
    {
        if (!inst.IsAlive()) inst = this;
    }

    protected override void OnStart()
    {
        if (Prefs.GetInt("RatePopUp", 1) != 0)
        {
            bool rateLinkKnown = Prefs.GetString(Constant.rateURL, "") != "";
            ratePlanel?.SetActive(rateLinkKnown);
            if (rateButton?.Get<CanvasGroup>() is { } group)
            {
                group.Interactable = rateLinkKnown;
                group.Alpha = rateLinkKnown ? 1.0f : 0.5f;
            }
        }
        else
        {
            ratePlanel?.SetActive(false);
            MainMenuAds();
        }
        if (Prefs.GetInt("IsFirstRun", 0) == 0) Prefs.SetInt("IsFirstRun", 1);
        _audio = SceneObject.Get<AudioSource>();
        soundStatus();
        UpdateCoins();
        ScheduleRepeating(nameof(CheckForVideoAds), VideoCheckInterval, VideoCheckInterval);
    }

    protected override void OnDisabled() => CancelScheduled(nameof(CheckForVideoAds));

    void Click() => UiSound.Click(_audio);

    public void Play()
    {
        Click();
        modePanel?.SetActive(true);
        ShowInterstitial();
    }

    public void Back()
    {
        Click();
        modePanel?.SetActive(false);
    }

    public void FreeMode()
    {
        Click();
        int n = Prefs.GetInt("LevelComplete", 1);
        InitAppAnalytics.LogAppAnalyticsEvent("LevelPlaying", "EventFreeModeStart", n.ToString(CultureInfo.InvariantCulture));
        SocialAnalytics.LogLevelEvent(Prefs.GetInt("LevelComplete", 1), "ModeStart", "FreeMode");
        LoadingScreen.Load(Engine, SceneCatalog.FreeDriving);
        Prefs.SetString("Mode", "Free");
    }

    public void CareerMode()
    {
        Click();
        Prefs.SetString("Mode", "Career");
        Scenes.Load(SceneCatalog.LevelSelectionName);
    }

    /// <summary>Trick mode has no scene yet: the button answers with its click and nothing else.</summary>
    public void TrickMode() => Click();

    public void TiltMode()
    {
        Click();
        Prefs.SetString("GameMode", "Tilt");
    }

    public void ButtonMode()
    {
        Click();
        Prefs.SetString("GameMode", "Button");
    }

    public void Setting()
    {
        Click();
        SettingPanel?.SetActive(true);
    }

    public void CloseSettPanel()
    {
        Click();
        SettingPanel?.SetActive(false);
    }

    /// <summary>Turning sound off clicks (while it can still be heard); turning it on is silent.</summary>
    public void Sound()
    {
        if (soundON != null && soundON.ActiveSelf)
        {
            Click();
            Engine.AudioListener.Volume = 0f;
            soundOFF?.SetActive(true);
            soundON.SetActive(false);
            Prefs.SetInt(Constant.SoundVolume, 0);
        }
        else
        {
            soundON?.SetActive(true);
            soundOFF?.SetActive(false);
            Prefs.SetInt(Constant.SoundVolume, 1);
            Engine.AudioListener.Volume = 1f;
        }
    }

    /// <summary>Saves everything and closes the game (the window's close button does the same).</summary>
    public void Quit()
    {
        Click();
        Prefs.Flush();
        Engine.Quit();
    }

    public void MoreGames() => Engine.Links.Open(Constant.m_MoreGames);
    public void Like() => Engine.Links.Open(Constant.m_SocialLike);
    public void PrivacyPolicy() => Engine.Links.Open(Constant.m_PrivacyPolicy);

    /// <summary>The social page has no destination yet: the button answers with its click and nothing else.</summary>
    public void SocialPage() => Click();

    /// <summary>Asks for a rewarded video; the coins come when the reward manager reports it watched.</summary>
    public void watchVideoCash()
    {
        if (!AdsManager.instance.IsAlive()) return;
        AdsManager.instance.ShowRewardedVideo();
        if (AdRewardManager.RM.IsAlive()) AdRewardManager.RM.rewardType = AdRewardManager.RewardType.Cash;
    }

    public void ShowInterstitial()
    {
        if (!AdsManager.instance.IsAlive()) { Log.Info("Adsmanager is Null"); return; }
        AdsManager.instance.ShowInterstitial();
    }

    public bool isRewardedAdAvailble() => AdsManager.instance.IsAlive() && AdsManager.instance.HasRewardedVideo();

    public void UpdateCoins()
    {
        if (coinsText != null) coinsText.Value = Prefs.GetInt("Coins", 0).ToString(CultureInfo.InvariantCulture);
    }

    public void VideoAdReward()
    {
        Coins.Add(Prefs, VideoReward);
        UpdateCoins();
    }

    public void SceneObjectOff(SceneObject target) => target.SetActive(false);
    public void SceneObjectOn(SceneObject target) => target.SetActive(true);

    void CheckForVideoAds()
    {
        if (watchVideoReward == null) return;
        bool ready = isRewardedAdAvailble();
        watchVideoReward.Alpha = ready ? 1.0f : 0.5f;
        watchVideoReward.Interactable = ready;
    }

    // The ads facade outlives scenes and its flag starts at 0 each run: the first menu of a run that gets here
    // shows nothing, every later one an interstitial.
    void MainMenuAds()
    {
        if (!AdsManager.instance.IsAlive()) return;
        if (AdsManager.instance.isMainMenuActive == 1) AdsManager.instance.ShowInterstitial();
        else AdsManager.instance.isMainMenuActive = 1;
    }

    void soundStatus()
    {
        if (Prefs.GetInt(Constant.SoundVolume, 1) == 1)
        {
            soundON?.SetActive(true);
            Engine.AudioListener.Volume = 1f;
        }
        else
        {
            Engine.AudioListener.Volume = 0f;
            soundOFF?.SetActive(true);
        }
    }
}
