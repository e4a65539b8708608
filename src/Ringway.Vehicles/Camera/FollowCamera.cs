using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Rendering;

namespace Ringway.Vehicles;

/// <summary>Where the follow camera watches from: behind the car, further behind, at the front bumper, or above the hood.</summary>
public enum CameraView { Chase, FarChase, Bumper, Hood }

/// <summary>
/// Chases the car tagged <see cref="TargetTag"/> from behind and above, smoothly, pulling back a little with
/// speed and widening the view while the car boosts (the <see cref="Camera"/> on its object follows
/// <see cref="CurrentFieldOfView"/>). A drag can swing it around the car (<see cref="Orbit"/>); once the drag has
/// been let go for a moment it eases back behind. In the bumper and hood views it rides on the car instead,
/// looking where the car points, and a drag does nothing.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public string TargetTag = "Car";
    public float Distance = 6.5f;
    public float Height = 2.3f;
    /// <summary>Height above the car's origin the camera looks at.</summary>
    public float LookHeight = 1f;
    /// <summary>Extra distance per metre per second of speed, up to <see cref="MaxPullBack"/>.</summary>
    public float PullBackPerSpeed = 0.05f;
    public float MaxPullBack = 3f;
    /// <summary>How quickly the camera settles to its place relative to the car, per second.</summary>
    public float PositionSharpness = 7f;
    /// <summary>How quickly it swings round behind a turning car, per second.</summary>
    public float HeadingSharpness = 4f;
    public float FieldOfView = 60f;
    public float BoostFieldOfView = 74f;
    public float FieldOfViewSharpness = 4f;
    public float OrbitReturnDelay = 1.5f;
    public float OrbitReturnSharpness = 3f;
    public float MinOrbitPitch = -10f;
    public float MaxOrbitPitch = 60f;
    /// <summary>The far chase view's distance and height.</summary>
    public float FarDistance = 11f;
    public float FarHeight = 3.8f;
    /// <summary>Where the bumper and hood views sit in the car's own axes (+Z forward), metres from its origin.</summary>
    public Vector3 BumperOffset = new(0f, 0.5f, 2.25f);
    public Vector3 HoodOffset = new(0f, 1.0f, 1.05f);
    /// <summary>Field of view on the car, wider than the chase so speed reads; it widens the same way while boosting.</summary>
    public float MountedFieldOfView = 75f;
    /// <summary>How quickly a view on the car turns with it, per second: quick enough to feel fixed, soft enough not to shake.</summary>
    public float MountedSharpness = 14f;

    VehicleController? _car;
    Camera? _camera;
    Vector3 _heading = Vector3.UnitZ;
    // Smoothed relative to the car rather than in the world, so speed alone never leaves the camera behind.
    Vector3 _offset;
    bool _placed;
    float _sinceOrbit = float.MaxValue;
    CameraView _view;

    /// <summary>The view now; a change jumps straight to the new place.</summary>
    public CameraView View
    {
        get => _view;
        set
        {
            if (_view == value) return;
            _view = value;
            OrbitYaw = OrbitPitch = 0;
            _placed = false;
        }
    }

    /// <summary>Whether the view chases the car from outside (and can be swung round it by a drag).</summary>
    public bool IsChase => _view is CameraView.Chase or CameraView.FarChase;

    /// <summary>The car followed, found by its tag; null while there is none.</summary>
    public Transform? Target => _car.IsAlive() ? _car!.Transform : null;

    /// <summary>The field of view now, degrees: between <see cref="FieldOfView"/> and <see cref="BoostFieldOfView"/>.</summary>
    public float CurrentFieldOfView { get; private set; }

    /// <summary>Degrees the view is swung round the car (positive to the right) and above its usual height.</summary>
    public float OrbitYaw { get; private set; }
    public float OrbitPitch { get; private set; }

    protected override void OnCreate()
    {
        CurrentFieldOfView = FieldOfView;
        _camera = Owner.Get<Camera>();
        if (_camera != null) _camera.FieldOfView = FieldOfView;
    }

    /// <summary>Swings the view by degrees; call it every frame a drag is held, even when it did not move.</summary>
    public void Orbit(Vector2 degrees)
    {
        if (!IsChase) return;
        OrbitYaw = WrapSigned(OrbitYaw + degrees.X);
        OrbitPitch = Math.Clamp(OrbitPitch + degrees.Y, MinOrbitPitch, MaxOrbitPitch);
        _sinceOrbit = 0f;
    }

    /// <summary>Jumps straight to the follow position (after a teleport or at the start).</summary>
    public void Snap() => _placed = false;

    protected override void OnLateFrame()
    {
        if (!_car.IsAlive() || !_car!.Owner.ActiveInHierarchy)
        {
            _car = Engine.FindWithTag(TargetTag)?.Get<VehicleController>();
            if (_car == null) return;
            _placed = false;
        }
        float dt = Time.DeltaTime;
        var up = VehicleWorld.Up;
        var car = _car.Transform;
        if (!IsChase)
        {
            RideOnCar(car, dt);
            return;
        }

        // Follow the car's heading on the ground plane; a car pointing straight up keeps the last heading.
        var flat = car.Forward - up * Vector3.Dot(car.Forward, up);
        if (flat.LengthSquared() > 0.01f)
        {
            flat = Vector3.Normalize(flat);
            _heading = _placed ? Vector3.Normalize(Vector3.Lerp(_heading, flat, Sharp(HeadingSharpness, dt))) : flat;
            if (float.IsNaN(_heading.X)) _heading = flat;
        }

        _sinceOrbit += dt;
        if (_sinceOrbit > OrbitReturnDelay)
        {
            float k = Sharp(OrbitReturnSharpness, dt);
            OrbitYaw -= OrbitYaw * k;
            OrbitPitch -= OrbitPitch * k;
        }

        bool far = _view == CameraView.FarChase;
        float distance = (far ? FarDistance : Distance) + Math.Min(MaxPullBack, _car.Speed * PullBackPerSpeed);
        float height = far ? FarHeight : Height;
        var swing = Quaternion.CreateFromAxisAngle(up, OrbitYaw * Rotations.Deg2Rad);
        var back = Vector3.Transform(-_heading, swing);
        var side = Vector3.Normalize(Vector3.Cross(up, back));
        back = Vector3.Transform(back, Quaternion.CreateFromAxisAngle(side, -OrbitPitch * Rotations.Deg2Rad));
        var focus = car.Position + up * LookHeight;
        var wanted = back * distance + up * (height - LookHeight);
        _offset = _placed ? Vector3.Lerp(_offset, wanted, Sharp(PositionSharpness, dt)) : wanted;
        Transform.Position = focus + _offset;
        Transform.LookAt(focus, up);

        EaseFieldOfView(FieldOfView, dt);
    }

    /// <summary>The bumper and hood views: fixed to the car, turning with it a touch softly.</summary>
    void RideOnCar(Transform car, float dt)
    {
        var rotation = _placed ? Quaternion.Slerp(Transform.Rotation, car.Rotation, Sharp(MountedSharpness, dt)) : car.Rotation;
        Transform.SetPositionAndRotation(car.TransformPoint(_view == CameraView.Bumper ? BumperOffset : HoodOffset), rotation);
        EaseFieldOfView(MountedFieldOfView, dt);
    }

    /// <summary>Towards the view's field of view, wider by the boost's widening while the car boosts.</summary>
    void EaseFieldOfView(float baseFov, float dt)
    {
        float fov = _car!.Motor is { IsBoosting: true } ? baseFov + BoostFieldOfView - FieldOfView : baseFov;
        CurrentFieldOfView = _placed ? CurrentFieldOfView + (fov - CurrentFieldOfView) * Sharp(FieldOfViewSharpness, dt) : fov;
        if (_camera != null) _camera.FieldOfView = CurrentFieldOfView;
        _placed = true;
    }

    /// <summary>The share of the remaining way to close this frame, independent of the frame rate.</summary>
    static float Sharp(float sharpness, float dt) => 1f - MathF.Exp(-sharpness * dt);

    static float WrapSigned(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }
}
