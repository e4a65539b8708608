/*
 * Follows a rewarded video from the button press to the coins stored in the preferences. Payment
 * needs three things together: the video was watched to its end, AdRewardManager's rewardType is
 * Cash, and a main menu exists when the video closes. The tests remove one of these at a time, or
 * repeat a step, and compare the coin total; each payment is 5000.
 */
using Ringway.Game.Ads;
using Ringway.Game.Ui;
using Ringway.Services.Ads;

namespace Ringway.Game.Tests.Ads;

public class RewardTests
{
    /// <summary>What the main menu's watch-video button does: show a video if one is loaded, then ask for cash.</summary>
    static void PressWatchVideo()
    {
        AdsManager.instance!.ShowRewardedVideo();
        // Set after the video has started, which works because the type is not needed until the
        // video closes.
        AdRewardManager.RM!.rewardType = AdRewardManager.RewardType.Cash;
    }

    /// <summary>
    /// The fast options make the video 2 s long, so the limit of 240 frames leaves a margin.
    /// </summary>
    static void WatchToTheEnd(AdsWorld world) =>
        world.Host.StepUntil(() => world.Service.Showing == null, 60 * 4, "the rewarded video to run to its end");

    [Fact]
    public void A_video_watched_to_the_end_pays_5000_once_and_the_reward_type_stays_cash_for_the_next()
    {
        using var world = new AdsWorld();
        world.StepUntilBothLoaded();
        PressWatchVideo();
        Assert.Equal(FullScreenAdKind.RewardedVideo, world.Service.Showing!.Kind);
        WatchToTheEnd(world);
        // The extra frames would reveal a payment that is repeated after the close.
        world.Host.Step(30);
        Assert.Equal(5000, world.Coins);
        Assert.True(world.Host.Log.Contains("HandleRewardedAdRewarded event received for 1 coins"));
        Assert.Equal(AdRewardManager.RewardType.Cash, AdRewardManager.RM!.rewardType);

        // A second close event without a new reward pays nothing.
        world.Controller.HandleRewardedAdClosed(null, EventArgs.Empty);
        Assert.Equal(5000, world.Coins);

        // The next video, shown by another path, pays again because the type is still Cash.
        world.Host.StepUntil(() => world.Controller.HasSRewardedVideo(), 60 * 8, "the next video to load");
        world.Controller.ShowVideoAdsAchievement();
        WatchToTheEnd(world);
        Assert.Equal(10000, world.Coins);
    }

    [Fact]
    public void A_video_closed_before_its_end_pays_nothing_and_nor_does_one_while_the_type_is_none()
    {
        using var world = new AdsWorld();
        world.StepUntilBothLoaded();
        PressWatchVideo();
        // Half of the 2 s video, so no reward has been earned when it is closed.
        world.Host.StepSeconds(1f);
        world.Service.Showing!.Close();
        world.Host.Step(5);
        Assert.Equal(0, world.Coins);
        Assert.True(world.Host.Log.Contains("HandleRewardedAdClosed event received"));

        world.Host.StepUntil(() => world.Controller.HasSRewardedVideo(), 60 * 8, "the next video to load");
        // Passing false resets the type to None, so even a fully watched video has nothing to pay.
        AdRewardManager.RM!.RewardMananger(false);
        Assert.Equal(AdRewardManager.RewardType.None, AdRewardManager.RM.rewardType);
        world.Controller.ShowRewardedVideo();
        WatchToTheEnd(world);
        Assert.Equal(0, world.Coins);
    }

    [Fact]
    public void With_no_main_menu_nothing_is_paid_and_the_earned_flag_is_still_cleared()
    {
        using var world = new AdsWorld(mainMenu: false);
        world.StepUntilBothLoaded();
        PressWatchVideo();
        WatchToTheEnd(world);
        Assert.Equal(0, world.Coins);

        world.Host.Scene!.Create("Main Menu").Add<MainMenu>();
        // If the earned flag had survived the first close, this second one would pay now that a
        // menu exists. Zero coins shows that the flag is cleared even when nobody could be paid.
        world.Controller.HandleRewardedAdClosed(null, EventArgs.Empty);
        Assert.Equal(0, world.Coins);
    }

    [Fact]
    public void The_free_mode_ad_is_the_rewarded_video_when_one_is_loaded_and_pays_like_any_other()
    {
        using var world = new AdsWorld();
        world.StepUntilBothLoaded();
        // Set by hand because ShowFreeModeAd only picks and shows an ad; it does not choose a
        // reward.
        AdRewardManager.RM!.rewardType = AdRewardManager.RewardType.Cash;
        world.Controller.ShowFreeModeAd();
        Assert.Equal(FullScreenAdKind.RewardedVideo, world.Service.Showing!.Kind);
        WatchToTheEnd(world);
        Assert.Equal(5000, world.Coins);

        // The watched video is used up: the interstitial is shown in its place.
        world.Controller.ShowFreeModeAd();
        Assert.Equal(FullScreenAdKind.Interstitial, world.Service.Showing!.Kind);
    }

    [Fact]
    public void The_free_mode_ad_with_nothing_loaded_tries_the_interstitial()
    {
        using var world = new AdsWorld();
        world.Controller.ShowFreeModeAd();
        Assert.True(world.Host.Log.Contains("Checking whether the interstitial is ready"));
        Assert.True(world.Host.Log.Contains("Interstitial is not ready yet"));
        // The missing line shows that the choice is made by testing for a loaded video, not by
        // trying to show one and falling back.
        Assert.False(world.Host.Log.Contains("Rewarded ad is not ready yet"));
        Assert.Null(world.Service.Showing);
    }
}
