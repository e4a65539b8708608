/*
 * Exercises the main menu headless: its first start, rate panel, sound, rewarded video, game
 * modes, full-screen button, quitting and failed links. Preferences that matter to the menu's
 * start are seeded before it loads; the tests then press widgets by name and step frames until the
 * effect shows. Tests that need ads or analytics install the service in the rig's callback and
 * pass the splash before the menu, because the objects behind those services come from the splash
 * and stay alive across scenes.
 */
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Ads;
using Ringway.Game.Analytics;
using Ringway.Game.Scenes;
using Ringway.Game.Tests.Analytics;
using Ringway.Game.Ui;
using Ringway.Services.Analytics;

namespace Ringway.Game.Tests.Ui;

public class MainMenuTests
{
    [Fact]
    public void The_first_menu_start_stores_IsFirstRun_and_shows_the_balance_and_the_sound_setting()
    {
        using var game = new MenuRig(p => p.SetInt("Coins", 12345));
        game.Load(SceneCatalog.MainMenu);
        Assert.Equal(1, game.Prefs.GetInt("IsFirstRun"));
        Assert.Equal("12345", game.TextOf("Coins Text"));
        Assert.True(game.Object("Sound On").ActiveSelf);
        Assert.False(game.Object("Sound Off").ActiveSelf);
        Assert.Equal(1f, game.Host.Engine.AudioListener.Volume);

        game.Press("Play Button");
        Assert.True(game.Shown("Mode Panel"));
        Assert.True(game.Log.Contains("Adsmanager is Null"));
        game.Press("Mode Back Button");
        Assert.False(game.Shown("Mode Panel"));
    }

    /// <summary>
    /// A missing RatePopUp gives the same results as 3, so the menu must not mistake an absent key
    /// for a stored 0, which means already rated.
    /// </summary>
    [Theory]
    [InlineData(null, "", false, 0.5f)]
    [InlineData(null, "https://store.example.com/ringway", true, 1f)]
    [InlineData(3, "", false, 0.5f)]
    [InlineData(3, "https://store.example.com/ringway", true, 1f)]
    // Rated already: the panel stays hidden and the button keeps the dimmed state the scene gives it.
    [InlineData(0, "https://store.example.com/ringway", false, 0.5f)]
    public void The_rate_panel_and_rate_button_follow_RatePopUp_and_RateURL(int? ratePopUp, string rateUrl, bool panelShown, float buttonAlpha)
    {
        using var game = new MenuRig(p =>
        {
            // Null leaves the key out altogether, so the menu's own default is what gets tested.
            if (ratePopUp is int r) p.SetInt("RatePopUp", r);
            p.SetString("RateURL", rateUrl);
        });
        game.Load(SceneCatalog.MainMenu);
        Assert.Equal(panelShown, game.Shown("Rate Panel"));
        var button = game.Component<CanvasGroup>("Rate Button");
        Assert.Equal(buttonAlpha, button.Alpha);
        // Dimming and blocking go together: a button at half alpha must also refuse presses.
        Assert.Equal(buttonAlpha == 1f, game.Interactable("Rate Button"));
    }

    /// <summary>
    /// Each array entry is the number of asks expected from one menu start. With RatePopUp at 0 the
    /// first start asks for none and the two later ones for one each; with 1 no start asks.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 1, 1 })]
    [InlineData(1, new[] { 0, 0, 0 })]
    public void The_return_to_menu_interstitial_comes_only_from_the_second_menu_start_of_a_run_once_rated(int ratePopUp, int[] asksPerStart)
    {
        using var game = new MenuRig(p => p.SetInt("RatePopUp", ratePopUp), install: e => MenuRig.InstallAds(e));
        game.StartAdsThroughSplash();
        foreach (var expected in asksPerStart)
        {
            int before = game.InterstitialAsks;
            game.Load(SceneCatalog.MainMenu);
            Assert.Equal(expected, game.InterstitialAsks - before);
            // Leaves the menu so that the next load is a new start within the same run; the engine
            // and its kept objects live on.
            game.Load(SceneCatalog.FirstLevelScene);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)] // anything but 1 counts as off
    public void The_menu_sound_toggle_turns_sound_on_silently_and_clicks_when_it_turns_it_off(int stored)
    {
        using var game = new MenuRig(p => p.SetInt("Sound", stored));
        game.Load(SceneCatalog.MainMenu);
        game.Press("Settings Button");
        game.Press("Audio Tab");
        // A stored 5 must mute just as 0 does.
        Assert.Equal(0f, game.Host.Engine.AudioListener.Volume);
        Assert.True(game.Object("Sound Off").ActiveSelf);

        // Clicks looks at whether the click sound is playing, not at how loud it is, so the second
        // press below counts as a click although it has just set the volume to 0. The pause
        // panel's sound button behaves the other way round: it clicks when turning sound on.
        Assert.False(game.Clicks(() => game.Press("Sound Button")));
        Assert.Equal(1, game.Prefs.GetInt("Sound"));
        Assert.Equal(1f, game.Host.Engine.AudioListener.Volume);
        Assert.True(game.Object("Sound On").ActiveSelf);
        Assert.False(game.Object("Sound Off").ActiveSelf);

        Assert.True(game.Clicks(() => game.Press("Sound Button")));
        Assert.Equal(0, game.Prefs.GetInt("Sound"));
        Assert.Equal(0f, game.Host.Engine.AudioListener.Volume);
    }

