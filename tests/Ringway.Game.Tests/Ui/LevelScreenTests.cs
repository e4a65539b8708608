/*
 * Drives the level-selection screen headless through MenuRig and checks which level buttons are
 * open, how the two pages turn, where a pressed level leads and when an interstitial is asked for.
 * Each test builds its own rig, seeds preferences before the scene loads, then presses widgets by
 * name and reads the objects, the log or the active scene index. UnlockedLevels expects the first
 * page to be showing and leaves the second one up.
 */
using Ringway.Engine;
using Ringway.Engine.Animation;
using Ringway.Engine.Ui;
using Ringway.Game.Scenes;
using Ringway.Game.Ui;
using Ringway.Game.Ui.Kit;

namespace Ringway.Game.Tests.Ui;

public class LevelScreenTests
{
    /// <summary>
    /// Reads a level's state from two places and asserts that they agree: the tile's second child,
    /// taken as the lock picture, must be active exactly when the button can't be pressed.
    /// Reordering the tile's children in the scene breaks this lookup.
    /// </summary>
    static bool Unlocked(MenuRig game, int level)
    {
        var tile = game.Object(level.ToString());
        bool lockShown = tile.Transform.GetChild(1).Owner.ActiveSelf;
        bool interactable = tile.Get<Button>()!.Interactable;
        Assert.Equal(interactable, !lockShown);
        return interactable;
    }

    static int[] UnlockedLevels(MenuRig game)
    {
        // ToList runs the first page's checks now. Left lazy, they would run in the return
        // statement, after Next has already turned the page.
        var page1 = Enumerable.Range(1, 8).Where(l => Unlocked(game, l)).ToList();
        game.Press("Next Button");
        game.Host.Step(); // the second page's buttons start on the frame after they are shown
        var page2 = Enumerable.Range(9, 8).Where(l => Unlocked(game, l));
        return [.. page1, .. page2];
    }

    /// <summary>
    /// A stored LevelComplete of n opens levels 1 to n, a missing one opens level 1 alone, and 40
    /// is cut off at the 16 levels there are. A flagged level opens on its own: flagging 12 gives 1
    /// and 12, not the levels between.
    /// </summary>
    [Theory]
    [InlineData(null, new int[0], new[] { 1 })]
    [InlineData(null, new[] { 12 }, new[] { 1, 12 })]
    [InlineData(7, new int[0], new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(16, new int[0], new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 })]
    [InlineData(40, new int[0], new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 })]
    public void Level_buttons_unlock_from_LevelComplete_or_their_lock_flag(int? levelComplete, int[] flagged, int[] expected)
    {
        // A null levelComplete leaves the key unset instead of storing 0. The install callback
        // registers the level scene again, over the game's own entry, so that the flags are set
        // while the scene is being built.
        using var game = new MenuRig(p => { if (levelComplete is int n) p.SetInt("LevelComplete", n); }, install: e =>
            e.Scenes.Register(SceneCatalog.LevelSelection, SceneCatalog.LevelSelectionName, scene =>
            {
                LevelSelectionScene.Build(scene);
                // Despite its name, setting _Lock to true opens the level.
                foreach (var level in flagged)
                    scene.Objects.First(o => o.Name == level.ToString()).Get<LevelSelection>()!._Lock = true;
            }));
        game.Load(SceneCatalog.LevelSelection);
        Assert.Equal(expected, UnlockedLevels(game));
    }

    [Fact]
    public void The_pages_turn_by_State_and_Previous_restores_the_first_page()
    {
        using var game = new MenuRig();
        game.Load(SceneCatalog.LevelSelection);
        Assert.True(game.Log.Contains("Adsmanager is Null"));
        var anim = game.Component<Animator>(LevelSelectionScene.LevelButtonsName);
        // Covers all 16 buttons, not just the first page's; index 0 is level 1.
        bool[] Page1() => Enumerable.Range(1, 16).Select(l => game.Object(l.ToString()).ActiveSelf).ToArray();
        var first = Page1();
        Assert.Equal(Enumerable.Range(1, 16).Select(l => l <= 8), first);

        game.Press("Next Button");
        Assert.Equal(Enumerable.Range(1, 16).Select(l => l > 8), Page1());
        Assert.Equal((2, UiAnimations.Page2In), (anim.GetInteger(LevelScreen.PageParameter), anim.CurrentState));
        // Next on the last page must change nothing.
        game.Press("Next Button");
        Assert.Equal(Enumerable.Range(1, 16).Select(l => l > 8), Page1());

        game.Press("Previous Button");
        Assert.Equal(first, Page1());
        Assert.Equal((1, UiAnimations.Page1In), (anim.GetInteger(LevelScreen.PageParameter), anim.CurrentState));
    }

    [Fact]
    public void Button_7_loads_build_index_11_through_the_loading_screen_whose_bar_never_passes_full()
    {
        using var game = new MenuRig(p => p.SetInt("LevelComplete", 7));
        game.Load(SceneCatalog.LevelSelection);
        game.Press("7");
        var bar = game.Component<LoadingScreen>(LoadingScreen.TemplateName).progressBar!;
        var fills = new List<float> { bar.FillAmount };
        Assert.Equal(0f, bar.FillAmount);
        // Ten samples at most, so a load that never ends fails on the scene index below instead of
        // looping forever.
        while (game.SceneIndex == SceneCatalog.LevelSelection && fills.Count < 10)
        {
            game.Host.Step();
            fills.Add(bar.FillAmount);
        }
        Assert.Equal(SceneCatalog.LevelScene(7), game.SceneIndex);
        // The literal pins the mapping: level 1 is build index 5, so level 7 is 5 + 6 = 11.
        Assert.Equal(11, game.SceneIndex);
        Assert.All(fills, f => Assert.InRange(f, 0f, 1f));
        // The load holds at 0.9 until the switch, and the bar reads full from there.
        Assert.Contains(1f, fills);
    }

    [Fact]
    public void A_locked_button_does_nothing_and_back_returns_to_the_menu_through_the_loading_screen()
    {
        using var game = new MenuRig();
        game.Load(SceneCatalog.LevelSelection);
        game.Press("2");
        // A load through the loading screen takes two frames, so three are enough to expose one
        // that should not have started.
        game.Host.Step(3);
        Assert.Equal(SceneCatalog.LevelSelection, game.SceneIndex);
        game.Press("Back Button");
        game.WaitForScene(SceneCatalog.MainMenu);
    }

    [Fact]
    public void Every_start_of_the_level_screen_asks_for_an_interstitial()
    {
        using var game = new MenuRig(install: e => MenuRig.InstallAds(e));
        game.StartAdsThroughSplash();
        for (int i = 1; i <= 2; i++)
        {
            // The count runs over the whole log, so only the difference belongs to this start.
            int before = game.InterstitialAsks;
            game.Load(SceneCatalog.LevelSelection);
            Assert.Equal(1, game.InterstitialAsks - before);
            game.Load(SceneCatalog.FirstLevelScene);
        }
    }
}
