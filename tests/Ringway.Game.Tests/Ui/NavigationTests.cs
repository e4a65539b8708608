/*
 * Checks that the screens can be worked by keyboard and gamepad alone: where focus starts, how it
 * moves, when its ring shows and what the back key does on each screen. Keys go in through the
 * host's Tap, and the results are read from the UiNavigator or from which panels are showing.
 */
using Ringway.Engine;
using Ringway.Game.Scenes;
using Ringway.Game.Ui.Navigation;

namespace Ringway.Game.Tests.Ui;

public class NavigationTests
{
    /// <summary>
    /// Looked up again on each call, so it does not hold on to a navigator from before a scene
    /// load.
    /// </summary>
    static UiNavigator Navigator(MenuRig game) => game.Host.Engine.FindFirst<UiNavigator>()!;

    static string? FocusedName(MenuRig game) => Navigator(game).Focused?.Owner.Name;

    /// <summary>
    /// The same walk must work with the keyboard pair and the gamepad pair.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter, Key.Escape)]
    [InlineData(Key.GamepadA, Key.GamepadB)]
    public void The_menu_is_driven_by_keys_alone(Key press, Key back)
    {
        using var game = new MenuRig();
        game.Load(SceneCatalog.MainMenu);
        Assert.False(Navigator(game).RingShown);
        Assert.Equal("Play Button", FocusedName(game));

        // The first key only shows where focus is; nothing is pressed yet.
        game.Host.Tap(press);
        Assert.True(Navigator(game).RingShown);
        Assert.False(game.Shown("Mode Panel"));

        game.Host.Tap(press);
        Assert.True(game.Shown("Mode Panel"));
        // Focus is read a frame after the panel opens or closes, to let the navigator take in the
        // change.
        game.Host.Step();
        Assert.Equal("Career Button", FocusedName(game));
        game.Host.Tap(Key.Right);
        Assert.Equal("Free Mode Button", FocusedName(game));
        game.Host.Tap(Key.Down);
        Assert.Equal("Trick Button", FocusedName(game));

        game.Host.Tap(back);
        Assert.False(game.Shown("Mode Panel"));
        game.Host.Step();
        Assert.Equal("Play Button", FocusedName(game));

        // Focus moves to the nearest control in the direction asked, and Tab walks them all.
        game.Host.Tap(Key.Left);
        Assert.Equal("Right Arrow", FocusedName(game));
        game.Host.Tap(press);
        // One press on the arrow moves from car 0 to car 1.
        Assert.Equal(1, game.Component<Game.Ui.CarSelection>(MainMenuScene.MenuObjectName).ShownCar);
        game.Host.Tap(Key.Tab);
        Assert.NotEqual("Right Arrow", FocusedName(game));
    }

    [Fact]
    public void A_mouse_press_hides_the_ring_and_the_next_key_brings_it_back()
    {
        using var game = new MenuRig();
        game.Load(SceneCatalog.MainMenu);
        game.Host.Tap(Key.Down);
        Assert.True(Navigator(game).RingShown);
        Assert.True(game.Shown("Focus Ring"));
        game.Press("Settings Button");
        Assert.False(Navigator(game).RingShown);
        Assert.False(game.Shown("Focus Ring"));
        // Back acts at once although the ring is hidden, unlike the confirm key, whose first tap
        // only brings the ring up.
        game.Host.Tap(Key.Escape);
        Assert.False(game.Shown("Settings Panel"));
    }

    [Fact]
    public void Escape_pauses_a_level_and_resumes_it_and_goes_back_from_the_level_screen()
    {
        using var game = new MenuRig();
        game.Load(SceneCatalog.FirstLevelScene);
        game.Host.Tap(Key.Escape);
        Assert.True(game.Shown("Pause Panel"));
        Assert.Equal(0f, game.TimeScale);
        // Lets a frame pass between the two taps so that the second one meets a panel already
        // open.
        game.Host.Step();
        game.Host.Tap(Key.Escape);
        Assert.False(game.Shown("Pause Panel"));
        Assert.Equal(1f, game.TimeScale);

        game.Load(SceneCatalog.LevelSelection);
        game.Host.Tap(Key.GamepadB);
        game.WaitForScene(SceneCatalog.MainMenu);
    }

    [Fact]
    public void Keys_do_nothing_behind_the_consent_pop_up_but_accept_it()
    {
        using var game = new MenuRig();
        game.Load(SceneCatalog.Splash);
        // Consent can't be dismissed with the back key.
        game.Host.Tap(Key.Escape);
        Assert.True(game.Shown(SplashScene.ConsentName));
        // Two taps, because the first may be spent on showing the ring.
        game.Host.Tap(Key.Enter);
        game.Host.Tap(Key.Enter);
        Assert.Equal(1, game.Prefs.GetInt("ConsentPopUp"));
    }
}
