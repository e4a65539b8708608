using System.Numerics;
using Ringway.Engine;
using Ringway.Game.Hazards;
using static Ringway.Game.Tests.Hazards.HazardHost;

namespace Ringway.Game.Tests.Hazards;

public class RotatorTests
{
    static SelfRotator AddRotator(SceneObject obj, string kind, float speed) => kind switch
    {
        "hammer" => obj.Add<HammerRotation>(r => r.speed = speed),
        "fan" => obj.Add<FanRotation>(r => r.speed = speed),
        "camera" => obj.Add<RotateCamera>(r => r.speed = speed),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    // kind, speed, own axis the rotation is about, degrees per second about that axis
    [InlineData("hammer", 90f, 1, 0, 0, 90f)]
    [InlineData("hammer", -90f, 1, 0, 0, -90f)]
    [InlineData("fan", 60f, 0, 0, 1, -60f)]
    [InlineData("fan", -60f, 0, 0, 1, 60f)]
    [InlineData("camera", 45f, 0, 1, 0, 45f)]
    [InlineData("hammer", 0f, 1, 0, 0, 0f)]
    [InlineData("fan", 0f, 0, 0, 1, 0f)]
    public void A_rotator_turns_about_its_own_axis_at_its_speed(string kind, float speed, float ax, float ay, float az, float degreesPerSecond)
    {
        // The hazard stands turned, so an axis of its own differs from the world's.
        var placed = Rotations.FromEuler(20f, 70f, 10f);
        SceneObject obj = null!;
        using var host = Start(scene =>
        {
            obj = scene.Create("Rotator");
            obj.Transform.LocalRotation = placed;
            AddRotator(obj, kind, speed);
        });
        var t0 = host.Engine.Time.Now;
        host.Step(45);
        var seconds = (float)(host.Engine.Time.Now - t0);
        // The first frame's turn happened while loading, so count it too.
        seconds += host.FrameTime;

        var expected = placed * Quaternion.CreateFromAxisAngle(new Vector3(ax, ay, az), degreesPerSecond * seconds * Rotations.Deg2Rad);
        Assert.True(AngleBetween(expected, obj.Transform.LocalRotation) < 0.05f,
            $"{kind} at speed {speed} is {AngleBetween(expected, obj.Transform.LocalRotation):0.###} degrees off");
    }

    [Fact]
    public void A_rotator_stands_still_while_the_game_is_paused()
    {
        SceneObject obj = null!;
        using var host = Start(scene => AddRotator(obj = scene.Create("Hammer"), "hammer", 120f));
        host.Step(10);
        var before = obj.Transform.LocalRotation;
        host.Engine.Time.TimeScale = 0;
        host.Step(60);
        Assert.Equal(before, obj.Transform.LocalRotation);
    }

    [Fact]
    public void A_spinner_holds_still_for_its_first_second_then_spins_at_its_full_rate_at_once()
    {
        SceneObject obj = null!;
        using var host = Start(scene =>
            obj = scene.Create("Spinner").Transform.Owner);
        // Added after loading so the test sees its very first frame; it starts on the next one.
        obj.Add<Spinner>(s => { s.rotation_ = new Vector3(0, 90, 0); s.speed = 2f; });
        var startedAt = host.Engine.Time.Now;

        var turns = new List<(double T, float Degrees)>();
        var last = obj.Transform.LocalRotation;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            var now = obj.Transform.LocalRotation;
            turns.Add((host.Engine.Time.Now - startedAt, AngleBetween(last, now)));
            last = now;
        }

        var held = turns.Where(t => t.T < 1.0).ToList();
        Assert.All(held, t => Assert.Equal(0f, t.Degrees));
        // Its first frame is the one after it was added; the hold ends a second later (give or take a frame of
        // rounding), and the turn comes in the frame after that.
        var firstMove = turns.First(t => t.Degrees > 0);
        Assert.InRange(firstMove.T, 1.0, 1.0 + 4 * host.FrameTime);
        // 90 degrees per second per unit of speed, at speed 2, from its first moving frame on: no ramp.
        var moving = turns.Where(t => t.T >= firstMove.T).ToList();
        Assert.True(moving.Count > 30);
        Assert.All(moving, t => Assert.InRange(t.Degrees, 180f * host.FrameTime - 0.01f, 180f * host.FrameTime + 0.01f));
    }
}
