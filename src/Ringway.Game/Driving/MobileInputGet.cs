using System.Numerics;
using Ringway.Engine;
using Ringway.Game.Track;
using Ringway.Vehicles;

namespace Ringway.Game.Driving;

/// <summary>
/// The car's input reader: every physics step it feeds the scene's <see cref="MobileInput"/> pedals and boost into
/// the car and, in tilt mode, steers and turns it in the air from the device's tilt; in button mode the pedals and
/// the steering buttons turn it in the air. The tilt steering also answers to how fast the tilt changes, so a
/// flick of the wrist bites at once.
/// </summary>
public sealed class MobileInputGet : Behaviour
{
    public float steerFactor = 1;
    public float flipFactor = 1;
    public bool useAccelerometer = true;
    public float deltaFactor = 10;
    public Vector3 accelerationPrev, accelerationDelta;

    VehicleController? vp;
    MobileInput? setter;
    // The device's tilt when tilt mode came on: nose-up and nose-down are measured from how the player holds it,
    // so a phone held still turns the car in the air neither way.
    Vector3 _neutral;
    bool _calibrated;

    /// <summary>The resting tilt that air pitch is measured from, once tilt mode has run a step.</summary>
    public Vector3? Neutral => _calibrated ? _neutral : null;

    protected override void OnStart()
    {
        if (Engine.FindWithTag(DrivingLevel.CanvasTag)?.Get<MobileInput>() is { } controls) useAccelerometer = controls._Accelerometer;
        vp = SceneObject.Get<VehicleController>();
        setter = Engine.FindFirst<MobileInput>();
    }

    protected override void OnPhysicsStep()
    {
        if (!setter.IsAlive() || vp == null) return;
        var a = Input.Acceleration;
        accelerationDelta = a - accelerationPrev;
        accelerationPrev = a;

        vp.SetThrottle(setter.accel);
        vp.SetBrake(setter.brake);
        vp.SetHandBrake(setter.ebrake);
        vp.Boost = setter.boost;

        if (vp.Flip is { } flip) flip.RollFromSteering = useAccelerometer;
        if (!useAccelerometer)
        {
            // Leaving tilt mode lets go of what the tilt held, or the car would keep turning with no hand on it.
            if (_calibrated)
            {
                vp.SetSteer(0);
                _calibrated = false;
            }
            // In the air the pedals pitch the car (throttle drops the nose, brake lifts it) and the steering
            // buttons turn it flat, so the buttons alone do flips and spins. On the ground these do nothing.
            vp.SetPitch(setter.accel - setter.brake);
            vp.SetYaw(vp.Steer);
            return;
        }
        if (!_calibrated)
        {
            _neutral = a;
            _calibrated = true;
        }
        // Tipping sideways steers on the ground and rolls in the air, nothing more; tipping forward and back pitches,
        // measured as an angle from how the phone was held so nose-down and nose-up are equally strong.
        vp.SetSteer((a.X + accelerationDelta.X * deltaFactor) * steerFactor);
        vp.SetYaw(0);
        vp.SetPitch((TipAngle(_neutral) - TipAngle(a)) / FullPitchTip * flipFactor);
    }

    /// <summary>Tip forward or back, radians, that gives full pitch in the air.</summary>
    public const float FullPitchTip = 0.5f;

    /// <summary>How far the phone is tipped back from lying flat, radians, from gravity in its axes.</summary>
    static float TipAngle(Vector3 a) => MathF.Atan2(-a.Y, -a.Z);
}
