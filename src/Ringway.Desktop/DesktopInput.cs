using System.Numerics;
using Raylib_cs;
using Ringway.Engine;
using Key = Ringway.Engine.Key;

namespace Ringway.Desktop;

/// <summary>
/// Turns the mouse, keyboard and first gamepad into the engine's raw input: the left mouse button is a finger,
/// keys and gamepad buttons are held keys, and the tilt keys or the left stick tilt an emulated phone, so the
/// game's tilt steering works at a desk.
/// </summary>
sealed class DesktopInput
{
    /// <summary>The host's own key map, shown by --help and in the README.</summary>
    public static readonly (string Keys, string Action)[] KeyMap =
    [
        ("Mouse (left button)", "touch: press buttons, drag sliders"),
        ("Left / Right, A / D", "tilt the phone left / right (steering in tilt mode)"),
        ("I / J", "tilt the phone forward / back (nose down / up in the air, tilt mode)"),
        ("Gamepad left stick", "tilt, in both directions"),
        ("F11", "borderless fullscreen on / off"),
    ];

    // The emulated phone rests tilted towards the player, as a phone is held to play; forward brings it flat.
    const float MaxRoll = MathF.PI / 2, RestPitch = 40f * MathF.PI / 180f, MaxPitch = 40f * MathF.PI / 180f, TiltRate = 10f, StickDeadZone = 0.15f;

    static readonly (KeyboardKey From, Key To)[] Keyboard = BuildKeyboardMap();
    static readonly (GamepadButton From, Key To)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, Key.GamepadA), (GamepadButton.RightFaceRight, Key.GamepadB),
        (GamepadButton.RightFaceLeft, Key.GamepadX), (GamepadButton.RightFaceUp, Key.GamepadY),
        (GamepadButton.LeftTrigger1, Key.GamepadLeftShoulder), (GamepadButton.RightTrigger1, Key.GamepadRightShoulder),
        (GamepadButton.LeftFaceUp, Key.GamepadUp), (GamepadButton.LeftFaceDown, Key.GamepadDown),
        (GamepadButton.LeftFaceLeft, Key.GamepadLeft), (GamepadButton.LeftFaceRight, Key.GamepadRight),
        (GamepadButton.MiddleRight, Key.GamepadStart), (GamepadButton.MiddleLeft, Key.GamepadSelect),
        (GamepadButton.LeftThumb, Key.GamepadLeftStick), (GamepadButton.RightThumb, Key.GamepadRightStick),
    ];

    bool _mouseDown, _mouseEndPending;
    // Triggers report −1 at rest on most pads, but 0 until first moved on some: the full range counts once seen.
    bool _triggersFromMinusOne;
    Vector2 _tilt; // x: roll −1 … 1, y: pitch −1 … 1, eased towards the keys or stick

    public void Poll(RawInput raw, float dt)
    {
        raw.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        PollKeys(raw);
        PollMouse(raw);
        PollTilt(raw, dt);
    }

    void PollKeys(RawInput raw)
    {
        raw.Held.Clear();
        foreach (var (from, to) in Keyboard)
            if (Raylib.IsKeyDown(from)) raw.Held.Add(to);
        // A key pressed and let go between two frames is only in the pressed queue: hold it for this frame
        // so the game still sees the press.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            foreach (var (from, to) in Keyboard)
                if ((int)from == k) raw.Held.Add(to);
        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (var (from, to) in PadButtons)
                if (Raylib.IsGamepadButtonDown(0, from)) raw.Held.Add(to);
            raw.LeftTrigger = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
            raw.RightTrigger = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
            raw.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        }
        else
        {
            raw.LeftTrigger = raw.RightTrigger = 0;
            raw.LeftStick = Vector2.Zero;
        }
        // Past halfway the analog inputs are held keys too, so they can press buttons and be bound like any key.
        if (raw.LeftTrigger > 0.5f) raw.Held.Add(Key.GamepadLeftTrigger);
        if (raw.RightTrigger > 0.5f) raw.Held.Add(Key.GamepadRightTrigger);
        if (raw.LeftStick.X < -0.5f) raw.Held.Add(Key.GamepadStickLeft);
        if (raw.LeftStick.X > 0.5f) raw.Held.Add(Key.GamepadStickRight);
        if (raw.LeftStick.Y > 0.5f) raw.Held.Add(Key.GamepadStickUp);
        if (raw.LeftStick.Y < -0.5f) raw.Held.Add(Key.GamepadStickDown);
    }

    float Trigger(float axis)
    {
        _triggersFromMinusOne |= axis < -0.5f;
        return Math.Clamp(_triggersFromMinusOne ? (axis + 1) / 2 : axis, 0f, 1f);
    }

    // The mouse is finger 0. A click shorter than a frame still begins this frame and ends on the next.
    // The other buttons are held keys, and the position is reported with or without a button, for tools.
    void PollMouse(RawInput raw)
    {
        raw.Pointers.Clear();
        var at = Raylib.GetMousePosition();
        raw.MousePosition = at;
        if (Raylib.IsMouseButtonDown(MouseButton.Right)) raw.Held.Add(Key.MouseRight);
        if (Raylib.IsMouseButtonDown(MouseButton.Middle)) raw.Held.Add(Key.MouseMiddle);
        if (_mouseEndPending)
        {
            raw.Pointers.Add(new Pointer(0, at, PointerPhase.Ended));
            _mouseEndPending = _mouseDown = false;
            return;
        }
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!_mouseDown && (down || Raylib.IsMouseButtonPressed(MouseButton.Left)))
        {
            raw.Pointers.Add(new Pointer(0, at, PointerPhase.Began));
            _mouseDown = true;
            _mouseEndPending = !down;
        }
        else if (_mouseDown)
        {
            raw.Pointers.Add(new Pointer(0, at, down ? PointerPhase.Held : PointerPhase.Ended));
            _mouseDown = down;
        }
    }

    void PollTilt(RawInput raw, float dt)
    {
        var target = new Vector2(
            Axis(raw, Key.Right, Key.D) - Axis(raw, Key.Left, Key.A),
            Axis(raw, Key.I) - Axis(raw, Key.J));
        if (Raylib.IsGamepadAvailable(0))
        {
            var stick = raw.LeftStick;
            if (stick.Length() > StickDeadZone) target = Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        }
        // Ease towards the target as a hand turns a phone; the game also reacts to how fast the tilt changes.
        _tilt += (target - _tilt) * MathF.Min(1f, dt * TiltRate);
        float roll = _tilt.X * MaxRoll, pitch = RestPitch - _tilt.Y * MaxPitch;
        // Gravity in the phone's axes (x right, y up the screen, z out of it): the phone is pitched towards the
        // player by `pitch` (0 is flat), then tipped sideways about its own y axis, so a full tip reads x = 1.
        raw.Acceleration = new Vector3(MathF.Sin(roll), -MathF.Sin(pitch) * MathF.Cos(roll), -MathF.Cos(pitch) * MathF.Cos(roll));
    }

    static float Axis(RawInput raw, params ReadOnlySpan<Key> keys) // a span: no array made per call
    {
        foreach (var k in keys) if (raw.Held.Contains(k)) return 1;
        return 0;
    }

    static (KeyboardKey, Key)[] BuildKeyboardMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        map.AddRange([
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl), (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        ]);
        return map.ToArray();
    }
}
