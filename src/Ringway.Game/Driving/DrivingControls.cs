using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Engine.Ui;
using Ringway.Game.Ui.Kit;

namespace Ringway.Game.Driving;

/// <summary>
/// Builds the on-screen driving controls for thumbs: steering at the bottom left, pedals at the bottom right with
/// the hand brake above the brake and boost above the throttle, repair at the top right beside the scene's pause
/// button. Each is a big round button in its own colour that lights up while held; the keyboard and gamepad hold
/// the same buttons with the keys the player bound (<see cref="ControlBindings"/>; <see cref="KeyMap"/> has the
/// defaults), and the gamepad's triggers and stick drive them by degree (<see cref="PadDriving"/>). The controls'
/// values go to <see cref="MobileInput"/> on the canvas object.
/// </summary>
public static class DrivingControls
{
    /// <summary>The default driving keys, for the program's help and the README.</summary>
    public static readonly (string Keys, string Action)[] KeyMap =
    [
        ("W / Up, right trigger (by degree)", "throttle"),
        ("S / Down, left trigger (by degree)", "brake; held at a stop, reverse"),
        ("A / Left, D / Right, left stick (by degree), d-pad", "steer (steering-button mode)"),
        ("Space, gamepad X", "hand brake"),
        ("Left Shift / B, right shoulder", "boost (with full throttle)"),
        ("R, gamepad Y", "repair: back on the wheels"),
        ("Escape / P, gamepad B / Start", "pause and resume"),
        ("Backspace, gamepad Back", "restart the level at once"),
        ("C, gamepad right stick in / d-pad up", "camera: chase, far chase, bumper, hood (remembered)"),
    ];

    static readonly Color Throttle = Color.FromHex("3DDC6A");
    static readonly Color Brake = Color.FromHex("FF4D4D");
    static readonly Color HandBrake = Color.FromHex("FF9F1C");
    static readonly Color Boost = Color.FromHex("46DCFF");
    static readonly Color Steer = Color.FromHex("F2F5FA");
    static readonly Color Tool = Color.FromHex("C9D3E0");

    /// <summary>Adds the driving controls to the canvas object and their buttons to the HUD.</summary>
    /// <param name="pausePanel">What the scene's pause button opens through the controls; inactive while driving.</param>
    public static MobileInput Build(Scene scene, SceneObject canvas, SceneObject hud, SceneObject? pausePanel)
    {
        // The shared screens may have put the controls on the canvas already, to bind their pause panel to them.
        var input = canvas.Get<MobileInput>() ?? canvas.Add<MobileInput>();
        input.pausePanel = pausePanel;
        if (canvas.Get<AudioSource>() == null) canvas.Add<AudioSource>(a => a.Clip = Sounds.Click);
        bool showKeys = scene.Engine.Platform is RuntimePlatform.Desktop or RuntimePlatform.Editor;

        var left = Round(hud, "Left Button", ControlArt.Left, "A", Steer, Anchors.BottomLeft, new Vector2(36, -36), 150, DrivingAction.SteerLeft, showKeys);
        Hold(left, input, nameof(MobileInput.LR_Control), -1f, 0f);
        var right = Round(hud, "Right Button", ControlArt.Right, "D", Steer, Anchors.BottomLeft, new Vector2(206, -36), 150, DrivingAction.SteerRight, showKeys);
        Hold(right, input, nameof(MobileInput.LR_Control), 1f, 0f);
        input.leftButton = left.Owner;
        input.rightButton = right.Owner;
        TiltGauge.Build(scene, hud.Transform, input);

        var gas = Round(hud, "Throttle Button", ControlArt.Throttle, "W", Throttle, Anchors.BottomRight, new Vector2(-36, -36), 164, DrivingAction.Throttle, showKeys);
        Hold(gas, input, nameof(MobileInput.SetAccel), 1f, 0f);
        var brake = Round(hud, "Brake Button", ControlArt.Brake, "S", Brake, Anchors.BottomRight, new Vector2(-220, -36), 140, DrivingAction.Brake, showKeys);
        Hold(brake, input, nameof(MobileInput.SetBrake), 1f, 0f);
        var handBrake = Round(hud, "Hand Brake Button", null, "SPACE", HandBrake, Anchors.BottomRight, new Vector2(-235, -196), 110, DrivingAction.HandBrake, showKeys, glyph: "P");
        Hold(handBrake, input, nameof(MobileInput.SetEbrake), 1f, 0f);
        var boost = Round(hud, "Boost Button", ControlArt.Boost, "SHIFT", Boost, Anchors.BottomRight, new Vector2(-56, -220), 124, DrivingAction.Boost, showKeys);
        Hold(boost, input, nameof(MobileInput.SetBoost), true, false);

        var repair = Round(hud, "Repair Button", ControlArt.Repair, "R", Tool, Anchors.TopRight, new Vector2(-124, 24), 84, DrivingAction.Repair, showKeys);
        repair.Click.Add(input, nameof(MobileInput.RepairCar));
        canvas.Add<PadDriving>(p => { p.input = input; p.throttle = gas; p.brake = brake; p.left = left; p.right = right; });

        SpeedEffects(scene, canvas);
        return input;
    }

