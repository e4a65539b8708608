using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;

namespace Ringway.Engine.Rendering;

/// <summary>
/// Generated low-poly meshes. Each shape is made once per set of parameters and shared by every object that
/// asks for it, so a course of a hundred rings holds one ring mesh. All are centred on the origin except the
/// wedge and the plane, whose base lies at y = 0 so they sit on the ground where they are placed.
/// </summary>
public static class Meshes
{
    static readonly ConcurrentDictionary<string, Mesh> Cache = new();

    static Mesh Cached(string key, Func<Mesh> make) => Cache.GetOrAdd(key, _ => make());

    static string Key(string kind, params float[] values) =>
        kind + " " + string.Join(' ', values.Select(v => v.ToString("R", CultureInfo.InvariantCulture)));

    /// <summary>A box of the given size; a unit cube when no size is given.</summary>
    public static Mesh Box(Vector3 size) => Cached(Key("box", size.X, size.Y, size.Z), () =>
    {
        var b = new Builder();
        var h = size / 2;
        foreach (var (n, v) in new[] { (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY),
                                       (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ) })
        {
            var u = Vector3.Cross(n, v);
            var c = n * h;
            var du = u * MathF.Abs(Vector3.Dot(u, h));
            var dv = v * MathF.Abs(Vector3.Dot(v, h));
            b.Face(n, c - du - dv, c - du + dv, c + du + dv, c + du - dv);
        }
        return b.Build("box");
    });

    public static Mesh Box() => Box(Vector3.One);

    /// <summary>A flat rectangle on the XZ plane facing up, split into <paramref name="divisions"/>² squares.</summary>
    public static Mesh Plane(Vector2 size, int divisions = 1) => Cached(Key("plane", size.X, size.Y, divisions), () =>
    {
        divisions = Math.Max(1, divisions);
        var b = new Builder();
        int row = divisions + 1;
        for (int z = 0; z <= divisions; z++)
            for (int x = 0; x <= divisions; x++)
                b.Vertex(new Vector3((x / (float)divisions - 0.5f) * size.X, 0, (z / (float)divisions - 0.5f) * size.Y), Vector3.UnitY);
        for (int z = 0; z < divisions; z++)
            for (int x = 0; x < divisions; x++)
            {
                int i = z * row + x;
                b.Triangle(i, i + row, i + row + 1, Vector3.UnitY);
                b.Triangle(i, i + row + 1, i + 1, Vector3.UnitY);
            }
        return b.Build("plane");
    });

    /// <summary>
    /// A ramp: a wedge <paramref name="size"/>.X wide, rising along +Z from the ground at z = −size.Z/2
    /// to <paramref name="size"/>.Y high at z = +size.Z/2, with a vertical back.
    /// </summary>
    public static Mesh Wedge(Vector3 size) => Cached(Key("wedge", size.X, size.Y, size.Z), () =>
    {
        var b = new Builder();
        float x = size.X / 2, y = size.Y, z = size.Z / 2;
        Vector3 l0 = new(-x, 0, -z), l1 = new(x, 0, -z), b0 = new(-x, 0, z), b1 = new(x, 0, z), t0 = new(-x, y, z), t1 = new(x, y, z);
        b.Face(-Vector3.UnitY, l0, l1, b1, b0);
        b.Face(Vector3.UnitZ, b0, b1, t1, t0);
        b.Face(new Vector3(0, size.Z, -size.Y), l0, t0, t1, l1);
        b.Face(-Vector3.UnitX, l0, b0, t0);
        b.Face(Vector3.UnitX, l1, t1, b1);
        return b.Build("wedge");
    });

