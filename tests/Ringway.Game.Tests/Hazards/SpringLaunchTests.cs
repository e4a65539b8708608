/*
 * Drives a car with W held until it is past Z 60, keeping the largest sideways speed its body
 * reaches, because the push may have died away by the end of the run.
 */
using Ringway.Engine;
using Ringway.Engine.Physics;
using Ringway.Game.Tests.Track;
using Ringway.Vehicles;

namespace Ringway.Game.Tests.Hazards;

/// <summary>A spring box placed by a level throws a real car aside, hard enough to see.</summary>
public class SpringLaunchTests
{
    [Fact]
    public void A_car_driven_over_a_level_spring_is_thrown_sideways_at_several_metres_a_second()
    {
        using var host = CourseRig.Host();
        var car = host.LoadCar(CourseRig.SpringScene);
        var body = car.Owner.Get<Rigidbody>()!;
        host.Hold(Key.W);
        float sideways = 0;
        host.StepUntil(() =>
        {
            // The absolute value lets a throw to either side count.
            sideways = MathF.Max(sideways, MathF.Abs(body.Velocity.X));
            return car.Transform.Position.Z > 60;
        }, 60 * 15, "the car to drive past the spring");
        Assert.True(sideways > 4f, $"the spring threw the car aside at only {sideways:0.00} m/s");
    }
}
