using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Ui.Kit;
using Ringway.Vehicles;

namespace Ringway.Game.Driving;

/// <summary>
/// The driving display the car spawner fills: speed large at the bottom centre, between the thumbs' controls,
/// with the gear, rev and boost meters as bars under it, the stunt text big in the middle, the score at the top, the steering preset, and the
/// three option toggles (automatic gears, assist, stunts).
/// </summary>
public static class DrivingHud
{
    static readonly Color Shade = new(0, 0, 0, 0.38f);
    static readonly Color Boost = Color.FromHex("46DCFF");
    static readonly Color Revs = Color.FromHex("FF8A1F");

    public static void Build(SceneObject hud, VehicleMenu menu)
    {
        menu.speedText = Outlined(UiKit.Label(hud, "Speed Text", "0 MPH", 64, Anchors.Bottom, new Vector2(0, -108), new Vector2(340, 76)));
        menu.gearText = Outlined(UiKit.Label(hud, "Gear Text", "Gear: 1", 26, Anchors.Bottom, new Vector2(0, -76), new Vector2(300, 34)));
        menu.rpmMeter = Meter(hud, "Rev Meter", new Vector2(0, -50), Revs, out _);
        menu.rpmMeter.MinValue = 0.6f;
        menu.rpmMeter.MaxValue = 2f;
        var boost = Meter(hud, "Boost Meter", new Vector2(0, -24), Boost, out var boostFill);
        boost.Interactable = false;
        menu.boostMeter = boostFill;
        menu.boostMeter.FillAmount = 1;

        menu.stuntText = Outlined(UiKit.Label(hud, "Stunt Text", "", 54, Anchors.Center, new Vector2(0, -150), new Vector2(900, 80), Color.FromHex("FFE14D")));
        menu.scoreText = Outlined(UiKit.Label(hud, "Score Text", "Score: 0", 30, Anchors.Top, new Vector2(0, 22), new Vector2(400, 40)));
        // Both change in play: their room is made with the HUD, not at the first stunt.
        menu.stuntText.Reserve(StuntTracker.MaxTextLength);
        menu.scoreText.Reserve(VehicleMenu.ScoreTextLength);
        menu.propertySetterText = Outlined(UiKit.Label(hud, "Steering Text", "Normal Steering", 20, Anchors.Top, new Vector2(0, 62), new Vector2(400, 28)));

        menu.autoShiftToggle = OptionToggle(hud, "Auto Shift Toggle", "AUTO", 0);
        menu.assistToggle = OptionToggle(hud, "Assist Toggle", "ASSIST", 1);
        menu.stuntToggle = OptionToggle(hud, "Stunt Toggle", "STUNTS", 2);
        menu.optionHint = Outlined(UiKit.Label(hud, "Option Hint", "", 20, Anchors.TopLeft, new Vector2(26, 72), new Vector2(700, 30), alignment: TextAlignment.Left));
        menu.manualGears = ManualGears(hud, menu);
    }

    /// <summary>Gear buttons either side of the speed, for manual gears (hidden while the gears are automatic).</summary>
    static SceneObject ManualGears(SceneObject hud, VehicleMenu menu)
    {
        var gears = UiKit.Fill(hud, "Manual Gears");
        GearButton(gears, "Gear Down Button", "\u2193", "Z", Key.Z, -220, nameof(VehicleMenu.ShiftDown), menu);
        GearButton(gears, "Gear Up Button", "\u2191", "X", Key.X, 220, nameof(VehicleMenu.ShiftUp), menu);
        gears.SetActive(false);
        return gears;
    }

    static void GearButton(SceneObject parent, string name, string glyph, string keyName, Key key, float x, string operation, VehicleMenu menu)
    {
        var button = UiKit.Button(parent, name, glyph, Shade with { A = 0.6f }, Anchors.Bottom, new Vector2(x, -96), new Vector2(72, 72), 40);
        UiKit.Label(button.Owner, "Key", keyName, 14, Anchors.Bottom, new Vector2(0, -4), new Vector2(72, 18), new Color(1, 1, 1, 0.7f));
        button.Keys.Add(key);
        button.Click.Add(menu, operation);
    }

    /// <summary>Driving texts lie over whatever the world shows (snow, checker pads, sky): a dark rim keeps them legible.</summary>
    public static Text Outlined(Text text)
    {
        text.Outline = true;
        return text;
    }

    static Toggle OptionToggle(SceneObject parent, string name, string label, int slot)
    {
        var box = UiKit.Panel(parent, name, Anchors.TopLeft, new Vector2(24 + slot * 118, 24), new Vector2(108, 40), Shade, 12, raycast: true);
        var mark = UiKit.Panel(box.Owner, "Mark", Anchors.Left, new Vector2(8, 0), new Vector2(24, 24), Color.FromHex("6BE36B"), 6, raycast: true);
        Outlined(UiKit.Label(box.Owner, "Label", label, 18, Anchors.Right, new Vector2(-8, 0), new Vector2(70, 30), alignment: TextAlignment.Right));
        var toggle = box.Owner.Add<Toggle>();
        toggle.Checkmark = mark;
        toggle.IsOn = true;
        return toggle;
    }

    static Slider Meter(SceneObject parent, string name, Vector2 position, Color colour, out Image fill)
    {
        var back = UiKit.Panel(parent, name, Anchors.Bottom, position, new Vector2(300, 18), Shade, 9);
        fill = UiKit.Paint(UiKit.Fill(back.Owner, "Fill", 2), colour, 9);
        var slider = back.Owner.Add<Slider>();
        slider.FillImage = fill;
        slider.Interactable = false;
        return slider;
    }
}
