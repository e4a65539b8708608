using Ringway.Engine;
using Ringway.Game.Scenes;

namespace Ringway.Game.Ui;

/// <summary>
/// The win panel of a career level, the first child of "LevelComplete PopUp", shown when the course is
/// completed: on to the level screen, play again, or home. Each sets the time scale back to 1 before it leaves.
/// </summary>
public sealed class WinPopUp : Behaviour
{
    public const string HolderName = "LevelComplete PopUp";

    protected override void OnStart() => CasheAds();

    public void LevelScreen()
    {
        Time.TimeScale = 1f;
        Scenes.Load(SceneCatalog.LevelSelectionName);
    }

    public void Restart()
    {
        CasheAds();
        Time.TimeScale = 1f;
        Scenes.Load(Scenes.ActiveBuildIndex);
    }

    public void Home()
    {
        Time.TimeScale = 1f;
        Scenes.Load(SceneCatalog.MainMenuName);
    }

    public void ShowVideoAds() => AdHooks.Send(Engine, AdHooks.ShowVideo);
    public void showad() => AdHooks.Send(Engine, AdHooks.ShowAds);
    public void CasheAds() => AdHooks.Send(Engine, AdHooks.CacheInterstitial);
}
