using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ringway.Engine.Physics;

/// <summary>Where a ray met a collider: the point, the surface normal there and the distance from the ray's origin.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The body the hit collider moves with; null for a static collider.</summary>
    public Rigidbody? Body => Collider.AttachedBody;
}

/// <summary>Which colliders a ray ignores; make one and keep it, so casting allocates nothing.</summary>
public sealed class RaycastFilter
{
    /// <summary>Off by default: rays pass through trigger volumes.</summary>
    public bool HitTriggers { get; set; }

    /// <summary>Colliders attached to these bodies are never hit (a car's own chassis, for its wheel rays).</summary>
    public HashSet<Rigidbody> IgnoredBodies { get; } = new(4); // room made with the filter, not at its first cast

    internal bool Accepts(Collider collider)
    {
        if (!HitTriggers && collider.IsTrigger) return false;
        return IgnoredBodies.Count == 0 || collider.Body is not { } body || !IgnoredBodies.Contains(body);
    }
}

/// <summary>
/// The colliders about a box that a filter lets rays hit, gathered by <see cref="PhysicsWorld.Gather"/> in one
/// walk of the world's tree, for casting several short rays inside that box (a car's wheels) for the price of that
/// one walk. A ray that stays inside the box meets here the point, normal and distance it would meet cast on the
/// world; of two colliders hit at exactly the same point (a seam), the one named may differ. Keep one and gather into
/// it again each step: casting allocates nothing.
/// </summary>
public sealed class RayNeighbourhood
{
    internal readonly List<IDynamicTreeProxy> Found = new(32);

    /// <summary>The nearest gathered collider along the ray within <paramref name="maxDistance"/>; one the ray starts inside is passed through.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var unit = RayCheck.Direction(origin, direction, maxDistance);
        float nearest = MathF.Min(maxDistance, float.MaxValue);
        IDynamicTreeProxy? found = null;
        JVector normal = default, from = origin, along = unit;
        // Strictly nearer only, as in the world's own cast.
        foreach (var proxy in Found)
        {
            // The world's tree passes a still collider by whose box the ray misses, as this does; a moving one's box
            // is grown there, so only the exact test decides for it, here as there.
            if (proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && !Enters(proxy.WorldBoundingBox, from, along, nearest)) continue;
            if (((IRayCastable)proxy).RayCast(from, along, out var n, out var distance) && distance < nearest && n.LengthSquared() > 0f)
                (nearest, found, normal) = (distance, proxy, n);
        }
        if (PhysicsChecks.OwnerOf(found) is not { } collider) return false;
        hit = new RaycastHit(origin + unit * nearest, normal, nearest, collider);
        return true;
    }

    /// <summary>Whether the ray enters the box before <paramref name="within"/>: the slab test the world's tree makes, axis by axis.</summary>
    static bool Enters(in JBoundingBox box, in JVector origin, in JVector direction, float within)
    {
        float enter = 0f, exit = float.MaxValue;
        return Slab(origin.X, direction.X, box.Min.X, box.Max.X, ref enter, ref exit)
            && Slab(origin.Y, direction.Y, box.Min.Y, box.Max.Y, ref enter, ref exit)
            && Slab(origin.Z, direction.Z, box.Min.Z, box.Max.Z, ref enter, ref exit)
            && enter <= within;
    }

    static bool Slab(float start, float dir, float min, float max, ref float enter, ref float exit)
    {
        if (dir * dir < 1e-24f) return start >= min && start <= max;
        float near = (min - start) / dir, far = (max - start) / dir;
        if (near > far) (near, far) = (far, near);
        if (near > exit || far < enter) return false;
        if (near > enter) enter = near;
        if (far < exit) exit = far;
        return true;
    }
}

static class RayCheck
{
    /// <summary>The ray's unit direction; throws for a ray no cast can take.</summary>
    public static Vector3 Direction(Vector3 origin, Vector3 direction, float maxDistance)
    {
        if (!PhysicsChecks.IsFinite(origin)) throw new ArgumentException($"A ray's origin must be finite, not {origin}", nameof(origin));
        var length = direction.Length();
        if (!float.IsFinite(length) || length < 1e-12f) throw new ArgumentException($"A ray's direction must be finite and not zero, not {direction}", nameof(direction));
        if (float.IsNaN(maxDistance) || maxDistance < 0) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "A ray's length must be 0 or more");
        return direction / length;
    }
}
