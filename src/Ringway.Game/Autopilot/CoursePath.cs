using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ringway.Game.Autopilot;

/// <summary>
/// The line a ring course is driven along, seen from above: a smooth curve through every ring in order
/// (a cubic Hermite spline whose tangents follow the rings, see <see cref="Tangents"/>), kept as points a couple
/// of metres apart with the distance along the line to each, so that a driver can find itself on it, look ahead on it and
/// read how sharply it bends.
/// </summary>
/// <remarks>Its searches are read many times a physics step: compiled fully optimized at once, as <see cref="HazardForesight"/>'s.</remarks>
public sealed class CoursePath
{
    const float Spacing = 2f;

    readonly List<Vector2> _points = new();
    readonly List<float> _distance = new();
    readonly List<int> _ringSample = new();
    /// <summary>How sharply the line bends at each point, worked out once: drivers read it many times a step.</summary>
    readonly float[] _curvature;

    public CoursePath(IReadOnlyList<Vector3> rings)
    {
        _curvature = [];
        if (rings.Count == 0) return;
        var p = rings.Select(r => new Vector2(r.X, r.Z)).ToList();
        var tangent = Tangents(p);
        Add(p[0]);
        _ringSample.Add(0);
        for (int i = 1; i < p.Count; i++)
        {
            var a = p[i - 1];
            var b = p[i];
            float length = Vector2.Distance(a, b);
            // Tangents this long make the curve a circular arc wherever the two ends allow one.
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(tangent[i - 1], tangent[i]), -1f, 1f));
            float reach = turn < 1e-3f ? length : length * 2 * MathF.Tan(MathF.Min(turn, 3f) / 4) / MathF.Sin(MathF.Min(turn, 3f) / 2);
            int steps = Math.Max(1, (int)MathF.Ceiling(length / Spacing));
            for (int s = 1; s <= steps; s++) Add(Hermite(a, tangent[i - 1] * reach, b, tangent[i] * reach, s / (float)steps));
            _ringSample.Add(_points.Count - 1);
        }
        _curvature = new float[_points.Count];
        for (int i = 1; i + 1 < _points.Count; i++) _curvature[i] = Bend(i);
    }

    public int Count => _points.Count;
    public float Length => _distance.Count > 0 ? _distance[^1] : 0f;

    /// <summary>Distance along the line to ring <paramref name="ring"/>.</summary>
    public float RingDistance(int ring) => _distance[_ringSample[Math.Clamp(ring, 0, _ringSample.Count - 1)]];

    /// <summary>
    /// Distance along the line of its nearest point to <paramref name="position"/>, searched between ring
    /// <paramref name="ring"/> − 1 and ring <paramref name="ring"/>, so the car is placed on the leg it is driving.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Locate(Vector3 position, int ring)
    {
        var at = new Vector2(position.X, position.Z);
        int from = _ringSample[Math.Clamp(ring - 1, 0, _ringSample.Count - 1)];
        int to = _ringSample[Math.Clamp(ring, 0, _ringSample.Count - 1)];
        int best = from;
        float bestDistance = float.MaxValue;
        for (int i = from; i <= to; i++)
        {
            float d = Vector2.DistanceSquared(_points[i], at);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        // Between two samples: the share of the way along the nearer neighbour's side.
        if (best + 1 < _points.Count)
        {
            var seg = _points[best + 1] - _points[best];
            float t = seg.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(at - _points[best], seg) / seg.LengthSquared(), 0f, 1f) : 0f;
            return _distance[best] + t * (_distance[best + 1] - _distance[best]);
        }
        return _distance[best];
    }

    /// <summary>The point of the line at a distance along it (clamped to its ends), at height 0.</summary>
    public Vector3 PointAt(float distance)
    {
        int i = IndexAt(distance);
        if (i + 1 >= _points.Count) return Flat(_points[^1]);
        float span = _distance[i + 1] - _distance[i];
        float t = span > 1e-6f ? Math.Clamp((distance - _distance[i]) / span, 0f, 1f) : 0f;
        return Flat(Vector2.Lerp(_points[i], _points[i + 1], t));
    }

    /// <summary>The unit direction of the line at a distance along it, at height 0.</summary>
    public Vector3 DirectionAt(float distance)
    {
        int i = Math.Min(IndexAt(distance), _points.Count - 2);
        return i < 0 ? Vector3.UnitZ : Segment(i);
    }

    /// <summary><see cref="PointAt"/> and <see cref="DirectionAt"/> together, for one search along the line.</summary>
    public (Vector3 Point, Vector3 Direction) PointAndDirectionAt(float distance) => PointAndDirectionAt(distance, IndexAt(distance));

    /// <summary><see cref="PointAndDirectionAt(float)"/> for a walk along the line, as <see cref="CurvatureAt(float, ref int)"/>.</summary>
    public (Vector3 Point, Vector3 Direction) PointAndDirectionAt(float distance, ref int cursor) =>
        PointAndDirectionAt(distance, _distance.Count == 0 ? -1 : IndexFrom(distance, ref cursor));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    (Vector3 Point, Vector3 Direction) PointAndDirectionAt(float distance, int i)
    {
        if (i + 1 >= _points.Count) return (Flat(_points[^1]), i < 1 ? Vector3.UnitZ : Segment(i - 1));
        float span = _distance[i + 1] - _distance[i];
        float t = span > 1e-6f ? Math.Clamp((distance - _distance[i]) / span, 0f, 1f) : 0f;
        return (Flat(Vector2.Lerp(_points[i], _points[i + 1], t)), Segment(i));
    }

    Vector3 Segment(int i)
    {
        var d = _points[i + 1] - _points[i];
        return d.LengthSquared() > 1e-8f ? Flat(Vector2.Normalize(d)) : Vector3.UnitZ;
    }

    /// <summary>How sharply the line bends at a distance along it: radians of turn per metre.</summary>
    public float CurvatureAt(float distance) => _distance.Count == 0 ? 0f : _curvature[IndexAt(distance)];

    /// <summary>
    /// <see cref="CurvatureAt(float)"/> for a walk along the line: <paramref name="cursor"/> keeps where the last
    /// look ended, so distances that only grow are found by stepping on instead of searching the whole line again.
    /// </summary>
    public float CurvatureAt(float distance, ref int cursor) => _distance.Count == 0 ? 0f : _curvature[IndexFrom(distance, ref cursor)];

    /// <summary>Radians of turn per metre at point <paramref name="i"/>, between its legs in and out.</summary>
    float Bend(int i)
    {
        var a = _points[i] - _points[i - 1];
        var b = _points[i + 1] - _points[i];
        float la = a.Length(), lb = b.Length();
        if (la < 1e-4f || lb < 1e-4f) return 0f;
        float cos = Math.Clamp(Vector2.Dot(a, b) / (la * lb), -1f, 1f);
        return MathF.Acos(cos) / ((la + lb) / 2);
    }

    /// <summary>The point at or before a distance, found from <paramref name="cursor"/> on when it is not past it already.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int IndexFrom(float distance, ref int cursor)
    {
        int i = cursor;
        if (i < 0 || i >= _distance.Count || !(_distance[i] <= distance)) i = IndexAt(distance);
        else
            while (i + 1 < _distance.Count && _distance[i + 1] <= distance) i++;
        return cursor = i;
    }

    /// <summary>The last point at or before a distance along the line (the first before the line's start); -1 on an empty line.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int IndexAt(float distance)
    {
        if (_distance.Count == 0) return -1;
        // The distances only grow: halve the span that holds the last one not beyond the distance.
        int low = 0, high = _distance.Count - 1;
        while (low < high)
        {
            int middle = (low + high + 1) / 2;
            if (_distance[middle] <= distance) low = middle;
            else high = middle - 1;
        }
        return low;
    }

    void Add(Vector2 point)
    {
        if (_points.Count > 0)
        {
            float step = Vector2.Distance(_points[^1], point);
            // Two rings at the same place from above (one straight over the other) add no length.
            if (step < 1e-4f) return;
            _distance.Add(_distance[^1] + step);
        }
        else _distance.Add(0f);
        _points.Add(point);
    }

    static Vector3 Flat(Vector2 v) => new(v.X, 0, v.Y);

    /// <summary>
    /// The line's direction at each ring: halfway between the legs in and out, so a bend through several rings
    /// follows the arc they stand on. Where a straight run of rings meets a bend, the ring at the meeting keeps
    /// the straight's direction, as a road's bend starts and ends tangent to its straights; without this the
    /// line would swing wide along the whole straight before the bend.
    /// </summary>
    static Vector2[] Tangents(List<Vector2> p)
    {
        int n = p.Count;
        var leg = new Vector2[Math.Max(0, n - 1)];
        for (int i = 0; i + 1 < n; i++) leg[i] = Direction(p[i + 1] - p[i]);
        bool Straight(int ring) => ring > 0 && ring < n - 1 && Vector2.Dot(leg[ring - 1], leg[ring]) > 0.9998f;
        var tangent = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            if (n == 1) tangent[i] = Vector2.UnitY;
            else if (i == 0) tangent[i] = leg[0];
            else if (i == n - 1) tangent[i] = leg[^1];
            else if (Straight(i)) tangent[i] = leg[i];
            else if (Straight(i - 1) && !Straight(i + 1)) tangent[i] = leg[i - 1];
            else if (Straight(i + 1) && !Straight(i - 1)) tangent[i] = leg[i];
            else tangent[i] = Direction(leg[i - 1] + leg[i]);
        }
        return tangent;
    }

    static Vector2 Direction(Vector2 v) => v.LengthSquared() > 1e-8f ? Vector2.Normalize(v) : Vector2.UnitY;

    /// <summary>Cubic Hermite from <paramref name="a"/> to <paramref name="b"/> with the given end tangents.</summary>
    static Vector2 Hermite(Vector2 a, Vector2 ta, Vector2 b, Vector2 tb, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * a + (u3 - 2 * u2 + u) * ta + (-2 * u3 + 3 * u2) * b + (u3 - u2) * tb;
    }
}