    /// <summary>A sphere of latitude rings and longitude segments, smoothly shaded.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10) => Cached(Key("sphere", radius, segments, rings), () =>
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float lat = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float lon = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                b.Vertex(n * radius, n);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int i = r * row + s;
                if (r > 0) b.Triangle(i, i + 1, i + row + 1);
                if (r < rings - 1) b.Triangle(i, i + row + 1, i + row);
            }
        return b.Build("sphere");
    });

    /// <summary>An upright cylinder along Y with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16) => Cached(Key("cylinder", radius, height, segments), () =>
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        float h = height / 2;
        int start = b.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Vertex(n * radius + new Vector3(0, -h, 0), n);
            b.Vertex(n * radius + new Vector3(0, h, 0), n);
        }
        for (int s = 0; s < segments; s++)
        {
            int i = start + s * 2;
            b.Triangle(i, i + 1, i + 3);
            b.Triangle(i, i + 3, i + 2);
        }
        Cap(b, radius, h, segments, up: true);
        Cap(b, radius, -h, segments, up: false);
        return b.Build("cylinder");
    });

    static void Cap(Builder b, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Vertex(new Vector3(0, y, 0), n);
        int first = b.Count;
        for (int s = 0; s < segments; s++)
        {
            float a = 2 * MathF.PI * s / segments;
            b.Vertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n);
        }
        for (int s = 0; s < segments; s++) b.Triangle(centre, first + s, first + (s + 1) % segments);
    }

    /// <summary>A cone along Y, base at −height/2 and tip at +height/2, with faceted sides.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12) => Cached(Key("cone", radius, height, segments), () =>
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        float h = height / 2;
        var tip = new Vector3(0, h, 0);
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2 * MathF.PI * s / segments, a1 = 2 * MathF.PI * (s + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, -h, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, -h, MathF.Sin(a1) * radius);
            var mid = (p0 + p1) / 2;
            b.Face(new Vector3(mid.X, radius * radius / height, mid.Z), p0, tip, p1);
        }
        Cap(b, radius, -h, segments, up: false);
        return b.Build("cone");
    });

    /// <summary>A ring in the XY plane, so its opening faces along Z: the way a car drives through it.</summary>
    public static Mesh Torus(float radius = 1f, float tube = 0.15f, int segments = 24, int sides = 8) => Cached(Key("torus", radius, tube, segments, sides), () =>
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var b = new Builder();
        for (int i = 0; i <= segments; i++)
        {
            float t = 2 * MathF.PI * i / segments;
            var centre = new Vector3(MathF.Cos(t), MathF.Sin(t), 0) * radius;
            for (int j = 0; j <= sides; j++)
            {
                float p = 2 * MathF.PI * j / sides;
                var n = new Vector3(MathF.Cos(p) * MathF.Cos(t), MathF.Cos(p) * MathF.Sin(t), MathF.Sin(p));
                b.Vertex(centre + n * tube, n);
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * row + j;
                b.Triangle(a, a + row, a + row + 1);
                b.Triangle(a, a + row + 1, a + 1);
            }
        return b.Build("torus");
    });

    /// <summary>
    /// A mesh from your own triangles (clockwise seen from the front). Flat shading gives each triangle its own
    /// corners and face normal, the low-poly look; smooth shading shares normals where triangles share vertices.
    /// Not cached: keep the mesh and share it yourself.
    /// </summary>
    public static Mesh FromTriangles(Vector3[] vertices, int[] indices, string name = "custom", bool flat = true)
    {
        if (!flat) return new Mesh(vertices, indices, name);
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh '{name}' has {indices.Length} indices, not a multiple of 3");
        var b = new Builder();
        for (int t = 0; t < indices.Length; t += 3)
        {
            Vector3 a = vertices[indices[t]], c1 = vertices[indices[t + 1]], c2 = vertices[indices[t + 2]];
            var n = Vector3.Cross(c1 - a, c2 - a);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            b.Triangle(b.Vertex(a, n), b.Vertex(c1, n), b.Vertex(c2, n));
        }
        return b.Build(name);
    }

    /// <summary>Collects vertices and triangles; orients each triangle so its front faces outward.</summary>
    sealed class Builder
    {
        readonly List<Vector3> _vertices = new();
        readonly List<Vector3> _normals = new();
        readonly List<int> _indices = new();

        public int Count => _vertices.Count;

        public int Vertex(Vector3 position, Vector3 normal)
        {
            _vertices.Add(position);
            _normals.Add(Vector3.Normalize(normal));
            return _vertices.Count - 1;
        }

        /// <summary>A triangle turned so that its front faces along the average of its corners' normals.</summary>
        public void Triangle(int a, int b, int c) => Triangle(a, b, c, _normals[a] + _normals[b] + _normals[c]);

        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            _indices.Add(a); _indices.Add(b); _indices.Add(c);
        }

        /// <summary>A flat convex polygon facing <paramref name="outward"/>, as a fan of triangles.</summary>
        public void Face(Vector3 outward, params Vector3[] corners)
        {
            var n = Vector3.Normalize(outward);
            int first = Count;
            foreach (var p in corners) Vertex(p, n);
            for (int i = 1; i + 1 < corners.Length; i++) Triangle(first, first + i, first + i + 1, n);
        }

        public Mesh Build(string name) => new(_vertices.ToArray(), _indices.ToArray(), name, _normals.ToArray());
    }
}
