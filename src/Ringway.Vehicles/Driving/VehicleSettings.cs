using Ringway.Engine;

namespace Ringway.Vehicles;

public enum DriveLayout { FrontWheels, RearWheels, AllWheels }

public enum TransmissionKind { Gearbox, Continuous }

/// <summary>
/// Everything that makes one car differ from another. The builder turns these values into the car's
/// tunables (engine curve, gearing, drag, springs), so a content author only says what the car should do.
/// </summary>
public sealed record VehicleSettings
{
    public string Name { get; init; } = "Car";

    /// <summary>Kilograms.</summary>
    public float Mass { get; init; } = 1200f;

    /// <summary>Peak engine power, kilowatts.</summary>
    public float PowerKw { get; init; } = 150f;

    /// <summary>Speed on the flat at full power in top gear, miles per hour; sets the gearing and the drag.</summary>
    public float TopSpeedMph { get; init; } = 110f;

    /// <summary>Tyre friction coefficient: about 1 for road tyres, more for a grippy sports car.</summary>
    public float Grip { get; init; } = 1.2f;

    /// <summary>Extra push while boosting, m/s².</summary>
    public float BoostAcceleration { get; init; } = 5f;

    /// <summary>Seconds a full boost reserve lasts.</summary>
    public float BoostDuration { get; init; } = 3f;

    /// <summary>Seconds an empty reserve takes to refill.</summary>
    public float BoostRefillTime { get; init; } = 8f;

    public DriveLayout Drive { get; init; } = DriveLayout.RearWheels;
    public TransmissionKind Transmission { get; init; } = TransmissionKind.Gearbox;

    /// <summary>Forward gears of a gearbox.</summary>
    public int Gears { get; init; } = 5;

    /// <summary>Front wheel lock at a standstill, degrees; less at speed.</summary>
    public float MaxSteerAngle { get; init; } = 34f;

    /// <summary>Full-brake deceleration on grippy ground, m/s².</summary>
    public float BrakeDeceleration { get; init; } = 11f;

    /// <summary>Bounce frequency of the suspension, hertz: higher is stiffer.</summary>
    public float SuspensionFrequency { get; init; } = 1.7f;

    public Color BodyColour { get; init; } = Color.FromBytes(230, 80, 40);

    public const float MetresPerSecondPerMph = 1f / VehicleWorld.MphPerMetrePerSecond;
    public float TopSpeed => TopSpeedMph * MetresPerSecondPerMph;
}
