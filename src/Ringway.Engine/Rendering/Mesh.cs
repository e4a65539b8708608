using System.Numerics;

namespace Ringway.Engine.Rendering;

/// <summary>
/// Triangles in an object's local space: drawn by renderers, and the shape of mesh colliders.
/// A triangle's front is the side from which its corners run clockwise, so its outward normal is
/// cross(b − a, c − a) in this left-handed world. Treat a mesh as immutable once made: renderers
/// and hosts cache what they derive from it.
/// </summary>
public sealed class Mesh
{
    public Mesh(Vector3[] vertices, int[] indices, string name = "mesh", Vector3[]? normals = null, Color[]? colors = null, Vector3[]? patternPlaces = null)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh '{name}' has {indices.Length} indices, not a multiple of 3");
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"mesh '{name}' has index {i} past its {vertices.Length} vertices");
        if (normals != null && normals.Length != vertices.Length) throw new ArgumentException($"mesh '{name}' has {normals.Length} normals for {vertices.Length} vertices");
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException($"mesh '{name}' has {colors.Length} colours for {vertices.Length} vertices");
        if (patternPlaces != null && patternPlaces.Length != vertices.Length) throw new ArgumentException($"mesh '{name}' has {patternPlaces.Length} pattern places for {vertices.Length} vertices");
        Vertices = vertices;
        Indices = indices;
        Colors = colors;
        PatternPlaces = patternPlaces;
        Name = name;
        Normals = normals ?? SmoothNormals(vertices, indices);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        if (vertices.Length == 0) min = max = Vector3.Zero;
        BoundsMin = min;
        BoundsMax = max;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public int[] Indices { get; }

    /// <summary>One unit normal per vertex, for lighting.</summary>
    public Vector3[] Normals { get; }

    /// <summary>
    /// A colour per vertex that tints its renderer's colour (red, green and blue; alpha stays the renderer's), or
    /// null: many plain pieces merged into one mesh each keep their own colour.
    /// </summary>
    public Color[]? Colors { get; }

    /// <summary>
    /// Where each vertex lies in its own piece's metres, for a surface pattern laid across pieces merged into one
    /// mesh; null when the pattern is laid in this mesh's own space, scaled as its object is.
    /// </summary>
    public Vector3[]? PatternPlaces { get; }

    public int TriangleCount => Indices.Length / 3;
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) / 2;

    /// <summary>Radius of the sphere about <see cref="BoundsCenter"/> that holds every vertex.</summary>
    public float BoundingRadius => (BoundsMax - BoundsMin).Length() / 2;

    /// <summary>Area-weighted average of the faces around each vertex; vertices shared by faces blend their normals.</summary>
    static Vector3[] SmoothNormals(Vector3[] vertices, int[] indices)
    {
        var normals = new Vector3[vertices.Length];
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    public override string ToString() => $"Mesh '{Name}' ({TriangleCount} triangles)";
}
