using System.Numerics;
using Ringway.Engine;

namespace Ringway.Vehicles;

/// <summary>The package's idea of "up": cars are spawned, righted, levelled and judged upright against it.</summary>
public static class VehicleWorld
{
    static Vector3 _up = Vector3.UnitY;

    /// <summary>Unit world-up direction; a zero vector resets it to +Y.</summary>
    public static Vector3 Up
    {
        get => _up;
        set => _up = value.LengthSquared() > 1e-8f ? Vector3.Normalize(value) : Vector3.UnitY;
    }

    /// <summary>The rotation that points a car's forward along <paramref name="forward"/> with <see cref="Up"/> as up.</summary>
    public static Quaternion Facing(Vector3 forward) => Rotations.LookRotation(forward, _up);

    /// <summary>Metres per second to miles per hour.</summary>
    public const float MphPerMetrePerSecond = 2.23694f;
}
