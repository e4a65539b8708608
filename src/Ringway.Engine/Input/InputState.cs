using System.Numerics;

namespace Ringway.Engine;

/// <summary>Keys the game can ask about; the desktop host maps its keyboard and gamepad onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, Delete,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>Gamepad face buttons by position: A bottom, B right, X left, Y top.</summary>
    GamepadA, GamepadB, GamepadX, GamepadY,
    GamepadLeftShoulder, GamepadRightShoulder,
    /// <summary>Held while the trigger is pressed more than halfway.</summary>
    GamepadLeftTrigger, GamepadRightTrigger,
    GamepadUp, GamepadDown, GamepadLeft, GamepadRight,
    GamepadStart, GamepadSelect,
    /// <summary>The sticks' own buttons (pressed in).</summary>
    GamepadLeftStick, GamepadRightStick,
    /// <summary>The left stick pushed more than halfway that way; <see cref="InputState.Analog"/> reads how far.</summary>
    GamepadStickLeft, GamepadStickRight, GamepadStickUp, GamepadStickDown,
    /// <summary>The mouse's other buttons; the left one is the touch pointer.</summary>
    MouseRight, MouseMiddle,
}

public enum PointerPhase { Began, Held, Ended }

/// <summary>One touch (the mouse on the desktop), in screen pixels from the top left.</summary>
public readonly record struct Pointer(int Id, Vector2 Position, PointerPhase Phase);

/// <summary>
/// What the host reports for the coming frame. Hosts write it; the engine takes a snapshot of it once per frame
/// so every behaviour sees the same input.
/// </summary>
public sealed class RawInput
{
    public readonly HashSet<Key> Held = new();
    public readonly List<Pointer> Pointers = new();
    public Vector3 Acceleration = new(0, 0, -1);
    public Vector2 ScreenSize = new(1280, 720);
    /// <summary>Where the mouse is, in screen pixels from the top left, whether or not a button is down.</summary>
    public Vector2 MousePosition;
    /// <summary>The gamepad's left stick (x right, y up, −1 … 1) and its triggers (0 … 1), as the pad reports them.</summary>
    public Vector2 LeftStick;
    public float LeftTrigger, RightTrigger;
}

/// <summary>The input snapshot of this frame.</summary>
public sealed class InputState
{
    readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] _wasHeld = new bool[Enum.GetValues<Key>().Length];
    readonly List<Pointer> _pointers = new();
    Vector2 _stick;
    float _leftTrigger, _rightTrigger;

    public IReadOnlyList<Pointer> Pointers => _pointers;

    /// <summary>Device acceleration in g, device axes: x right, y up the screen, z out of the screen.</summary>
    public Vector3 Acceleration { get; private set; } = new(0, 0, -1);

    public Vector2 ScreenSize { get; private set; } = new(1280, 720);

    /// <summary>The mouse in screen pixels from the top left, and how far it moved since the last frame.</summary>
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    bool _mouseSeen;

    /// <summary>The pointer with that id this frame, if it is down or just ended.</summary>
    public bool TryGetPointer(int id, out Pointer pointer)
    {
        foreach (var p in _pointers)
            if (p.Id == id) { pointer = p; return true; }
        pointer = default;
        return false;
    }

    public bool IsHeld(Key key) => _held[(int)key];

    /// <summary>
    /// How far a key is pressed, 0 … 1: the triggers and the stick's directions by how far they are pushed, any
    /// other key 1 while held.
    /// </summary>
    public float Analog(Key key) => key switch
    {
        Key.GamepadLeftTrigger => _leftTrigger,
        Key.GamepadRightTrigger => _rightTrigger,
        Key.GamepadStickLeft => Math.Max(0, -_stick.X),
        Key.GamepadStickRight => Math.Max(0, _stick.X),
        Key.GamepadStickUp => Math.Max(0, _stick.Y),
        Key.GamepadStickDown => Math.Max(0, -_stick.Y),
        _ => _held[(int)key] ? 1 : 0,
    };

    /// <summary>Whether <see cref="Analog"/> reads a key by degree rather than on or off.</summary>
    public static bool IsAnalog(Key key) => key is Key.GamepadLeftTrigger or Key.GamepadRightTrigger
        or Key.GamepadStickLeft or Key.GamepadStickRight or Key.GamepadStickUp or Key.GamepadStickDown;
    public bool WasPressed(Key key) => _held[(int)key] && !_wasHeld[(int)key];
    public bool WasReleased(Key key) => !_held[(int)key] && _wasHeld[(int)key];

    internal void Snapshot(RawInput raw)
    {
        Array.Copy(_held, _wasHeld, _held.Length);
        Array.Clear(_held);
        foreach (var k in raw.Held) _held[(int)k] = true;
        _pointers.Clear();
        _pointers.AddRange(raw.Pointers);
        Acceleration = raw.Acceleration;
        _stick = Vector2.Clamp(raw.LeftStick, -Vector2.One, Vector2.One);
        _leftTrigger = Math.Clamp(raw.LeftTrigger, 0f, 1f);
        _rightTrigger = Math.Clamp(raw.RightTrigger, 0f, 1f);
        ScreenSize = raw.ScreenSize;
        MouseDelta = _mouseSeen ? raw.MousePosition - MousePosition : Vector2.Zero;
        MousePosition = raw.MousePosition;
        _mouseSeen = true;
    }
}
