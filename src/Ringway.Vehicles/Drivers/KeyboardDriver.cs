using Ringway.Engine;

namespace Ringway.Vehicles;

/// <summary>
/// Drives the car from the keyboard (the desktop host maps a gamepad onto the same keys). W/S or the arrows:
/// throttle and brake (and the nose down or up in the air); A/D or the arrows: steering (a roll in the air);
/// Q/E: spin in the air; Space: hand brake; B or Left Shift: boost; X/Z: shift up/down; F: right an upturned
/// car; C: next steering preset. While enabled it sets every input every step.
/// </summary>
public sealed class KeyboardDriver : Behaviour
{
    VehicleController? _car;

    protected override void OnCreate() => _car = Owner.Get<VehicleController>();

    protected override void OnPhysicsStep()
    {
        if (_car == null) return;
        var input = Input;
        float up = Held(input, Key.W, Key.Up), down = Held(input, Key.S, Key.Down);
        float right = Held(input, Key.D, Key.Right), left = Held(input, Key.A, Key.Left);
        _car.SetThrottle(up);
        _car.SetBrake(down);
        _car.SetSteer(right - left);
        _car.SetPitch(up - down);
        _car.SetYaw(Held(input, Key.E) - Held(input, Key.Q));
        _car.SetHandBrake(Held(input, Key.Space));
        _car.Boost = input.IsHeld(Key.B) || input.IsHeld(Key.LeftShift);
    }

    // Presses are handled once per frame: a frame can hold several physics steps.
    protected override void OnFrame()
    {
        if (_car == null) return;
        var input = Input;
        if (_car.Transmission is { Automatic: false } t)
        {
            if (input.WasPressed(Key.X)) t.ShiftUp();
            if (input.WasPressed(Key.Z)) t.ShiftDown();
        }
        if (input.WasPressed(Key.F)) _car.Flip?.RightCar();
        if (input.WasPressed(Key.C)) _car.Presets?.NextPreset();
    }

    static float Held(InputState input, Key a, Key b) => input.IsHeld(a) || input.IsHeld(b) ? 1f : 0f;
    static float Held(InputState input, Key key) => input.IsHeld(key) ? 1f : 0f;
}
