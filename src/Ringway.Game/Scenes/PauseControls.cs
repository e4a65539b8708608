using Ringway.Engine;
using Ringway.Game.Ads;

namespace Ringway.Game.Scenes;

/// <summary>
/// What the pause button and the pause panel's steering switch call in a driving scene until the on-screen
/// driving controls, which own both, are in: pause freezes time, opens the panel and asks for an interstitial;
/// the switch stores the steering mode for the scenes that follow.
/// </summary>
public sealed class PauseControls : Behaviour
{
    public SceneObject? pausePanel;

    public void Pause()
    {
        Time.TimeScale = 0f;
        pausePanel?.SetActive(true);
        if (!AdsManager.instance.IsAlive()) { Log.Info("Adsmanager is Null"); return; }
        AdsManager.instance.ShowInterstitial();
    }

    public void PausePanelControl(string mode) => Prefs.SetString("GameMode", mode);
}
