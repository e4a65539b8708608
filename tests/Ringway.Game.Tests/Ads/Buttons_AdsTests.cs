/*
 * Checks what Buttons_Ads sends to the object tagged "admob" when its panel becomes active, and
 * which addresses its link buttons open. Most tests use a small scene in which Requests takes the
 * place of the ads object and records each message with its frame number. The panel starts
 * inactive, and Show activates it and returns the frame to count from. The last test sends the
 * same names to the real controller in an AdsWorld, which ties the recorded names to actual ad
 * behaviour.
 */
using Ringway.Engine;
using Ringway.Game.Ads;
using Ringway.Services.Ads;

namespace Ringway.Game.Tests.Ads;

public class Buttons_AdsTests
{
    /// <summary>Stands in for the ads-manager object, noting which named request came on which frame.</summary>
    sealed class Requests : Behaviour
    {
        /// <summary>
        /// Kept in order of arrival, since the expected text in the tests depends on that order as
        /// well as on the frames.
        /// </summary>
        public readonly List<(string Name, long Frame)> Got = new();
        void Note(string name) => Got.Add((name, Engine.Time.FrameCount));
        /// <summary>
        /// Messages are matched by method name, so these names must stay equal to the ones that the
        /// panel sends.
        /// </summary>
        public void ShowVideoAdsAchievement() => Note("ShowVideoAdsAchievement");
        public void CacheInterstitialNew() => Note("CacheInterstitialNew");
        public void ShowAdsMainMenu() => Note("ShowAdsMainMenu");
    }

    sealed class Panel : IDisposable
    {
        public Panel(bool videoAds, bool interstitial, bool admob = true)
        {
            Host = new HeadlessHost(engine => engine.Scenes.Register(0, "Panel", scene =>
            {
                if (admob)
                {
                    var ads = scene.Create("Ads Manager");
                    ads.Tag = "admob";
                    Requests = ads.Add<Requests>();
                }
                Buttons = scene.Create("Panel").Add<Buttons_Ads>(b => { b.videoAds_ = videoAds; b.interstitial_ = interstitial; });
                // Deactivated while the scene is being built, so that the activation in Show is
                // the one whose requests are measured.
                Buttons.SceneObject.SetActive(false);
            }));
            Host.LoadScene(0);
        }

        public HeadlessHost Host { get; }
        public Requests? Requests { get; private set; }
        public Buttons_Ads Buttons { get; private set; } = null!;
        public long Show() { Buttons.SceneObject.SetActive(true); return Host.Engine.Time.FrameCount; }
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The video flag adds an immediate request. The interstitial flag replaces the immediate
    /// caching request with a delayed one to show the ad, so the two never occur together.
    /// </summary>
    [Theory]
    [InlineData(false, false, "CacheInterstitialNew@0")]
    [InlineData(true, false, "ShowVideoAdsAchievement@0 CacheInterstitialNew@0")]
    [InlineData(false, true, "ShowAdsMainMenu@1s")]
    [InlineData(true, true, "ShowVideoAdsAchievement@0 ShowAdsMainMenu@1s")]
    public void Showing_the_panel_sends_its_requests_at_once_and_about_a_second_later(bool videoAds, bool interstitial, string expected)
    {
        using var panel = new Panel(videoAds, interstitial);
        var shown = panel.Show();
        panel.Host.StepSeconds(3f);
        var got = panel.Requests!.Got.Select(g =>
        {
            var frames = g.Frame - shown;
            return frames == 0 ? $"{g.Name}@0" : frames is >= 55 and <= 65 ? $"{g.Name}@1s" : $"{g.Name}@{frames} frames";
        });
        Assert.Equal(expected, string.Join(" ", got));
        Assert.Empty(panel.Host.Log.Errors);
    }

