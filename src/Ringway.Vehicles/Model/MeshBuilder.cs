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
    /// <paramref name="left"/> to <paramref name="right"/>: car bodies, cabins and wheels.
    /// </summary>
    public MeshBuilder Prism(ReadOnlySpan<Vector2> profileZY, float left, float right)
    {
        int n = profileZY.Length;
        Span<Vector3> cap = n <= 64 ? stackalloc Vector3[n] : new Vector3[n];
        for (int i = 0; i < n; i++) cap[i] = new Vector3(left, profileZY[i].Y, profileZY[i].X);
        Face(cap, -Vector3.UnitX);
        for (int i = 0; i < n; i++) cap[i].X = right;
        Face(cap, Vector3.UnitX);

        var centre = Vector2.Zero;
        foreach (var p in profileZY) centre += p;
        centre /= n;
        Span<Vector3> side = stackalloc Vector3[4];
        for (int i = 0; i < n; i++)
        {
            var a = profileZY[i];
            var b = profileZY[(i + 1) % n];
            var mid = (a + b) * 0.5f - centre;
            side[0] = new Vector3(left, a.Y, a.X);
            side[1] = new Vector3(right, a.Y, a.X);
            side[2] = new Vector3(right, b.Y, b.X);
            side[3] = new Vector3(left, b.Y, b.X);
            Face(side, new Vector3(0, mid.Y, mid.X));
        }
        return this;
    }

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
