/*
 * Checks when the splash scene moves on and where it goes. Without recorded consent it must stay
 * on the pop-up; once consent is there it leaves after about three seconds, and IsFirstRun picks
 * the scene that follows. Both cases step the host until the scene index changes and turn the
 * number of frames into game time, so the result does not depend on how fast the machine runs.
 */
using Ringway.Game.Scenes;
using Ringway.Game.State;

namespace Ringway.Game.Tests.Ui;

public class SplashTests
{
    [Fact]
    public void A_fresh_install_waits_on_the_consent_pop_up_and_opens_the_first_run_scene_three_seconds_after_accept()
    {
        using var game = new MenuRig();
        game.Load(SceneCatalog.Splash);
        // Ten seconds is well past the three-second delay, so still being on the splash shows that
        // the delay has not started.
        game.Host.StepSeconds(10);
        Assert.Equal(SceneCatalog.Splash, game.SceneIndex);
        Assert.True(game.Shown(SplashScene.ConsentName));
        Assert.False(game.Object(SplashScene.KovManagerName).ActiveSelf);

        // The policy opens and nothing is recorded: the pop-up stays.
        game.Press("Privacy Policy Button");
        Assert.Equal([Constant.m_PrivacyPolicy], game.Host.Links.Opened.Select(u => u.AbsoluteUri));
        Assert.False(game.Prefs.HasKey("ConsentPopUp"));
        Assert.True(game.Shown(SplashScene.ConsentName));

        game.Press("Accept Button");
        Assert.Equal(1, game.Prefs.GetInt("ConsentPopUp"));
        Assert.False(game.Shown(SplashScene.ConsentName));
        Assert.True(game.Object(SplashScene.KovManagerName).ActiveSelf);

        int frames = game.Host.StepUntil(() => game.SceneIndex != SceneCatalog.Splash, 300, "the splash to move on");
        Assert.Equal(SceneCatalog.FirstRun, game.SceneIndex);
        // The count begins at the accept press, and the tenth of a second either way leaves room
        // for whole frames.
        Assert.InRange(frames * game.Host.FrameTime, 2.9f, 3.1f);
    }

    /// <summary>
    /// Consent values 1, 2 and 9 all count as given, and the splash must leave the stored number as
    /// it found it.
    /// </summary>
    [Theory]
    [InlineData(1, 0, SceneCatalog.FirstRun)]
    [InlineData(2, 0, SceneCatalog.FirstRun)]
    [InlineData(9, 0, SceneCatalog.FirstRun)]
    [InlineData(1, 1, SceneCatalog.MainMenu)]
    [InlineData(2, 1, SceneCatalog.MainMenu)]
    public void Once_consent_is_given_the_splash_passes_through_unseen_and_IsFirstRun_picks_the_next_scene(int consent, int isFirstRun, int expected)
    {
        using var game = new MenuRig(p => { p.SetInt("ConsentPopUp", consent); p.SetInt("IsFirstRun", isFirstRun); });
        game.Load(SceneCatalog.Splash);
        Assert.False(game.Shown(SplashScene.ConsentName));
        Assert.True(game.Object(SplashScene.KovManagerName).ActiveSelf);
        Assert.Equal(consent, game.Prefs.GetInt("ConsentPopUp"));

        int frames = game.Host.StepUntil(() => game.SceneIndex != SceneCatalog.Splash, 300, "the splash to move on");
        Assert.Equal(expected, game.SceneIndex);
        Assert.InRange(frames * game.Host.FrameTime, 2.9f, 3.1f);
    }
}
