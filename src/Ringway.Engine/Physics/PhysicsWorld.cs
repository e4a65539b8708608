
namespace Ringway.Engine.Physics;

/// <summary>One physics world per scene, stepped at the fixed step.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>One fixed step of the world, then the trigger enter and leave hooks of that step.</summary>
    internal void Step(float dt) { }

    /// <summary>The nearest collider along a ray within <paramref name="maxDistance"/>; <paramref name="unitDirection"/> must be a unit vector.</summary>
    public bool Raycast(System.Numerics.Vector3 origin, System.Numerics.Vector3 unitDirection, float maxDistance, out RaycastHit hit, RaycastFilter? filter = null) =>
        throw new NotImplementedException();

    public void Dispose() { }
}
