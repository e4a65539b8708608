using System.Numerics;
using EngineColor = Ringway.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Ringway.Desktop.Rendering;

/// <summary>
/// The one boundary between the engine's maths and raylib's. The engine's world is left-handed and raylib's is
/// right-handed, so positions and directions cross with Z mirrored; System.Numerics matrices act on row vectors
/// and raylib's on column vectors, so matrices cross transposed.
/// </summary>
static class RaylibMath
{
    /// <summary>Mirrors Z: engine space to raylib space and back (it is its own inverse).</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A row-vector System.Numerics matrix in raylib's layout.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>An object's local-to-world in raylib space: the engine's, then the mirror.</summary>
    public static Matrix4x4 Model(Matrix4x4 engineLocalToWorld) => ToRaylib(engineLocalToWorld * MirrorZ);

    /// <summary>A camera's view in raylib space: mirror into engine space, the engine view, mirror into a view looking down −Z.</summary>
    public static Matrix4x4 View(Matrix4x4 engineView) => ToRaylib(MirrorZ * engineView * MirrorZ);

    /// <summary>OpenGL's right-handed perspective (depth −1 … 1), looking down −Z.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var rowVector = new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
        return ToRaylib(rowVector);
    }

    public static RlColor ToRaylib(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
}
