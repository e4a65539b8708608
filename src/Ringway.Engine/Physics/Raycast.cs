using System.Numerics;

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
