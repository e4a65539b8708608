/*
 * Follows AdsMediationScript from consent through initialisation, the repeated five-second check,
 * loading and showing, against the local ad service built by AdsWorld. The constructor loads scene
 * 0, so consent has been handled and the ad unit ids have been read before a test steps a frame.
 * Tests then move game time with StepSeconds and judge the outcome from the service's recorded
 * loads and network calls and from the log. Most timings rest on AdsWorld.Fast: 0.5 s to
 * initialise and 1 s to load, so the first ads are ready about 6 s after initialisation.
 */
using Ringway.Game.Ads;
using Ringway.Services.Ads;

namespace Ringway.Game.Tests.Ads;

public class AdsMediationScriptTests
{
    /// <summary>
    /// A stored 1 is an acceptance not yet passed on: it produces four calls and becomes 2. A
    /// stored 2 therefore produces none on the next run, and a stored 0 is left as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 4, 2)]
    [InlineData(2, 0, 2)]
    public void Consent_reaches_the_four_networks_once_and_only_for_a_fresh_acceptance(int stored, int consentCalls, int storedAfter)
    {
        using var world = new AdsWorld(prefs: p => p.SetInt("ConsentPopUp", stored));
        // Initialise calls are filtered out because network 2 gets one even when no consent is
        // sent, which would spoil the count.
        var consent = world.Service.NetworkCalls.Where(c => c.Setting != "initialize").ToList();
        Assert.Equal(consentCalls, consent.Count);
        // The default of -1 tells a missing key apart from a stored 0.
        Assert.Equal(storedAfter, world.Host.Prefs.GetInt("ConsentPopUp", -1));
        if (consentCalls > 0)
            Assert.Equal(
                [
                    new NetworkCall(1, "data protection consent", "true"),
                    new NetworkCall(2, "has user consent", "true"),
                    new NetworkCall(3, "consent", "true"),
                    new NetworkCall(4, "consent settings", "gdpr_consent_available=true, gdpr=1"),
                ], consent);
        // Network 2 is initialised before the first frame whatever the consent.
        Assert.Contains(new NetworkCall(2, "initialize", ""), world.Service.NetworkCalls);
    }

    [Fact]
    public void Without_an_ad_service_the_game_goes_on_without_ads_and_the_consent_waits_for_a_run_that_has_one()
    {
        // Service is null in this world, so the helpers that read it, such as LoadsOf and
        // StepUntilInitialised, cannot be used here.
        using var world = new AdsWorld(withService: false, prefs: p => p.SetInt("ConsentPopUp", 1));
        // Six seconds takes the game past the point where the first ad request would normally be
        // made.
        world.Host.StepSeconds(6f);
        AdsManager.instance!.ShowInterstitial();
        world.Host.Engine.FindWithTag("admob")!.SendMessage("CacheInterstitialNew");
        Assert.False(AdsManager.instance.HasRewardedVideo());
        Assert.True(world.Host.Log.Contains("No ad mediation service is installed"));
        Assert.True(world.Host.Log.Contains("Interstitial is not ready yet"));
        // Still 1, not 2: the acceptance is marked as passed on only when there was a service to
        // receive it.
        Assert.Equal(1, world.Host.Prefs.GetInt("ConsentPopUp", 0));
        Assert.Empty(world.Host.Log.Errors);
    }

    [Fact]
    public void Refused_consent_goes_out_as_false_and_zero()
    {
        using var world = new AdsWorld();
        world.Controller.Consent(false);
        // Network 4 is told last, so the final recorded call is the one that carries both the flag
        // and the number.
        Assert.Equal(new NetworkCall(4, "consent settings", "gdpr_consent_available=false, gdpr=0"), world.Service.NetworkCalls[^1]);
    }

    [Fact]
    public void Nothing_is_requested_until_five_seconds_after_initialisation_nor_while_the_game_is_paused()
    {
        using var world = new AdsWorld();
        Assert.True(world.Service.PausesGameDuringFullScreenAds);
        world.StepUntilInitialised();
        // The wait is counted in scaled game time. 4.9 s is just short of it, the 10 s at time
        // scale 0 add nothing, and the last 0.2 s bring the total to 5.1 s.
        world.Host.StepSeconds(4.9f);
        Assert.Empty(world.Service.Loads);

        world.Host.Engine.Time.TimeScale = 0f;
        world.Host.StepSeconds(10f);
        Assert.Empty(world.Service.Loads);

        world.Host.Engine.Time.TimeScale = 1f;
        world.Host.StepSeconds(0.2f);
        // The order matters here: the check asks for the video before the interstitial.
        Assert.Equal([typeof(LocalRewardedAd), typeof(LocalInterstitialAd)], world.Service.Loads.Select(l => l.Ad.GetType()));
    }

    [Fact]
    public void A_service_that_never_initialises_is_never_asked_for_an_ad()
    {
        using var world = new AdsWorld(AdsWorld.Fast with { NeverInitializes = true });
        // Far beyond the 0.5 s initialisation plus 5 s wait of a normal run, so an empty list
        // means that requests depend on initialisation and not just on time.
        world.Host.StepSeconds(12f);
        Assert.Empty(world.Service.Loads);
    }

