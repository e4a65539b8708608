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
    /// <summary>Yaw beyond the steering's, radians per second, that is left alone at low speed: room for a little drift.</summary>
    public float SpinAllowance = 0.4f;
    /// <summary>Above this speed, m/s, the allowance shrinks in proportion, so a fast car is held to its line.</summary>
    public float AllowanceSpeed = 12f;
    /// <summary>Angle between heading and travel, degrees, beyond which the assist turns the nose back towards the travel.</summary>
    public float MaxSlipAngle = 12f;
    /// <summary>Yaw acceleration per radian of slip beyond <see cref="MaxSlipAngle"/>, per second².</summary>
    public float SlipStiffness = 30f;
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
            // Rear-wheel steering presets slide on purpose: they keep the plain damping.
            bool rearSteer = car.RearSteerShare != 0f;
            float tighten = rearSteer ? 1f : Math.Max(1f, car.Speed / AllowanceSpeed);
            float allowance = SpinAllowance / tighten;
            float beyond = MathF.Abs(excess) > allowance ? excess - MathF.Sign(excess) * allowance : 0f;
            float share = 1f - car.HandBrake * (1f - HandBrakeShare);
            float yaw = -beyond * SpinDamping * tighten + (rearSteer ? 0f : SlipCorrection(car, local));
            accel = new Vector3(-local.X * RockDamping, yaw * share, -local.Z * RockDamping);
        }
        else
        {
            float spin = local.Length();
            if (spin <= MaxAirSpin) return;
            accel = -local * ((spin - MaxAirSpin) / (spin * dt));
        }
        body.AddTorque(t.TransformDirection(accel), ForceMode.Acceleration);
    }

    /// <summary>
    /// Yaw acceleration that swings the nose back towards where the car is going once the slide passes
    /// <see cref="MaxSlipAngle"/>, never against a slide that is already closing. None when moving slowly or backwards.
    /// </summary>
    float SlipCorrection(VehicleController car, Vector3 localSpin)
    {
        var v = car.Transform.InverseTransformDirection(car.Body.Velocity);
        if (v.Z < 4f) return 0f;
        // Positive when the car travels to the right of its nose: the nose must then turn right.
        float slip = MathF.Atan2(v.X, v.Z);
        float limit = MaxSlipAngle * Rotations.Deg2Rad;
        if (MathF.Abs(slip) <= limit) return 0f;
        float push = SlipStiffness * (slip - MathF.Sign(slip) * limit);
        return push * localSpin.Y >= 0f || MathF.Abs(localSpin.Y) < 0.3f ? push : push * 0.3f;
    }
}
