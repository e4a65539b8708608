using Ringway.Engine;
using Ringway.Game.Scenes;
using Ringway.Game.Ui;

namespace Ringway.Game.Tests.Ui;

public class PanelTests
{
    /// <summary>
    /// The third level, so it has a next level and differs from the first and last ones tested by
    /// name.
    /// </summary>
    const int Level = SceneCatalog.FirstLevelScene + 2;

    /// <summary>
    /// Preferences are applied before the level loads. The caller owns the rig and has to dispose
    /// it.
    /// </summary>
    static MenuRig InLevel(Action<Preferences>? prefs = null)
    {
        var game = new MenuRig(prefs);
        game.Load(Level);
        return game;
    }

    [Fact]
    public void Pause_then_resume_carries_on_in_the_same_scene_at_time_scale_1()
    {
        using var game = InLevel();
        var scene = game.Host.Scene;
        game.Press("Pause Button");
        Assert.Equal(0f, game.TimeScale);
        Assert.True(game.Shown("Pause Panel"));
        Assert.True(game.Clicks(() => game.Press("Resume Button")));
        Assert.Equal(1f, game.TimeScale);
        Assert.False(game.Shown("Pause Panel"));
        // The same scene object shows that resuming did not reload the level.
        Assert.Same(scene, game.Host.Scene);
    }

    [Theory]
    [InlineData("Restart Button", Level)]
    [InlineData("Home Button", SceneCatalog.MainMenu)]
    public void Leaving_a_paused_level_unfreezes_time_first(string button, int expected)
    {
        using var game = InLevel();
        var scene = game.Host.Scene;
        game.Press("Pause Button");
        game.Press(button);
        game.Host.Step();
        Assert.Equal(expected, game.SceneIndex);
        // For Restart the build index stays the same, so only a different scene object proves that
        // the level was loaded again.
        Assert.NotSame(scene, game.Host.Scene);
        Assert.Equal(1f, game.TimeScale);
    }

    [Theory]
    [InlineData("Level Screen Button", SceneCatalog.LevelSelection)]
    [InlineData("Replay Button", Level)]
    [InlineData("Win Home Button", SceneCatalog.MainMenu)]
    public void Every_way_out_of_the_win_panel_lands_at_time_scale_1(string button, int expected)
    {
        using var game = InLevel();
        // What the ring course does when the level is won: the first child of the holder is the panel.
        game.Host.Engine.Time.TimeScale = 0.25f;
        game.Host.Get(WinPopUp.HolderName).Transform.GetChild(0).Owner.SetActive(true);
        // The time scale of 0.25 set above is neither paused nor normal, so ending at 1 shows that
        // the button reset it.
        game.Host.Step();
        game.Press(button);
        game.Host.Step();
        Assert.Equal(expected, game.SceneIndex);
        Assert.Equal(1f, game.TimeScale);
    }

    [Fact]
    public void Next_on_a_win_panel_loads_the_next_level_through_the_loading_screen_and_the_last_level_has_none()
    {
        using var game = new MenuRig();
        game.Load(SceneCatalog.LevelScene(1));
        // Starts from frozen time, so the press must still reach the next level and leave the
        // scale at 1.
        game.Host.Engine.Time.TimeScale = 0f;
        game.Host.Get(WinPopUp.HolderName).Transform.GetChild(0).Owner.SetActive(true);
        game.Press("Next Button");
        Assert.NotNull(game.Host.Find(LoadingScreen.TemplateName));
        game.WaitForScene(SceneCatalog.LevelScene(2));
        Assert.Equal(1f, game.TimeScale);

        game.Load(SceneCatalog.LastLevelScene);
        game.Host.Get(WinPopUp.HolderName).Transform.GetChild(0).Owner.SetActive(true);
        game.Host.Step();
        // Nothing follows the last level, so Next is hidden while the way back to the level screen
        // remains.
        Assert.False(game.Shown("Next Button"));
        Assert.True(game.Shown("Level Screen Button"));
    }

    [Fact]
    public void Only_career_levels_carry_the_win_panel()
    {
        using var game = new MenuRig();
        foreach (var index in new[] { SceneCatalog.FirstRun, SceneCatalog.FreeDriving, SceneCatalog.FirstLevelScene, SceneCatalog.LastLevelScene })
        {
            game.Load(index);
            // LevelOf is above 0 only for career levels, so the first two scenes must lack the
            // holder and the last two must have it.
            Assert.Equal(SceneCatalog.LevelOf(index) > 0, game.Host.Find(WinPopUp.HolderName) != null);
            Assert.False(game.Shown("Pause Panel"));
        }
    }

    [Fact]
    public void With_sound_off_the_pause_panel_opens_muted_and_turning_sound_on_clicks()
    {
        using var game = InLevel(p => p.SetInt("Sound", 0));
        game.Press("Pause Button");
        game.Host.Step();
        Assert.Equal(0f, game.Host.Engine.AudioListener.Volume);
        Assert.True(game.Object("Sound Off").ActiveSelf);
        Assert.False(game.Object("Sound On").ActiveSelf);

        // Turning sound on clicks and turning it off is silent, the reverse of the main menu's
        // button; sharing one handler between them would break one of the two tests.
        Assert.True(game.Clicks(() => game.Press("Pause Sound Button")));
        Assert.Equal(1, game.Prefs.GetInt("Sound"));
        Assert.Equal(1f, game.Host.Engine.AudioListener.Volume);
        Assert.False(game.Clicks(() => game.Press("Pause Sound Button")));
        Assert.Equal(0, game.Prefs.GetInt("Sound"));
    }

    [Fact]
    public void The_pause_panel_switches_steering_through_the_driving_controls()
    {
        using var game = InLevel();
        game.Press("Pause Button");
        game.Press("Pause Tilt Button");
        Assert.Equal("Tilt", game.Prefs.GetString("GameMode"));
        game.Press("Pause Buttons Button");
        // The same values as the main menu stores, so a choice made in either place holds for
        // both.
        Assert.Equal("Button", game.Prefs.GetString("GameMode"));
    }
}
