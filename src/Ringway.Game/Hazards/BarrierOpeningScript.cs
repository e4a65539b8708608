using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;

namespace Ringway.Game.Hazards;

/// <summary>
/// A barrier gate: while the player's car is inside this object's trigger volume the pivot (the bar's hinge)
/// turns towards the open angle; once the car has left it turns back to the closed angle. Each axis switched
/// on is driven by the same rule on its own, so two axes stop at their limits independently.
/// </summary>
public sealed class BarrierOpeningScript : Behaviour
{
    /// <summary>Gates open for a collider whose hierarchy root carries this tag.</summary>
    public const string PlayerTag = "Player";

    public Transform? barrierPivot;
    public bool xAxis;
    public bool yAxis;
    public bool zAxis;
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 0.1f;
    /// <summary>The open angle, degrees.</summary>
    public float maxAngel = 90f;
    /// <summary>The closed angle, degrees.</summary>
    public float minAngel;
    /// <summary>1 opening, -1 closing, anything else idle.</summary>
    public int direction;
    /// <summary>The gate opens by decreasing the angle (its open angle lies below its closed one).</summary>
    public bool isReverse;

    protected override void OnStart()
    {
        if (barrierPivot == null) Log.Info($"Barrier gate '{Name}' has no pivot to turn; it stays as it is");
    }

    protected override void OnPhysicsStep()
    {
        if (xAxis) RotateXAxis();
        if (yAxis) RotateYAxis();
        if (zAxis) RotateZAxis();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other)) direction = 1;
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (IsPlayer(other)) direction = -1;
    }

    static bool IsPlayer(Collider other) => other.Transform.Root.Owner.CompareTag(PlayerTag);

    public void RotateXAxis() => RotateAxis(0);
    public void RotateYAxis() => RotateAxis(1);
    public void RotateZAxis() => RotateAxis(2);

    void RotateAxis(int axis)
    {
        if (barrierPivot == null) return;
        var angles = barrierPivot.LocalEulerAngles;
        float a = angles[axis];
        float change = rotationSpeed * Time.FixedStep;
        // The last step stops at the limit rather than past it: a step past a closed angle of 0 would be
        // reported as just under 360, and the gate would swing round for ever instead of resting shut.
        float next;
        switch (isReverse, direction)
        {
            case (false, 1) when a < maxAngel: next = MathF.Min(a + change, maxAngel); break;
            case (false, -1) when a > minAngel: next = MathF.Max(a - change, minAngel); break;
            case (true, 1) when a > maxAngel: next = MathF.Max(a - change, maxAngel); break;
            case (true, -1) when a < minAngel: next = MathF.Min(a + change, minAngel); break;
            default: return;
        }
        angles = barrierPivot.LocalEulerAngles;
        angles[axis] = next;
        barrierPivot.LocalEulerAngles = angles;
    }
}
