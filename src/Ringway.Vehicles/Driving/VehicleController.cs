using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;

namespace Ringway.Vehicles;

/// <summary>
/// The vehicle root. Every physics step it reads the driver's inputs, casts the wheels, runs the engine through
/// the transmission, and pushes the body with suspension, tyre, drag and boost forces; then its helpers (the
/// driving assist and the flip control) have their say. Inputs are set through the Set… operations, clamped.
/// </summary>
public sealed class VehicleController : Behaviour
{
    /// <summary>Front wheel lock at a standstill, degrees.</summary>
    public float MaxSteerAngle = 34f;
    /// <summary>Speed, m/s, at which the lock has fallen to half, so the car holds a line when fast.</summary>
    public float SteerHalvingSpeed = 14f;
    /// <summary>Shares of full lock per second the wheels turn towards the input, and back to centre.</summary>
    public float SteerRate = 4f;
    public float SteerReturnRate = 7f;
    /// <summary>All four brakes at full pedal, newtons; the front takes <see cref="FrontBrakeShare"/>.</summary>
    public float BrakeForce = 14_000f;
    public float FrontBrakeShare = 0.6f;
    /// <summary>Force each hand-braked wheel drags with when locked, newtons.</summary>
    public float HandBrakeForce = 4_000f;
    /// <summary>Share of side grip a locked hand-braked wheel keeps: low, so the tail slides.</summary>
    public float HandBrakeGrip = 0.35f;
    /// <summary>Air drag, newtons per (m/s)².</summary>
    public float DragCoefficient = 0.9f;
    /// <summary>Downforce, newtons per (m/s)² of forward speed, pressing the car into the road at speed.</summary>
    public float DownforceCoefficient = 1.6f;
    public float RollingResistance = 0.015f;
    /// <summary>Share of the engine's work that reaches the wheels.</summary>
    public float DrivelineEfficiency = 0.9f;
    /// <summary>Tyre side forces act this share of the way from the contact up to the centre of mass, which keeps hard cornering from rolling the car.</summary>
    public float TyreForceLift = 0.6f;
    /// <summary>The brake pedal stops the car and then drives it backwards; throttle does the reverse.</summary>
    public bool BrakeIsReverse = true;
    /// <summary>Below this speed, m/s, the brake pedal turns into reverse (and the throttle back into drive).</summary>
    public float ReverseSwitchSpeed = 1f;
    /// <summary>
    /// The most a hit may add to the car's speed in one physics step, m/s, and the fastest it may ever go or spin
    /// (given to its body): a ram from a chaser or a hazard's blow shoves the car, it does not fling it across the map.
    /// </summary>
    public float MaxImpactGain = 12f;
    /// <summary>Speed on the flat at full power, m/s: what the car is geared and its drag set for.</summary>
    public float TopSpeed = 49f;
    public float MaxSpeed = 90f;
    public float MaxSpin = 12f;

    Wheel[] _wheels = [];
    Vector3[] _mounts = [];
    RaycastFilter _filter = null!;
    /// <summary>What the wheels' rays can meet this step, gathered once for all four.</summary>
    readonly RayNeighbourhood _ground = new();
    bool _reversing;
    float _steerShare;
    float _wheelbase = 2.6f;
    float _grip = 1f;
    const float Gravity = 9.81f;
    Vector3 _start;
    Quaternion _startRotation = Quaternion.Identity;

    public Rigidbody Body { get; private set; } = null!;
    public Transmission? Transmission { get; private set; }
    public Motor? Motor { get; private set; }
    public SteeringPresets? Presets { get; private set; }
    public DrivingAssist? Assist { get; private set; }
    public FlipControl? Flip { get; private set; }
    public IReadOnlyList<Wheel> Wheels => _wheels;

    public float Throttle { get; private set; }
    public float Brake { get; private set; }
    public float HandBrake { get; private set; }
    /// <summary>−1 full left … 1 full right; the wheels follow it at <see cref="SteerRate"/>.</summary>
    public float Steer { get; private set; }
    /// <summary>Air control: positive turns the nose right.</summary>
    public float Yaw { get; private set; }
    /// <summary>Air control: positive drops the nose (towards a front flip).</summary>
    public float Pitch { get; private set; }
    /// <summary>Boost wanted; the motor applies it while its reserve lasts.</summary>
    public bool Boost { get; set; }