    [Fact]
    public void The_delayed_request_waits_while_the_game_is_paused_and_each_showing_sends_again()
    {
        using var panel = new Panel(videoAds: false, interstitial: true);
        // Time is stopped before the panel is shown, so none of the one-second delay has elapsed
        // when the game resumes.
        panel.Host.Engine.Time.TimeScale = 0f;
        panel.Host.Step();
        panel.Show();
        panel.Host.StepSeconds(5f);
        Assert.Empty(panel.Requests!.Got);

        panel.Host.Engine.Time.TimeScale = 1f;
        panel.Host.StepSeconds(1.2f);
        Assert.Single(panel.Requests.Got);

        // Requests are tied to activation, so the panel must be hidden before showing it can send
        // again.
        panel.Buttons.SceneObject.SetActive(false);
        panel.Show();
        panel.Host.StepSeconds(1.2f);
        Assert.Equal(2, panel.Requests.Got.Count);
    }

    [Fact]
    public void Without_an_admob_object_nothing_is_sent_and_nothing_complains()
    {
        using var panel = new Panel(videoAds: true, interstitial: true, admob: false);
        panel.Show();
        // Long enough for the delayed request to fall due too, not only the immediate one.
        panel.Host.StepSeconds(1.5f);
        Assert.Empty(panel.Host.Log.Errors);
    }

    [Fact]
    public void The_link_buttons_open_the_store_pages_and_the_social_pages()
    {
        using var panel = new Panel(false, false);
        panel.Buttons.RateGame();
        panel.Buttons.MoreGames();
        panel.Buttons.SocialLike();
        panel.Buttons.PrivacyPolicy();
        var opened = panel.Host.Links.Opened.Select(u => u.AbsoluteUri).ToList();
        Assert.Equal(4, opened.Count);
        // Only the start is compared, so further query parameters may follow the id.
        Assert.StartsWith(panel.Buttons.storeWebAddress + "/store/apps/details?id=" + panel.Buttons.appPackageId, opened[0]);
        Assert.StartsWith(panel.Buttons.storeWebAddress + "/store/apps/dev?id=" + panel.Buttons.developerId, opened[1]);
        Assert.Equal([panel.Buttons.socialPageAddress, panel.Buttons.privacyPolicyAddress], opened[2..]);
    }

    [Fact]
    public void The_named_requests_reach_the_controller_cache_show_an_interstitial_and_show_a_video()
    {
        using var world = new AdsWorld();
        var admob = world.Host.Engine.FindWithTag("admob")!;
        admob.SendMessage("CacheInterstitialNew");
        Assert.Empty(world.Service.Loads); // not before the service is up

        world.StepUntilInitialised();
        admob.SendMessage("CacheInterstitialNew");
        Assert.Single(world.LoadsOf<LocalInterstitialAd>());
        // Just over the 1 s load time, but well before the first automatic check at 5 s, so the
        // only interstitial load is the one requested by message.
        world.Host.StepSeconds(1.1f);
        admob.SendMessage("CacheInterstitialNew"); // one is loaded: nothing more
        Assert.Single(world.LoadsOf<LocalInterstitialAd>());

        admob.SendMessage("ShowAdsMainMenu");
        Assert.Equal(FullScreenAdKind.Interstitial, world.Service.Showing!.Kind);
        // Closed so that Showing can later refer to the video and game time can run on.
        world.Service.Showing.Close();

        admob.SendMessage("ShowVideoAdsAchievement");
        Assert.True(world.Host.Log.Contains("Rewarded ad is not ready yet"));
        // The video comes from the automatic check: about 5 s of waiting plus 1 s of loading,
        // within the 8 s allowed.
        world.Host.StepUntil(() => world.Controller.HasSRewardedVideo(), 60 * 8, "a video to load");
        admob.SendMessage("ShowVideoAdsAchievement");
        Assert.Equal(FullScreenAdKind.RewardedVideo, world.Service.Showing!.Kind);
        Assert.Empty(world.Host.Log.Errors);
    }
}
