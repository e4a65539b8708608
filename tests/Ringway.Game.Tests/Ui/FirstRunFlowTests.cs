/*
 * Plays the game through its menus as a player would, pressing buttons and waiting for scenes. The
 * long test uses two rigs in turn on one data folder: the first goes from consent to a won level,
 * and the second starts again to show that progress was saved. The other test makes a level scene
 * throw while it is built and expects the player back in a working menu.
 */
using Ringway.Game.Scenes;
using Ringway.Game.Track;
using Ringway.Game.Ui;

namespace Ringway.Game.Tests.Ui;

public class FirstRunFlowTests
{
    /// <summary>
    /// A new player from a fresh data folder to level 2, through the buttons only; the autopilot drives the real
    /// level 1 (the other driving scenes are stand-ins).
    /// </summary>
    [Fact]
    public void A_fresh_install_goes_from_consent_through_the_first_run_and_the_menu_to_a_won_level_and_level_2()
    {
        // Both rigs need the same folder, so it is made here and deleted in the finally block,
        // after each rig has been disposed.
        var folder = Path.Combine(Path.GetTempPath(), "ringway-flow-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var game = new MenuRig(dataFolder: folder, install: e => e.Services.Register(new AutopilotRequest()), realScenes: SceneCatalog.FirstLevelScene))
            {
                game.Load(SceneCatalog.StartScene);
                game.Press("Accept Button");
                game.WaitForScene(SceneCatalog.FirstRun, 240);

                // The first run is left through the pause panel rather than driven; leaving this
                // way must still set IsFirstRun to 1, so it counts as done.
                game.Press("Pause Button");
                game.Press("Home Button");
                game.WaitForScene(SceneCatalog.MainMenu);
                Assert.Equal(1, game.Prefs.GetInt("IsFirstRun"));

                game.Press("Play Button");
                game.Press("Career Button");
                game.WaitForScene(SceneCatalog.LevelSelection);
                game.Press("1");
                game.WaitForScene(SceneCatalog.LevelScene(1));

                // The limit is counted in frames: 60 * 130 is 130 seconds of play at 60 frames a
                // second.
                game.Host.StepUntil(() => game.Shown("Win Panel"), 60 * 130, "the autopilot to win level 1 and the win panel to open");
                // Winning level 1 raises LevelComplete to 2, which is why button 2 can be pressed
                // below while button 3 stays locked.
                Assert.Equal(2, game.Prefs.GetInt("LevelComplete"));
                Assert.Equal(2000, game.Prefs.GetInt("Coins"));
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
                // Nothing is pressed this time: the consent given to the first rig must have been
                // kept, or the splash would not move on.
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

    [Fact]
    public void A_driving_scene_that_cannot_be_built_returns_the_player_to_the_menu_unfrozen()
    {
        // The builder registered for level 9 throws, standing for a level file that cannot be
        // read.
        using var game = new MenuRig(install: e => e.Scenes.Register(SceneCatalog.LevelScene(9), "Broken", _ => throw new InvalidDataException("the level file is damaged")));
        game.Load(SceneCatalog.MainMenu);
        // Time is frozen beforehand, so a scale of 1 at the end proves that the recovery thaws the
        // game.
        game.Host.Engine.Time.TimeScale = 0;
        game.Load(SceneCatalog.LevelScene(9));
        game.WaitForScene(SceneCatalog.MainMenu);
        Assert.Equal(1f, game.TimeScale);
        Assert.Contains(game.Log.Errors, e => e.Contains("the level file is damaged"));
    }
}
