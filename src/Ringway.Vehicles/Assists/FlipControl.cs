using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;

namespace Ringway.Vehicles;

/// <summary>
/// The car in the air and on its back. Clear of the ground and everything else, the pitch and yaw inputs (and the
/// steering, for a roll, unless <see cref="RollFromSteering"/> is off) turn the car with <see cref="FlipPower"/>; <see cref="RotationCorrection"/> levels it; with <see cref="StopFlip"/>
/// a turn that is let go of dies away. An input already held when the car leaves the ground counts only once it
/// has been let go, so holding the throttle or the steering over a jump does not tip the car over. Asked to
/// (<see cref="RightCar"/>), it hops a car lying on its roof or side back onto its wheels.
/// </summary>
public sealed class FlipControl : Behaviour
{
    /// <summary>Angular acceleration at full input, radians per second² about the car's right (pitch), up (yaw) and forward (roll, from the steering) axes.</summary>
    public Vector3 FlipPower = new(10f, 10f, -10f);
    /// <summary>How strongly the car levels itself in the air: pitch (x) and roll (z) per radian of tilt, and yaw (y) damping.</summary>
    public Vector3 RotationCorrection = Vector3.Zero;
    /// <summary>The steering rolls the car in the air; off where the steering yaws it instead (the pedals and steering buttons).</summary>
    public bool RollFromSteering = true;
    /// <summary>Turns that are no longer being asked for die away.</summary>
    public bool StopFlip = true;
    public float StopFlipDamping = 8f;
    /// <summary>The inputs stop adding turn at this rate, radians per second.</summary>
    public float MaxInputSpin = 6.5f;
    /// <summary>Upward speed of the hop that starts a righting, m/s.</summary>
    public float RightingHop = 4f;
    /// <summary>Levelling strength while righting, per radian of tilt.</summary>
    public float RightingStrength = 40f;
    public float RightingTimeout = 2.5f;

    float _rightingLeft;
    bool _wasAirborne;
    // Per axis (pitch, yaw, roll): whether the input has been free since take-off.
    readonly bool[] _armed = new bool[3];

    public bool IsRighting => _rightingLeft > 0f;

    /// <summary>How upright the car is: 1 on its wheels, 0 on its side, −1 on its roof.</summary>
    public float Uprightness => Vector3.Dot(Transform.Up, VehicleWorld.Up);

    /// <summary>Starts rolling the car back onto its wheels when it is not standing on them; true when it started.</summary>
    public bool RightCar()
    {
        if (Uprightness > 0.8f || IsRighting) return false;
        var body = Owner.Get<Rigidbody>();
        if (body == null) return false;
        body.AddForce(VehicleWorld.Up * RightingHop, ForceMode.VelocityChange);
        _rightingLeft = RightingTimeout;
        return true;
    }

    internal void Step(VehicleController car, float dt)
    {
        var t = car.Transform;
        var body = car.Body;
        var local = t.InverseTransformDirection(body.AngularVelocity);

        if (IsRighting)
        {
            _rightingLeft -= dt;
            if (Uprightness > 0.95f && car.GroundedWheels >= 2) _rightingLeft = 0f;
            body.AddTorque(t.TransformDirection(Level(t, local, new Vector3(RightingStrength, 0f, RightingStrength))), ForceMode.Acceleration);
            return;
        }
        // Only a car clear of everything turns in the air: one scraping along on its body (or tumbling over the
        // ground after a crash) is left to the knocks it takes.
        bool airborne = car.IsAirborne && !body.IsTouching;
        bool tookOff = airborne && !_wasAirborne;
        _wasAirborne = airborne;
        if (!airborne) return;

        var input = new Vector3(car.Pitch, car.Yaw, RollFromSteering ? car.Steer : 0f);
        var accel = Vector3.Zero;
        for (int axis = 0; axis < 3; axis++)
        {
            float u = input[axis], w = local[axis], a = FlipPower[axis] * u;
            bool free = MathF.Abs(u) < 0.1f;
            if (tookOff || free) _armed[axis] = free;
            if (free || !_armed[axis])
            {
                if (StopFlip) accel[axis] = -w * StopFlipDamping;
                continue;
            }
            // Push until the turn is fast enough; pushing against the turn is always allowed.
            if (a * w < 0f || MathF.Abs(w) < MaxInputSpin) accel[axis] = a;
        }
        accel += Level(t, local, RotationCorrection);
        body.AddTorque(t.TransformDirection(accel), ForceMode.Acceleration);
    }

    /// <summary>
    /// Angular acceleration (car axes) that levels the car like a critically damped spring: strength.X per radian
    /// of nose tilt, strength.Z per radian of side tilt, strength.Y as yaw damping.
    /// </summary>
    static Vector3 Level(Transform t, Vector3 local, Vector3 strength)
    {
        if (strength == Vector3.Zero) return Vector3.Zero;
        var up = VehicleWorld.Up;
        var carUp = t.Up;
        // Tilt about each axis: how far the car's up leans forward (pitch) and to the right (roll), beyond 90° on the back.
        float noseDown = MathF.Atan2(Vector3.Dot(t.Forward, -up), Vector3.Dot(carUp, up));
        float rightDown = MathF.Atan2(Vector3.Dot(t.Right, -up), Vector3.Dot(carUp, up));
        // On its roof both read near ±180°: roll it over rather than pitch it end over end.
        if (MathF.Abs(rightDown) > 2.5f && MathF.Abs(noseDown) > 2.5f) noseDown = 0f;
        return new Vector3(
            -strength.X * noseDown - 2f * MathF.Sqrt(Math.Max(0f, strength.X)) * local.X,
            -strength.Y * local.Y,
            strength.Z * rightDown - 2f * MathF.Sqrt(Math.Max(0f, strength.Z)) * local.Z);
    }
}