    [Fact]
    public void The_video_button_is_dimmed_within_half_a_second_while_no_video_is_ready_and_lights_up_once_one_is()
    {
        using var game = new MenuRig(install: e => MenuRig.InstallAds(e));
        game.Load(SceneCatalog.MainMenu); // no ads facade at all: the button stays dimmed and does nothing
        game.Host.StepSeconds(0.5f);
        var group = game.Component<CanvasGroup>("Video Button");
        Assert.Equal((0.5f, false), (group.Alpha, group.Interactable));

        game.StartAdsThroughSplash();
        game.Load(SceneCatalog.MainMenu);
        // The menu was loaded again, so the group fetched earlier belongs to the old scene.
        group = game.Component<CanvasGroup>("Video Button");
        // Lit by hand, so that finding it dimmed half a second later proves that the menu dims it,
        // not that it merely started that way.
        group.Alpha = 1;
        group.Interactable = true;
        game.Host.StepSeconds(0.5f);
        Assert.Equal((0.5f, false), (group.Alpha, group.Interactable));

        game.Host.StepUntil(() => group.Interactable, 60 * 10, "the video button to light up once a video has loaded");
        Assert.True(AdsManager.instance!.HasRewardedVideo());
        Assert.Equal(1f, group.Alpha);

        game.Press("Video Button");
        // The reward type is set at the press, while the coins arrive only once the video has run
        // to its end, hence the stepping below.
        Assert.Equal(AdRewardManager.RewardType.Cash, AdRewardManager.RM!.rewardType);
        // No coins were seeded, so the whole balance equals one reward, and the text below pins
        // that reward at 5000.
        game.Host.StepUntil(() => game.Prefs.GetInt("Coins") == MainMenu.VideoReward, 60 * 5, "the watched video to pay");
        Assert.Equal("5000", game.TextOf("Coins Text"));
    }

    [Fact]
    public void Free_mode_reports_the_stored_LevelComplete_and_drives_into_scene_4_through_the_loading_screen()
    {
        InitAppAnalytics.ForgetDependencyCheck();
        // Filled in by the install callback, which runs while the rig is being built, before
        // anything below reads it.
        LocalAnalytics services = null!;
        using var game = new MenuRig(p => p.SetInt("LevelComplete", 7),
            install: e => services = LocalAnalytics.Install(e, new AnalyticsOptions()));
        // With consent and the first run already on record, the splash goes on to the menu without
        // a press.
        game.Prefs.SetInt("ConsentPopUp", 1);
        game.Prefs.SetInt("IsFirstRun", 1);
        game.Load(SceneCatalog.Splash);
        game.WaitForScene(SceneCatalog.MainMenu, 300);
        // The services start on worker threads; the splash's analytics object is still there in the menu.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Waits by the wall clock, because stepping frames does not advance worker threads; the
        // short sleep gives them time to run. Both services have to be up before the mode button
        // is pressed, since both records are checked for its event. The 30-second limit turns a
        // service that never starts into a failure instead of a hang.
        while (!(game.Log.Contains(AnalyticsGame.TokenLine) && services.Social.IsInitialized))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the analytics services never became ready in 30 s");
            game.Host.Step();
            Thread.Sleep(1);
        }

        game.Press("Play Button");
        game.Press("Free Mode Button");
        Assert.Equal("Free", game.Prefs.GetString("Mode"));
        Assert.NotNull(game.Host.Find(LoadingScreen.TemplateName));
        game.WaitForScene(SceneCatalog.FreeDriving);

