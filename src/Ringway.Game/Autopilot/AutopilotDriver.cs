using System.Numerics;
using System.Runtime.CompilerServices;
using Ringway.Engine;
using Ringway.Game.Course;
using Ringway.Game.Driving;
using Ringway.Vehicles;

namespace Ringway.Game.Autopilot;

/// <summary>
/// Drives the player's car through the ring course with the controls a player has: it works the scene's
/// <see cref="MobileInput"/> (throttle, brake, hand brake, steering held part way) as a thumb would, so the drive
/// takes the same path into the car. It follows a smooth line through the rings in order
/// (<see cref="CoursePath"/>), brakes in time for the bends of that line, times the moving hazards ahead by
/// slowing or waiting for them, and puts the car back at the last ring it passed on its wheels when it is stuck,
/// on its back or has fallen off. Tests and benchmarks use it to prove a course can be driven; `--autopilot`
/// turns it on. Every choice of input is made in <see cref="Decide"/>.
/// </summary>
public sealed class AutopilotDriver : Behaviour
{
    /// <summary>How far ahead along the line the car aims, metres, plus <see cref="LookAheadPerSpeed"/> seconds of travel.</summary>
    public float LookAhead = 6f;
    public float LookAheadPerSpeed = 0.3f;
    /// <summary>Angle to the aim point, degrees, that takes full steering.</summary>
    public float FullSteerAngle = 25f;
    /// <summary>Seconds of the aim angle's rate of change added to it: damps the weave about the line.</summary>
    public float SteerDamping = 0.4f;
    /// <summary>
    /// Share of the car's own limits (its tyres' sideways grip in a bend, its brakes or tyres when stopping, on the
    /// ground under it) that it drives to: room for the line it misses and the bumps. A grippier car corners
    /// faster; every car brakes within what it can.
    /// </summary>
    public float LimitShare = 0.64f;
    public float StuckSeconds = 3f;

    /// <summary>How many times the car has been put back on the course.</summary>
    public int Recoveries { get; private set; }

    /// <summary>The inputs chosen for one physics step.</summary>
    public readonly record struct Controls(float Throttle, float Brake, float Steer, float HandBrake = 0f);

    /// <summary>Physics steps between looks at the hazards ahead.</summary>
    public int HazardCheckInterval = 4;
    /// <summary>Full-throttle acceleration from a standstill first counted on when timing a hazard, m/s²; it falls with speed and is then learnt from the car.</summary>
    public float StartAcceleration = 5.5f;
    /// <summary>Seconds it waits for a hazard before it drives on regardless, for a while, as an impatient player would.</summary>
    public float Patience = 6f;
    public float PushOnSeconds = 2f;

    VehicleMenu? _spawner;
    MobileInput? _controls;
    timeLevel? _clock;
    LevelManager? _course;
    float _stuck, _fallen;
    float _lastAngle = float.NaN;
    CarRecovery? _recovery;
    HazardForesight? _hazards;
    CoursePath? _path;
    int _sinceHazardCheck;
    float _pace = float.PositiveInfinity;
    float _waited, _pushOn;
    float _pull = float.NaN, _lastSpeed;
    bool _fullThrottle;
    float[]? _bendLimits;
    (VehicleController? Car, (Vector3 Centre, Vector3 Half) Shape) _body;

    protected override void OnStart()
    {
        _spawner = Engine.FindFirst<VehicleMenu>();
        _controls = Engine.FindFirst<MobileInput>();
        _clock = Engine.FindFirst<timeLevel>();
        _course = Engine.FindFirst<LevelManager>();
        _recovery = Engine.FindFirst<CarRecovery>();
        _hazards = Owner.Scene is { } scene ? HazardForesight.Gather(scene) : null;
        if (_course != null && _course.ringPosition.Count >= 2) _path = new CoursePath(_course.ringPosition);
    }

    // A timed level waits, frozen, behind its welcome pop-up: press start, as a player would. Frames run while
    // the game stands still; physics steps do not.
    protected override void OnFrame()
    {
        if (_clock is { levelStarted: false, welcomePopUp.ActiveSelf: true } clock) clock.isLevelStarted(true);
    }