    /// <summary>Speed, m/s (the magnitude of the body's velocity).</summary>
    public float Speed => Body.Velocity.Length();
    /// <summary>Speed along the car's forward axis, m/s, negative when rolling backwards.</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Transform.Forward);
    public int GroundedWheels { get; private set; }
    /// <summary>The grip of the ground under the wheels as a share of a dry road's; kept from the last touch while in the air.</summary>
    public float SurfaceGrip { get; private set; } = 1f;
    public bool IsAirborne => GroundedWheels == 0;
    /// <summary>The tyres' friction coefficient, the average of the wheels'.</summary>
    public float TyreGrip => _grip;
    /// <summary>True while the pedals are swapped because the car is backing up.</summary>
    public bool IsReversing => _reversing;
    /// <summary>Where the car was when it was created.</summary>
    public Vector3 StartPosition => _start;
    public Quaternion StartRotation => _startRotation;

    public void SetThrottle(float value) => Throttle = Clamp01(value);
    public void SetBrake(float value) => Brake = Clamp01(value);
    public void SetHandBrake(float value) => HandBrake = Clamp01(value);
    public void SetSteer(float value) => Steer = ClampSigned(value);
    public void SetYaw(float value) => Yaw = ClampSigned(value);
    public void SetPitch(float value) => Pitch = ClampSigned(value);

    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
    static float ClampSigned(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    protected override void OnCreate()
    {
        Body = Owner.Get<Rigidbody>() ?? throw new InvalidOperationException($"The car '{Name}' has no rigid body");
        Body.KeepAwake = true;
        Body.MaxSpeedGainPerStep = MaxImpactGain;
        Body.MaxSpeed = MaxSpeed;
        Body.MaxAngularSpeed = MaxSpin;
        _wheels = Owner.GetAllInChildren<Wheel>(includeInactive: true).ToArray();
        _mounts = new Vector3[_wheels.Length];
        Transmission = Owner.GetInChildren<Transmission>(true);
        Motor = Owner.GetInChildren<Motor>(true);
        Presets = Owner.GetInChildren<SteeringPresets>(true);
        Assist = Owner.GetInChildren<DrivingAssist>(true);
        Flip = Owner.GetInChildren<FlipControl>(true);
        _filter = new RaycastFilter();
        _filter.IgnoredBodies.Add(Body);
        float front = 0, rear = 0;
        foreach (var w in _wheels)
            if (w.IsFront) front = Math.Max(front, w.Transform.LocalPosition.Z);
            else rear = Math.Min(rear, w.Transform.LocalPosition.Z);
        if (front - rear > 0.5f) _wheelbase = front - rear;
        if (_wheels.Length > 0)
        {
            _grip = 0f;
            foreach (var w in _wheels) _grip += w.Grip / _wheels.Length;
        }
        _start = Transform.Position;
        _startRotation = Transform.Rotation;
    }

    /// <summary>Raised after <see cref="PlaceAt"/>: the car's speed was set, not changed by a hit.</summary>
    public event Action? Placed;

    /// <summary>Puts the car at a place, standing still, with the engine and the suspension settled.</summary>
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        _reversing = false;
        _steerShare = 0f;
        Transmission?.ResetState();
        Motor?.ResetState();
        foreach (var w in _wheels) w.ResetState();
        Placed?.Invoke();
    }

