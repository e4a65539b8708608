/*
 * Turns keys and driving actions into the texts that the controls page shows, for its action
 * labels, its slot buttons and the prompt's status line. Both overloads list the values whose enum
 * name would read badly and upper-case the name of the rest, so a new value gets a text without a
 * change here.
 */
using Ringway.Engine;
using Ringway.Game.Driving;

namespace Ringway.Game.Ui.Settings;

/// <summary>How keys, gamepad inputs and actions read on the controls screen: short, upper case, as printed on pads.</summary>
public static class KeyNames
{
    /// <summary>
    /// Digits are named by their distance from Digit0, so Digit7 gives "7"; this needs the ten
    /// digit members to stay consecutive and in order. Keys without an arm keep their enum name, as
    /// Escape becomes "ESCAPE".
    /// </summary>
    public static string Of(Key key) => key switch
    {
        Key.None => "-",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "L SHIFT",
        Key.RightShift => "R SHIFT",
        Key.LeftControl => "L CTRL",
        Key.RightControl => "R CTRL",
        Key.LeftAlt => "ALT",
        Key.MouseRight => "R MOUSE",
        Key.MouseMiddle => "M MOUSE",
        Key.GamepadA => "PAD A",
        Key.GamepadB => "PAD B",
        Key.GamepadX => "PAD X",
        Key.GamepadY => "PAD Y",
        Key.GamepadLeftShoulder => "LB",
        Key.GamepadRightShoulder => "RB",
        Key.GamepadLeftTrigger => "LT",
        Key.GamepadRightTrigger => "RT",
        Key.GamepadUp => "D-PAD UP",
        Key.GamepadDown => "D-PAD DOWN",
        Key.GamepadLeft => "D-PAD LEFT",
        Key.GamepadRight => "D-PAD RIGHT",
        Key.GamepadStart => "START",
        Key.GamepadSelect => "BACK",
        Key.GamepadLeftStick => "L STICK IN",
        Key.GamepadRightStick => "R STICK IN",
        Key.GamepadStickLeft => "STICK LEFT",
        Key.GamepadStickRight => "STICK RIGHT",
        Key.GamepadStickUp => "STICK UP",
        Key.GamepadStickDown => "STICK DOWN",
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// The two-word names need arms because upper-casing alone would run them together, as in
    /// "STEERLEFT".
    /// </summary>
    public static string Of(DrivingAction action) => action switch
    {
        DrivingAction.SteerLeft => "STEER LEFT",
        DrivingAction.SteerRight => "STEER RIGHT",
        DrivingAction.HandBrake => "HAND BRAKE",
        _ => action.ToString().ToUpperInvariant(),
    };
}
