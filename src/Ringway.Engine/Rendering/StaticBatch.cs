using System.Numerics;

namespace Ringway.Engine.Rendering;

/// <summary>
/// Merges the opaque renderers under a root that never move (scenery, a track's roads and walls) into one mesh per
/// square of the ground, glow and surface pattern, each vertex keeping its renderer's colour and, under a pattern,
/// its place in its own piece: hundreds of draws become a few dozen, and each square is still culled on its own.
/// The pieces keep their objects; only their renderers go.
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
        var open = new Dictionary<(int X, int Z, Look Look), MeshMerger>();
        var done = new List<(MeshMerger Batch, Look Look)>();
        foreach (var r in root.GetAllInChildren<MeshRenderer>())
        {
            if (!Mergeable(r)) continue;
            var mesh = r.Mesh!;
            var local = r.WorldMatrix * toRoot;
            var centre = Vector3.Transform(mesh.BoundsCenter, r.WorldMatrix);
            var look = Look.Of(r);
            var key = ((int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize), look);
            if (open.TryGetValue(key, out var batch) && batch.Count + mesh.Vertices.Length > MaxVertices)
            {
                done.Add((batch, look));
                open.Remove(key);
            }
            if (!open.TryGetValue(key, out batch)) open[key] = batch = new MeshMerger(look.Pattern != SurfacePattern.None);
            batch.Add(mesh, local, r.Color, r.Transform.LossyScale);
            SceneObject.DestroyImmediate(r);
        }
        foreach (var ((_, _, look), batch) in open) done.Add((batch, look));
        foreach (var (batch, look) in done)
        {
            var obj = scene.Create("Static Batch", root.Transform);
            var mesh = batch.Build("static batch");
            obj.Add<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Emissive = look.Emissive;
                r.Pattern = look.Pattern;
                r.PatternColor = look.PatternColor;
                r.PatternScale = look.PatternScale;
            });
        }
        return done.Count;
    }

    /// <summary>What a merged mesh's pieces must share beyond their colour: their glow and their surface pattern.</summary>
    readonly record struct Look(float Emissive, SurfacePattern Pattern, Color PatternColor, float PatternScale)
    {
        public static Look Of(MeshRenderer r) => r.Pattern == SurfacePattern.None
            ? new(r.Emissive, SurfacePattern.None, default, 0)
            : new(r.Emissive, r.Pattern, r.PatternColor, r.PatternScale);
    }

    /// <summary>Opaque and not mirrored (a mirror turns the winding round, which the merged mesh could not show).</summary>
    static bool Mergeable(MeshRenderer r) =>
        r.Enabled && r.Mesh is { Colors: null, PatternPlaces: null } && r.Color.A >= 0.999f && r.WorldMatrix.GetDeterminant() > 0;
}