    [Fact]
    public void Every_request_carries_the_test_devices_keyword_gender_birthday_child_tag_and_colour_in_order()
    {
        using var world = new AdsWorld();
        world.StepUntilBothLoaded();
        AdRequestItem[] expected =
        [
            new AdRequestItem.TestDevice("SIMULATOR"),
            new AdRequestItem.TestDevice(AdsWorld.TestDevices[0]),
            new AdRequestItem.TestDevice(AdsWorld.TestDevices[1]),
            new AdRequestItem.Keyword("game"),
            new AdRequestItem.GenderOf(Gender.Male),
            new AdRequestItem.Birthday(new DateOnly(1985, 1, 1)),
            new AdRequestItem.ChildDirected(false),
            new AdRequestItem.Extra("color_bg", "9B30FF"),
        ];
        // The lists are compared element by element, so reordering the items breaks this. It would
        // also pass with no loads at all; the next assertion rules that out by naming exactly two.
        Assert.All(world.Service.Loads, l => Assert.Equal(expected, l.Request.Items));
        Assert.Equal([AdsWorld.RewardedId, AdsWorld.InterstitialId], world.Service.Loads.Select(l => l.Ad.AdUnitId));
        Assert.Contains("Insterstitial Loaded : interstitial #2 for 'interstitial-unit'", world.Host.Log.Lines.Select(l => l.Text));
        Assert.True(world.Host.Log.Contains("HandleInterstitialLoaded event received"));
        Assert.True(world.Host.Log.Contains("HandleRewardedAdLoaded event received"));
    }

    [Fact]
    public void Slow_ads_are_requested_again_at_every_check_the_interstitial_destroyed_first_and_the_video_dropped()
    {
        // Loading for 7 s outlasts the 5 s between checks, so each ad is replaced before it is
        // ready.
        using var world = new AdsWorld(AdsWorld.Fast with
        {
            Interstitial = new AdLoadOptions { LoadSeconds = 7f },
            Rewarded = new AdLoadOptions { LoadSeconds = 7f },
        });
        world.StepUntilInitialised();
        // Checks fall at 5, 10, 15 and 20 s after initialisation. The total of 20.1 s covers four
        // of them, hence four requests of each kind.
        world.Host.StepSeconds(5.1f + 5f * 3);
        var interstitials = world.LoadsOf<LocalInterstitialAd>().Select(l => l.Ad).ToList();
        var videos = world.LoadsOf<LocalRewardedAd>().Select(l => l.Ad).ToList();
        Assert.Equal(4, interstitials.Count);
        Assert.Equal(4, videos.Count);
        // The last interstitial is left out because no later check has replaced it yet.
        Assert.All(interstitials[..^1], ad => Assert.True(ad.IsDestroyed));
        Assert.All(videos, ad => Assert.False(ad.IsDestroyed));
        // The first interstitial, requested at 5 s, would have loaded at 12 s. Destroying it at
        // the 10 s check keeps its event from being raised.
        Assert.False(world.Host.Log.Contains("HandleInterstitialLoaded event received"));
        // A dropped video still loads and is heard, but it is not the one the controller holds.
        Assert.True(world.Host.Log.Contains("HandleRewardedAdLoaded event received"));
        Assert.False(world.Controller.HasSRewardedVideo());
    }

    [Fact]
    public void An_empty_interstitial_id_is_still_requested_at_every_check_but_said_once_and_an_empty_video_id_never()
    {
        using var world = new AdsWorld(prefs: p =>
        {
            p.SetString("AndriodInterstitial", "");
            p.SetString("AndroidRewarded", "");
        });
        world.StepUntilInitialised();
        // 10.1 s covers the checks at 5 s and 10 s, so the interstitial is requested twice.
        world.Host.StepSeconds(5.1f + 5f);
        Assert.Equal(2, world.LoadsOf<LocalInterstitialAd>().Count());
        Assert.Empty(world.LoadsOf<LocalRewardedAd>());
        // Asked for at every check, said once a run.
        Assert.Equal(1, world.Host.Log.Count("HandleInterstitialFailedToLoad event received with message: The ad unit id is empty (the interstitial ad unit id is empty; said once this run)"));
        Assert.Equal(1, world.Host.Log.Lines.Count(l => l.Text.StartsWith("Insterstitial Loaded : ", StringComparison.Ordinal)));
        Assert.False(world.Controller.HasSRewardedVideo());
        Assert.False(AdsManager.instance!.HasRewardedVideo());
    }

    [Fact]
    public void Ad_unit_ids_stored_after_the_first_frame_wait_for_the_next_controller()
    {
        using var world = new AdsWorld(prefs: p => p.SetString("AndroidRewarded", ""));
        // The scene was loaded in the constructor and the controller already holds the empty id,
        // so changing the preference now does not affect it.
        world.Host.Prefs.SetString("AndroidRewarded", "late-unit");
        world.StepUntilInitialised();
        world.Host.StepSeconds(5.2f);
        Assert.Empty(world.LoadsOf<LocalRewardedAd>());
    }

