using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Game.Scenes;
using Ringway.Game.State;

namespace Ringway.Game.Ui;

/// <summary>
/// The pause panel of a driving scene, opened by the pause button at time scale 0: resume, restart, home, the
/// sound toggle, and the steering switch (bound to the driving controls). Every way out sets the time scale back
/// to 1 first, so no scene is left frozen.
/// </summary>
public sealed class PausePanel : Behaviour
{
    public SceneObject? soundON, soundOFF;

    AudioSource? _audio;

    protected override void OnCreate() => CasheAds();

    protected override void OnStart()
    {
        _audio = SceneObject.Get<AudioSource>();
        soundStatus();
    }

    public void Resume()
    {
        Click();
        Time.TimeScale = 1f;
        SceneObject.SetActive(false);
    }

    public void Restart()
    {
        Click();
        Time.TimeScale = 1f;
        Scenes.Load(Scenes.ActiveBuildIndex);
    }

    public void Home()
    {
        Click();
        Time.TimeScale = 1f;
        Scenes.Load(SceneCatalog.MainMenuName);
    }

    /// <summary>Turning sound on clicks (so it is heard); turning it off is silent.</summary>
    public void Sound()
    {
        if (soundON != null && soundON.ActiveSelf)
        {
            soundOFF?.SetActive(true);
            soundON.SetActive(false);
            Prefs.SetInt(Constant.SoundVolume, 0);
            Engine.AudioListener.Volume = 0f;
        }
        else
        {
            soundON?.SetActive(true);
            soundOFF?.SetActive(false);
            Prefs.SetInt(Constant.SoundVolume, 1);
            Click();
            Engine.AudioListener.Volume = 1f;
        }
    }

    public void ShowVideoAds() => AdHooks.Send(Engine, AdHooks.ShowVideo);
    public void showad() => AdHooks.Send(Engine, AdHooks.ShowAds);
    public void CasheAds() => AdHooks.Send(Engine, AdHooks.CacheInterstitial);

    void soundStatus()
    {
        if (Prefs.GetInt(Constant.SoundVolume, 1) == 1)
        {
            Engine.AudioListener.Volume = 1f;
            soundON?.SetActive(true);
        }
        else
        {
            Engine.AudioListener.Volume = 0f;
            soundOFF?.SetActive(true);
        }
    }

    void Click() => UiSound.Click(_audio);
}
