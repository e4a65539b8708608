using System.Numerics;

namespace Ringway.Engine.Physics;

public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider);

/// <summary>Which colliders a ray ignores; make one and keep it, so casting allocates nothing.</summary>
public sealed class RaycastFilter
{
    public bool HitTriggers { get; set; }
    public HashSet<Rigidbody> IgnoredBodies { get; } = new();
}