    [Fact]
    public void Showing_before_anything_is_loaded_logs_the_not_ready_lines_and_shows_nothing()
    {
        using var world = new AdsWorld();
        world.Controller.ShowInterstitial();
        // Asking the controller directly logs the refusal, whereas the facade in the next call
        // tests for a loaded video first and returns without a word.
        world.Controller.ShowRewardedVideo();
        AdsManager.instance!.ShowRewardedVideo(); // the facade's own test stays silent
        world.Host.Step();
        var lines = world.Host.Log.Lines.Select(l => l.Text).ToList();
        var from = lines.IndexOf("Checking whether the interstitial is ready");
        Assert.Equal(["Checking whether the interstitial is ready", "Interstitial is not ready yet", "Rewarded ad is not ready yet"], lines[from..(from + 3)]);
        // Two calls to show a video have been made but only one line logged, which shows that the
        // facade did not pass its call on.
        Assert.Equal(1, world.Host.Log.Count("Rewarded ad is not ready yet"));
        // This facade method does reach the controller without a loaded video, so the count rises
        // to 2.
        AdsManager.instance.ShowAdmobRewardedVideo();
        Assert.Equal(2, world.Host.Log.Count("Rewarded ad is not ready yet"));
        Assert.Null(world.Service.Showing);
    }

    [Fact]
    public void A_shown_interstitial_pauses_the_game_until_closed_logs_its_events_and_is_replaced_at_the_next_check()
    {
        using var world = new AdsWorld();
        world.StepUntilBothLoaded();
        AdsManager.instance!.ShowInterstitial();
        Assert.True(world.Host.Log.Contains("Interstitial is ready; showing it"));
        var card = world.Service.Showing!;
        Assert.Equal(FullScreenAdKind.Interstitial, card.Kind);
        // Eight seconds is longer than the check interval. A second load would appear if the check
        // ran on unscaled time.
        world.Host.StepSeconds(8f); // paused underneath: the reload check stands still
        Assert.Equal(0f, world.Host.Engine.Time.TimeScale);
        Assert.Single(world.LoadsOf<LocalInterstitialAd>());
        card.Click();
        card.Close();
        world.Host.Step();
        Assert.Equal(1f, world.Host.Engine.Time.TimeScale);
        foreach (var line in new[] { "HandleInterstitialOpened event received", "HandleInterstitialLeftApplication event received", "HandleInterstitialClosed event received" })
            Assert.True(world.Host.Log.Contains(line), line);
        // A shown interstitial no longer counts as loaded, and that is what lets the next check
        // request another.
        Assert.False(world.Controller.InterstitialLoaded());
        // Slightly more than one interval, so exactly one further check runs, wherever in the
        // interval the ad was closed.
        world.Host.StepSeconds(5.1f);
        Assert.Equal(2, world.LoadsOf<LocalInterstitialAd>().Count());
    }

    [Fact]
    public void A_banner_is_only_requested_with_an_id_and_lands_at_the_bottom()
    {
        using var world = new AdsWorld(prefs: p => p.SetString("AndriodBanner", "banner-unit"));
        world.Controller.RequestBanner();
        // The second request destroys the first banner before making its own, so only one stays on
        // screen.
        world.Controller.RequestBanner();
        var banners = world.LoadsOf<LocalBannerView>().Select(l => (LocalBannerView)l.Ad).ToList();
        Assert.Equal(2, banners.Count);
        Assert.True(banners[0].IsDestroyed);
        Assert.Equal((AdSize.Banner, AdPosition.Bottom), (banners[1].Size, banners[1].Position));
        // Gives the banner time to load, since the loaded event is among those expected below.
        world.Host.StepSeconds(2f);
        banners[1].Click();
        world.Host.Step();
        foreach (var line in new[] { "HandleAdLoaded event received", "HandleAdOpened event received", "HandleAdLeftApplication event received", "HandleAdClosed event received" })
            Assert.True(world.Host.Log.Contains(line), line);

        using var none = new AdsWorld();
        none.Controller.RequestBanner();
        Assert.Empty(none.LoadsOf<LocalBannerView>());
    }

    [Fact]
    public void A_video_that_fails_to_show_is_logged_with_its_message_and_replaced_at_the_next_check()
    {
        // Only the showing fails; loading works as in the fast options, so the video is reported
        // as loaded first.
        using var world = new AdsWorld(AdsWorld.Fast with { RewardedFailsToShow = true });
        world.StepUntilBothLoaded();
        world.Controller.ShowRewardedVideo();
        world.Host.Step();
        Assert.True(world.Host.Log.Contains("HandleRewardedAdFailedToShow event received with message: The video was not shown: the video could not be played"));
        world.Host.StepSeconds(5.1f);
        // One load for the video that failed and one for its replacement: a failed showing uses
        // the video up just as a watched one does.
        Assert.Equal(2, world.LoadsOf<LocalRewardedAd>().Count());
    }
}
