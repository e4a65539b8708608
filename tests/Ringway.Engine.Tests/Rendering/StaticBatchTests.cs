/*
 * Checks that merging a scene's still pieces into shared meshes keeps how they look. A scene
 * builder, run when the host loads scene 0, lays out seven pieces that differ in square, glow,
 * pattern, transparency or mirroring, then calls StaticBatch.Combine on their root. The test then
 * reads the engine's renderer list to see which pieces merged, and inspects the merged meshes
 * vertex by vertex.
 */
using System.Numerics;
using Ringway.Engine.Rendering;

namespace Ringway.Engine.Tests.Rendering;

public class StaticBatchTests
{
    static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1);

    [Fact]
    public void Pieces_merge_by_square_glow_and_pattern_and_keep_their_colour_place_light_and_pattern()
    {
        // Filled in by the scene builder, so it holds a real count only after LoadScene has run.
        int batches = 0;
        using var host = new HeadlessHost(e => e.Scenes.Register(0, "s", scene =>
        {
            var root = scene.Create("Scenery");
            void Piece(string name, Vector3 at, Color colour, Vector3? scale = null, float emissive = 0, SurfacePattern pattern = SurfacePattern.None, Mesh? mesh = null)
            {
                var o = scene.Create(name, root.Transform);
                o.Transform.Position = at;
                o.Transform.LocalScale = scale ?? Vector3.One;
                o.Add<MeshRenderer>(r => { r.Mesh = mesh ?? Meshes.Box(); r.Color = colour; r.Emissive = emissive; r.Pattern = pattern; });
            }
            Piece("Red", new Vector3(1, 0, 1), Red);
            Piece("Tall blue", new Vector3(3, 0, 2), Blue, new Vector3(1, 4, 1), mesh: Meshes.Wedge(Vector3.One));
            // With squares 20 wide, x = 25 falls in square 1 while x = 1 to 3 falls in square 0,
            // so this piece can't join the other plain red one.
            Piece("Far", new Vector3(25, 0, 1), Red);
            Piece("Glowing", new Vector3(2, 0, 2), Red, emissive: 0.8f);
            Piece("Striped", new Vector3(1, 0, 3), Red, new Vector3(2, 1, 3), pattern: SurfacePattern.Stripes);
            Piece("Glass", new Vector3(1, 0, 4), Red with { A = 0.5f });
            Piece("Mirrored", new Vector3(1, 0, 5), Red, new Vector3(-1, 1, 1));
            batches = StaticBatch.Combine(scene, root, cellSize: 20);
        }));
        host.LoadScene(0);

        // Square (0,0) plain, glowing and striped, square (1,0): four batches; the see-through and mirrored pieces
        // keep their own renderers.
        Assert.Equal(4, batches);
        Assert.Equal(["Glass", "Mirrored"], host.Engine.Graphics.Renderers.Where(r => r.Owner.Name != "Static Batch").Select(r => r.Owner.Name).Order());
        // The merged pieces stay in the scene as objects and lose only their renderer, so lookups
        // by name still work.
        Assert.All(new[] { "Red", "Tall blue", "Far", "Glowing", "Striped" }, name => Assert.Null(host.Get(name).Get<MeshRenderer>()));

        // The stripes stay laid in the stretched piece's own metres, not in the batch's.
        var striped = host.Engine.Graphics.Renderers.Single(r => r.Pattern == SurfacePattern.Stripes);
        // Places are the box's own corners times the scale, without the position: corner (0.5,
        // 0.5, 0.5) gives (1, 0.5, 1.5).
        Assert.Equal(Meshes.Box().Vertices.Select(v => v * new Vector3(2, 1, 3)), striped.Mesh!.PatternPlaces!);
        Assert.Null(host.Engine.Graphics.Renderers.First(r => r.Owner.Name == "Static Batch" && r.Pattern == SurfacePattern.None).Mesh!.PatternPlaces);

        // Looking for blue vertices picks the plain batch of square (0,0), since the batch of the
        // far square is plain too but holds only red.
        var near = host.Engine.Graphics.Renderers.Single(r => r.Owner.Name == "Static Batch" && r.Emissive == 0 && r.Mesh!.Colors!.Contains(Blue));
        var mesh = near.Mesh!;
        // The colours now sit on the vertices, so the renderer's own colour must be white and not
        // that of either piece.
        Assert.Equal(Color.White, near.Color);
        // The box's corners where it stood, in red, then the stretched wedge's in blue.
        int box = Meshes.Box().Vertices.Length;
        // The low corner comes from the red box, 0.5 around (1, 0, 1). The high one comes from the
        // wedge at (3, 0, 2), whose height of 1 is stretched to 4.
        Assert.Equal(new Vector3(0.5f, -0.5f, 0.5f), mesh.BoundsMin);
        Assert.Equal(new Vector3(3.5f, 4f, 2.5f), mesh.BoundsMax);
        Assert.All(mesh.Colors![..box], c => Assert.Equal(Red, c));
        Assert.All(mesh.Colors![box..], c => Assert.Equal(Blue, c));
        // Flat faces stay lit as faces: every corner's normal stands square to its triangle, the wedge's slope included.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);
            var n = mesh.Normals[mesh.Indices[t]];
            // A normal has no dot product with an edge lying in its face. Stretching the wedge
            // four times in y tilts its slope, so normals carried over without allowing for the
            // scale would fail here.
            Assert.True(MathF.Abs(Vector3.Dot(n, Vector3.Normalize(b - a))) < 1e-4f && MathF.Abs(Vector3.Dot(n, Vector3.Normalize(c - a))) < 1e-4f, $"normal {n} of triangle {a} {b} {c}");
        }
        Assert.Equal(0.8f, host.Engine.Graphics.Renderers.Single(r => r.Owner.Name == "Static Batch" && r.Emissive > 0).Emissive);
    }
}
