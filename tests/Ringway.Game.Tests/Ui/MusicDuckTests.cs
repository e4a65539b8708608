/*
 * Checks that a level's song is turned down under the pause panel and under an ad, and comes back
 * to full afterwards. The first level is kept as the game builds it, since the test expects that
 * level's own song, and a frame is stepped after each change before the target is read.
 */
using Ringway.Game.Content;
using Ringway.Game.Scenes;
using Ringway.Game.Ui;
using Ringway.Services.Ads;

namespace Ringway.Game.Tests.Ui;

public class MusicDuckTests
{
    [Fact]
    public void A_levels_song_sinks_under_the_pause_panel_and_under_an_ad_and_comes_back_after()
    {
        using var game = new MenuRig(install: e => MenuRig.InstallAds(e), realScenes: SceneCatalog.FirstLevelScene);
        game.Load(SceneCatalog.FirstLevelScene);
        game.Host.Step(3);
        var music = game.Host.Engine.AudioListener.Music;
        Assert.Same(Soundtrack.ForWorld("park"), music.Current);
        Assert.Equal(1f, music.Duck);

        game.Press("Pause Button");
        game.Host.Step();
        Assert.Equal(MusicCue.UnderPause, music.Duck);
        game.Press("Resume Button");
        game.Host.Step();
        Assert.Equal(1f, music.Duck);

        var service = (LocalAdMediation)game.Host.Engine.Services.Get<IAdMediation>()!;
        // Created on the service directly, so the test needs neither the splash nor the ads
        // manager.
        var ad = service.CreateInterstitial("interstitial-unit");
        ad.LoadAd(new AdRequest.Builder().AddTestDevice(AdRequest.SimulatorDevice).Build());
        game.Host.StepUntil(ad.IsLoaded, 120, "the interstitial to load");
        ad.Show();
        game.Host.Step();
        Assert.Equal(MusicCue.UnderAd, music.Duck);
        // Duck is the target and changes at once; DuckLevel slides towards it, so it gets 60
        // frames to fall below 0.2.
        game.Host.Step(60);
        Assert.True(music.DuckLevel < 0.2f, $"ducked to {music.DuckLevel}");
        service.Showing!.Close();
        game.Host.Step();
        Assert.Equal(1f, music.Duck);
    }
}
