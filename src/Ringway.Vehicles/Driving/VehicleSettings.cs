using Ringway.Engine;

namespace Ringway.Vehicles;

public enum DriveLayout { FrontWheels, RearWheels, AllWheels }

public enum TransmissionKind { Gearbox, Continuous }

/// <summary>The shape of a car's body; it only changes the look, never how the car drives or collides.</summary>
public enum BodyStyle
{
    /// <summary>A saloon: bonnet, cabin and boot in even measure.</summary>
    Standard,
    /// <summary>A short tail under a long roof.</summary>
    Hatch,
    /// <summary>Tall and boxy, with upright glass and heavy bumpers.</summary>
    Rugged,
    /// <summary>Low, with a long bonnet, a raked screen, a rear wing and twin stripes.</summary>
    Sport,
}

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

    public BodyStyle Style { get; init; } = BodyStyle.Standard;

    public const float MetresPerSecondPerMph = 1f / VehicleWorld.MphPerMetrePerSecond;
    public float TopSpeed => TopSpeedMph * MetresPerSecondPerMph;
}
