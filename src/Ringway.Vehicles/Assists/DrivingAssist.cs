using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;

namespace Ringway.Vehicles;

/// <summary>
/// Steadies the car for players who want to drive rather than wrestle it: on the ground it damps yaw beyond
/// what the steering asks for (so a slide does not become a spin) and rocking about the other axes; in the
/// air it caps a wild tumble. Turned on and off through <see cref="Component.Enabled"/>.
/// </summary>
public sealed class DrivingAssist : Behaviour
{
    /// <summary>How hard excess yaw is taken out, per second.</summary>
    public float SpinDamping = 5f;
    /// <summary>Yaw beyond the steering's, radians per second, that is left alone: room for a little drift.</summary>
    public float SpinAllowance = 0.4f;
    /// <summary>Damping of roll and pitch rates with the wheels down, per second.</summary>
    public float RockDamping = 4f;
    /// <summary>Share of the spin damping kept while the hand brake is pulled, so a handbrake turn still swings.</summary>
    public float HandBrakeShare = 0.3f;
    /// <summary>Highest tumble rate in the air, radians per second.</summary>
    public float MaxAirSpin = 9f;

    internal void Steady(VehicleController car, float dt)
    {
        var body = car.Body;
        var t = car.Transform;
        var local = t.InverseTransformDirection(body.AngularVelocity);
        Vector3 accel;
        if (car.GroundedWheels >= 2)
        {
            float expected = car.SteeredYawRate(car.ForwardSpeed);
            float excess = local.Y - expected;
            float beyond = MathF.Abs(excess) > SpinAllowance ? excess - MathF.Sign(excess) * SpinAllowance : 0f;
            float share = 1f - car.HandBrake * (1f - HandBrakeShare);
            accel = new Vector3(-local.X * RockDamping, -beyond * SpinDamping * share, -local.Z * RockDamping);
        }
        else
        {
            float spin = local.Length();
            if (spin <= MaxAirSpin) return;
            accel = -local * ((spin - MaxAirSpin) / (spin * dt));
        }
        body.AddTorque(t.TransformDirection(accel), ForceMode.Acceleration);
    }
}