    /// <summary>A control that acts while held: one value on the press, another on the release.</summary>
    static void Hold(Button button, MobileInput input, string operation, object down, object up)
    {
        button.Pressed.Add(input, operation, down);
        button.Released.Add(input, operation, up);
    }

    /// <summary>
    /// A round control: a rim in its colour, a dark glassy face that fills with the colour while held, the icon,
    /// and on the desktop the key that holds it.
    /// </summary>
    static Button Round(SceneObject parent, string name, Picture? icon, string key, Color colour, Vector2 anchor, Vector2 position, float size,
        DrivingAction action, bool showKeys, string? glyph = null)
    {
        var rim = UiKit.Panel(parent, name, anchor, position, new Vector2(size), colour with { A = 0.85f }, size / 2, shadow: true, raycast: true);
        var face = UiKit.Panel(rim.Owner, "Face", Anchors.Center, Vector2.Zero, new Vector2(size - 10), Idle, (size - 10) / 2);
        float iconSize = size * 0.56f;
        var iconAt = new Vector2(0, showKeys && size >= 100 ? -size * 0.06f : 0);
        if (icon != null)
        {
            UiKit.Panel(rim.Owner, "Icon", Anchors.Center, iconAt, new Vector2(iconSize), Color.White).Picture = icon;
        }
        else if (glyph != null)
            UiKit.Label(rim.Owner, "Icon", glyph, iconSize * 0.85f, Anchors.Center, iconAt, new Vector2(iconSize));
        if (showKeys && size >= 100)
        {
            UiKit.Label(rim.Owner, "Key", key, 15, Anchors.Bottom, new Vector2(0, -size * 0.1f), new Vector2(size, 20), new Color(1, 1, 1, 0.7f));
        }
        var button = rim.Owner.Add<Button>(b => b.PressScale = 0.92f);
        rim.Owner.Add<BoundKeys>(k => k.action = action);
        rim.Owner.Add<ControlLight>(l => { l.face = face; l.lit = colour with { A = 0.9f }; l.idle = Idle; });
        return button;
    }

    static readonly Color Idle = new(0.05f, 0.07f, 0.1f, 0.5f);

    /// <summary>The speed and boost overlays with their driver, behind the HUD so the controls stay on top.</summary>
    static void SpeedEffects(Scene scene, SceneObject canvas)
    {
        var effects = scene.Create("Motion Blur", canvas.Transform);
        effects.Add<RectTransform>().Stretch();
        effects.Transform.SetSiblingIndex(0);
        var speed = Overlay(scene, effects, "Speed Overlay", ControlArt.SpeedLines, new Color(1, 1, 1, 0));
        var boost = Overlay(scene, effects, "Boost Overlay", ControlArt.BoostLines, Boost with { A = 0.9f });
        boost.Transform.LocalScale = new Vector3(MotionBlur_Effect.RestScale);
        // The effect sits on a direct child of the canvas object, beside the overlays it drives.
        effects.Add<MotionBlur_Effect>(m => m.images_MBlur.AddRange([speed, boost]));
    }

    static Streaks Overlay(Scene scene, SceneObject parent, string name, Streak[] lines, Color color)
    {
        var obj = scene.Create(name, parent.Transform);
        obj.Add<RectTransform>().Stretch();
        return obj.Add<Streaks>(s => { s.Lines = lines; s.Color = color; });
    }
}

/// <summary>Fills a control's face with its colour while it is held, with a quick fade on real time (it shows while paused too).</summary>
public sealed class ControlLight : Behaviour
{
    public Image? face;
    public Color lit, idle;
    Selectable? _control;
    float _level;

    protected override void OnStart() => _control = SceneObject.Get<Selectable>();

    protected override void OnFrame()
    {
        if (face == null || _control == null) return;
        float target = _control.IsPressed ? 1 : 0;
        _level = Math.Clamp(_level + MathF.Sign(target - _level) * Time.UnscaledDeltaTime * 12f, 0f, 1f);
        face.Color = new Color(
            idle.R + (lit.R - idle.R) * _level,
            idle.G + (lit.G - idle.G) * _level,
            idle.B + (lit.B - idle.B) * _level,
            idle.A + (lit.A - idle.A) * _level);
    }
}
