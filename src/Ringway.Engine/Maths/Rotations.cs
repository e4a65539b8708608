using System.Numerics;

namespace Ringway.Engine;

/// <summary>
/// Rotation helpers for the left-handed, Y-up world: Euler angles are degrees applied Z, then X, then Y.
/// </summary>
public static class Rotations
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // In double, and pitch from atan2 rather than asin, so that a turn close to straight up or down still
        // reads back as itself; only a turn within a hair of vertical takes the shared-axis branch.
        double len = Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
        if (len < 1e-12) return Vector3.Zero;
        double x = q.X / len, y = q.Y / len, z = q.Z / len, w = q.W / len;
        double m02 = 2 * (x * z + y * w), m12 = 2 * (y * z - x * w), m22 = 1 - 2 * (x * x + y * y);
        double m10 = 2 * (x * y + z * w), m11 = 1 - 2 * (x * x + z * z);
        double m00 = 1 - 2 * (y * y + z * z), m20 = 2 * (x * z - y * w);
        double cosPitch = Math.Sqrt(m02 * m02 + m22 * m22);
        double pitch = Math.Atan2(-m12, cosPitch), yaw, roll;
        if (cosPitch > 1e-6)
        {
            yaw = Math.Atan2(m02, m22);
            roll = Math.Atan2(m10, m11);
        }
        else
        {
            // Looking straight up or down: yaw and roll turn about the same axis, so put it all in yaw.
            yaw = Math.Atan2(-m20, m00);
            roll = 0;
        }
        return new Vector3(Wrap((float)(pitch * Rad2Deg)), Wrap((float)(yaw * Rad2Deg)), Wrap((float)(roll * Rad2Deg)));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0) a += 360f;
        return a >= 360f ? 0f : a;
    }

    /// <summary>
    /// The rotation whose forward (+Z) is <paramref name="forward"/> and whose up lies towards <paramref name="up"/>.
    /// A zero forward gives identity; a forward parallel to up picks another up so the result stays defined.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var xRaw = Vector3.Cross(up, z);
        if (xRaw.LengthSquared() < 1e-10f)
            xRaw = Vector3.Cross(MathF.Abs(z.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, z);
        var xAxis = Vector3.Normalize(xRaw);
        var yAxis = Vector3.Cross(z, xAxis);
        var m = new Matrix4x4(
            xAxis.X, xAxis.Y, xAxis.Z, 0,
            yAxis.X, yAxis.Y, yAxis.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
