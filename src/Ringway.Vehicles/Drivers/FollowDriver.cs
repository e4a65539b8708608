using System.Numerics;
using Ringway.Engine;

namespace Ringway.Vehicles;

/// <summary>
/// Drives a chasing car after a target: steers at it, keeps the throttle down while it is far, brakes when
/// close, boosts to catch up, and rights itself when it ends up on its back.
/// </summary>
public sealed class FollowDriver : Behaviour
{
    public SceneObject? Target;
    /// <summary>Closer than this, metres, it lets the throttle go and brakes.</summary>
    public float StopDistance = 7f;
    /// <summary>Farther than this, metres, it boosts.</summary>
    public float BoostDistance = 45f;
    /// <summary>Angle to the target, degrees, that takes full steering lock.</summary>
    public float FullLockAngle = 30f;
    /// <summary>Seconds on its back before it asks to be righted.</summary>
    public float StuckTime = 1.5f;

    VehicleController? _car;
    float _upsideDown;

    protected override void OnCreate() => _car = Owner.Get<VehicleController>();

    protected override void OnPhysicsStep()
    {
        if (_car == null) return;
        if (!Target.IsAlive())
        {
            _car.SetThrottle(0f);
            _car.SetBrake(1f);
            _car.Boost = false;
            return;
        }
        var local = Transform.InverseTransformDirection(Target!.Transform.Position - Transform.Position);
        float distance = new Vector2(local.X, local.Z).Length();
        float angle = MathF.Atan2(local.X, local.Z) * Rotations.Rad2Deg;
        bool far = distance > StopDistance;
        _car.SetSteer(angle / FullLockAngle);
        _car.SetThrottle(far ? 1f : 0f);
        _car.SetBrake(far || _car.ForwardSpeed < 1f ? 0f : 1f);
        _car.Boost = distance > BoostDistance && MathF.Abs(angle) < 20f;

        _upsideDown = Vector3.Dot(Transform.Up, VehicleWorld.Up) < 0.3f && _car.Speed < 2f ? _upsideDown + Time.FixedStep : 0f;
        if (_upsideDown > StuckTime && _car.Flip != null)
        {
            _car.Flip.RightCar();
            _upsideDown = 0f;
        }
    }
}
