/*
 * Shows ads in an AdsWorld and follows them as the player would, through the ad screen's texts and
 * buttons, the log and the coins. Each test waits until both kinds of ad have loaded, asks
 * AdsManager to show one and steps once before it reads the screen. The managers are reached
 * through static members, so the world has to be created first.
 */
using Ringway.Engine.Ui;
using Ringway.Game.Ads;

namespace Ringway.Game.Tests.Ads;

public class AdScreenTests
{
    static Text TextOf(AdsWorld world, string name) => world.Host.Get(name).Get<Text>()!;

    [Fact]
    public void An_interstitial_card_covers_the_paused_game_until_the_player_closes_it()
    {
        using var world = new AdsWorld();
        world.StepUntilBothLoaded();
        Assert.Null(world.Host.Find(AdScreen.ScreenName));

        AdsManager.instance!.ShowInterstitial();
        world.Host.Step();
        Assert.Equal("Advertisement", TextOf(world, "Ad Title").Value);
        world.Host.Press(AdScreen.CardName);
        // Still there to press because the click on the card only logs leaving the application;
        // closing is a separate act.
        world.Host.Press(AdScreen.CloseName);
        Assert.Null(world.Service.Showing);
        Assert.Equal(1f, world.Host.Engine.Time.TimeScale);
        Assert.Null(world.Host.Find(AdScreen.ScreenName));
        Assert.True(world.Host.Log.Contains("HandleInterstitialLeftApplication event received"));
        Assert.True(world.Host.Log.Contains("HandleInterstitialClosed event received"));
    }

    [Fact]
    public void A_rewarded_video_counts_down_pays_at_its_end_and_the_coin_display_grows_by_5000()
    {
        using var world = new AdsWorld();
        world.StepUntilBothLoaded();
        // Chosen before the video is shown, since the payout depends on it; Cash is the one
        // expected to pay the 5000 coins.
        AdRewardManager.RM!.rewardType = AdRewardManager.RewardType.Cash;
        AdsManager.instance!.ShowRewardedVideo();
        world.Host.Step();
        Assert.Equal("Skip", TextOf(world, "Ad Close Label").Value);
        Assert.Equal("Your reward in 2 s", TextOf(world, "Ad Detail").Value);
        world.Host.StepSeconds(1.2f);
        // Fits a two second video with the time left rounded to whole seconds: about 0.8 s remain
        // and the text says 1, not 0.
        Assert.Equal("Your reward in 1 s", TextOf(world, "Ad Detail").Value);
        world.Host.StepUntil(() => world.Host.Find(AdScreen.ScreenName) == null, 120, "the video to end and its screen to go");
        Assert.Equal("5000", TextOf(world, "Coins").Value);
    }

    [Fact]
    public void Skipping_a_rewarded_video_gives_the_reward_up()
    {
        using var world = new AdsWorld();
        world.StepUntilBothLoaded();
        AdRewardManager.RM!.rewardType = AdRewardManager.RewardType.Cash;
        AdsManager.instance!.ShowRewardedVideo();
        world.Host.Step();
        world.Host.Press(AdScreen.CloseName);
        // Longer than the countdown that started at 2 s, so a reward still paid when the time ran
        // out would show in Coins.
        world.Host.StepSeconds(3f);
        Assert.Null(world.Host.Find(AdScreen.ScreenName));
        Assert.Equal(0, world.Coins);
    }
}
