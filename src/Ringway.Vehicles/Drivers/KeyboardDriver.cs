using Ringway.Engine;

namespace Ringway.Vehicles;

/// <summary>
/// Drives the car from the keyboard or a gamepad. W/S, the arrows or the triggers: throttle and brake (and the nose
/// down or up in the air); A/D, the arrows or the pad: steering (a roll in the air); Q/E or the shoulders: spin in
/// the air; Space or A: hand brake; B, Left Shift or pad B: boost; X/Z or pad Y/X: shift up/down; F or Select:
/// right an upturned car; C: next steering preset. While enabled it sets every input every step.
/// </summary>
public sealed class KeyboardDriver : Behaviour
{
    VehicleController? _car;

    protected override void OnCreate() => _car = Owner.Get<VehicleController>();

    protected override void OnPhysicsStep()
    {
        if (_car == null) return;
        var input = Input;
        float up = Held(input, Throttle), down = Held(input, Brake);
        _car.SetThrottle(up);
        _car.SetBrake(down);
        _car.SetSteer(Held(input, Right) - Held(input, Left));
        _car.SetPitch(up - down);
        _car.SetYaw(Held(input, SpinRight) - Held(input, SpinLeft));
        _car.SetHandBrake(Held(input, HandBrake));
        _car.Boost = Held(input, Boost) > 0f;
    }

    static readonly Key[] Throttle = [Key.W, Key.Up, Key.GamepadRightTrigger, Key.GamepadUp];
    static readonly Key[] Brake = [Key.S, Key.Down, Key.GamepadLeftTrigger, Key.GamepadDown];
    static readonly Key[] Right = [Key.D, Key.Right, Key.GamepadRight];
    static readonly Key[] Left = [Key.A, Key.Left, Key.GamepadLeft];
    static readonly Key[] SpinRight = [Key.E, Key.GamepadRightShoulder];
    static readonly Key[] SpinLeft = [Key.Q, Key.GamepadLeftShoulder];
    static readonly Key[] HandBrake = [Key.Space, Key.GamepadA];
    static readonly Key[] Boost = [Key.B, Key.LeftShift, Key.GamepadB];
    static readonly Key[] ShiftUp = [Key.X, Key.GamepadY];
    static readonly Key[] ShiftDown = [Key.Z, Key.GamepadX];
    static readonly Key[] RightCar = [Key.F, Key.GamepadSelect];

    // Presses are handled once per frame: a frame can hold several physics steps.
    protected override void OnFrame()
    {
        if (_car == null) return;
        var input = Input;
        if (_car.Transmission is { Automatic: false } t)
        {
            if (Pressed(input, ShiftUp)) t.ShiftUp();
            if (Pressed(input, ShiftDown)) t.ShiftDown();
        }
        if (Pressed(input, RightCar)) _car.Flip?.RightCar();
        if (input.WasPressed(Key.C)) _car.Presets?.NextPreset();
    }

    static float Held(InputState input, Key[] keys)
    {
        foreach (var k in keys) if (input.IsHeld(k)) return 1f;
        return 0f;
    }

    static bool Pressed(InputState input, Key[] keys)
    {
        foreach (var k in keys) if (input.WasPressed(k)) return true;
        return false;
    }
}
