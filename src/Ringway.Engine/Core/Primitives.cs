using Ringway.Engine.Physics;
using Ringway.Engine.Rendering;

namespace Ringway.Engine;

/// <summary>Ready-made objects a tool can drop into a scene: a unit cube that is seen and can be hit.</summary>
public static class Primitives
{
    /// <summary>The name every new cube gets.</summary>
    public const string CubeName = "Cube";

    /// <summary>A new 1 m cube at the scene's root: a white mesh renderer and a matching box collider.</summary>
    public static SceneObject CreateCube(Scene scene)
    {
        var cube = scene.Create(CubeName);
        cube.Add<MeshRenderer>(r => r.Mesh = Meshes.Box());
        cube.Add<BoxCollider>();
        return cube;
    }
}
