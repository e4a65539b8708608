using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game.Hazards;

/// <summary>
/// A moving hazard part whose motion can be told ahead: where its object will stand a few seconds from now, so a
/// driver that cannot learn a rhythm by eye (the autopilot) can still time it.
/// </summary>
public interface IForeseeable
{
    /// <summary>The object's local-to-world matrix <paramref name="seconds"/> of game time from now.</summary>
    Matrix4x4 WorldAhead(float seconds);

    /// <summary>
    /// At most how far, in world units, the object's origin will have moved from where it is now at any time
    /// within <paramref name="seconds"/>: 0 for a part that only turns. Lets a driver set aside what cannot reach it
    /// without working out <see cref="WorldAhead"/>.
    /// </summary>
    float TravelAhead(float seconds);
}

static class Foresight
{
    /// <summary>The world matrix of <paramref name="t"/> were its local position and rotation these.</summary>
    public static Matrix4x4 World(Transform t, Vector3 localPosition, Quaternion localRotation)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        return t.Parent == null ? local : local * t.Parent.LocalToWorld;
    }

    /// <summary>
    /// At least the most any length under the object is stretched in the world by its parent, however it is turned:
    /// the Frobenius norm of the parent's 3×3, which is never below its largest singular value.
    /// </summary>
    public static float ParentScale(Transform t)
    {
        if (t.Parent == null) return 1f;
        var m = t.Parent.LocalToWorld;
        return MathF.Sqrt(new Vector3(m.M11, m.M12, m.M13).LengthSquared() + new Vector3(m.M21, m.M22, m.M23).LengthSquared()
            + new Vector3(m.M31, m.M32, m.M33).LengthSquared());
    }

    /// <summary>The world matrix of <paramref name="t"/> moved to a world position, its rotation kept.</summary>
    public static Matrix4x4 MovedTo(Transform t, Vector3 worldPosition)
    {
        var m = t.LocalToWorld;
        m.Translation = worldPosition;
        return m;
    }
}
