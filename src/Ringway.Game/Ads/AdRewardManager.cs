using Ringway.Engine;
using Ringway.Game.Ui;

namespace Ringway.Game.Ads;

/// <summary>
/// Remembers what the next completed rewarded video pays, and pays it when the ad controller reports one.
/// Lives with its scene object; <see cref="RM"/> counts as registered only while that instance is alive.
/// </summary>
public sealed class AdRewardManager : Behaviour
{
    public enum RewardType { None = 0, Cash = 1 }

    public static AdRewardManager? RM;

    /// <summary>Set by the main menu's watch-video button; it is not reset after paying, so later videos pay again.</summary>
    public RewardType rewardType = RewardType.None;

    protected override void OnCreate()
    {
        if (!RM.IsAlive()) RM = this;
    }

    public void RewardMananger(bool Rewardstate)
    {
        if (Rewardstate) Reward();
        else rewardType = RewardType.None;
    }

    void Reward()
    {
        if (rewardType == RewardType.Cash && MainMenu.inst.IsAlive()) MainMenu.inst.VideoAdReward();
    }
}
