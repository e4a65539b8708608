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
}

static class Foresight
{
    /// <summary>The world matrix of <paramref name="t"/> were its local position and rotation these.</summary>
    public static Matrix4x4 World(Transform t, Vector3 localPosition, Quaternion localRotation)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        return t.Parent == null ? local : local * t.Parent.LocalToWorld;
    }

    /// <summary>The world matrix of <paramref name="t"/> moved to a world position, its rotation kept.</summary>
    public static Matrix4x4 MovedTo(Transform t, Vector3 worldPosition)
    {
        var m = t.LocalToWorld;
        m.Translation = worldPosition;
        return m;
    }
}
