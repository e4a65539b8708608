namespace Ringway.Vehicles;

/// <summary>
/// A stepped gearbox. Gears are numbered 0 = reverse, 1 = neutral, 2 and up forward. The automatic shifts up
/// near the top of the rev range and down when the engine bogs, only while the wheels are on the ground.
/// </summary>
public sealed class Gearbox : Transmission
{
    public const int Reverse = 0;
    public const int Neutral = 1;
    public const int First = 2;

    /// <summary>Forward gear ratios, first to top.</summary>
    public float[] Ratios = { 3.4f, 2.2f, 1.6f, 1.22f, 1f };
    public float ReverseRatio = 3.4f;
    public float FinalDrive = 4f;
    public float ShiftUpRpm = 6500f;
    public float ShiftDownRpm = 3000f;
    /// <summary>Seconds without drive while a gear changes.</summary>
    public float ShiftTime = 0.15f;

    float _shiftLeft;

    public int CurrentGear { get; private set; } = First;
    public int TopGear => Ratios.Length + First - 1;
    public bool IsShifting => _shiftLeft > 0f;
    public override bool IsReverse => CurrentGear == Reverse;

    public override float DriveRatio => IsShifting ? 0f : SelectedRatio;
    public override float SelectedRatio => RatioOf(CurrentGear);

    /// <summary>The overall ratio of a gear, signed; 0 for neutral.</summary>
    public float RatioOf(int gear) => gear switch
    {
        Reverse => -ReverseRatio * FinalDrive,
        Neutral => 0f,
        _ => Ratios[Math.Clamp(gear - First, 0, Ratios.Length - 1)] * FinalDrive,
    };

    internal override void Step(float dt, float wheelRpm, float throttle, bool grounded, Motor motor)
    {
        if (_shiftLeft > 0f) { _shiftLeft -= dt; return; }
        if (!Automatic || !grounded || CurrentGear < First) return;
        float rpm = wheelRpm * RatioOf(CurrentGear);
        if (rpm > ShiftUpRpm && CurrentGear < TopGear && throttle > 0.05f) ShiftUp();
        else if (rpm < ShiftDownRpm && CurrentGear > First) ShiftDown();
    }

    internal override void SelectReverse(bool reverse)
    {
        if (reverse && CurrentGear != Reverse) SetGear(Reverse);
        else if (!reverse && CurrentGear <= Neutral) SetGear(First);
    }

    public override void ShiftUp() => SetGear(CurrentGear + 1);
    public override void ShiftDown() => SetGear(CurrentGear - 1);

    /// <summary>Engages a gear (clamped to reverse … top), taking <see cref="ShiftTime"/> to do it.</summary>
    public void SetGear(int gear)
    {
        gear = Math.Clamp(gear, Reverse, TopGear);
        if (gear == CurrentGear) return;
        CurrentGear = gear;
        _shiftLeft = ShiftTime;
    }

    public override void ResetState()
    {
        CurrentGear = First;
        _shiftLeft = 0f;
    }
}