    // A car is spawned in a frame's every-frame hooks: it is measured in the same frame (the level's first),
    // not in the middle of the drive.
    protected override void OnLateFrame()
    {
        if (_spawner?.Vehicle is { } car && _hazards is { MoverCount: > 0 }) Measure(car);
    }

    void Measure(VehicleController car)
    {
        if (_body.Car == car) return;
        _body = (car, HazardForesight.BodyOf(car.Owner));
        SizeBendLimits(car);
    }

    /// <summary>Room for the bend limits of the line as far as this car drives within the hazards' horizon, made when the car is measured rather than mid-drive.</summary>
    void SizeBendLimits(VehicleController car)
    {
        int count = (int)MathF.Ceiling(car.TopSpeed * HazardForesight.Horizon / Pace.LimitSpacing) + 1;
        if (_bendLimits?.Length != count) _bendLimits = new float[count];
    }

    protected override void OnPhysicsStep()
    {
        var car = _spawner?.Vehicle;
        var input = _controls;
        if (car == null || input == null) return;
        // The controls are the way in: the car's reader must take them, tilt must not steer over the buttons,
        // and the desk's keyboard driver (the editor's) must not drive at the same time.
        if (car.Owner.Get<MobileInputGet>() is { } reader)
        {
            reader.Enabled = true;
            reader.useAccelerometer = false;
        }
        if (car.Owner.Get<KeyboardDriver>() is { Enabled: true } keys) keys.Enabled = false;

        LearnPull(car);
        var controls = Decide(car);
        _fullThrottle = controls.Throttle >= 1f && controls.Brake == 0f;
        input.SetAccel(controls.Throttle);
        input.SetBrake(controls.Brake);
        input.SetEbrake(controls.HandBrake);
        input.LR_Control(controls.Steer);

        if (NeedsRecovery(car)) Recover(car);
    }

    /// <summary>The throttle, brake and steering for this step.</summary>
    Controls Decide(VehicleController car)
    {
        var position = car.Transform.Position;
        // Without a course (free driving, the first run) it cruises in a wide circle, so the scene gets driven.
        if (_course == null || _path == null || _path.Count < 2) return new Controls(0.6f, 0f, 0.35f);
        int current = _course.collectedRings;
        var rings = _course.ringPosition;
        if (current >= rings.Count) return new Controls(0f, 1f, 0f);

        // In the air the steering would roll the car: hands off it.
        if (car.IsAirborne) return new Controls(1f, 0f, 0f);

        float speed = car.Speed;
        float at = _path.Locate(position, current);
        float ahead = LookAhead + LookAheadPerSpeed * speed;
        var aim = _path.PointAt(at + ahead);
        // Gone past the ring without passing through it: turn back for it.
        var goal = rings[current];
        float ringAt = _path.RingDistance(current);
        if (at >= ringAt - 0.5f && Vector3.Dot(Flat(position - goal), _path.DirectionAt(ringAt)) > 3f) aim = goal;

        float angle = HeadingTo(car, aim);
        // The angle's rate of change damps the steering, so the car settles on the line instead of weaving about it.
        float rate = float.IsNaN(_lastAngle) ? 0f : Math.Clamp((angle - _lastAngle) / Time.FixedStep, -200f, 200f);
        _lastAngle = angle;
        float steer = Math.Clamp((angle + SteerDamping * rate) / FullSteerAngle, -1f, 1f);

        float safe = SafeSpeed(at, speed, CorneringLimit(car), BrakingLimit(car));
        float pace = HazardPace(car);
        if (pace < safe)
        {
            // Stopped, it holds on the hand brake: the foot brake would back it up.
            if (pace == 0f && speed < 1.5f) return new Controls(0f, 0f, steer, 1f);
            if (speed > pace + 0.5f) return new Controls(0f, 1f, steer);
            return new Controls(speed < pace - 0.5f ? 1f : 0.3f, 0f, steer);
        }
        // Facing away from where it must go, it slows so the turn stays on the road.
        bool turning = MathF.Abs(angle) > 50f && speed > 12f;
        if (turning || speed > safe) return new Controls(0f, 0.8f, steer);
        return new Controls(MathF.Abs(angle) > 90f ? 0.5f : 1f, 0f, steer);
    }

