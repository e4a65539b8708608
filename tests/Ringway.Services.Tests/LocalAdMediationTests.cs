/*
 * Drives the local ad mediation frame by frame on a headless host and compares the events its ads
 * raise. The Interstitial and Rewarded helpers create an ad whose handlers append short texts to
 * one shared list, so the order of events, even across several ads, can be checked in a single
 * assertion. Nothing moves unless a test steps the host: latencies, video lengths and waiting
 * times all pass in stepped frames. Each test gets a new instance, and so its own host and an
 * empty list.
 */
using Ringway.Engine;
using Ringway.Services.Ads;

namespace Ringway.Services.Tests;

public sealed class LocalAdMediationTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _events = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The fixed seed overrides whatever the options carry, so random outcomes repeat from run to
    /// run. Pausing is switched on here; a test that wants it off must set it afterwards.
    /// </summary>
    LocalAdMediation Service(AdMediationOptions options) => new(_host.Engine, options with { Seed = 7 }) { PausesGameDuringFullScreenAds = true };

    static AdRequest Request() => new AdRequest.Builder().AddTestDevice(AdRequest.SimulatorDevice).Build();

    IInterstitialAd Interstitial(LocalAdMediation service, string unit = "unit-i")
    {
        var ad = service.CreateInterstitial(unit);
        ad.Loaded += (_, _) => _events.Add("loaded");
        ad.FailedToLoad += (_, e) => _events.Add("failed: " + e.Message);
        ad.Opening += (_, _) => _events.Add("opening");
        ad.Closed += (_, _) => _events.Add("closed");
        ad.LeavingApplication += (_, _) => _events.Add("left");
        return ad;
    }

    /// <summary>
    /// Besides the events an interstitial has, a rewarded ad reports a failed show and an earned
    /// reward, both recorded with their details so that the text can be compared.
    /// </summary>
    IRewardedAd Rewarded(LocalAdMediation service)
    {
        var ad = service.CreateRewardedAd("unit-r");
        ad.Loaded += (_, _) => _events.Add("loaded");
        ad.FailedToLoad += (_, e) => _events.Add("failed: " + e.Message);
        ad.Opening += (_, _) => _events.Add("opening");
        ad.FailedToShow += (_, e) => _events.Add("failed to show: " + e.Message);
        ad.UserEarnedReward += (_, r) => _events.Add($"earned {r.Amount} {r.Type}");
        ad.Closed += (_, _) => _events.Add("closed");
        return ad;
    }

    [Fact]
    public void Initialisation_completes_after_its_latency_on_the_game_thread_or_never_when_set_so()
    {
        var service = Service(new AdMediationOptions { InitializationSeconds = 0.5f });
        // No managed thread has the id -1, so it stands for "not called yet"; the later comparison
        // shows that the callback ran on the thread that steps the host.
        var thread = -1;
        service.Initialize(() => thread = Environment.CurrentManagedThreadId);
        // 0.45 s falls short of the 0.5 s latency, and the next 0.1 s passes it.
        _host.StepSeconds(0.45f);
        Assert.Equal(-1, thread);
        _host.StepSeconds(0.1f);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(service.IsInitialized);

        var never = Service(new AdMediationOptions { NeverInitializes = true });
        var called = false;
        never.Initialize(() => called = true);
        _host.StepSeconds(5);
        Assert.False(called);
    }

    [Fact]
    public void An_interstitial_loads_after_its_latency_even_while_the_game_is_paused_and_shows_once_over_a_paused_game()
    {
        var service = Service(new AdMediationOptions { Interstitial = new AdLoadOptions { LoadSeconds = 2f } });
        var ad = Interstitial(service);
        // With game time stopped, a latency counted in scaled time would never end, so the load
        // has to count real frame time: nothing at 1.9 s, loaded by 2.1 s.
        _host.Engine.Time.TimeScale = 0f;
        ad.LoadAd(Request());
        _host.StepSeconds(1.9f);
        Assert.Empty(_events);
        Assert.False(ad.IsLoaded());
        _host.StepSeconds(0.2f);
        Assert.Equal(["loaded"], _events);
        Assert.True(ad.IsLoaded());

        // Half speed rather than 1 shows that closing the ad brings back the earlier time scale
        // and does not simply set normal speed.
        _host.Engine.Time.TimeScale = 0.5f;
        ad.Show();
        var showing = Assert.IsType<ShowingAd>(service.Showing);
        Assert.Equal(FullScreenAdKind.Interstitial, showing.Kind);
        Assert.Equal(0f, _host.Engine.Time.TimeScale);
        Assert.False(ad.IsLoaded());
        _host.Step();
        // A click reports leaving the app but does not close the ad: ten frames later it is still
        // on screen.
        showing.Click();
        _host.Step(10);
        Assert.True(showing.IsOnScreen);
        showing.Close();
        Assert.Null(service.Showing);
        Assert.Equal(0.5f, _host.Engine.Time.TimeScale);
        _host.Step();
        // Closing again and showing a used ad must add no events; the second show leaves only a
        // log line.
        showing.Close();
        ad.Show();
        _host.Step();
        Assert.Equal(["loaded", "opening", "left", "closed"], _events);
        Assert.Contains(_host.Log.Lines, l => l.Text.Contains("was not shown: it is not loaded"));
    }

    [Fact]
    public void Interstitials_wait_out_the_start_of_a_run_and_then_come_at_most_one_per_interval_while_videos_are_not_capped()
    {
        var service = Service(new AdMediationOptions
        {
            Interstitial = new AdLoadOptions { LoadSeconds = 0f },
            Rewarded = new AdLoadOptions { LoadSeconds = 0f },
            RewardedVideoSeconds = 1f,
            InterstitialFirstAfterSeconds = 60,
            InterstitialMinIntervalSeconds = 90,
        });
        var ad = Interstitial(service);
        // Tries to show the interstitial and tells whether it came on screen. It loads only when
        // nothing is loaded, so an ad held back by a cap is used again by the next call. A shown
        // ad is closed at once, leaving the screen free for the next try.
        bool ShowNow()
        {
            if (!ad.IsLoaded()) { ad.LoadAd(Request()); _host.Step(); }
            ad.Show();
            if (service.Showing is not { } on) return false;
            on.Close();
            _host.Step();
            return true;
        }

        // 59 s is still inside the first 60 s of the run; the 1.5 s added below takes it past
        // them.
        _host.StepSeconds(59);
        Assert.False(ShowNow());
        Assert.True(ad.IsLoaded(), "a capped interstitial stays loaded for later");
        Assert.Contains(_host.Log.Lines, l => l.Text.EndsWith("was not shown: none in the first 60 s of a run"));
        _host.StepSeconds(1.5f);
        Assert.True(ShowNow());
        // 88 s after the last interstitial is just under the 90 s interval, so the next one is
        // refused.
        _host.StepSeconds(88);
        Assert.False(ShowNow());
        Assert.Contains(_host.Log.Lines, l => l.Text.EndsWith("was not shown: at most one every 90 s"));

        var video = Rewarded(service);
        video.LoadAd(Request());
        _host.Step();
        // The interstitial interval is still running here, so a video that shows proves the cap
        // does not apply to it.
        video.Show();
        Assert.NotNull(service.Showing);
        // Long enough for the 1 s video to end by itself, and it brings the time since the last
        // interstitial to about 91 s.
        _host.StepSeconds(3f);
        Assert.Null(service.Showing);
        Assert.True(ShowNow(), "90 s after the last one, the next may come");
        // The interstitial shown just above started a new interval, so an immediate second one is
        // refused.
        Assert.False(ShowNow());
    }

    [Fact]
    public void The_game_keeps_running_under_an_ad_when_pausing_is_off_and_a_pause_of_its_own_is_kept()
    {
        var service = Service(new AdMediationOptions { Interstitial = new AdLoadOptions { LoadSeconds = 0f } });
        // Overrides the value the Service helper sets, so the time scale must stay at 1 while the
        // ad is up.
        service.PausesGameDuringFullScreenAds = false;
        var ad = Interstitial(service);
        ad.LoadAd(Request());
        _host.Step();
        ad.Show();
        Assert.Equal(1f, _host.Engine.Time.TimeScale);
        service.Showing!.Close();

        // Shown from the pause panel: the game was already stopped and stays stopped afterwards.
        service.PausesGameDuringFullScreenAds = true;
        _host.Engine.Time.TimeScale = 0f;
        ad = Interstitial(service);
        ad.LoadAd(Request());
        _host.Step();
        ad.Show();
        service.Showing!.Close();
        Assert.Equal(0f, _host.Engine.Time.TimeScale);
    }

    /// <summary>
    /// The first row has a fill rate of 1, which leaves the unit id as the only cause of failure;
    /// the second has a valid id and a rate of 0, so no load can be filled.
    /// </summary>
    [Theory]
    [InlineData("", 1.0, "failed: The ad unit id is empty")]
    [InlineData("unit-i", 0.0, "failed: No fill")]
    public void A_load_that_cannot_be_filled_fails_with_a_message(string unit, double fill, string expected)
    {
        var service = Service(new AdMediationOptions { Interstitial = new AdLoadOptions { LoadSeconds = 1f, FillRate = fill } });
        var ad = Interstitial(service, unit);
        ad.LoadAd(Request());
        _host.StepSeconds(1.1f);
        Assert.Equal([expected], _events);
        Assert.False(ad.IsLoaded());
        // A load that failed is still listed among the service's loads.
        Assert.Single(service.Loads);
    }

    [Fact]
    public void Fill_rate_is_a_share_of_loads()
    {
        var service = Service(new AdMediationOptions { Interstitial = new AdLoadOptions { LoadSeconds = 0f, FillRate = 0.5 } });
        // Each load gets its own ad, because a newer load on the same ad would replace the one
        // before it.
        for (int i = 0; i < 200; i++) Interstitial(service).LoadAd(Request());
        _host.Step();
        // Half of 200 is 100, and the spread of such a draw is about 7, so 70 to 130 leaves room
        // for any reasonable seed. The total of 200 below shows that failed loads were answered
        // too.
        Assert.InRange(_events.Count(e => e == "loaded"), 70, 130);
        Assert.Equal(200, _events.Count);
    }

    [Fact]
    public void A_newer_load_replaces_an_unanswered_one_and_a_destroyed_ad_raises_nothing()
    {
        var service = Service(new AdMediationOptions { Interstitial = new AdLoadOptions { LoadSeconds = 1f } });
        var ad = Interstitial(service);
        ad.LoadAd(Request());
        _host.StepSeconds(0.5f);
        // The first load was due at 1 s; this one, made at 0.5 s, is due at 1.5 s. Silence at 1.1
        // s shows the first was dropped, and a single "loaded" at 1.6 s is the answer to the
        // second.
        ad.LoadAd(Request());
        _host.StepSeconds(0.6f);
        Assert.Empty(_events);
        _host.StepSeconds(0.5f);
        Assert.Equal(["loaded"], _events);

        var gone = Interstitial(service);
        gone.LoadAd(Request());
        // Destroyed while its load is still pending; the 2 s that follow are well past the 1 s
        // latency, so a late answer would show up.
        gone.Destroy();
        _host.StepSeconds(2f);
        Assert.Equal(["loaded"], _events);
        Assert.Equal(AdState.Destroyed, ((LocalAd)gone).State);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_earns_then_closes_and_one_closed_early_only_closes()
    {
        var service = Service(new AdMediationOptions { Rewarded = new AdLoadOptions { LoadSeconds = 0f }, RewardedVideoSeconds = 2f, RewardAmount = 10, RewardType = "coins" });
        var ad = Rewarded(service);
        ad.LoadAd(Request());
        _host.Step();
        ad.Show();
        _host.StepSeconds(1f);
        var showing = service.Showing!;
        Assert.Equal(FullScreenAdKind.RewardedVideo, showing.Kind);
        // Halfway through the 2 s video; the margin allows for time passing in whole frames.
        Assert.InRange(showing.SecondsLeft, 0.9f, 1.1f); // counts real time: the game under it is paused
        // This takes the video past its 2 s, after which it closes without a call to Close, the
        // reward coming before the closing.
        _host.StepSeconds(1.1f);
        Assert.Null(service.Showing);
        Assert.Equal(1f, _host.Engine.Time.TimeScale);
        Assert.Equal(["loaded", "opening", "earned 10 coins", "closed"], _events);

        _events.Clear();
        ad = Rewarded(service);
        ad.LoadAd(Request());
        _host.Step();
        ad.Show();
        _host.StepSeconds(1f);
        service.Showing!.Close();
        // Runs on past the point where the video would have ended, so a reward paid late would be
        // caught.
        _host.StepSeconds(2f);
        Assert.Equal(["loaded", "opening", "closed"], _events);
    }

    [Fact]
    public void A_rewarded_video_that_cannot_show_says_why_and_is_used_up()
    {
        var service = Service(new AdMediationOptions { Rewarded = new AdLoadOptions { LoadSeconds = 0f }, RewardedFailsToShow = true });
        var ad = Rewarded(service);
        // Showing before any load fails with its own message and does not stop the ad from loading
        // afterwards.
        ad.Show();
        ad.LoadAd(Request());
        _host.Step();
        ad.Show();
        _host.Step();
        Assert.Null(service.Showing);
        // The failed show consumed the loaded video, so another try needs a new load.
        Assert.False(ad.IsLoaded());
        Assert.Equal(["failed to show: The video was not shown: it is not loaded", "loaded", "failed to show: The video was not shown: the video could not be played"], _events);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_hear_the_event()
    {
        var service = Service(new AdMediationOptions { Interstitial = new AdLoadOptions { LoadSeconds = 0f } });
        // Created without the helper so that the throwing handler is subscribed first. A plain
        // event call would stop at its exception and never reach the second handler.
        var ad = service.CreateInterstitial("unit-i");
        ad.Loaded += (_, _) => throw new InvalidOperationException("boom");
        ad.Loaded += (_, _) => _events.Add("loaded");
        ad.LoadAd(Request());
        _host.Step(2);
        Assert.Equal(["loaded"], _events);
        Assert.Contains(_host.Log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void A_banner_loads_where_it_was_placed_and_a_click_opens_leaves_and_closes()
    {
        var service = Service(new AdMediationOptions { Banner = new AdLoadOptions { LoadSeconds = 0f } });
        // The cast gives access to Click, which plays the part of the user's tap, and to the size
        // and position checked at the end.
        var banner = (LocalBannerView)service.CreateBanner("unit-b", AdSize.Banner, AdPosition.Bottom);
        banner.Loaded += (_, _) => _events.Add("loaded");
        banner.Opening += (_, _) => _events.Add("opening");
        banner.LeavingApplication += (_, _) => _events.Add("left");
        banner.Closed += (_, _) => _events.Add("closed");
        banner.LoadAd(Request());
        _host.Step();
        banner.Click();
        _host.Step();
        // One click on a banner raises all three events after loading, with no call to close
        // anything.
        Assert.Equal(["loaded", "opening", "left", "closed"], _events);
        Assert.Equal((320, 50, AdPosition.Bottom), (banner.Size.Width, banner.Size.Height, banner.Position));
    }
}
