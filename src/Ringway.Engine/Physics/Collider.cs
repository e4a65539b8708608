using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ringway.Engine.Physics;

/// <summary>
/// A collision shape on a scene object; a trigger reports overlaps instead of colliding. A collider moves with
/// the nearest enabled <see cref="Rigidbody"/> on its object or above; without one it is static. A static
/// collider moved by script is put where its transform says before each step, but it does not push what it
/// meets: give moving hazards a kinematic body. A collider's place on its body is taken when it joins the world
/// or its shape changes; moving a child collider against its body, or reparenting it, counts from its next enable.
/// </summary>
public abstract class Collider : Component
{
    // Editor-set values travel with template copies; the rest is run-time state.
    [Copied] bool _isTrigger;
    [Copied] Vector3 _center;
    [Copied] float _friction = 0.6f;
    [Copied] float _bounciness;

    internal PhysicsWorld? World;
    /// <summary>The registered body this collider is attached to; null while static.</summary>
    internal Rigidbody? Body;
    /// <summary>The world body carrying the shapes: the attached body's, or one of its own while static.</summary>
    internal JBody? Host;
    internal readonly List<RigidBodyShape> Shapes = new(1);
    /// <summary>Numbered by the world at registration, in a fixed order, so trigger pairs sort the same way every run.</summary>
    internal int Id;
    internal SceneObject? IgnoreRoot;
    internal int SyncedVersion;
    internal Vector3 SyncedScale;
    /// <summary>The last problem logged for this collider, so a fault repeated every step is logged once.</summary>
    internal string? LastProblem;

    // Only the engine's own collider kinds exist: the shape building below is internal.
    private protected Collider() { }

    /// <summary>
    /// A trigger reports enter and leave to its object's behaviours and the other collider's, and pushes nothing.
    /// Only pairs with a dynamic body on one side report. Make it thicker than a fast body travels in one step
    /// (speed × 0.01 s), or the body can jump over it.
    /// </summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.TriggerChanged(this);
        }
    }

    /// <summary>The offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            PhysicsChecks.Finite(value, this, nameof(Center));
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction against other colliders; a pair uses the larger of its two values.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(Friction), value, $"{this}: friction must be 0 or more");
            _friction = value;
            World?.MaterialChanged(this);
        }
    }

    /// <summary>From 0 (no bounce) to 1 (full bounce); a pair uses the larger of its two values.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!(value >= 0 && value <= 1)) throw new ArgumentOutOfRangeException(nameof(Bounciness), value, $"{this}: bounciness must lie in [0, 1]");
            _bounciness = value;
            World?.MaterialChanged(this);
        }
    }

    /// <summary>The body this collider moves with: the nearest body on its object or above; null for static colliders.</summary>
    public Rigidbody? AttachedBody => World != null ? Body : Owner?.GetInParents<Rigidbody>();

    /// <summary>The point of this collider's world bounding box nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point)
    {
        GetWorldBounds(out var min, out var max);
        return Vector3.Clamp(point, min, max);
    }

    /// <summary>The axis-aligned box around this collider in world space.</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        GetLocalBounds(out var center, out var extents);
        var m = Transform.LocalToWorld;
        var c = Vector3.Transform(center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        min = c - e;
        max = c + e;
    }

    protected internal override void OnEnabled() => Owner.Scene?.Physics.Add(this);
    protected internal override void OnDisabled() => World?.Remove(this);
    protected internal override void OnDestroyed() => World?.Remove(this);

    private protected void ShapeChanged() => World?.Rebuild(this);

    /// <summary>Centre and half extents of the shape in the object's local space, before the object's scale.</summary>
    internal abstract void GetLocalBounds(out Vector3 center, out Vector3 extents);

    /// <summary>
    /// Makes the world shapes of this collider in the frame of its host body. <paramref name="objectToHost"/> takes
    /// a point of the object's local space (scale included) into that frame; <paramref name="rotationToHost"/> is its rotation.
    /// Returns what was wrong with the input, if anything (the world logs it once); what could be made is made.
    /// </summary>
    internal virtual string? CreateShapes(in Matrix4x4 objectToHost, Quaternion rotationToHost, Vector3 scale, List<RigidBodyShape> into)
    {
        var shape = CreatePrimitive(Vector3.Abs(scale));
        var translation = Vector3.Transform(_center, objectToHost);
        into.Add(new ColliderShape(shape, translation, JMatrix.CreateFromQuaternion(rotationToHost), this));
        return null;
    }

    /// <summary>The bare shape at the object's scale, centred on the origin.</summary>
    private protected virtual RigidBodyShape CreatePrimitive(Vector3 scale) => throw new NotSupportedException($"{GetType().Name} builds its own shapes");

    /// <summary>Solid primitive shapes give the body its inertia; triggers and triangle meshes do not.</summary>
    internal virtual bool AddsInertia => !_isTrigger;
}

