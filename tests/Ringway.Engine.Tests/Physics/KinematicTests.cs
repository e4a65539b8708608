/*
 * Checks kinematic bodies, which scripts move through their transform while the physics derives a
 * velocity from that motion. An OnStep hook shifts or turns the body a little in each step, and
 * the tests look at the velocity that results and at what it does to dynamic bodies it carries,
 * pushes or strikes. Rates given per step are multiplied by 100 for a second.
 */
using System.Numerics;
using Ringway.Engine.Physics;

namespace Ringway.Engine.Tests.Physics;

public class KinematicTests
{
    [Fact]
    public void A_kinematic_slider_carries_a_box_riding_on_it_and_pushes_a_box_in_its_way()
    {
        using var run = new PhysicsScene(scene =>
        {
            scene.Box("Ground", new(0, -0.5f, 0), new(40, 1, 40));
            var slider = scene.Box("Slider", new(0, 0.5f, 0), new(2, 1, 2));
            slider.Body(configure: b => b.IsKinematic = true);
            slider.Add<OnStep>(s => s.Run = step =>
            {
                // 350 steps less the first 50 make 300 moves of 1 cm, hence the 3 m expected
                // below. The wait lets the rider settle first.
                if (step.Count > 50) step.Transform.Position += new Vector3(0.01f, 0, 0); // 1 m/s after half a second
            });
            scene.Box("Rider", new(0, 1.25f, 0), new(0.5f, 0.5f, 0.5f)).Body();
            scene.Box("Obstacle", new(3, 0.5f, 0), Vector3.One).Body();
        });

        run.Seconds(3.5f);

        var slider = run.Get("Slider").Transform.Position;
        var rider = run.Get("Rider").Transform.Position;
        var obstacle = run.Get("Obstacle").Transform.Position;
        Assert.Equal(3f, slider.X, 0.02f);
        // The slider's top is at 1 and the rider is 0.5 high, so it rides at 1.25. A lower height
        // means it slipped off.
        Assert.True(MathF.Abs(rider.X - slider.X) < 0.25f && rider.Y > 1.2f, $"the rider stayed behind at {rider}");
        // Half the slider and half the obstacle add up to 1.5 m between centres when they touch,
        // and 5 cm of overlap is allowed.
        Assert.True(obstacle.X > slider.X + 1.45f, $"the obstacle at {obstacle} was not pushed ahead of the slider at {slider}");
        Assert.Equal(1f, run.Get<Rigidbody>("Slider").Velocity.X, 0.01f);
    }

    [Fact]
    public void A_turning_kinematic_body_follows_its_transform_by_angular_velocity()
    {
        using var run = new PhysicsScene(scene =>
        {
            var spinner = scene.Box("Spinner", Vector3.Zero, new(4, 0.2f, 0.2f));
            spinner.Body(configure: b => b.IsKinematic = true);
            spinner.Add<OnStep>(s => s.Run = step => step.Transform.RotateWorld(new Vector3(0, 0.9f, 0))); // 90°/s about Y
        });

        run.Seconds(0.5f);

        var rb = run.Get<Rigidbody>("Spinner");
        // 0.9° a step is 90° a second, which is π/2 in radians.
        Assert.Equal(MathF.PI / 2, rb.AngularVelocity.Y, 1e-3f);
        Assert.Equal(0f, rb.AngularVelocity.X, 1e-5f);
    }

    // A hammer's arm sweeps over the track: its pairs with the still pieces are kept out of the pair table and its
    // box holds every turn of it, but it still strikes what it meets, and it lands once it is let go.
    [Fact]
    public void A_swinging_kinematic_arm_strikes_a_box_and_falls_onto_the_track_once_it_turns_dynamic()
    {
        using var run = new PhysicsScene(scene =>
        {
            // The pieces are 3 m wide but 2 m apart, so they overlap into one track from -5.5 to
            // 5.5 with its top at 0, longer than the 6 m arm.
            for (int i = -2; i <= 2; i++) scene.Box($"Piece {i}", new(i * 2f, -0.5f, 0), new(3, 1, 6));
            var arm = scene.Box("Arm", new(0, 1.5f, 0), new(6, 0.4f, 0.4f));
            arm.Body(mass: 50f, b => b.IsKinematic = true);
            arm.Add<OnStep>(s => s.Run = step => { if (step.Count < 150) step.Transform.RotateWorld(new Vector3(0, 1.2f, 0)); });
            scene.Box("Target", new(0, 1.5f, 2.2f), new(0.5f, 0.5f, 0.5f)).Body(configure: b => b.UseGravity = false);
        });

        run.Steps(1);
        Assert.InRange(run.World.PairTableSize.Pairs, 0, 1); // the arm and the box, at most

        run.Seconds(1.2f);
        var target = run.Get("Target").Transform.Position;
        // The box starts 2.2 m from the pivot, within the arm's 3 m reach. A quarter turn takes 75
        // steps, so the arm has met it by now and must have thrown it outwards.
        Assert.True(new Vector2(target.X, target.Z).Length() > 2.6f, $"the arm swept past the box at {target}");

        run.Get<Rigidbody>("Arm").IsKinematic = false;
        run.Seconds(1.5f);
        var arm = run.Get("Arm").Transform.Position;
        // The arm is 0.4 thick, so lying on the track its centre is at 0.2.
        Assert.True(arm.Y is > 0.1f and < 0.3f, $"the arm let go fell to {arm}, not onto the track");
    }
}
