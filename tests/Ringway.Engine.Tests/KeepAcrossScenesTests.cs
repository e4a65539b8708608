/*
 * Checks that a behaviour which marks its object to survive, in the middle of that object's
 * creation, costs its neighbours neither their start nor their destruction.
 */
namespace Ringway.Engine.Tests;

public class KeepAcrossScenesTests
{
    sealed class Counts : Behaviour
    {
        public int Starts, Destroyed;
        protected internal override void OnStart() => Starts++;
        protected internal override void OnDestroyed() => Destroyed++;
    }

    sealed class Keeper : Behaviour
    {
        protected internal override void OnCreate() => Engine.KeepAcrossScenes(SceneObject);
    }

    [Fact]
    public void Every_behaviour_of_an_object_kept_at_creation_gets_its_first_frame_once_wherever_it_sits()
    {
        Counts before = null!, after = null!;
        var host = new HeadlessHost(engine =>
        {
            engine.Scenes.Register(0, "A", scene =>
            {
                var o = scene.Create("Service");
                // One counter sits before the Keeper and one after it, since the object changes
                // lists between their creations.
                before = o.Add<Counts>();
                o.Add<Keeper>();
                after = o.Add<Counts>();
            });
            engine.Scenes.Register(1, "B", _ => { });
        });
        host.LoadScene(0);
        host.LoadScene(1);
        host.Step(3);
        Assert.Equal((1, 1), (before.Starts, after.Starts));
        Assert.True(before.SceneObject.SurvivesSceneLoads);

        // Disposed by hand rather than with using, so that the counts can be read after the host
        // destroys the survivor.
        host.Dispose();
        Assert.Equal((1, 1), (before.Destroyed, after.Destroyed));
        Assert.False(before.IsAlive());
    }
}
