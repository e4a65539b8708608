
namespace Ringway.Engine.Physics;

/// <summary>One physics world per scene, stepped at the fixed step.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>One fixed step of the world, then the trigger enter and leave hooks of that step.</summary>
    internal void Step(float dt) { }

    public void Dispose() { }
}
