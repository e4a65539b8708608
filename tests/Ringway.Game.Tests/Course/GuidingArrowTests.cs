/*
 * Tests how the guiding arrow turns towards the object tagged PickUp. Each test builds its own
 * headless host and finds the arrow by name; the turning tests compare its forward vector with the
 * direction ToRing works out at that moment. They cover zero damping, a full step, a partial step
 * and stopped time, while the last test checks two scenes in which the arrow cannot be found.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Game.Course;
using Ringway.Game.Tests.Track;
using Ringway.Game.Track;

namespace Ringway.Game.Tests.Course;

public class GuidingArrowTests
{
    /// <summary>
    /// Both this and the arrow's forward are unit vectors, so their dot product is the cosine of
    /// the angle between them: 1 is dead on, -1 is straight away.
    /// </summary>
    static Vector3 ToRing(HeadlessHost host, SceneObject arrow) =>
        Vector3.Normalize(host.Engine.FindWithTag("PickUp")!.Transform.Position - arrow.Transform.Position);

    [Fact]
    public void With_no_damping_the_arrow_never_turns_and_with_a_full_step_it_points_straight_at_the_ring()
    {
        using var host = CourseRig.Host(autopilot: true);
        host.LoadCar(5);
        var arrow = host.Get("Arrow");
        var script = arrow.Get<DirectionalArrowScript>()!;

        script.damping = 0;
        var held = arrow.Transform.Rotation;
        host.StepSeconds(3);
        Assert.Equal(held, arrow.Transform.Rotation);

        script.damping = 60; // × 1/60 s = 1: the whole turn in one frame
        host.StepSeconds(2);
        Assert.True(Vector3.Dot(arrow.Transform.Forward, ToRing(host, arrow)) > 0.9999f);
    }

    [Fact]
    public void The_arrow_turns_part_way_each_frame_and_holds_while_time_stands_still()
    {
        using var host = CourseRig.Host();
        host.LoadCar(5);
        var arrow = host.Get("Arrow");
        arrow.Transform.Rotation = Rotations.FromEuler(0, 180, 0); // facing away from the course

        // Frames still run at scale 0 but no game time passes. The PickUp check below shows that
        // the arrow had a target meanwhile, so it did not hold still for want of one.
        host.Engine.Time.TimeScale = 0;
        host.Step(30);
        Assert.Equal(Rotations.FromEuler(0, 180, 0), arrow.Transform.Rotation);
        Assert.NotNull(host.Engine.FindWithTag("PickUp"));

        host.Engine.Time.TimeScale = 1;
        host.Step();
        float after = Vector3.Dot(arrow.Transform.Forward, ToRing(host, arrow));
        Assert.InRange(after, -0.99f, 0.99f); // on its way, not there in one frame
        host.StepSeconds(2);
        Assert.True(Vector3.Dot(arrow.Transform.Forward, ToRing(host, arrow)) > 0.99f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void The_first_run_and_free_driving_scenes_hide_the_arrow_from_the_first_frame(int buildIndex)
    {
        // Those scenes get a ring course here, so only the arrow's own rule can hide it.
        using var host = CourseRig.Host(extra: e => e.Scenes.Register(buildIndex, "Course Test", s => LevelScenes.Build(s, LevelLibrary.Load(5))));
        host.LoadScene(buildIndex);
        Assert.Null(host.Find("Arrow"));
        Assert.NotNull(host.Engine.FindWithTag("PickUp"));
    }
}
