using Ringway.Engine;

namespace Ringway.Vehicles;

/// <summary>What couples the engine to the driven wheels: a stepped <see cref="Gearbox"/> or a <see cref="ContinuousTransmission"/>.</summary>
public abstract class Transmission : Behaviour
{
    /// <summary>Chooses its own ratio from the engine speed; otherwise the driver shifts.</summary>
    public bool Automatic = true;

    /// <summary>Engine turns per wheel turn, negative when driving backwards; 0 while no drive reaches the wheels.</summary>
    public virtual float DriveRatio => SelectedRatio;

    /// <summary>The ratio of the gear selected, even while it is still going in: the engine speed follows it.</summary>
    public abstract float SelectedRatio { get; }

    public abstract bool IsReverse { get; }

    /// <summary>One physics step: <paramref name="wheelRpm"/> is the driven wheels' speed, signed forwards.</summary>
    internal abstract void Step(float dt, float wheelRpm, float throttle, bool grounded, Motor motor);

    /// <summary>Selects reverse or the first forward drive (the vehicle does this when the brake doubles as reverse).</summary>
    internal abstract void SelectReverse(bool reverse);

    public abstract void ShiftUp();
    public abstract void ShiftDown();

    /// <summary>Back to the first forward drive (the car was reset).</summary>
    public abstract void ResetState();
}