    /// <summary>Places the wheels' mounts and gathers what their rays can meet: one walk of the world's colliders instead of one a wheel.</summary>
    void GatherGround(Vector3 down)
    {
        var toWorld = Transform.LocalToWorld;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < _wheels.Length; i++)
        {
            var mount = Vector3.Transform(_wheels[i].Transform.LocalPosition, toWorld);
            _mounts[i] = mount;
            var end = mount + down * _wheels[i].RayLength;
            min = Vector3.Min(min, Vector3.Min(mount, end));
            max = Vector3.Max(max, Vector3.Max(mount, end));
        }
        // A hair round the rays, so that rounding at the box's faces cannot leave out what a ray grazes.
        var slack = new Vector3(0.01f);
        Owner.Scene!.Physics.Gather(_ground, min - slack, max + slack, _filter);
    }

    /// <summary>The ray filter that skips the car's own colliders; shared with the car's helpers.</summary>
    internal RaycastFilter OwnBodyFilter => _filter;

    /// <summary>
    /// The yaw rate the steering asks for at this speed, radians per second, but no more than the tyres' grip can
    /// turn the car at (for the assist: yaw beyond it is a spin, not a turn).
    /// </summary>
    internal float SteeredYawRate(float forwardSpeed)
    {
        float front = _steerShare * CurrentLock(MathF.Abs(forwardSpeed)) * Rotations.Deg2Rad;
        float rear = front * RearSteerShare;
        float geometric = forwardSpeed * (MathF.Tan(front) - MathF.Tan(rear)) / _wheelbase;
        float gripLimit = 1.15f * _grip * Gravity / Math.Max(1f, MathF.Abs(forwardSpeed));
        return Math.Clamp(geometric, -gripLimit, gripLimit);
    }

    internal float RearSteerShare => Presets is { IsActiveAndEnabled: true } p ? p.RearSteerShare : 0f;

    float CurrentLock(float speed) => MaxSteerAngle * SteerHalvingSpeed / (SteerHalvingSpeed + speed);

    protected override void OnPhysicsStep()
    {
        float dt = Time.FixedStep;
        var rotation = Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var velocity = Body.Velocity;
        float forwardSpeed = Vector3.Dot(velocity, forward);
        float speed = velocity.Length();

        FollowSteering(dt);
        ChooseDirection(forwardSpeed, out float drive, out float brake);

        GatherGround(-up);
        int grounded = 0, drivenGrounded = 0, driven = 0;
        float drivenRoll = 0f, surface = 0f;
        for (int i = 0; i < _wheels.Length; i++)
        {
            var w = _wheels[i];
            var mount = _mounts[i];
            if (w.Driven) driven++;
            if (!w.Probe(_ground, mount, -up, dt)) continue;
            grounded++;
            surface += w.SurfaceGrip;
            Body.AddForceAtPosition(up * w.Load, w.ContactPoint);
            if (w.Driven)
            {
                drivenGrounded++;
                drivenRoll += Vector3.Dot(Body.GetPointVelocity(w.ContactPoint), forward) / w.Radius;
            }
        }
        GroundedWheels = grounded;
        if (grounded > 0) SurfaceGrip = surface / grounded;

        float wheelTorque = Drivetrain(dt, drive, drivenGrounded > 0 ? drivenRoll / drivenGrounded : float.NaN, drivenGrounded > 0);
        float frontSteer = _steerShare * CurrentLock(MathF.Abs(forwardSpeed));
        float rearSteer = frontSteer * RearSteerShare;
        float cornerMass = Body.Mass / Math.Max(1, _wheels.Length);
        var centre = Vector3.Transform(Body.CenterOfMass, Transform.LocalToWorld);

        for (int i = 0; i < _wheels.Length; i++)
        {
            var w = _wheels[i];
            w.SteerAngle = w.IsFront ? frontSteer : rearSteer;
            if (!w.IsGrounded)
            {
                // In the air a driven wheel turns with the engine under throttle; otherwise it slowly runs down.
                w.SpinSpeed = w.Driven && drive > 0.05f && Transmission is { DriveRatio: not 0f } t && Motor != null
                    ? Motor.Rpm * (MathF.PI / 30f) / t.DriveRatio
                    : w.SpinSpeed * 0.99f;
                w.SlideSpeed = 0f;
                continue;
            }
            float driveForce = w.Driven ? wheelTorque / (driven * w.Radius) : 0f;
            float brakeForce = brake * BrakeForce * (w.IsFront ? FrontBrakeShare : 1f - FrontBrakeShare) * 0.5f;
            TyreForces(w, forward, up, centre, cornerMass, driveForce, brakeForce, dt);
        }

        if (grounded >= 2)
        {
            float f = Math.Max(0f, forwardSpeed);
            Body.AddForce(-up * (DownforceCoefficient * f * f));
        }
        Body.AddForce(-velocity * (DragCoefficient * speed));

        if (Motor != null && Motor.StepBoost(dt, Boost))
            Body.AddForce(forward * (Motor.BoostAcceleration * Body.Mass));

        if (Assist is { IsActiveAndEnabled: true }) Assist.Steady(this, dt);
        if (Flip is { IsActiveAndEnabled: true }) Flip.Step(this, dt);
    }

    void FollowSteering(float dt)
    {
        float rate = MathF.Abs(Steer) < MathF.Abs(_steerShare) || Steer * _steerShare < 0 ? SteerReturnRate : SteerRate;
        float step = rate * dt;
        _steerShare = Math.Clamp(Steer, _steerShare - step, _steerShare + step);
    }

    /// <summary>Works out which pedal drives and which brakes, swapping them while backing up when the brake doubles as reverse.</summary>
    void ChooseDirection(float forwardSpeed, out float drive, out float brake)
    {
        drive = Throttle;
        brake = Brake;
        if (Transmission == null) return;
        if (!BrakeIsReverse)
        {
            _reversing = Transmission.IsReverse;
            return;
        }
        if (!_reversing && Brake > 0.1f && Throttle < 0.1f && forwardSpeed < ReverseSwitchSpeed)
        {
            _reversing = true;
            Transmission.SelectReverse(true);
        }
        else if (_reversing && Throttle > 0.1f && forwardSpeed > -ReverseSwitchSpeed)
        {
            _reversing = false;
            Transmission.SelectReverse(false);
        }
        if (_reversing) (drive, brake) = (Brake, Throttle);
    }

    /// <summary>Runs the transmission and the engine; returns the torque at the driven wheels together, newton-metres.</summary>
    float Drivetrain(float dt, float throttle, float wheelRoll, bool coupled)
    {
        if (Motor == null) return 0f;
        if (Transmission == null) { Motor.StepFree(dt, throttle); return 0f; }
        float wheelRpm = float.IsNaN(wheelRoll) ? 0f : wheelRoll * 30f / MathF.PI;
        Transmission.Step(dt, wheelRpm, throttle, coupled, Motor);
        float selected = Transmission.SelectedRatio;
        if (selected == 0f || !coupled)
        {
            Motor.StepFree(dt, throttle);
            return 0f;
        }
        float ratio = Transmission.DriveRatio;
        // Mid-shift no drive gets through, but the engine already swings to the new gear's speed.
        float engineTorque = Motor.StepCoupled(dt, Math.Max(0f, wheelRpm * selected), ratio == 0f ? 0f : throttle);
        return engineTorque * ratio * DrivelineEfficiency;
    }

    void TyreForces(Wheel w, Vector3 carForward, Vector3 carUp, Vector3 centre, float cornerMass, float driveForce, float brakeForce, float dt)
    {
        var n = w.ContactNormal;
        var heading = w.SteerAngle == 0f ? carForward : Vector3.Transform(carForward, Quaternion.CreateFromAxisAngle(carUp, w.SteerAngle * Rotations.Deg2Rad));
        var along = heading - n * Vector3.Dot(heading, n);
        if (along.LengthSquared() < 1e-6f) return;
        along = Vector3.Normalize(along);
        var side = Vector3.Cross(n, along);

        var pointVelocity = Body.GetPointVelocity(w.ContactPoint);
        float vLong = Vector3.Dot(pointVelocity, along);
        float vSide = Vector3.Dot(pointVelocity, side);
        float locked = w.HandBraked ? HandBrake : 0f;
        float grip = w.Grip * w.SurfaceGrip * w.Load * (1f - locked * (1f - HandBrakeGrip));

        // Forces that would stop the contact sliding within this step: the most the brakes or the tyre may use at a crawl.
        float stopLong = MathF.Abs(vLong) * cornerMass / dt;
        float stopSide = -vSide * cornerMass / dt;

        float resist = Math.Min(stopLong, brakeForce + locked * HandBrakeForce + RollingResistance * w.Load);
        float fLong = driveForce - MathF.Sign(vLong) * resist;

        float slip = MathF.Atan2(vSide, Math.Max(MathF.Abs(vLong), 1f));
        float fSide = -grip * Math.Clamp(slip / w.PeakSlip, -1f, 1f);
        if (MathF.Abs(stopSide) < MathF.Abs(fSide)) fSide = stopSide;

        // The tyre's grip is one budget shared between pushing and cornering. At the front both give way together,
        // so braking into a bend runs the car wide; at the rear the brakes and the drive take only what cornering
        // leaves (as anti-lock brakes and traction control would), so the tail stays behind the nose. A locked
        // hand-braked wheel is the exception: it slides, as the player asked; so does a rear wheel a steering preset
        // turns, which is there to swing the tail.
        float total = MathF.Sqrt(fLong * fLong + fSide * fSide);
        float sliding = 0f;
        if (total > grip && total > 0f)
        {
            if (w.IsFront || locked > 0.5f || w.SteerAngle != 0f)
            {
                float scale = grip / total;
                fLong *= scale;
                fSide *= scale;
            }
            else
            {
                fSide = Math.Clamp(fSide, -grip, grip);
                float left = MathF.Sqrt(Math.Max(0f, grip * grip - fSide * fSide));
                fLong = Math.Clamp(fLong, -left, left);
            }
            sliding = 1f - grip / total;
        }

        var at = w.ContactPoint + carUp * (Vector3.Dot(centre - w.ContactPoint, carUp) * TyreForceLift);
        // Only the side force is lifted; along the wheel the push stays at the road so braking still dips the nose.
        Body.AddForceAtPosition(side * fSide, at);
        Body.AddForceAtPosition(along * fLong, w.ContactPoint);

        float roll = vLong / w.Radius;
        w.SpinSpeed = locked > 0.5f ? 0f : w.Driven && driveForce * vLong >= 0f ? roll * (1f + sliding) : roll;
        w.SlideSpeed = MathF.Abs(vSide) + (locked > 0.5f ? MathF.Abs(vLong) : 0f) + sliding * 10f;
    }
}