        // The 7 in both events comes from the seeded LevelComplete. One service gets it as a
        // string, the other as a number.
        Assert.Contains("LevelPlaying {\"EventFreeModeStart\":\"7\"}", AnalyticsGame.Events(services.App.Record));
        Assert.Contains("LevelEvents {\"level\":7,\"Status\":\"ModeStart\",\"ModeName\":\"FreeMode\"}", AnalyticsGame.Events(services.Social.Record));
    }

    [Fact]
    public void Career_goes_to_the_level_screen_directly_and_the_steering_choice_is_stored()
    {
        using var game = new MenuRig();
        game.Load(SceneCatalog.MainMenu);
        game.Press("Play Button");
        // No steering choice is stored yet, so this is the default.
        Assert.True(game.Component<ChoiceMark>("Buttons Button").IsChosen);
        game.Press("Tilt Button");
        Assert.Equal("Tilt", game.Prefs.GetString("GameMode"));
        Assert.True(game.Component<ChoiceMark>("Tilt Button").IsChosen);
        game.Press("Buttons Button");
        // The stored word is the singular "Button", unlike the widget's name.
        Assert.Equal("Button", game.Prefs.GetString("GameMode"));

        game.Press("Career Button");
        // One frame is enough because Career skips the loading screen, which would need two.
        game.Host.Step();
        Assert.Equal(SceneCatalog.LevelSelection, game.SceneIndex);
        Assert.Equal("Career", game.Prefs.GetString("Mode"));
    }

    [Fact]
    public void Full_screen_is_offered_only_where_a_window_can_switch()
    {
        using (var game = new MenuRig())
        {
            game.Load(SceneCatalog.MainMenu);
            game.Press("Settings Button");
            game.Press("Display Tab");
            Assert.False(game.Shown("Fullscreen Button"));
        }
        var window = new FakeWindow();
        // The button depends on a registered display window; the rig above has none, so there it
        // stays hidden.
        using (var game = new MenuRig(install: e => e.Services.Register<Platform.IDisplayWindow>(window)))
        {
            game.Load(SceneCatalog.MainMenu);
            game.Press("Settings Button");
            game.Press("Display Tab");
            game.Press("Fullscreen Button");
            Assert.True(window.IsFullscreen);
            // The window switches during the press itself, while the label is read a frame later.
            game.Host.Step();
            Assert.Equal("FULL SCREEN: ON", UiKitLabel(game, "Fullscreen Button"));
            game.Press("Fullscreen Button");
            Assert.False(window.IsFullscreen);
        }
    }

    [Fact]
    public void The_new_game_button_stays_hidden_while_there_is_no_game_to_promote()
    {
        using var game = new MenuRig();
        game.Load(SceneCatalog.MainMenu);
        // Gives a button that turns up late the time to do so.
        game.Host.StepSeconds(1);
        Assert.False(game.Shown("New Game Button"));
    }

    [Fact]
    public void Quit_saves_and_asks_the_program_to_close()
    {
        using var game = new MenuRig();
        game.Load(SceneCatalog.MainMenu);
        // Changed after the load, so there is an unsaved value that quitting has to write.
        game.Prefs.SetInt("Coins", 1234);
        game.Press("Quit Button");
        Assert.True(game.Host.Engine.QuitRequested);
        Assert.False(game.Prefs.IsDirty);
        // A second Preferences on the same folder reads back what was saved, not what the running
        // game holds in memory.
        Assert.Equal(1234, new Preferences(game.Host.DataFolder, new Log()).GetInt("Coins"));
    }

    [Fact]
    public void A_link_no_browser_opens_puts_its_address_on_screen_for_a_few_seconds()
    {
        using var game = new MenuRig();
        game.Load(SceneCatalog.MainMenu);
        game.Host.Links.Fails = true;
        game.Press("More Games Button");
        game.Host.Step();
        Assert.Equal("No browser could open " + Game.State.Constant.m_MoreGames, ScreenNotice.Shown(game.Host.Engine));
        game.Load(SceneCatalog.LevelSelection); // the notice stays over the next screen until its time is up
        Assert.NotNull(ScreenNotice.Shown(game.Host.Engine));
        // Some of the notice's time has already passed, so a full ShowTime from here runs beyond
        // its end.
        game.Host.StepSeconds(ScreenNotice.ShowTime);
        Assert.Null(ScreenNotice.Shown(game.Host.Engine));
    }

    static string UiKitLabel(MenuRig game, string button) => Game.Ui.Kit.UiKit.LabelOf(game.Object(button))!.Value;

    /// <summary>
    /// Stands in for a real window by remembering the last state asked for, so the test can see
    /// what the button requested.
    /// </summary>
    sealed class FakeWindow : Platform.IDisplayWindow
    {
        public bool IsFullscreen { get; private set; }
        public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;
    }
}
