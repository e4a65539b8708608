/*
 * Tests the autopilot at two levels: a full drive down the hazard scene, and the geometry of
 * CoursePath, the line laid through the rings. The drive watches the car's speed frame by frame to
 * notice blows. The path tests need no host: they build a line from a few points and query it by
 * distance along it, including before its start and past its end.
 */
using System.Numerics;
using Ringway.Game.Autopilot;
using Ringway.Game.Course;
using Ringway.Game.Tests.Track;
using Ringway.Vehicles;

namespace Ringway.Game.Tests.Autopilot;

public class AutopilotTests
{
    [Fact]
    public void The_autopilot_times_a_hammer_a_fan_a_slider_a_spinner_and_a_trap_without_being_struck()
    {
        using var host = CourseRig.Host(autopilot: true);
        var car = host.LoadCar(CourseRig.HazardScene);
        var course = host.Engine.FindFirst<LevelManager>()!;
        float last = car.ForwardSpeed, worstDrop = 0;
        host.StepUntil(() =>
        {
            // Brakes take at most a fifth of a metre a second off in a frame; a blow takes metres a second.
            worstDrop = MathF.Max(worstDrop, last - car.ForwardSpeed);
            last = car.ForwardSpeed;
            return course.collectedRings == course.ringPosition.Count;
        }, 60 * 90, "the autopilot to get down the hazard straight");
        Assert.True(worstDrop < 2f, $"the car lost {worstDrop:0.0} m/s in one frame: something struck it");
        // Arriving is not enough: a run in which the driver had to recover the car also fails.
        Assert.Equal(0, host.Engine.FindFirst<AutopilotDriver>()!.Recoveries);
    }

    [Fact]
    public void The_course_line_keeps_to_a_straight_until_the_ring_where_a_bend_starts_and_passes_through_every_ring()
    {
        // Three rings down a straight, then a bend of radius 60 with a ring every 30 degrees.
        var rings = new List<Vector3> { new(0, 0.8f, 0), new(0, 0.8f, 60), new(0, 0.8f, 160) };
        for (int i = 1; i <= 3; i++)
        {
            // The bend is centred on x = 60, z = 160. At 30 degrees the ring is at about (8.0,
            // 190) and at 90 degrees at (60, 220), so the curve leaves the straight without a
            // kink.
            float a = i * MathF.PI / 6;
            rings.Add(new Vector3(60 - 60 * MathF.Cos(a), 0.8f, 160 + 60 * MathF.Sin(a)));
        }
        var path = new CoursePath(rings);

        for (float d = 0; d <= path.RingDistance(2); d += 1f) Assert.True(MathF.Abs(path.PointAt(d).X) < 0.01f, $"the line leaves the straight at {d} m");
        // The line runs at height 0, so each ring is flattened before the distance is taken.
        for (int i = 0; i < rings.Count; i++) Assert.True(Vector3.Distance(rings[i] with { Y = 0 }, path.PointAt(path.RingDistance(i))) < 0.01f, $"ring {i} is off the line");
        // Midway between two rings that both lie on the arc, where the curvature should be near 1
        // / 60; a fifth either way is allowed.
        float middle = (path.RingDistance(3) + path.RingDistance(4)) / 2;
        Assert.InRange(path.CurvatureAt(middle), 0.8f / 60, 1.2f / 60);
        Assert.True(Vector3.Dot(path.DirectionAt(path.RingDistance(2) - 1), Vector3.UnitZ) > 0.9999f);
    }

    [Fact]
    public void A_walk_along_the_line_reads_the_same_points_and_bends_as_a_search_even_when_it_steps_back()
    {
        // The segments are deliberately uneven, one of them only 1 m long between much longer
        // ones, with sharp turns.
        var path = new CoursePath([new(0, 0, 0), new(0, 0, 40), new(30, 0, 70), new(30, 0, 71), new(80, 0, 60)]);
        // Both cursor overloads share this one variable, so each starts from where the other left
        // it. Results must equal the plain search exactly, as the cursor may only change how a
        // point is found.
        int cursor = -1;
        // On past both ends, in steps shorter and longer than the points' spacing, and every third one back.
        float[] steps = [0.4f, 2.9f, -1.3f];
        for (int n = 0; ; n++)
        {
            // Integer division moves the base on by 2 m every three rounds, and the sum adds one,
            // two or all three steps. The distances begin -4.6, -1.7, -3.0, -2.6: forward by 2.9,
            // back by 1.3, forward by 0.4.
            float d = -5f + n / 3 * 2f + steps.Take(n % 3 + 1).Sum();
            if (d > path.Length + 5) break;
            Assert.Equal(path.CurvatureAt(d), path.CurvatureAt(d, ref cursor));
            Assert.Equal(path.PointAndDirectionAt(d), path.PointAndDirectionAt(d, ref cursor));
        }
    }
}
