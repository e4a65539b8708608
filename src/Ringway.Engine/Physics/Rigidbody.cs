using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ringway.Engine.Physics;

public enum ForceMode
{
    /// <summary>Newtons, acting for the step in which it is added: dv = F·dt/m.</summary>
    Force,
    /// <summary>m/s², acting for the step: dv = a·dt.</summary>
    Acceleration,
    /// <summary>N·s, at once: dv = J/m.</summary>
    Impulse,
    /// <summary>m/s, at once.</summary>
    VelocityChange,
}

/// <summary>
/// A rigid body that moves its object; its colliders are those on its object and children without a body of their own.
/// Forces added before a physics step (in the physics-step hooks or earlier) act in that step; forces added in a
/// trigger hook act in the next one. Moving the transform by script teleports the body there; its velocity stays.
/// </summary>
public sealed class Rigidbody : Component
{
    [Copied] float _mass = 1f;
    [Copied] Vector3 _centerOfMass;
    [Copied] bool _useGravity = true;
    [Copied] bool _isKinematic;
    [Copied] bool _keepAwake;
    [Copied] float _maxSpeedGain = float.PositiveInfinity;
    [Copied] float _maxSpeed = float.PositiveInfinity;
    [Copied] float _maxAngularSpeed = float.PositiveInfinity;
    float _speedBeforeStep;

    // Velocities set while the body is not in a world, given to it when it joins.
    Vector3 _velocity;
    Vector3 _angularVelocity;

    // What was added since the last step, by how it scales: per second (× dt) or at once.
    Vector3 _acceleration;
    Vector3 _velocityChange;
    Vector3 _torque;
    Vector3 _angularImpulse;
    Vector3 _angularAcceleration;
    Vector3 _angularVelocityChange;
    bool _pending;
    /// <summary>Something added since the last step wakes the body (see <see cref="AddForce"/>'s <c>wake</c>).</summary>
    bool _wakes;

    internal PhysicsWorld? World;
    internal JBody? Body;
    internal readonly List<Collider> Colliders = new();
    /// <summary>The transform version after the body last wrote its pose, to tell a scripted move from its own.</summary>
    internal int WrittenVersion;
    internal Vector3 LastGoodPosition;
    internal Quaternion LastGoodRotation = Quaternion.Identity;
    internal string? LastProblem;
    /// <summary>Awake when the world looked for contacts this step; a pair with neither side awake was not looked at.</summary>
    internal bool AwakeAtDetect;