    /// <summary>
    /// Learns how hard this car pulls at full throttle on the ground, as a standstill acceleration that falls by
    /// an eighth of the speed, so hazards are timed with the car it really drives.
    /// </summary>
    void LearnPull(VehicleController car)
    {
        float speed = car.ForwardSpeed;
        if (_fullThrottle && car.GroundedWheels == 4 && speed > 2f && speed < 40f)
        {
            float sample = (speed - _lastSpeed) / Time.FixedStep + speed / 8f;
            if (sample > 1f && sample < 15f) _pull = float.IsNaN(_pull) ? sample : _pull + 0.02f * (sample - _pull);
        }
        _lastSpeed = speed;
    }

    /// <summary>
    /// The sideways and the braking acceleration it asks of this car here, m/s², from the car's own tyres and
    /// brakes; on snow and ice the tyres hold less, in bends and under braking alike.
    /// </summary>
    float CorneringLimit(VehicleController car) => LimitShare * car.TyreGrip * car.SurfaceGrip * Gravity;

    float BrakingLimit(VehicleController car) =>
        LimitShare * MathF.Min(car.BrakeForce / car.Body.Mass, car.TyreGrip * car.SurfaceGrip * Gravity);

    const float Gravity = 9.81f;

    /// <summary>
    /// The fastest the car may go here and still brake in time for every bend ahead within its braking distance,
    /// taking each bend no faster than the tyres' sideways grip allows.
    /// </summary>
    // This and BendLimits walk the line every step: compiled fully optimized at once, as HazardForesight's loops.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float SafeSpeed(float at, float speed, float cornerGrip, float braking)
    {
        float reach = speed * speed / (2 * braking) + speed * 0.3f + 4f;
        float safe = float.MaxValue;
        int cursor = -1;
        for (float d = 0; d <= reach; d += 2f)
        {
            float bend = _path!.CurvatureAt(at + d, ref cursor);
            if (bend < 1e-4f) continue;
            float corner = MathF.Sqrt(cornerGrip / bend);
            safe = MathF.Min(safe, MathF.Sqrt(corner * corner + 2 * braking * MathF.Max(0f, d - speed * 0.3f)));
        }
        return safe;
    }

    /// <summary>
    /// The speed to hold for the moving hazards ahead, or infinity to drive on freely: the fastest of a few
    /// paces (full throttle, steady cruising speeds, stopping), each held no faster than the bends on the way allow,
    /// that meets no hazard within the look ahead; when every pace meets one, the one that meets it last. Looked at
    /// every few steps; the answer holds in between. A car that has waited too long drives on regardless for a
    /// while, as an impatient player would.
    /// </summary>
    float HazardPace(VehicleController car)
    {
        // Held back and all but stopped: that is waiting, whether it stands still or creeps. A hazard that seems
        // clear for a moment does not start the wait over; only getting going does.
        _waited = car.Speed >= 3f ? 0f : _pace < float.PositiveInfinity ? _waited + Time.FixedStep : _waited;
        if (_waited > Patience) _pushOn = PushOnSeconds;
        if (_pushOn > 0) _pushOn -= Time.FixedStep;
        if (_hazards == null || _hazards.MoverCount == 0 || car.GroundedWheels < 2 || _pushOn > 0) return _pace = float.PositiveInfinity;
        if (++_sinceHazardCheck < HazardCheckInterval) return _pace;
        _sinceHazardCheck = 0;
        if (_path == null || _course == null) return _pace = float.PositiveInfinity;
        var position = car.Transform.Position;
        float speed = MathF.Max(0f, car.ForwardSpeed);
        Measure(car);
        // The car is foreseen on the course's line, where it steers, at its own height.
        var line = new CourseLine(_path, _path.Locate(position, _course.collectedRings), position.Y);
        if (!_hazards.LookAround(_body.Shape, line)) return _pace = float.PositiveInfinity;
        float pull = float.IsNaN(_pull) ? StartAcceleration : _pull;
        // Each pace is foreseen as it will be driven: no faster than the bends on the way allow.
        float fastest = BendLimits(line.From, car);
        float tried = float.NaN, latest = 0f, best = float.PositiveInfinity;
        foreach (var pace in Paces)
        {
            float target = MathF.Min(pace, fastest);
            if (target == tried) continue;
            tried = target;
            float contact = _hazards.FirstContact(speed, new Pace(pace, pull, BrakingLimit(car), _bendLimits), car.TopSpeed);
            if (float.IsPositiveInfinity(contact)) return _pace = pace;
            if (contact > latest) (latest, best) = (contact, pace);
        }
        // Caught whatever it does: the pace that meets the hazard last, which leaves the most time to find a way.
        return _pace = best;
    }

