using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ringway.Engine.Physics;

/// <summary>A collider's primitive, placed in its host body's frame, that knows its collider.</summary>
internal sealed class ColliderShape(RigidBodyShape shape, JVector translation, JMatrix rotation, Collider owner)
    : TransformedShape(shape, translation, rotation)
{
    public readonly Collider Owner = owner;

    /// <summary>How far the shape reaches from its body's origin, whichever way the body is turned.</summary>
    readonly float _reach = translation.Length() + Reach(shape);

    /// <summary>
    /// A kinematic body's box holds the shape in every turn of the body. Hazards spin and swing about their origin,
    /// and Jitter2 widens a moving box only along the body's straight-line motion: a box that followed each turn
    /// left the tree taking the hazard out, putting it back and pairing it anew with all it passed, at every step.
    /// The box only chooses which pairs are tested; contacts come from the shapes themselves.
    /// </summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (RigidBody is { MotionType: MotionType.Kinematic })
        {
            var reach = new JVector(_reach, _reach, _reach);
            box = new JBoundingBox(position - reach, position + reach);
        }
        else base.CalculateBoundingBox(orientation, position, out box);
    }

    static float Reach(RigidBodyShape shape)
    {
        shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
        return JVector.Max(JVector.Abs(box.Min), JVector.Abs(box.Max)).Length();
    }
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class ColliderTriangle(TriangleMesh mesh, int index, Collider owner) : TriangleShape(mesh, index)
{
    public readonly Collider Owner = owner;
}

/// <summary>
/// Jitter2 orders a contact's two bodies, and the deterministic solver its contacts, by shape id. A shape kept
/// through a trigger switch takes a new id, as a shape made anew would, so the world solves exactly as it did when
/// the switch rebuilt the shapes.
/// </summary>
internal static class ShapeIds
{
    public static void Renew(Shape shape) => Id(shape) = Jitter2.World.RequestId();

    // The id is a public field the library sets once; written in place, without reflection's boxing.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(Shape.ShapeId))]
    static extern ref ulong Id(Shape shape);
}

internal static class PhysicsChecks
{
    public static Collider? OwnerOf(object? proxy) => proxy switch
    {
        ColliderShape s => s.Owner,
        ColliderTriangle t => t.Owner,
        _ => null,
    };

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M14 + m.M21 + m.M22 + m.M23 + m.M24 +
                       m.M31 + m.M32 + m.M33 + m.M34 + m.M41 + m.M42 + m.M43 + m.M44);

    public static void Finite(Vector3 value, Component owner, string name)
    {
        if (!IsFinite(value)) throw new ArgumentException($"{owner}: {name} must be finite, not {value}", name);
    }

    public static void Positive(float value, Component owner, string name)
    {
        if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, $"{owner}: {name} must be above 0");
    }

    /// <summary>The world angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var delta = to * Quaternion.Conjugate(from);
        if (delta.W < 0) delta = -delta; // the short way round
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sinHalf = axis.Length();
        var scale = sinHalf > 1e-9f ? 2f * MathF.Atan2(sinHalf, delta.W) / sinHalf : 2f;
        return axis * (scale / dt);
    }
}

/// <summary>
/// The narrow-phase hook: a pair with a trigger in it is recorded for the trigger hooks and makes no contact;
/// solid pairs go on to the library's filter that smooths the inner edges of triangle meshes.
/// </summary>
internal sealed class ContactFilter(PhysicsWorld world) : INarrowPhaseFilter
{
    readonly TriangleEdgeCollisionFilter _edges = new();

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = PhysicsChecks.OwnerOf(shapeA);
        var b = PhysicsChecks.OwnerOf(shapeB);
        if (a != null && b != null && (a.IsTrigger || b.IsTrigger))
        {
            world.RecordOverlap(a, b);
            return false;
        }
        return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}

/// <summary>The broad-phase hook, set only while some hierarchy ignores itself: its colliders never meet one another.</summary>
internal sealed class IgnoreFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = PhysicsChecks.OwnerOf(proxyA);
        return a?.IgnoreRoot == null || a.IgnoreRoot != PhysicsChecks.OwnerOf(proxyB)?.IgnoreRoot;
    }
}
