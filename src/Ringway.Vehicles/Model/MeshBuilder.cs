using System.Numerics;
using Ringway.Engine.Rendering;

namespace Ringway.Vehicles;

/// <summary>
/// Collects flat-shaded faces for a low-poly mesh: every face has its own vertices so a renderer can take one
/// normal per face. Triangles are wound so that cross(b − a, c − a) points out of the shape.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _vertices = new();
    readonly List<int> _indices = new();

    /// <summary>A flat convex face given by its corners in order (either way round), facing <paramref name="outward"/>.</summary>
    public MeshBuilder Face(ReadOnlySpan<Vector3> corners, Vector3 outward)
    {
        if (corners.Length < 3) throw new ArgumentException("a face needs three corners");
        var normal = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]);
        bool flip = Vector3.Dot(normal, outward) < 0;
        int start = _vertices.Count;
        foreach (var c in corners) _vertices.Add(c);
        for (int i = 1; i < corners.Length - 1; i++)
        {
            _indices.Add(start);
            _indices.Add(start + (flip ? i + 1 : i));
            _indices.Add(start + (flip ? i : i + 1));
        }
        return this;
    }

    /// <summary>
    /// A convex side profile (points in the Z-Y plane, in order round the outline) extruded across X from
    /// <paramref name="left"/> to <paramref name="right"/>: wheels, arches, spoilers.
    /// </summary>
    public MeshBuilder Prism(ReadOnlySpan<Vector2> profileZY, float left, float right)
    {
        int n = profileZY.Length;
        Span<Vector3> rings = n <= 32 ? stackalloc Vector3[2 * n] : new Vector3[2 * n];
        for (int i = 0; i < n; i++)
        {
            rings[i] = new Vector3(left, profileZY[i].Y, profileZY[i].X);
            rings[n + i] = new Vector3(right, profileZY[i].Y, profileZY[i].X);
        }
        return Loft(rings, n);
    }

    /// <summary>
    /// A closed solid through a run of convex cross-sections, each <paramref name="ringSize"/> corners in the
    /// same order round the outline: neighbouring sections are joined by quads and the two end ones capped.
    /// Sections that change size along the run give the tapers of a car body.
    /// </summary>
    public MeshBuilder Loft(ReadOnlySpan<Vector3> rings, int ringSize)
    {
        int count = rings.Length / ringSize;
        if (ringSize < 3 || count < 2 || count * ringSize != rings.Length) throw new ArgumentException("a loft needs two or more sections of three or more corners");
        Span<Vector3> centres = count <= 32 ? stackalloc Vector3[count] : new Vector3[count];
        for (int r = 0; r < count; r++)
        {
            var c = Vector3.Zero;
            foreach (var p in rings.Slice(r * ringSize, ringSize)) c += p;
            centres[r] = c / ringSize;
        }
        Face(rings[..ringSize], centres[0] - centres[1]);
        Face(rings[^ringSize..], centres[count - 1] - centres[count - 2]);

        Span<Vector3> side = stackalloc Vector3[4];
        for (int r = 0; r + 1 < count; r++)
        {
            var middle = (centres[r] + centres[r + 1]) * 0.5f;
            for (int i = 0; i < ringSize; i++)
            {
                int j = (i + 1) % ringSize;
                side[0] = rings[r * ringSize + i];
                side[1] = rings[r * ringSize + j];
                side[2] = rings[(r + 1) * ringSize + j];
                side[3] = rings[(r + 1) * ringSize + i];
                Face(side, (side[0] + side[1] + side[2] + side[3]) * 0.25f - middle);
            }
        }
        return this;
    }

    /// <summary>
    /// A flat panel laid just proud of the quad <paramref name="quad"/> (corners in order, the first edge along the
    /// bottom): the part from <paramref name="u0"/> to <paramref name="u1"/> along and <paramref name="v0"/> to
    /// <paramref name="v1"/> up, for windows, stripes and the like. It faces away from <paramref name="inside"/>.
    /// </summary>
    public MeshBuilder Panel(ReadOnlySpan<Vector3> quad, Vector3 inside, float u0, float u1, float v0, float v1, float lift = 0.008f)
    {
        var normal = Vector3.Normalize(Vector3.Cross(quad[1] - quad[0], quad[3] - quad[0]));
        if (Vector3.Dot(normal, (quad[0] + quad[2]) * 0.5f - inside) < 0) normal = -normal;
        Span<Vector3> panel =
        [
            Bilinear(quad, u0, v0), Bilinear(quad, u1, v0), Bilinear(quad, u1, v1), Bilinear(quad, u0, v1),
        ];
        for (int i = 0; i < 4; i++) panel[i] += normal * lift;
        return Face(panel, normal);
    }

    static Vector3 Bilinear(ReadOnlySpan<Vector3> q, float u, float v) =>
        Vector3.Lerp(Vector3.Lerp(q[0], q[1], u), Vector3.Lerp(q[3], q[2], u), v);

    /// <summary>An axis-aligned box.</summary>
    public MeshBuilder Box(Vector3 centre, Vector3 size)
    {
        var h = size * 0.5f;
        ReadOnlySpan<Vector2> square = [new(-h.Z, -h.Y), new(h.Z, -h.Y), new(h.Z, h.Y), new(-h.Z, h.Y)];
        Span<Vector2> moved = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++) moved[i] = square[i] + new Vector2(centre.Z, centre.Y);
        return Prism(moved, centre.X - h.X, centre.X + h.X);
    }

    /// <summary>A regular polygon of <paramref name="sides"/> in the Z-Y plane, for wheels.</summary>
    public static Vector2[] Circle(int sides, float radius, float turn = 0f)
    {
        var points = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = turn + i * 2f * MathF.PI / sides;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return points;
    }

    public Mesh ToMesh(string name) => new(_vertices.ToArray(), _indices.ToArray(), name);
}
