using System.Numerics;

namespace Ringway.Engine.Rendering;

/// <summary>Triangles in an object's local space: drawn by renderers, and the shape of mesh colliders.</summary>
public sealed class Mesh
{
    public Mesh(Vector3[] vertices, int[] indices, string name = "mesh")
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh '{name}' has {indices.Length} indices, not a multiple of 3");
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"mesh '{name}' has index {i} past its {vertices.Length} vertices");
        Vertices = vertices;
        Indices = indices;
        Name = name;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public int[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;
}
