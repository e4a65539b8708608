/*
 * Checks which object the statics AdsManager.instance and AdRewardManager.RM point to when scenes
 * are reloaded or further copies are added. The AdsWorld constructor loads scene 0, so both are
 * set before a test body begins. The tests then load, create or destroy objects and compare
 * identities against the first registered one.
 */
using Ringway.Engine;
using Ringway.Game.Ads;

namespace Ringway.Game.Tests.Ads;

public class AdsManagerTests
{
    [Fact]
    public void The_facade_and_its_controller_outlive_scene_loads_and_a_later_copy_does_not_take_over()
    {
        AdsManager? second = null;
        using var world = new AdsWorld(addToScene: scene =>
        {
            // This callback runs on each load of scene 0, so after the reload below the variable
            // holds the copy made last.
            if (AdsManager.instance.IsAlive()) second = scene.Create("Second Ads").Add<AdsManager>();
        });
        var first = AdsManager.instance!;
        first.isMainMenuActive = 1;
        world.StepUntilBothLoaded();

        world.Host.LoadScene(1);
        world.Host.LoadScene(0);
        world.Host.Step();
        Assert.Same(first, AdsManager.instance);
        Assert.True(first.IsAlive());
        Assert.Equal(1, first.isMainMenuActive);
        Assert.True(first.HasRewardedVideo());
        Assert.True(first.HasAdmobRewardedVideo());
        Assert.True(second.IsAlive());
        Assert.True(second.SceneObject.SurvivesSceneLoads);
    }

    [Fact]
    public void A_new_facade_starts_with_the_main_menu_flag_at_zero()
    {
        using var world = new AdsWorld();
        Assert.Equal(0, AdsManager.instance!.isMainMenuActive);
    }

    [Fact]
    public void The_reward_manager_registers_the_first_live_instance_and_the_next_once_that_one_is_gone()
    {
        using var world = new AdsWorld();
        var first = AdRewardManager.RM!;
        var extra = world.Host.Scene!.Create("Rewards").Add<AdRewardManager>();
        Assert.Same(first, AdRewardManager.RM);

        SceneObject.Destroy(first.SceneObject);
        world.Host.Step();
        // The extra manager is still alive, yet the newly added one is registered: a manager
        // passed over at its own creation is not promoted later.
        var next = world.Host.Scene.Create("Rewards Again").Add<AdRewardManager>();
        Assert.Same(next, AdRewardManager.RM);
        Assert.NotSame(extra, next);
    }
}
