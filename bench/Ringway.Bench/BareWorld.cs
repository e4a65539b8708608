using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ringway.Engine;
using Ringway.Engine.Physics;

namespace Ringway.Bench;

/// <summary>
/// The reference for every physics figure: a Jitter2 world alone, holding the same bodies and shapes as one of our
/// scenes, set up as a game written straight on the library would set it up (one static body per static
/// collider, a dynamic body per rigid body with its colliders' shapes, triggers that make no contacts), and
/// stepped and ray cast with none of our engine in between.
/// </summary>
sealed class BareWorld : IDisposable
{
    public const float Step = 0.01f;

    readonly Dictionary<Rigidbody, RigidBody> _bodies = new();
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost = static hit => hit.Normal.LengthSquared() > 0f;
    RigidBody? _rayIgnores;

    public World World { get; } = new() { SolveMode = SolveMode.Deterministic };

    BareWorld()
    {
        World.NarrowPhaseFilter = new TriggerFilter();
        // A careful program on the library fits its pair table to the scene as the game does.
        PairTable.Fit(World);
        _rayPre = proxy => proxy is not RigidBodyShape s || (s.RigidBody != _rayIgnores && s is not TriggerShape);
    }

    /// <summary>The bodies and colliders of the scene as they are now: where they stand and how they move, their shapes, masses and materials.</summary>
    public static BareWorld Mirror(Scene scene)
    {
        var bare = new BareWorld { World = { Gravity = scene.Physics.Gravity } };
        foreach (var obj in scene.Objects)
        {
            if (!obj.ActiveInHierarchy) continue;
            foreach (var c in obj.Components)
                if (c is Collider { IsActiveAndEnabled: true } collider) bare.AddCollider(collider);
        }
        return bare;
    }

    public RigidBody BodyOf(Rigidbody rb) => _bodies[rb];

    public void StepOnce() => World.Step(Step, multiThread: false);

    /// <summary>Distance to the nearest solid along a unit ray, passing through <paramref name="ignore"/>'s own shapes.</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, RigidBody? ignore, out float distance)
    {
        _rayIgnores = ignore;
        bool hit = World.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, _rayPost, out _, out _, out distance);
        _rayIgnores = null;
        return hit;
    }

    void AddCollider(Collider c)
    {
        var rb = c.AttachedBody;
        var shapes = new List<RigidBodyShape>();
        if (rb == null)
        {
            var host = World.CreateRigidBody();
            host.MotionType = MotionType.Static;
            host.Orientation = c.Transform.Rotation;
            host.Position = c.Transform.Position;
            host.Friction = c.Friction;
            host.Restitution = c.Bounciness;
            Shapes(c, c.Transform, Vector3.Zero, shapes);
            foreach (var s in shapes) host.AddShape(s, MassInertiaUpdateMode.Preserve);
            return;
        }
        if (!_bodies.TryGetValue(rb, out var body))
        {
            body = World.CreateRigidBody();
            body.Damping = (0f, 0f);
            body.Friction = 0f;
            body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            body.AffectedByGravity = rb.UseGravity;
            if (rb.KeepAwake) body.DeactivationTime = TimeSpan.MaxValue;
            body.Orientation = rb.Transform.Rotation;
            body.Position = rb.WorldCenterOfMass;
            body.Velocity = rb.Velocity;
            body.AngularVelocity = rb.AngularVelocity;
            _bodies[rb] = body;
        }
        Shapes(c, rb.Transform, rb.CenterOfMass, shapes);
        foreach (var s in shapes) body.AddShape(s, MassInertiaUpdateMode.Preserve);
        body.SetMassInertia(rb.Mass); // inertia from the shapes, scaled to the body's mass
        body.Friction = MathF.Max(body.Friction, c.Friction);
        body.Restitution = MathF.Max(body.Restitution, c.Bounciness);
    }

    /// <summary>
    /// The collider's shapes in the frame of the host object, whose origin sits at <paramref name="hostOrigin"/>
    /// (the centre of mass, in its local space). Made from the local transforms between the two objects, so a
    /// collider on the host itself gets an exact identity turn, as our engine gives a body that joins unturned:
    /// the library takes a faster path for untransformed shapes, and a turn off by rounding would lose it.
    /// </summary>
    static void Shapes(Collider c, Transform host, Vector3 hostOrigin, List<RigidBodyShape> into)
    {
        var chain = Matrix4x4.Identity;
        var turnToHost = Quaternion.Identity;
        for (var t = c.Transform; t != host; t = t.Parent!)
        {
            chain *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            turnToHost = t.LocalRotation * turnToHost;
        }
        var hostScale = host.LossyScale;
        var toHost = chain * Matrix4x4.CreateScale(hostScale) * Matrix4x4.CreateTranslation(-hostOrigin * hostScale);
        var turn = JMatrix.CreateFromQuaternion(turnToHost);
        var scale = Vector3.Abs(c.Transform.LossyScale);
        RigidBodyShape? primitive = c switch
        {
            BoxCollider box => new BoxShape(box.Size * scale),
            SphereCollider sphere => new SphereShape(sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))),
            CapsuleCollider capsule => new CapsuleShape(capsule.Radius * MathF.Max(scale.X, scale.Z), MathF.Max(0f, capsule.Height * scale.Y - 2f * capsule.Radius * MathF.Max(scale.X, scale.Z))),
            _ => null,
        };
        if (primitive != null)
        {
            var at = Vector3.Transform(c.Center, toHost);
            into.Add(c.IsTrigger ? new TriggerShape(primitive, at, turn) : new TransformedShape(primitive, at, turn));
            return;
        }
        if (c is MeshCollider { Mesh: { } mesh })
        {
            var vertices = mesh.Vertices.Select(v => (JVector)Vector3.Transform(v + c.Center, toHost)).ToArray();
            var triangles = new TriangleMesh(vertices, mesh.Indices, ignoreDegenerated: true);
            for (int i = 0; i < triangles.Indices.Length; i++) into.Add(new TriangleShape(triangles, i));
        }
    }

    public void Dispose() => World.Dispose();

    /// <summary>A trigger volume's shape: it is looked at by the narrow phase but makes no contact.</summary>
    sealed class TriggerShape(RigidBodyShape shape, JVector translation, JMatrix rotation) : TransformedShape(shape, translation, rotation);

    sealed class TriggerFilter : INarrowPhaseFilter
    {
        readonly TriangleEdgeCollisionFilter _edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            shapeA is not TriggerShape && shapeB is not TriggerShape && _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
