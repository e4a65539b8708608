using System.Numerics;

namespace Ringway.Engine.Physics;

/// <summary>A collision shape on a scene object; a trigger reports overlaps instead of colliding.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports enter and leave to its object's behaviours and the other collider's, and pushes nothing.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    public float Friction { get; set; } = 0.6f;
    public float Bounciness { get; set; }

    /// <summary>The body this collider moves with: the nearest body on its object or above; null for static colliders.</summary>
    public Rigidbody? AttachedBody => throw new NotImplementedException();

    /// <summary>The point of this collider's world bounding box nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => throw new NotImplementedException();
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>A capsule along the object's local Y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
}

/// <summary>A triangle mesh, for static track pieces, ramps and pipes.</summary>
public sealed class MeshCollider : Collider
{
    public Rendering.Mesh? Mesh { get; set; }
}
