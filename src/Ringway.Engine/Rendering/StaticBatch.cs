using System.Numerics;

namespace Ringway.Engine.Rendering;

/// <summary>
/// Merges the plain renderers under a root that never move (scenery, a track's walls) into one mesh per square
/// of the ground and per glow, each vertex keeping its renderer's colour: hundreds of draws become a few dozen,
/// and each square is still culled on its own. The pieces keep their objects; only their renderers go.
/// </summary>
public static class StaticBatch
{
    /// <summary>Raylib-style 16-bit indices: a batch is closed before it holds more vertices.</summary>
    const int MaxVertices = ushort.MaxValue;

    /// <summary>Merges what can be merged under <paramref name="root"/>; returns how many batches were made.</summary>
    /// <param name="cellSize">The side of the ground's squares, metres.</param>
    public static int Combine(Scene scene, SceneObject root, float cellSize)
    {
        Matrix4x4.Invert(root.Transform.LocalToWorld, out var toRoot);
        var open = new Dictionary<(int X, int Z, float Emissive), Builder>();
        var done = new List<(Builder Batch, float Emissive)>();
        foreach (var r in root.GetAllInChildren<MeshRenderer>())
        {
            if (!Mergeable(r)) continue;
            var mesh = r.Mesh!;
            var local = r.WorldMatrix * toRoot;
            var centre = Vector3.Transform(mesh.BoundsCenter, r.WorldMatrix);
            var key = ((int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize), r.Emissive);
            if (open.TryGetValue(key, out var batch) && batch.Count + mesh.Vertices.Length > MaxVertices)
            {
                done.Add((batch, r.Emissive));
                open.Remove(key);
            }
            if (!open.TryGetValue(key, out batch)) open[key] = batch = new Builder();
            batch.Add(mesh, local, r.Color);
            SceneObject.DestroyImmediate(r);
        }
        foreach (var ((_, _, emissive), batch) in open) done.Add((batch, emissive));
        foreach (var (batch, emissive) in done)
        {
            var obj = scene.Create("Static Batch", root.Transform);
            var mesh = batch.Build();
            obj.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Emissive = emissive; });
        }
        return done.Count;
    }

    /// <summary>
    /// Opaque, unpatterned (a pattern is laid in each piece's own space) and not mirrored (a mirror turns the
    /// winding round, which the merged mesh could not show).
    /// </summary>
    static bool Mergeable(MeshRenderer r) =>
        r.Enabled && r.Mesh is { Colors: null } && r.Pattern == SurfacePattern.None && r.Color.A >= 0.999f && r.WorldMatrix.GetDeterminant() > 0;

    sealed class Builder
    {
        readonly List<Vector3> _vertices = new();
        readonly List<Vector3> _normals = new();
        readonly List<Color> _colors = new();
        readonly List<int> _indices = new();

        public int Count => _vertices.Count;

        public void Add(Mesh mesh, Matrix4x4 transform, Color color)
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
            }
            foreach (var index in mesh.Indices) _indices.Add(first + index);
        }

        public Mesh Build() => new([.. _vertices], [.. _indices], "static batch", [.. _normals], [.. _colors]);
    }
}
