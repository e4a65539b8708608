/*
 * Drives a car in a headless host, gets it into trouble, and checks where recovery leaves it. The
 * repair button returns a car that dropped off the road to the last ring passed, falling below the
 * kill height does the same with no button, and a car on its roof is turned over in place. The
 * first two cases collect two rings and share AssertBackAtRing, which works from the course's ring
 * count and positions.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Game.Course;
using Ringway.Game.Driving;
using Ringway.Game.Scenes;
using Ringway.Game.Tests.Track;
using Ringway.Vehicles;

namespace Ringway.Game.Tests.Driving;

public class CarRecoveryTests
{
    /// <summary>At the last ring passed, or on flat road before it with a run-up when the ring stands over a kicker.</summary>
    static void AssertBackAtRing(LevelManager course, VehicleController car, float runUp = 0f)
    {
        // The count doubles as the index of the next ring, so at least one ring must be passed and
        // one must remain, or the lookups below throw.
        int passed = course.collectedRings;
        var ring = course.ringPosition[passed - 1];
        var at = car.Transform.Position;
        var towards = Vector3.Normalize((course.ringPosition[passed] - ring) with { Y = 0 });
        // Signed distance along the road: positive while the car is short of the ring, negative
        // once past it. Heights are flattened out first.
        float before = Vector3.Dot((ring - at) with { Y = 0 }, towards);
        float aside = Vector3.Cross((ring - at) with { Y = 0 }, towards).Length();
        // With a run-up of 30 the car may stand 29 to 42 m before the ring; with none, from 1 m
        // past it to 12 m before.
        Assert.True(aside < 1f && before > runUp - 1f && before < runUp + 12f, $"put down at {at}, not at ring {passed - 1} ({ring})");
        Assert.True(Vector3.Dot(car.Transform.Forward, towards) > 0.99f, $"the car faces {car.Transform.Forward}, not the next ring ({towards})");
        Assert.True(car.Transform.Up.Y > 0.99f, "the car is not upright");
        Assert.True(car.Speed < 1f, $"the car still moves at {car.Speed:0.0} m/s");
    }

    [Fact]
    public void A_car_driven_off_a_raised_road_is_back_at_the_last_ring_after_the_repair_facing_the_next()
    {
        using var host = CourseRig.Host();
        var car = host.LoadCar(SceneCatalog.LevelScene(15));
        var course = host.Engine.FindFirst<LevelManager>()!;
        host.Hold(Key.W);
        host.StepUntil(() => course.collectedRings >= 2, 60 * 20, "the car to pass the second ring");
        float road = car.Transform.Position.Y;
        host.Hold(Key.D);
        // Height alone would also match a car still falling, so a wheel must touch as well.
        host.StepUntil(() => car.Transform.Position.Y < road - 3f && car.GroundedWheels > 0, 60 * 10, "the car to drop off the road onto the snow below");
        host.Release(Key.W);
        host.Release(Key.D);
        host.StepSeconds(1f);

        host.Press("Repair Button");
        host.Step();
        // The second ring of Ice Run stands over a kicker.
        AssertBackAtRing(course, car, runUp: 30f);
        host.StepSeconds(1f);
        Assert.True(car.GroundedWheels == 4 && car.Transform.Position.Y > road - 1.5f, "the car is not standing on the road");
    }

    [Fact]
    public void A_car_that_falls_below_the_kill_height_is_put_back_without_a_key()
    {
        using var host = CourseRig.Host();
        var car = host.LoadCar(SceneCatalog.LevelScene(1));
        var course = host.Engine.FindFirst<LevelManager>()!;
        var recovery = host.Engine.FindFirst<CarRecovery>()!;
        host.Hold(Key.W);
        host.StepUntil(() => course.collectedRings >= 2, 60 * 20, "the car to pass the second ring");
        host.Release(Key.W);
        // Off the edge of the world: beyond the ground, falling.
        car.PlaceAt(new Vector3(900f, 5f, 900f), Quaternion.Identity);
        host.StepUntil(() => recovery.PutBacks == 1, 60 * 10, "the car to be put back once it fell below the kill height");
        Assert.True(recovery.killHeight < 0f);
        AssertBackAtRing(course, car);
    }

    [Fact]
    public void A_car_on_its_roof_on_the_course_is_righted_where_it_lies()
    {
        using var host = CourseRig.Host();
        var car = host.LoadCar(SceneCatalog.LevelScene(1));
        var recovery = host.Engine.FindFirst<CarRecovery>()!;
        host.StepSeconds(1f);
        var at = car.Transform.Position + car.Transform.Forward * 15f + Vector3.UnitY;
        // The half turn is applied after the car's own rotation, about the world's Z axis, so it
        // points the roof down whatever the heading.
        car.PlaceAt(at, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) * car.Transform.Rotation);
        host.StepSeconds(2f);
        Assert.True(car.Transform.Up.Y < -0.9f, "the car did not land on its roof");

        host.Press("Repair Button");
        host.Step();
        // Still zero: the press righted the car and did not count as a return to a ring.
        Assert.Equal(0, recovery.PutBacks);
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(car.Transform.Position.X, car.Transform.Position.Z)) < 1.5f, "the car was moved away");
        host.StepSeconds(1f);
        Assert.True(car.Transform.Up.Y > 0.99f && car.GroundedWheels == 4, "the car is not back on its wheels");
    }
}