public sealed class BoxCollider : Collider
{
    [Copied] Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in the object's local space; each above 0.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X > 0 && value.Y > 0 && value.Z > 0) || !PhysicsChecks.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(Size), value, $"{this}: every edge of a box must be above 0");
            _size = value;
            ShapeChanged();
        }
    }

    internal override void GetLocalBounds(out Vector3 center, out Vector3 extents)
    {
        center = Center;
        extents = _size * 0.5f;
    }

    private protected override RigidBodyShape CreatePrimitive(Vector3 scale) => new BoxShape(_size * scale);
}

/// <summary>A collider with a radius: the sphere and the capsule.</summary>
public abstract class RoundCollider : Collider
{
    [Copied] float _radius = 0.5f;

    private protected RoundCollider() { }

    public float Radius
    {
        get => _radius;
        set
        {
            PhysicsChecks.Positive(value, this, nameof(Radius));
            _radius = value;
            ShapeChanged();
        }
    }
}

public sealed class SphereCollider : RoundCollider
{
    internal override void GetLocalBounds(out Vector3 center, out Vector3 extents)
    {
        center = Center;
        extents = new Vector3(Radius);
    }

    // A sphere stays round under uneven scale: the largest axis counts.
    private protected override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}

/// <summary>A capsule along the object's local Y axis; <see cref="Height"/> is end to end, caps included.</summary>
public sealed class CapsuleCollider : RoundCollider
{
    [Copied] float _height = 2f;

    /// <summary>End to end; a height below twice the radius gives a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(Height), value, $"{this}: height must be 0 or more");
            _height = value;
            ShapeChanged();
        }
    }

    internal override void GetLocalBounds(out Vector3 center, out Vector3 extents)
    {
        center = Center;
        extents = new Vector3(Radius, MathF.Max(_height * 0.5f, Radius), Radius);
    }

    private protected override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var radius = Radius * MathF.Max(scale.X, scale.Z);
        var height = _height * scale.Y;
        return new CapsuleShape(radius, MathF.Max(0f, height - 2f * radius));
    }
}

/// <summary>
/// A triangle mesh, for static track pieces, ramps and pipes. Triangles are one-sided: they collide with and are
/// hit by rays from the side their normal cross(b − a, c − a) points to. Degenerate triangles are left out with
/// one log line. On a moving body a mesh collides but adds no inertia.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Copied] Rendering.Mesh? _mesh;

    // The last triangle mesh made, kept for re-enabling and trigger switches, which would otherwise rebuild it.
    Jitter2.Collision.Shapes.TriangleMesh? _built;
    Rendering.Mesh? _builtFrom;
    Matrix4x4 _builtWith;
    Vector3 _builtCenter;

    public Rendering.Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            ShapeChanged();
        }
    }

    internal override bool AddsInertia => false;

    internal override void GetLocalBounds(out Vector3 center, out Vector3 extents)
    {
        if (_mesh == null || _mesh.Vertices.Length == 0)
        {
            center = Center;
            extents = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _mesh.Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        center = (min + max) * 0.5f + Center;
        extents = (max - min) * 0.5f;
    }

    internal override string? CreateShapes(in Matrix4x4 objectToHost, Quaternion rotationToHost, Vector3 scale, List<RigidBodyShape> into)
    {
        if (_mesh == null) return "it has no mesh";
        if (_built == null || _builtFrom != _mesh || _builtWith != objectToHost || _builtCenter != Center)
        {
            var source = _mesh.Vertices;
            var vertices = new JVector[source.Length];
            for (int i = 0; i < source.Length; i++)
            {
                var p = Vector3.Transform(source[i] + Center, objectToHost);
                if (!PhysicsChecks.IsFinite(p)) return $"mesh '{_mesh.Name}' has a vertex that is not a finite number";
                vertices[i] = p;
            }
            _built = new Jitter2.Collision.Shapes.TriangleMesh(vertices, _mesh.Indices, ignoreDegenerated: true);
            _builtFrom = _mesh;
            _builtWith = objectToHost;
            _builtCenter = Center;
        }
        int kept = _built.Indices.Length;
        for (int i = 0; i < kept; i++) into.Add(new ColliderTriangle(_built, i, this));
        int dropped = _mesh.TriangleCount - kept;
        if (dropped == 0) return null;
        return kept == 0
            ? $"mesh '{_mesh.Name}' has only degenerate triangles"
            : $"mesh '{_mesh.Name}' has {dropped} degenerate triangle{(dropped == 1 ? "" : "s")}, left out";
    }
}
