using Ringway.Engine;

namespace Ringway.Game.Driving;

/// <summary>What a player can bind keys and gamepad buttons to while driving.</summary>
public enum DrivingAction { Throttle, Brake, SteerLeft, SteerRight, HandBrake, Boost, Repair, Pause, Restart, Camera }

public enum InputDevice { Keyboard, Gamepad }

/// <summary>
/// The player's driving bindings: for every action two keyboard keys and two gamepad inputs, any of them empty
/// (<see cref="Key.None"/>), and the dead zone of the stick and triggers. A key belongs to one action at most:
/// binding it to one takes it from another. Every change raises <see cref="Changed"/>, which the game saves and
/// the on-screen controls follow at once.
/// </summary>
public sealed class ControlBindings
{
    public const int Slots = 2;
    public const float DefaultDeadZone = 0.15f;
    public const float MaxDeadZone = 0.6f;

    public static readonly DrivingAction[] Actions = Enum.GetValues<DrivingAction>();

    static readonly Dictionary<DrivingAction, (Key[] Keyboard, Key[] Gamepad)> Defaults = new()
    {
        [DrivingAction.Throttle] = ([Key.W, Key.Up], [Key.GamepadRightTrigger, Key.None]),
        [DrivingAction.Brake] = ([Key.S, Key.Down], [Key.GamepadLeftTrigger, Key.None]),
        [DrivingAction.SteerLeft] = ([Key.A, Key.Left], [Key.GamepadStickLeft, Key.GamepadLeft]),
        [DrivingAction.SteerRight] = ([Key.D, Key.Right], [Key.GamepadStickRight, Key.GamepadRight]),
        [DrivingAction.HandBrake] = ([Key.Space, Key.None], [Key.GamepadX, Key.None]),
        [DrivingAction.Boost] = ([Key.LeftShift, Key.B], [Key.GamepadRightShoulder, Key.None]),
        [DrivingAction.Repair] = ([Key.R, Key.None], [Key.GamepadY, Key.None]),
        [DrivingAction.Pause] = ([Key.P, Key.None], [Key.GamepadB, Key.GamepadStart]),
        [DrivingAction.Restart] = ([Key.Backspace, Key.None], [Key.GamepadSelect, Key.None]),
        [DrivingAction.Camera] = ([Key.C, Key.None], [Key.GamepadRightStick, Key.GamepadUp]),
    };

    readonly Key[,,] _keys = new Key[Actions.Length, 2, Slots];
    float _deadZone = DefaultDeadZone;

    public ControlBindings() => Fill();

    public event Action? Changed;

    /// <summary>How far the stick or a trigger must move before it counts, 0 … <see cref="MaxDeadZone"/>.</summary>
    public float DeadZone
    {
        get => _deadZone;
        set
        {
            if (!float.IsFinite(value)) return;
            value = Math.Clamp(value, 0f, MaxDeadZone);
            if (value == _deadZone) return;
            _deadZone = value;
            Changed?.Invoke();
        }
    }

    public Key Get(DrivingAction action, InputDevice device, int slot) => _keys[(int)action, (int)device, slot];

    /// <summary>Every key bound to the action, keyboard and gamepad, empty slots left out.</summary>
    public List<Key> KeysOf(DrivingAction action)
    {
        var keys = new List<Key>(2 * Slots);
        for (int d = 0; d < 2; d++)
            for (int s = 0; s < Slots; s++)
                if (_keys[(int)action, d, s] != Key.None) keys.Add(_keys[(int)action, d, s]);
        return keys;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to a slot; a key of the other device is refused. Returns the action that lost
    /// the key to this binding, if another had it.
    /// </summary>
    public DrivingAction? Bind(DrivingAction action, InputDevice device, int slot, Key key)
    {
        if (key == Key.None || DeviceOf(key) != device) return null;
        DrivingAction? lost = null;
        foreach (var other in Actions)
            for (int s = 0; s < Slots; s++)
                if (_keys[(int)other, (int)device, s] == key && !(other == action && s == slot))
                {
                    _keys[(int)other, (int)device, s] = Key.None;
                    if (other != action) lost = other;
                }
        _keys[(int)action, (int)device, slot] = key;
        Changed?.Invoke();
        return lost;
    }

    public void Clear(DrivingAction action, InputDevice device, int slot)
    {
        if (_keys[(int)action, (int)device, slot] == Key.None) return;
        _keys[(int)action, (int)device, slot] = Key.None;
        Changed?.Invoke();
    }

    public void ResetToDefaults()
    {
        Fill();
        _deadZone = DefaultDeadZone;
        Changed?.Invoke();
    }

    /// <summary>Sets a slot without the conflict rule or the change event, for reading a saved file.</summary>
    internal void Load(DrivingAction action, InputDevice device, Key[] keys)
    {
        for (int s = 0; s < Slots; s++) _keys[(int)action, (int)device, s] = s < keys.Length ? keys[s] : Key.None;
    }

    internal void LoadDeadZone(float value) => _deadZone = Math.Clamp(value, 0f, MaxDeadZone);

    void Fill()
    {
        foreach (var (action, (keyboard, gamepad)) in Defaults)
        {
            Load(action, InputDevice.Keyboard, keyboard);
            Load(action, InputDevice.Gamepad, gamepad);
        }
    }

    public static InputDevice DeviceOf(Key key) => key is >= Key.GamepadA and <= Key.GamepadStickDown ? InputDevice.Gamepad : InputDevice.Keyboard;

    /// <summary>The value of an analog input past the dead zone, stretched back to 0 … 1.</summary>
    public float Shape(float value) => value <= _deadZone ? 0f : Math.Min(1f, (value - _deadZone) / (1f - _deadZone));
}