    /// <summary>Kilograms; above 0.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(Mass), value, $"{this}: mass must be above 0 and finite");
            _mass = value;
            World?.UpdateMassAndMaterial(this);
        }
    }

    /// <summary>Centre of mass in the object's local space; forces at it do not turn the body.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            PhysicsChecks.Finite(value, this, nameof(CenterOfMass));
            _centerOfMass = value;
            World?.Rejoin(this);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? Body.Position : Transform.TransformPoint(_centerOfMass);

    /// <summary>World-space velocity of the centre of mass, metres per second. A kinematic body's comes from its transform.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity : _velocity;
        set
        {
            PhysicsChecks.Finite(value, this, nameof(Velocity));
            if (Body == null) _velocity = value;
            else if (!_isKinematic) Body.Velocity = value;
        }
    }

    /// <summary>World-space angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity : _angularVelocity;
        set
        {
            PhysicsChecks.Finite(value, this, nameof(AngularVelocity));
            if (Body == null) _angularVelocity = value;
            else if (!_isKinematic) Body.AngularVelocity = value;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null)
            {
                Body.AffectedByGravity = value;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Moved by script: follows its transform by velocity so it pushes and carries what it meets.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.MotionChanged(this);
        }
    }

    /// <summary>Never lets the body fall asleep (the player's car).</summary>
    public bool KeepAwake
    {
        get => _keepAwake;
        set
        {
            _keepAwake = value;
            World?.MotionChanged(this);
        }
    }

    /// <summary>Asleep: at rest long enough that the world stopped moving it until something touches or pushes it.</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>
    /// Caps on what a world step may do to the body, applied as soon as it ends: how much speed a collision may add
    /// in one step (m/s; a hit that slows the body is left alone), and the highest speed and spin at all. A body
    /// rammed deep by a heavy one is then shoved, not flung. Unlimited unless set.
    /// </summary>
    public float MaxSpeedGainPerStep { get => _maxSpeedGain; set => _maxSpeedGain = Limit(value, nameof(MaxSpeedGainPerStep)); }
    public float MaxSpeed { get => _maxSpeed; set => _maxSpeed = Limit(value, nameof(MaxSpeed)); }
    public float MaxAngularSpeed { get => _maxAngularSpeed; set => _maxAngularSpeed = Limit(value, nameof(MaxAngularSpeed)); }

    float Limit(float value, string name) =>
        value > 0 && !float.IsNaN(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{this}: {name} must be above 0");

    bool HasLimits => !float.IsPositiveInfinity(_maxSpeedGain) || !float.IsPositiveInfinity(_maxSpeed) || !float.IsPositiveInfinity(_maxAngularSpeed);

    internal void NoteSpeedBeforeStep()
    {
        if (HasLimits && Body != null) _speedBeforeStep = ((Vector3)Body.Velocity).Length();
    }

    internal void ApplyLimits()
    {
        if (!HasLimits || Body == null) return;
        var velocity = (Vector3)Body.Velocity;
        float speed = velocity.Length();
        float allowed = Math.Min(_maxSpeed, _speedBeforeStep + _maxSpeedGain);
        if (speed > allowed) Body.Velocity = velocity * (allowed / speed);
        var spin = (Vector3)Body.AngularVelocity;
        float rate = spin.Length();
        if (rate > _maxAngularSpeed) Body.AngularVelocity = spin * (_maxAngularSpeed / rate);
    }

    /// <summary>True while the body's colliders touch another solid collider (as of the last step; triggers never count).</summary>
    public bool IsTouching
    {
        get
        {
            if (Body == null) return false;
            foreach (var arbiter in Body.Contacts)
                if ((arbiter.Handle.Data.UsageMask & 0b1111) != 0) return true;
            return false;
        }
    }

    public void Sleep() => Body?.SetActivationState(false);
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Adds a force at the centre of mass, in world space.</summary>
    /// <param name="wake">
    /// False for a push the body carries all the time (a ball's own drive): it neither wakes a sleeping body, which
    /// ignores it, nor keeps an awake one from falling asleep once it stops moving, as gravity does not. A push that
    /// wakes would hold a body that it cannot move (a ball pushed upwards, weaker than its weight) awake for good.
    /// </param>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force, bool wake = true)
    {
        PhysicsChecks.Finite(force, this, nameof(force));
        switch (mode)
        {
            case ForceMode.Force: _acceleration += force / _mass; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: _velocityChange += force / _mass; break;
            case ForceMode.VelocityChange: _velocityChange += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
        _pending = true;
        _wakes |= wake;
    }

    /// <summary>Adds a force at a world point: away from the centre of mass it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        PhysicsChecks.Finite(worldPoint, this, nameof(worldPoint));
        AddForce(force, mode);
        var torque = Vector3.Cross(worldPoint - WorldCenterOfMass, force);
        // The mass-free modes turn the body as the same push on this mass would.
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _torque += torque * _mass; break;
            case ForceMode.Impulse: _angularImpulse += torque; break;
            case ForceMode.VelocityChange: _angularImpulse += torque * _mass; break;
        }
    }

    /// <summary>Adds a world-space torque; the mass-free modes change the angular velocity directly.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        PhysicsChecks.Finite(torque, this, nameof(torque));
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: _angularImpulse += torque; break;
            case ForceMode.VelocityChange: _angularVelocityChange += torque; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
        _pending = true;
        _wakes = true;
    }

    /// <summary>The world velocity of a world point moving with this body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    protected internal override void OnEnabled() => Owner.Scene?.Physics.Add(this);
    protected internal override void OnDisabled() => World?.Remove(this);
    protected internal override void OnDestroyed() => World?.Remove(this);

    /// <summary>The pose the body should have from its transform: centre of mass and rotation.</summary>
    internal void TargetPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.TransformPoint(_centerOfMass);
        rotation = Transform.Rotation;
    }

    /// <summary>Hands the velocities kept while outside a world to the new world body, and takes them back on leaving.</summary>
    internal void JoinedWorld()
    {
        ClearPending();
        if (Body == null) return;
        if (!_isKinematic)
        {
            Body.Velocity = _velocity;
            Body.AngularVelocity = _angularVelocity;
        }
        _velocity = _angularVelocity = Vector3.Zero;
    }

    internal void LeavingWorld(bool keepVelocity)
    {
        if (keepVelocity && Body != null)
        {
            _velocity = Body.Velocity;
            _angularVelocity = Body.AngularVelocity;
        }
        ClearPending();
    }

    /// <summary>Turns what was added since the last step into one velocity change, so it acts in this step.</summary>
    internal void ApplyPending(float dt)
    {
        if (!_pending || Body == null) return;
        if (!_wakes && !Body.IsActive)
        {
            ClearPending();
            return;
        }
        var dv = _acceleration * dt + _velocityChange;
        var dw = _angularAcceleration * dt + _angularVelocityChange;
        var angularImpulse = _torque * dt + _angularImpulse;
        if (angularImpulse != Vector3.Zero)
        {
            var rotation = JMatrix.CreateFromQuaternion(Body.Orientation);
            var inverseInertia = JSymmetricMatrix.Transform(Body.InverseInertia, rotation);
            dw += JVector.Transform(angularImpulse, inverseInertia);
        }
        bool wakes = _wakes;
        ClearPending();
        // The body's setter wakes it and starts its count towards sleep again; a quiet push goes round it.
        if (!wakes) Body.Data.Velocity = (Vector3)Body.Data.Velocity + dv;
        else if (dv != Vector3.Zero) Body.Velocity = (Vector3)Body.Velocity + dv;
        if (dw != Vector3.Zero) Body.AngularVelocity = (Vector3)Body.AngularVelocity + dw;
    }

    internal void ClearPending()
    {
        _acceleration = _velocityChange = _torque = _angularImpulse = _angularAcceleration = _angularVelocityChange = Vector3.Zero;
        _pending = _wakes = false;
    }
}