    /// <summary>
    /// Fills <see cref="_bendLimits"/> with the fastest the car may go at each point of the line from
    /// <paramref name="at"/> as far as it can drive within the hazards' horizon, so that it can still brake for every
    /// bend after it; returns the fastest of them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float BendLimits(float at, VehicleController car)
    {
        SizeBendLimits(car);
        int count = _bendLimits!.Length;
        float cornerGrip = CorneringLimit(car), braking = BrakingLimit(car);
        // The bends first, read walking on along the line; then from the far end back: each point holds to its own
        // bend, or to what braking leaves for the next point's.
        int cursor = -1;
        for (int i = 0; i < count; i++) _bendLimits[i] = _path!.CurvatureAt(at + i * Pace.LimitSpacing, ref cursor);
        float next = float.PositiveInfinity, fastest = 0f;
        for (int i = count - 1; i >= 0; i--)
        {
            float bend = _bendLimits[i];
            float corner = bend < 1e-4f ? float.PositiveInfinity : MathF.Sqrt(cornerGrip / bend);
            next = MathF.Min(corner, MathF.Sqrt(next * next + 2 * braking * Pace.LimitSpacing));
            _bendLimits[i] = next;
            fastest = MathF.Max(fastest, next);
        }
        return fastest;
    }

    /// <summary>Full throttle, then steady speeds, then stopping, in m/s.</summary>
    static readonly float[] Paces = [float.PositiveInfinity, 20f, 12f, 6f, 0f];

    bool NeedsRecovery(VehicleController car)
    {
        float dt = Time.FixedStep;
        // Waiting for a hazard is not being stuck.
        _stuck = car.Speed < 1.5f && _pace >= 3f ? _stuck + dt : 0f;
        _fallen = _recovery != null && _recovery.IsOffCourse(car) ? _fallen + dt : 0f;
        bool upsideDown = Vector3.Dot(car.Transform.Up, Vector3.UnitY) < 0.2f && car.Speed < 3f;
        return _stuck > StuckSeconds || upsideDown || _fallen > 0.5f;
    }

    /// <summary>
    /// Back to the last ring passed, facing the next one, as a player would retry a missed jump; straight to the
    /// recovery, not the repair button, which also asks for an interstitial.
    /// </summary>
    void Recover(VehicleController car)
    {
        Recoveries++;
        _stuck = 0;
        _fallen = 0;
        if (_recovery != null) _recovery.PutBack();
        else car.Owner.Get<VehicleDebug>()?.Repair();
    }

    /// <summary>Degrees from the car's heading to a point, positive to the right.</summary>
    static float HeadingTo(VehicleController car, Vector3 point)
    {
        // At speed the car goes where it is moving, which a slide takes away from where it points.
        var forward = car.ForwardSpeed > 5f ? Flat(car.Body.Velocity) : Flat(car.Transform.Forward);
        var to = Flat(point - car.Transform.Position);
        if (forward.LengthSquared() < 0.01f || to.LengthSquared() < 0.01f) return 0f;
        forward = Vector3.Normalize(forward);
        to = Vector3.Normalize(to);
        // Left-handed, Y up: a positive cross Y means the point is to the right.
        return MathF.Atan2(Vector3.Cross(forward, to).Y, Vector3.Dot(forward, to)) * (180f / MathF.PI);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
