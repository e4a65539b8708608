using Ringway.Engine;

namespace Ringway.Game.Ui;

/// <summary>
/// The win panel of a career level, the first child of "LevelComplete PopUp", shown when the course is
/// completed: on to the next level or the level screen, play again, or home. Each sets the time scale back to 1 before it leaves.
/// </summary>
public sealed class WinPopUp : Behaviour
{
    public const string HolderName = "LevelComplete PopUp";

    protected override void OnStart() => CasheAds();

    public void LevelScreen() => PanelExits.LevelScreen(Engine);

    /// <summary>On to the next career level, through the loading screen; the win has just unlocked it.</summary>
    public void Next() => PanelExits.NextLevel(Engine);

    public void Restart()
    {
        CasheAds();
        PanelExits.Restart(Engine);
    }

    public void Home() => PanelExits.Home(Engine);

    public void ShowVideoAds() => AdHooks.Send(Engine, AdHooks.ShowVideo);
    public void showad() => AdHooks.Send(Engine, AdHooks.ShowAds);
    public void CasheAds() => AdHooks.Send(Engine, AdHooks.CacheInterstitial);
}
