using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;
using Ringway.Engine.Ui;
using Ringway.Game.Course;
using Ringway.Game.Track;
using Ringway.Vehicles;

namespace Ringway.Game.Driving;

/// <summary>
/// Gets the car back on the course. The repair (key, pad or button) rights a car that is still on the course
/// where it stands; a car that has left the course (fallen below the road, driven far away, down on the plain
/// ground beside a course of pieces, or falling through the air for seconds) is set down at the last ring passed, facing the next, at rest, behind a short fade. A car
/// below the level's kill height is put back the same way without being asked. It sits on the canvas object
/// beside the car spawner; in scenes without a course the spawn point stands in for the last ring.
/// </summary>
public sealed class CarRecovery : Behaviour
{
    /// <summary>Metres below the rings either side at which the car counts as fallen off the road.</summary>
    public float FallDepth = 4f;
    /// <summary>Metres from the line between the last ring and the next beyond which the car counts as lost.</summary>
    public float LostDistance = 60f;
    /// <summary>Seconds in the air, still falling, after which the car counts as fallen.</summary>
    public float FallSeconds = 3f;
    /// <summary>Height below every surface of the level: a car under it is put back at once.</summary>
    public float killHeight = float.NegativeInfinity;
    /// <summary>How far below a ring the road must be for the ring to be a place to restart from, metres.</summary>
    public float RingGroundReach = 7f;
    /// <summary>A ring over a kicker is no place to start from at rest: the car is set back on flat road before it, with this much run-up, metres.</summary>
    public float RunUp = 30f;
    /// <summary>A full-screen image that goes black when the car is put back and fades out again.</summary>
    public Image? fade;
    public float FadeSeconds = 0.5f;

    VehicleMenu? _spawner;
    LevelManager? _course;
    int _passed;
    Vector3 _retry;
    Vector3 _retryFacing = Vector3.UnitZ;
    // A ring passed in the air: the car's landing after it becomes the place to restart from.
    bool _landingPending;
    float _airborne;
    float _fadeLeft;
    readonly RaycastFilter _rays = new();

    /// <summary>How many times the car has been put back.</summary>
    public int PutBacks { get; private set; }
    /// <summary>Where the car is set down when put back, and the way it then faces.</summary>
    public Vector3 RetryPoint => _retry;
    public Vector3 RetryFacing => _retryFacing;

    protected override void OnStart()
    {
        _spawner = SceneObject.Get<VehicleMenu>() ?? Engine.FindFirst<VehicleMenu>();
        _course = Engine.FindFirst<LevelManager>();
        if (_spawner != null)
        {
            _retry = _spawner.spawnPoint;
            if (_spawner.spawnRot.LengthSquared() > 1e-4f) _retryFacing = _spawner.spawnRot;
        }
    }

    /// <summary>The repair: right the car where it is, or put it back on the course when it has left it.</summary>
    public void Repair()
    {
        if (_spawner?.Vehicle is not { } car) return;
        if (IsOffCourse(car) || OnGroundBesideTheCourse(car)) PutBack();
        else car.Owner.Get<VehicleDebug>()?.Repair();
    }

    /// <summary>
    /// On the level's plain ground where the place to restart from is on a track piece: over a wall or off the side
    /// of a low road, where righting the car in place would leave it outside the course's walls.
    /// </summary>
    bool OnGroundBesideTheCourse(VehicleController car) =>
        IsPlainGround(car, car.Transform.Position) && !IsPlainGround(car, _retry + VehicleWorld.Up);

    bool IsPlainGround(VehicleController car, Vector3 point) =>
        Road(car, point, out var hit) && hit.Collider.Owner.Name == TrackBuilder.GroundName;

    /// <summary>Sets the car down at the last ring passed (the spawn before the first), facing the next, at rest.</summary>
    public void PutBack()
    {
        if (_spawner?.Vehicle is not { } car || car.Owner.Get<VehicleDebug>() is not { } debug) return;
        debug.PlaceOnGround(_retry, _retryFacing);
        _airborne = 0f;
        _landingPending = false;
        PutBacks++;
        _fadeLeft = FadeSeconds;
        ShowFade();
    }

    /// <summary>Below the road between the last ring and the next, far from that stretch, or falling for seconds.</summary>
    public bool IsOffCourse(VehicleController car)
    {
        var position = car.Transform.Position;
        if (position.Y < killHeight) return true;
        if (_airborne > FallSeconds && car.Body.Velocity.Y < -1f) return true;
        if (_course is not { ringPosition.Count: >= 2 } course) return false;
        var rings = course.ringPosition;
        var last = rings[Math.Clamp(course.collectedRings - 1, 0, rings.Count - 1)];
        var next = rings[Math.Clamp(course.collectedRings, 0, rings.Count - 1)];
        if (position.Y < MathF.Min(MathF.Min(last.Y, next.Y), _retry.Y) - FallDepth) return true;
        return DistanceToStretch(position, last, next) > LostDistance;
    }

