using System.Numerics;
using Ringway.Engine;
using Ringway.Game.Track;
using Ringway.Vehicles;

namespace Ringway.Game.Driving;

/// <summary>
/// The car's input reader: every physics step it feeds the scene's <see cref="MobileInput"/> pedals and boost into
/// the car and, in tilt mode, steers and turns it in the air from the device's tilt. The tilt steering also
/// answers to how fast the tilt changes, so a flick of the wrist bites at once.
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

        if (!useAccelerometer)
        {
            // Leaving tilt mode lets go of what the tilt held, or the car would keep turning with no hand on it.
            if (_calibrated)
            {
                vp.SetSteer(0);
                vp.SetYaw(0);
                vp.SetPitch(0);
                _calibrated = false;
            }
            return;
        }
        if (!_calibrated)
        {
            _neutral = a;
            _calibrated = true;
        }
        vp.SetSteer((a.X + accelerationDelta.X * deltaFactor) * steerFactor);
        vp.SetYaw(a.X * flipFactor);
        vp.SetPitch(-((a.Z - _neutral.Z) * flipFactor));
    }
}
