using Ringway.Game.Scenes;
using Ringway.Game.Ui;

namespace Ringway.Game.Tests.Ui;

public class FirstRunFlowTests
{
    /// <summary>
    /// A new player from a fresh data folder to level 2, through the buttons only. The stand-in level has no
    /// course, so the test wins it the way the ring course does: "LevelComplete" raised, then the win panel and the coins.
    /// </summary>
    [Fact]
    public void A_fresh_install_goes_from_consent_through_the_first_run_and_the_menu_to_a_won_level_and_level_2()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ringway-flow-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var game = new MenuRig(dataFolder: folder))
            {
                game.Load(SceneCatalog.StartScene);
                game.Press("Accept Button");
                game.WaitForScene(SceneCatalog.FirstRun, 240);

                game.Press("Pause Button");
                game.Press("Home Button");
                game.WaitForScene(SceneCatalog.MainMenu);
                Assert.Equal(1, game.Prefs.GetInt("IsFirstRun"));

                game.Press("Play Button");
                game.Press("Career Button");
                game.WaitForScene(SceneCatalog.LevelSelection);
                game.Press("1");
                game.WaitForScene(SceneCatalog.LevelScene(1));

                int stored = game.Prefs.GetInt("LevelComplete", 1), reached = game.SceneIndex - 3;
                if (reached >= stored) game.Prefs.SetInt("LevelComplete", reached);
                game.Host.Get(WinPopUp.HolderName).Transform.GetChild(0).Owner.SetActive(true);
                game.Prefs.SetInt("Coins", game.Prefs.GetInt("Coins", 0) + 2000);

                game.Host.Step();
                game.Press("Level Screen Button");
                game.WaitForScene(SceneCatalog.LevelSelection);
                game.Host.Step();
                Assert.True(game.Interactable("2"));
                Assert.False(game.Interactable("3"));
                game.Press("2");
                game.WaitForScene(SceneCatalog.LevelScene(2));
            }

            // The next start passes the splash by itself and opens the menu with the coins kept.
            using (var game = new MenuRig(dataFolder: folder))
            {
                game.Load(SceneCatalog.StartScene);
                game.WaitForScene(SceneCatalog.MainMenu, 240);
                Assert.Equal("2000", game.TextOf("Coins Text"));
                Assert.Equal(2, game.Prefs.GetInt("LevelComplete"));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
