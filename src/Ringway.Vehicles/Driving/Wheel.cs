using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;

namespace Ringway.Vehicles;

/// <summary>
/// One ray-cast wheel. Its object sits at the suspension mount, inside the chassis; a ray cast straight down
/// the car's up axis finds the ground, and the spring and damper push the car up from the contact. The
/// <see cref="Visual"/> child is moved to where the tyre touches, turned by the steering and spun by the road.
/// </summary>
public sealed class Wheel : Behaviour
{
    public float Radius = 0.36f;
    /// <summary>How far the wheel centre hangs below the mount at full stretch.</summary>
    public float SuspensionLength = 0.3f;
    /// <summary>Spring rate, N/m.</summary>
    public float Stiffness = 35_000f;
    /// <summary>Damper rate, N·s/m.</summary>
    public float Damping = 3_000f;
    /// <summary>Tyre friction coefficient.</summary>
    public float Grip = 1.2f;
    /// <summary>Slip angle at which the tyre gives its most side force, radians; past it the tyre slides.</summary>
    public float PeakSlip = 0.16f;
    public bool IsFront;
    public bool Driven;
    /// <summary>The hand brake locks this wheel and lets it slide.</summary>
    public bool HandBraked;
    /// <summary>The child that shows the tyre; it is moved and turned, never collided.</summary>
    public Transform? Visual;

    float _lastCompression;
    float _spinRadians;

    public bool IsGrounded { get; private set; }
    /// <summary>How far the spring is pushed in, metres.</summary>
    public float Compression { get; private set; }
    /// <summary>Force the spring and damper press the tyre onto the ground with, newtons.</summary>
    public float Load { get; private set; }
    public Vector3 ContactPoint { get; private set; }
    public Vector3 ContactNormal { get; private set; }
    public Collider? Ground { get; private set; }
    /// <summary>The ground's grip as a share of a dry road's (<see cref="TrackSurface"/>); 1 in the air.</summary>
    public float SurfaceGrip { get; private set; } = 1f;
    /// <summary>Steering angle now, degrees, positive to the right.</summary>
    public float SteerAngle { get; internal set; }
    /// <summary>Rolling speed, radians per second, positive rolling forwards.</summary>
    public float SpinSpeed { get; internal set; }
    /// <summary>Speed the tyre slides over the ground, m/s: the tyre-screech sound's cue.</summary>
    public float SlideSpeed { get; internal set; }

    /// <summary>Length of the wheel's ray from its mount.</summary>
    public float RayLength => SuspensionLength + Radius;

    /// <summary>Casts the wheel's ray and works out the suspension force; false when the wheel hangs in the air.</summary>
    internal bool Probe(RayNeighbourhood ground, Vector3 mount, Vector3 down, float dt)
    {
        // A surface without grip (a wall) is no road: the wheel does not stand on it, so a car pressed against a
        // wall slides along it on its body instead of driving up it.
        if (ground.Raycast(mount, down, RayLength, out var hit) && Vector3.Dot(hit.Normal, down) < -0.2f && GripOf(hit.Collider) > 0f)
        {
            IsGrounded = true;
            Compression = RayLength - hit.Distance;
            ContactPoint = hit.Point;
            ContactNormal = hit.Normal;
            SurfaceGrip = GripOf(hit.Collider);
            Ground = hit.Collider;
            float speed = (Compression - _lastCompression) / dt;
            // A bump stop in the last fifth of the travel keeps a heavy landing off the chassis. It only resists
            // being pushed in, so it soaks up a landing instead of springing the car back into the air.
            float bump = speed > 0f ? Math.Max(0f, Compression - 0.8f * SuspensionLength) * Stiffness * 8f : 0f;
            Load = Math.Max(0f, Compression * Stiffness + bump + speed * Damping);
        }
        else
        {
            IsGrounded = false;
            Compression = 0f;
            Load = 0f;
            Ground = null;
            SurfaceGrip = 1f;
            ContactNormal = -down;
            ContactPoint = mount + down * RayLength;
        }
        _lastCompression = Compression;
        return IsGrounded;
    }

    Collider? _looked;
    float _lookedGrip = 1f;

    float GripOf(Collider collider)
    {
        if (collider != _looked)
        {
            _looked = collider;
            _lookedGrip = collider.Owner.Get<TrackSurface>() is { } surface ? surface.Grip : 1f;
        }
        return _lookedGrip;
    }

    internal void ResetState()
    {
        _lastCompression = 0f;
        SpinSpeed = 0f;
        SlideSpeed = 0f;
    }

    protected override void OnLateFrame()
    {
        _spinRadians = (_spinRadians + SpinSpeed * Time.DeltaTime) % (2f * MathF.PI);
        if (Visual == null) return;
        Visual.LocalPosition = new Vector3(0f, -(SuspensionLength - Compression), 0f);
        Visual.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * Rotations.Deg2Rad)
                             * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinRadians);
    }
}