    protected override void OnPhysicsStep()
    {
        if (_spawner?.Vehicle is not { } car) return;
        _airborne = car.IsAirborne ? _airborne + Time.FixedStep : 0f;
        NoteRings(car);
        if (car.Transform.Position.Y < killHeight) PutBack();
    }

    protected override void OnFrame()
    {
        if (_fadeLeft <= 0f) return;
        _fadeLeft = Math.Max(0f, _fadeLeft - Time.UnscaledDeltaTime);
        ShowFade();
    }

    void ShowFade()
    {
        if (fade != null) fade.Color = new Color(0f, 0f, 0f, FadeSeconds > 0f ? _fadeLeft / FadeSeconds : 0f);
    }

    /// <summary>On each ring passed, the ring becomes the place to restart from, or, over a jump, where the car lands after it.</summary>
    void NoteRings(VehicleController car)
    {
        if (_course is not { ringPosition.Count: >= 2 } course) return;
        var rings = course.ringPosition;
        if (course.collectedRings != _passed)
        {
            _passed = course.collectedRings;
            if (_passed == 0) return;
            var ring = rings[_passed - 1];
            if (Road(car, ring, out _))
            {
                var back = Flat(_passed >= 2 ? rings[_passed - 2] - ring : -_retryFacing);
                _retry = IsFlat(car, ring, back) ? ring : BeforeTheKicker(car, ring, back);
                _retryFacing = FacingOnFrom(_retry, car);
                _landingPending = false;
            }
            else _landingPending = true;
        }
        if (_landingPending && car.GroundedWheels >= 3 && !IsOffCourse(car))
        {
            _retry = car.Transform.Position;
            _retryFacing = FacingOnFrom(_retry, car);
            _landingPending = false;
        }
    }

    /// <summary>From a place towards the current ring, flat; the car's heading when the course is done.</summary>
    Vector3 FacingOnFrom(Vector3 from, VehicleController car)
    {
        var rings = _course!.ringPosition;
        var towards = _passed < rings.Count ? rings[_passed] - from : car.Transform.Forward;
        towards.Y = 0f;
        return towards.LengthSquared() > 1e-4f ? towards : _retryFacing;
    }

    /// <summary>Back along the way the car came, past the slope, to the end of a flat run-up.</summary>
    Vector3 BeforeTheKicker(VehicleController car, Vector3 ring, Vector3 back)
    {
        var best = ring;
        float flatFrom = -1f;
        for (float d = 2f; d <= RunUp + 30f; d += 2f)
        {
            var p = ring + back * d;
            if (!Road(car, p, out _)) break;
            if (!IsFlat(car, p, back))
            {
                if (flatFrom >= 0f) break;
                continue;
            }
            if (flatFrom < 0f) flatFrom = d;
            best = p;
            if (d - flatFrom >= RunUp) break;
        }
        return best;
    }

    /// <summary>The road at a point and a couple of metres either way along the course lie level: no ramp here or just ahead.</summary>
    bool IsFlat(VehicleController car, Vector3 point, Vector3 back) =>
        back != Vector3.Zero && Road(car, point, out var here)
        && Road(car, point + back * 2f, out var behind) && MathF.Abs(here.Point.Y - behind.Point.Y) < 0.15f
        && Road(car, point - back * 2f, out var ahead) && MathF.Abs(here.Point.Y - ahead.Point.Y) < 0.15f;

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() < 1e-4f ? Vector3.Zero : Vector3.Normalize(v);
    }

    /// <summary>Drivable ground (not a wall) within reach under a point.</summary>
    bool Road(VehicleController car, Vector3 point, out RaycastHit hit)
    {
        _rays.IgnoredBodies.Clear();
        _rays.IgnoredBodies.Add(car.Body);
        return Owner.Scene!.Physics.Raycast(point, -VehicleWorld.Up, RingGroundReach, out hit, _rays)
            && hit.Collider.Owner.Get<TrackSurface>() is not { Grip: <= 0f };
    }

    static float DistanceToStretch(Vector3 p, Vector3 a, Vector3 b)
    {
        var flat = new Vector2(p.X, p.Z);
        var from = new Vector2(a.X, a.Z);
        var along = new Vector2(b.X, b.Z) - from;
        float t = along.LengthSquared() < 1e-4f ? 0f : Math.Clamp(Vector2.Dot(flat - from, along) / along.LengthSquared(), 0f, 1f);
        return Vector2.Distance(flat, from + along * t);
    }
}
