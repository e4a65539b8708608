using System.Numerics;

namespace Ringway.Vehicles;

/// <summary>
/// The car's proportions in its own space (+Z forward, +Y up, origin just below the chassis floor), shared by
/// the colliders, the wheel mounts and the look, so what you see is what collides.
/// </summary>
public sealed record CarLayout
{
    public static readonly CarLayout Standard = new();

    public float Length { get; init; } = 4.1f;
    public float Width { get; init; } = 1.84f;
    public float Wheelbase { get; init; } = 2.6f;
    /// <summary>Distance between the left and right wheel centres.</summary>
    public float Track { get; init; } = 1.62f;
    public float WheelRadius { get; init; } = 0.36f;
    /// <summary>Tyre width; only the look uses it.</summary>
    public float WheelWidth { get; init; } = 0.32f;
    /// <summary>How far the drawn wheel sits outboard of its mount, so the tyres stand proud of the body.</summary>
    public float WheelOutset { get; init; } = 0.08f;
    /// <summary>Width of the drawn body at its shoulders, a little inside the collider's <see cref="Width"/>.</summary>
    public float BodyWidth { get; init; } = 1.8f;
    /// <summary>Height of the suspension mounts: the wheel rays start here, inside the chassis.</summary>
    public float MountHeight { get; init; } = 0.25f;
    /// <summary>How far the wheel centre hangs below its mount at full stretch.</summary>
    public float SuspensionLength { get; init; } = 0.3f;
    /// <summary>Lower body box: from this height up to <see cref="BodyTop"/>.</summary>
    public float BodyBottom { get; init; } = 0.05f;
    public float BodyTop { get; init; } = 0.68f;
    public float CabinTop { get; init; } = 1.14f;
    /// <summary>
    /// Bottom of the drawn body, below the collider's so the car does not look jacked up. It stays above the
    /// ground even with the springs fully squeezed (mount height less the wheel radius).
    /// </summary>
    public float SillHeight { get; init; } = -0.06f;
    /// <summary>Centre of mass, kept low so that hard cornering leans the car rather than rolls it.</summary>
    public Vector3 CenterOfMass { get; init; } = new(0f, 0.12f, 0.05f);

    /// <summary>Wheel mounts: front left, front right, rear left, rear right.</summary>
    public Vector3 Mount(int wheel) => new(
        (wheel % 2 == 0 ? -0.5f : 0.5f) * Track,
        MountHeight,
        (wheel < 2 ? 0.5f : -0.5f) * Wheelbase);

    public static bool IsFront(int wheel) => wheel < 2;
    public static bool IsLeft(int wheel) => wheel % 2 == 0;
    public static string WheelName(int wheel) => wheel switch { 0 => "Wheel FL", 1 => "Wheel FR", 2 => "Wheel RL", _ => "Wheel RR" };
}
