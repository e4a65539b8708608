using System.Numerics;
using Ringway.Engine;
using Ringway.Vehicles;

namespace Ringway.Game.Level;

/// <summary>
/// Drives the player's car through the current ring with the controls a player has: it works the scene's
/// <see cref="MobileInput"/> (throttle, brake, steering buttons held part way) as a thumb would, so the
/// drive takes the same path into the car. Tests and benchmarks use it to prove a course can be driven;
/// `--autopilot` turns it on.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public float FullSteerAngle = 28f;
    public float CorneringSpeed = 16f;
    public float StuckSeconds = 3f;

    VehicleMenu? _spawner;
    LevelManager? _course;
    MobileInput? _controls;
    float _stuck;

    protected override void OnStart()
    {
        _spawner = Engine.FindFirst<VehicleMenu>();
        _course = Engine.FindFirst<LevelManager>();
        _controls = Engine.FindFirst<MobileInput>();
    }

    protected override void OnPhysicsStep()
    {
        var car = _spawner?.Vehicle;
        var controls = _controls;
        if (car == null || controls == null) return;
        // The controls are the way in: the car's reader must take them, tilt must not steer over the buttons,
        // and the desk's keyboard driver (the editor's) must not drive at the same time.
        if (car.Owner.Get<MobileInputGet>() is { } reader)
        {
            reader.Enabled = true;
            reader.useAccelerometer = false;
        }
        if (car.Owner.Get<KeyboardDriver>() is { Enabled: true } keys) keys.Enabled = false;

        var target = Engine.FindWithTag("PickUp");
        if (target == null) { controls.SetAccel(0); controls.SetBrake(1); return; }

        var goal = target.Transform.Root.Position;
        var toGoal = goal - car.Transform.Position;
        var flat = new Vector3(toGoal.X, 0, toGoal.Z);
        var forward = car.Transform.Forward;
        forward = new Vector3(forward.X, 0, forward.Z);
        float angle = 0;
        if (flat.LengthSquared() > 0.01f && forward.LengthSquared() > 0.01f)
        {
            var f = Vector3.Normalize(forward);
            var d = Vector3.Normalize(flat);
            // Left-handed, Y up: a positive cross Y means the goal is to the right.
            angle = MathF.Atan2(Vector3.Cross(f, d).Y, Vector3.Dot(f, d)) * (180f / MathF.PI);
        }
        controls.LR_Control(Math.Clamp(angle / FullSteerAngle, -1f, 1f));

        bool sharp = MathF.Abs(angle) > 50f;
        bool fast = car.Speed > CorneringSpeed;
        controls.SetAccel(sharp && fast ? 0f : MathF.Abs(angle) > 90f ? 0.5f : 1f);
        controls.SetBrake(sharp && fast ? 0.6f : 0f);
        controls.SetEbrake(0f);

        _stuck = car.Speed < 1.5f ? _stuck + Time.FixedStep : 0f;
        var upright = Vector3.Dot(car.Transform.Up, Vector3.UnitY);
        if (_stuck > StuckSeconds || (upright < 0.2f && car.Speed < 3f) || car.Transform.Position.Y < -10f)
        {
            Recover(car, goal);
            _stuck = 0;
        }
    }

    /// <summary>Back to the last ring passed, facing the next one, as a player would retry a missed jump.</summary>
    void Recover(VehicleController car, Vector3 goal)
    {
        if (_course != null && _course.collectedRings > 0 && _course.collectedRings <= _course.ringPosition.Count)
        {
            var from = _course.ringPosition[_course.collectedRings - 1];
            var facing = goal - from;
            car.PlaceAt(from + Vector3.UnitY * 0.5f, VehicleWorld.Facing(new Vector3(facing.X, 0, facing.Z)));
        }
        // Straight to the repair, not the repair button, which also asks for an interstitial.
        else car.Owner.Get<VehicleDebug>()?.Repair();
    }
}
