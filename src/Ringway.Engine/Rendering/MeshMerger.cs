using System.Numerics;

namespace Ringway.Engine.Rendering;

/// <summary>
/// Gathers meshes, each placed by its own transform and tinted by its own colour, into one mesh whose vertices
/// keep that colour: what a renderer each would draw, drawn at once. Under a surface pattern it also keeps where
/// each vertex lies in its own piece, so the pattern is laid as before.
/// </summary>
/// <param name="patterned">Whether the merged mesh keeps each vertex's place in its own piece for a pattern.</param>
public sealed class MeshMerger(bool patterned = false)
{
    readonly List<Vector3>? _places = patterned ? new() : null;
    readonly List<Vector3> _vertices = new();
    readonly List<Vector3> _normals = new();
    readonly List<Color> _colors = new();
    readonly List<int> _indices = new();

    /// <summary>Vertices gathered so far.</summary>
    public int Count => _vertices.Count;

    /// <param name="scale">The piece's own scale: a pattern is laid in the piece's own metres.</param>
    public void Add(Mesh mesh, Matrix4x4 transform, Color color, Vector3 scale)
    {
        // Normals go through the inverse transpose, so a stretched trunk keeps its sides lit as before.
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int first = _vertices.Count;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            _vertices.Add(Vector3.Transform(mesh.Vertices[i], transform));
            _normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)));
            _colors.Add(color);
            _places?.Add(mesh.Vertices[i] * scale);
        }
        foreach (var index in mesh.Indices) _indices.Add(first + index);
    }

    /// <summary>Adds a mesh where it stands, in one colour.</summary>
    public void Add(Mesh mesh, Color color) => Add(mesh, Matrix4x4.Identity, color, Vector3.One);

    public Mesh Build(string name) => new([.. _vertices], [.. _indices], name, [.. _normals], [.. _colors], _places?.ToArray());
}
