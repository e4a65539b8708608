using System.Numerics;
using Ringway.Engine;
using Ringway.Game.Autopilot;
using Ringway.Game.Course;
using Ringway.Game.Driving;
using Ringway.Game.Tests.Track;

namespace Ringway.Game.Tests.Driving;

/// <summary>
/// Level 1 as a newcomer drives it on the keyboard: throttle held, steering on or off into each bend, braking only
/// when a bend comes up late, R after three seconds stuck. Every car of the garage gets round; the cases hold the
/// R presses each car needed when this was written (a miss of the fifth ring's bend, turning back over the wall,
/// or off the side of the raised road at top speed), so handling that gets less forgiving shows here.
/// </summary>
public class NewPlayerTests
{
    /// <summary>How far down the road the player looks, and how far off the nose it must be to steer or brake.</summary>
    const float LookAhead = 15f, SteerAngle = 6f, LateAngle = 35f, LateSpeed = 15f;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    public void A_newcomer_on_the_keyboard_passes_every_ring_of_level_one(int car, int repairsNeeded)
    {
        using var host = CourseRig.Host(extra: engine => engine.Services.Register(new CarChoice(car)));
        var controller = host.LoadCar(5);
        var course = host.Engine.FindFirst<LevelManager>()!;
        var line = new CoursePath(course.ringPosition);
        int stuckFrames = 0, repairs = 0;
        for (int frame = 0; course.collectedRings < course.ringPosition.Count; frame++)
        {
            Assert.True(frame < 60 * 90, $"after 90 s the car is at ring {course.collectedRings} of {course.ringPosition.Count}, {repairs} repairs");
            var at = controller.Transform.Position;
            float along = line.Locate(at, course.collectedRings);
            float off = OffTheNose(line.PointAt(along + LookAhead) - at, controller.Transform.Forward);
            bool late = MathF.Abs(off) > LateAngle && controller.Speed > LateSpeed;
            Set(host, Key.W, !late);
            Set(host, Key.S, late);
            Set(host, Key.D, off > SteerAngle);
            Set(host, Key.A, off < -SteerAngle);
            // Stuck for three seconds: what a player does next is press R.
            stuckFrames = controller.Speed < 1f ? stuckFrames + 1 : 0;
            if (stuckFrames > 180)
            {
                host.Tap(Key.R);
                repairs++;
                stuckFrames = 0;
            }
            host.Step();
        }
        Assert.True(repairs <= repairsNeeded, $"{repairs} repairs on the way, {repairsNeeded} before");
    }

    static float OffTheNose(Vector3 ahead, Vector3 nose) =>
        MathF.Atan2(Vector3.Dot(ahead, Vector3.Cross(Vector3.UnitY, nose)), Vector3.Dot(ahead, nose)) * 180 / MathF.PI;

    static void Set(HeadlessHost host, Key key, bool held)
    {
        if (held) host.Hold(key); else host.Release(key);
    }
}
