namespace Ringway.Vehicles;

/// <summary>
/// A continuously variable transmission. Automatic, it slides its ratio to hold the engine near peak power
/// under full throttle (and lower under a light foot); manual, each shift steps the ratio by a fixed amount.
/// </summary>
public sealed class ContinuousTransmission : Transmission
{
    public float MinRatio = 0.6f;
    public float MaxRatio = 3.4f;
    public float ReverseRatio = 3f;
    public float FinalDrive = 4f;
    /// <summary>How fast the ratio slides, ratio units per second.</summary>
    public float ChangeRate = 3f;
    /// <summary>Ratio change of one manual shift.</summary>
    public float ManualStep = 0.4f;

    bool _reverse;
    float _ratio = float.NaN;

    /// <summary>The current ratio, before the final drive.</summary>
    public float CurrentRatio => float.IsNaN(_ratio) ? MaxRatio : _ratio;
    public override bool IsReverse => _reverse;
    public override float SelectedRatio => _reverse ? -ReverseRatio * FinalDrive : CurrentRatio * FinalDrive;

    internal override void Step(float dt, float wheelRpm, float throttle, bool grounded, Motor motor)
    {
        if (!Automatic || _reverse || !grounded) return;
        float wanted = motor.IdleRpm + throttle * (motor.PeakPowerRpm - motor.IdleRpm);
        float turning = Math.Abs(wheelRpm) * FinalDrive;
        float target = turning < 1f ? MaxRatio : Math.Clamp(wanted / turning, MinRatio, MaxRatio);
        float step = ChangeRate * dt;
        _ratio = Math.Clamp(target, CurrentRatio - step, CurrentRatio + step);
    }

    internal override void SelectReverse(bool reverse) => _reverse = reverse;

    public override void ShiftUp() => _ratio = Math.Max(MinRatio, CurrentRatio - ManualStep);
    public override void ShiftDown() => _ratio = Math.Min(MaxRatio, CurrentRatio + ManualStep);

    public override void ResetState()
    {
        _reverse = false;
        _ratio = MaxRatio;
    }
}
