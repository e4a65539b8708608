/*
 * Checks the triangle winding of the generated meshes in two independent ways, against their own
 * normals and against the centre of convex shapes, then the placing of the ramp and the sharing of
 * meshes built from equal parameters.
 */
using System.Numerics;
using Ringway.Engine.Rendering;

namespace Ringway.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The custom triangle shows the winding rule by hand: cross((0,1,0), (1,0,0)) is (0,0,-1), so
    /// it faces towards negative z.
    /// </summary>
    public static TheoryData<string, Mesh> Generated => new()
    {
        { "box", Meshes.Box(new Vector3(2, 1, 4)) },
        { "plane", Meshes.Plane(new Vector2(10, 20), 4) },
        { "wedge", Meshes.Wedge(new Vector3(4, 2, 8)) },
        { "sphere", Meshes.Sphere(1f) },
        { "cylinder", Meshes.Cylinder(0.4f, 0.3f) },
        { "cone", Meshes.Cone() },
        { "torus", Meshes.Torus(3f, 0.3f) },
        { "custom", Meshes.FromTriangles([new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)], [0, 1, 2]) },
    };

    // The renderer relies on one winding everywhere: clockwise seen from the front, so cross(b − a, c − a)
    // points out of the surface and agrees with the lighting normals.
    [Theory]
    [MemberData(nameof(Generated))]
    public void Every_triangle_faces_the_way_its_normals_point(string kind, Mesh mesh)
    {
        Assert.True(mesh.TriangleCount > 0, kind);
        var v = mesh.Vertices;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // A triangle with hardly any area, below 0.0000005, has no dependable direction, so
            // its sign would be noise.
            if (face.LengthSquared() < 1e-12f) continue;
            // Only the sign of the dot product counts, so the sum serves as well as the average.
            var normals = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normals) > 0, $"{kind} triangle {t / 3} faces inward");
        }
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Fact]
    public void Convex_shapes_face_away_from_their_centre_and_the_ramp_rises_along_z()
    {
        // Takes outward from the centre instead of the normals, so a winding and normals that are
        // wrong together still fail. A torus cannot be tested this way, as the inner side of its
        // ring faces the centre.
        foreach (var mesh in new[] { Meshes.Box(), Meshes.Sphere(), Meshes.Cylinder(), Meshes.Wedge(Vector3.One) })
        {
            var centre = mesh.BoundsCenter;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
                var face = Vector3.Cross(b - a, c - a);
                if (face.LengthSquared() > 1e-12f) Assert.True(Vector3.Dot(face, (a + b + c) / 3 - centre) > 0, mesh.Name);
            }
        }
        var ramp = Meshes.Wedge(new Vector3(4, 2, 8));
        // The ramp is centred in x and z but stands on y = 0, so a height of 2 gives 0 to 2, not
        // -1 to 1.
        Assert.Equal(new Vector3(-2, 0, -4), ramp.BoundsMin);
        Assert.Equal(new Vector3(2, 2, 4), ramp.BoundsMax);
        Assert.DoesNotContain(ramp.Vertices, p => p.Z < 0 && p.Y > 0); // the low end lies on the ground
    }

    [Fact]
    public void Generated_meshes_are_shared_per_parameters()
    {
        // Same compares references: the default box and an explicit unit box have to be one
        // object.
        Assert.Same(Meshes.Box(), Meshes.Box(Vector3.One));
        Assert.Same(Meshes.Torus(2, 0.2f), Meshes.Torus(2, 0.2f));
        Assert.NotSame(Meshes.Torus(2, 0.2f), Meshes.Torus(2, 0.25f));
    }
}
