/*
 * Drives bodies and bare colliders into trigger boxes and reads what a TriggerLog on either object
 * heard, in order. It also switches a collider between solid and trigger while a body sleeps on or
 * in it, and makes one hook throw. Steps last 0.01 s, so the run times and speeds below convert
 * directly into distances.
 */
using System.Numerics;
using Ringway.Engine.Physics;

namespace Ringway.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Gate and car overlap while the car's centre travels 1.5 m. At 2 m/s that is about 75 steps,
    /// at 30 m/s only 5 of 0.3 m each, and both must give a single enter and leave.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(30f)]
    public void A_body_passing_through_a_trigger_reports_one_enter_and_one_leave_to_both_objects(float speed)
    {
        using var run = new PhysicsScene(scene =>
        {
            scene.Box("Gate", Vector3.Zero, new(1, 2, 2), b => b.IsTrigger = true).Add<TriggerLog>();
            var car = scene.Box("Car", new(-3, 0, 0), new(0.5f, 0.5f, 0.5f));
            car.Body(configure: b =>
            {
                b.UseGravity = false;
                b.Velocity = new Vector3(speed, 0, 0);
            });
            car.Add<TriggerLog>();
        });
        var car = run.Get("Car");

        run.Host.StepUntil(() => car.Transform.Position.X > 3, 1000, "the car to pass the gate");

        Assert.Equal(["enter Car", "leave Car"], run.Get<TriggerLog>("Gate").Events);
        Assert.Equal(["enter Gate", "leave Gate"], run.Get<TriggerLog>("Car").Events);
        Assert.Equal(speed, car.Get<Rigidbody>()!.Velocity.X, 1e-4f); // a trigger pushes nothing
    }

    [Fact]
    public void A_collider_without_a_body_moving_through_a_trigger_reports_nothing()
    {
        using var run = new PhysicsScene(scene =>
        {
            scene.Box("Gate", Vector3.Zero, new(1, 2, 2), b => b.IsTrigger = true).Add<TriggerLog>();
            var wall = scene.Box("Wall", new(-3, 0, 0), Vector3.One);
            wall.Add<TriggerLog>();
            // Moves the transform directly and adds no Rigidbody, so neither object of the pair
            // has a body.
            wall.Add<OnStep>(s => s.Run = step => step.Transform.Position += new Vector3(0.05f, 0, 0));
        });

        // 120 steps of 0.05 m carry the wall 6 m, from -3 to about 3, right through the gate. The
        // position check below leaves room for rounding and proves that it really passed.
        run.Seconds(1.2f);

        Assert.True(run.Get("Wall").Transform.Position.X > 2.5f);
        Assert.Empty(run.Get<TriggerLog>("Gate").Events);
        Assert.Empty(run.Get<TriggerLog>("Wall").Events);
    }

    [Fact]
    public void Making_a_solid_collider_a_trigger_lets_a_resting_body_fall_through()
    {
        using var run = new PhysicsScene(scene =>
        {
            // The top lies at 0.5, so the unit crate rests with its centre at 1.
            scene.Box("Trap", Vector3.Zero, new(4, 1, 4)).Add<TriggerLog>();
            scene.Box("Crate", new(0, 1, 0), Vector3.One).Body();
        });
        var crate = run.Get<Rigidbody>("Crate");
        run.Seconds(2f);
        // The crate must be asleep here, as the point is that the switch below wakes it; a body
        // left sleeping would hang where it is.
        Assert.True(crate.IsSleeping);
        Assert.Equal(1f, crate.Transform.Position.Y, 0.03f);

        run.Get<BoxCollider>("Trap").IsTrigger = true;
        run.Seconds(1f);

        // Below -1 the crate's top has passed the trap's underside at -0.5, so the leave is due as
        // well. A free fall of one second covers nearly 5 m.
        Assert.True(crate.Transform.Position.Y < -1f, $"fell through to {crate.Transform.Position.Y}");
        Assert.Equal(["enter Crate", "leave Crate"], run.Get<TriggerLog>("Trap").Events);
    }

    [Fact]
    public void Making_a_trigger_solid_pushes_an_overlapping_sleeping_body_out()
    {
        using var run = new PhysicsScene(scene =>
        {
            scene.Box("Trap", Vector3.Zero, new(4, 1, 4), b => b.IsTrigger = true).Add<TriggerLog>();
            // The crate's underside is at 0.1, which is 0.4 m inside the trap. Without gravity it
            // stays there and can fall asleep.
            scene.Box("Crate", new(0, 0.6f, 0), Vector3.One).Body(configure: b => b.UseGravity = false);
        });
        var crate = run.Get<Rigidbody>("Crate");
        run.Seconds(1.5f);
        Assert.True(crate.IsSleeping);
        Assert.Equal(["enter Crate"], run.Get<TriggerLog>("Trap").Events); // asleep inside is still inside

        run.Get<BoxCollider>("Trap").IsTrigger = false;
        run.Seconds(1f);

        // Clear of the trap means a centre at 1; the check allows 2 cm of remaining overlap.
        Assert.True(crate.Transform.Position.Y > 0.98f, $"still inside at {crate.Transform.Position.Y}");
        Assert.Equal(["enter Crate", "leave Crate"], run.Get<TriggerLog>("Trap").Events);
    }

    [Fact]
    public void A_failing_trigger_hook_is_logged_and_the_others_still_run()
    {
        using var run = new PhysicsScene(scene =>
        {
            var gate = scene.Box("Gate", Vector3.Zero, new(1, 2, 2), b => b.IsTrigger = true);
            // Added ahead of the log on the same object, so an exception escaping this hook could
            // cost the log its enter event.
            gate.Add<Throwing>();
            gate.Add<TriggerLog>();
            scene.Box("Car", new(-2, 0, 0), new(0.5f, 0.5f, 0.5f)).Body(configure: b =>
            {
                b.UseGravity = false;
                b.Velocity = new Vector3(5, 0, 0);
            });
        });

        // The car goes from -2 to 3 and is clear of the gate from 0.75 on.
        run.Seconds(1f);

        Assert.Equal(["enter Car", "leave Car"], run.Get<TriggerLog>("Gate").Events);
        Assert.Contains(run.Errors, e => e.StartsWith("The trigger enter hook of Throwing on 'Gate' failed"));
    }

    sealed class Throwing : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
