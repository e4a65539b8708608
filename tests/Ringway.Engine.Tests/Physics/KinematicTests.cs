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
        Assert.True(MathF.Abs(rider.X - slider.X) < 0.25f && rider.Y > 1.2f, $"the rider stayed behind at {rider}");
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
        Assert.Equal(MathF.PI / 2, rb.AngularVelocity.Y, 1e-3f);
        Assert.Equal(0f, rb.AngularVelocity.X, 1e-5f);
    }
}
