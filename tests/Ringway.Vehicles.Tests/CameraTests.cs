/*
 * Checks the follow camera in a simulated TestTrack, where the test spawns a car, feeds in keys or
 * pointer events and steps the host before reading positions. Nothing moves between steps, so each
 * input needs at least one step before its effect can be asserted.
 */
using System.Numerics;
using Ringway.Engine;

namespace Ringway.Vehicles.Tests;

public class CameraTests
{
    static Vector3 Offset(TestTrack track, VehicleController car) => track.Camera.Transform.Position - car.Transform.Position;

    [Fact]
    public void The_camera_finds_the_car_by_its_tag_and_follows_behind_and_above()
    {
        using var track = new TestTrack();
        track.Host.Step(3);
        Assert.Null(track.Camera.Target);
        // Turned to face along X, so a camera that trailed along a fixed world axis would fail.
        var car = track.Spawn(rotation: Rotations.FromEuler(0f, 90f, 0f));
        track.Host.Step();
        Assert.Same(car.Transform, track.Camera.Target);

        track.Host.Hold(Key.W);
        track.Host.StepSeconds(4f);
        var offset = Offset(track, car);
        // The offset points from car to camera, so its part along Forward is negative behind the
        // car; the minus sign makes 6 m behind read as 6.
        float behind = -Vector3.Dot(offset, car.Transform.Forward);
        Assert.InRange(behind, track.Camera.Distance - 1f, track.Camera.Distance + track.Camera.MaxPullBack + 1f);
        Assert.InRange(offset.Y, 1f, 4f);
        Assert.True(Vector3.Dot(track.Camera.Transform.Forward, -Vector3.Normalize(offset)) > 0.95f, "the camera looks at the car");

        // Faster means farther back.
        track.Host.StepSeconds(6f);
        Assert.True(-Vector3.Dot(Offset(track, car), car.Transform.Forward) > behind + 0.5f);
    }

    [Fact]
    public void Dragging_the_screen_area_swings_the_camera_round_the_car_and_letting_go_brings_it_back()
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        track.Host.StepSeconds(1f);
        var host = track.Host;

        // A touch on the lower band (the driving buttons) does not orbit.
        host.PointerDown(new Vector2(640, 650), id: 1);
        host.Step();
        Assert.False(track.Drag.IsPressed);
        host.PointerUp(1);
        host.Step();

        host.PointerDown(new Vector2(400, 200), id: 2);
        host.Step();
        Assert.True(track.Drag.IsPressed);
        // Twenty moves of 20 pixels, one per frame, make 400 pixels; 60 to 80 degrees is thus 0.15
        // to 0.2 degrees per pixel.
        for (int x = 420; x <= 800; x += 20)
        {
            host.PointerMove(new Vector2(x, 200), id: 2);
            host.Step();
        }
        Assert.True(track.Drag.IsPressed);
        Assert.InRange(track.Camera.OrbitYaw, 60f, 80f);
        track.Host.StepSeconds(2f); // held still: the swing stays
        Assert.InRange(track.Camera.OrbitYaw, 60f, 80f);
        // Measures the swing from the camera's real position, not its reported yaw. Height is
        // dropped so that only the horizontal angle from straight behind counts.
        var offset = Vector3.Normalize(Offset(track, car) with { Y = 0 });
        float swung = MathF.Acos(Vector3.Dot(offset, -car.Transform.Forward)) * Rotations.Rad2Deg;
        Assert.InRange(swung, 50f, 90f);

        host.PointerUp(2);
        host.Step();
        Assert.False(track.Drag.IsPressed);
        track.Host.StepSeconds(track.Camera.OrbitReturnDelay + 3f);
        Assert.InRange(track.Camera.OrbitYaw, -3f, 3f);
    }
}
