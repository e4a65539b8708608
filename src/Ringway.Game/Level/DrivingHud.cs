/*
 * Builds the driving display and hands its changing parts to the VehicleMenu passed in, whose
 * fields are then the way to update them. Build makes texts with Label, bars with Meter and
 * switches with OptionToggle, and these last two are themselves put together from Panel. Each
 * helper creates its object under the transform it is given, so a fill, mark or caption belongs to
 * its own bar or box. No display is remembered here between calls.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;

namespace Ringway.Game.Level;

/// <summary>
/// The driving display the car spawner fills: speed large at the bottom centre, between the thumbs' controls,
/// with the gear, rev and boost meters as bars under it, the stunt text big in the middle, the score at the top, the steering preset, and the
/// three option toggles (automatic gears, assist, stunts).
/// </summary>
public static class DrivingHud
{
    /// <summary>
    /// Black at 38% opacity, the backing shared by the meter bars and the option boxes.
    /// </summary>
    static readonly Color Shade = new(0, 0, 0, 0.38f);
    static readonly Color Boost = Color.FromHex("46DCFF");
    static readonly Color Revs = Color.FromHex("FF8A1F");

    /// <summary>
    /// Needs a menu that already exists, since its fields are overwritten. A second call would add
    /// a second display and leave the menu pointing at that one. Vertical offsets grow downwards:
    /// negative ones rise from the bottom edge or the centre, positive ones drop from the top.
    /// </summary>
    public static void Build(Scene scene, SceneObject hud, VehicleMenu menu)
    {
        var t = hud.Transform;
        menu.speedText = Label(scene, t, "Speed Text", "0 MPH", 64, Anchors.Bottom, new Vector2(0, -108), new Vector2(340, 76), TextAlignment.Center);
        menu.gearText = Label(scene, t, "Gear Text", "Gear: 1", 26, Anchors.Bottom, new Vector2(0, -76), new Vector2(300, 34), TextAlignment.Center);
        menu.rpmMeter = Meter(scene, t, "Rev Meter", new Vector2(0, -50), Revs, out _);
        // The range starts at 0.6, not zero, so a value of 1.3 is its midpoint.
        menu.rpmMeter.MinValue = 0.6f;
        menu.rpmMeter.MaxValue = 2f;
        var boost = Meter(scene, t, "Boost Meter", new Vector2(0, -24), Boost, out var boostFill);
        boost.Interactable = false;
        // Unlike the rev meter, the menu gets the fill image and not the slider, so boost is shown
        // by setting FillAmount directly, as a share from 0 to 1; it starts full.
        menu.boostMeter = boostFill;
        menu.boostMeter.FillAmount = 1;

        menu.stuntText = Label(scene, t, "Stunt Text", "", 54, Anchors.Center, new Vector2(0, -150), new Vector2(900, 80), TextAlignment.Center);
        menu.stuntText.Color = Color.FromHex("FFE14D");
        menu.scoreText = Label(scene, t, "Score Text", "Score: 0", 30, Anchors.Top, new Vector2(0, 22), new Vector2(400, 40), TextAlignment.Center);
        menu.propertySetterText = Label(scene, t, "Steering Text", "Normal Steering", 20, Anchors.Top, new Vector2(0, 62), new Vector2(400, 28), TextAlignment.Center);

        menu.autoShiftToggle = OptionToggle(scene, t, "Auto Shift Toggle", "AUTO", 0);
        menu.assistToggle = OptionToggle(scene, t, "Assist Toggle", "ASSIST", 1);
        menu.stuntToggle = OptionToggle(scene, t, "Stunt Toggle", "STUNTS", 2);
    }

    static Toggle OptionToggle(Scene scene, Transform parent, string name, string label, int slot)
    {
        // Slots step by 118 for boxes 108 wide, leaving gaps of 10: left edges fall at 24, 142 and
        // 260.
        var box = Panel(scene, parent, name, Anchors.TopLeft, new Vector2(24 + slot * 118, 24), new Vector2(108, 40), Shade, 12);
        var mark = Panel(scene, box.Transform, "Mark", Anchors.Left, new Vector2(8, 0), new Vector2(24, 24), Color.FromHex("6BE36B"), 6);
        Label(scene, box.Transform, "Label", label, 18, Anchors.Right, new Vector2(-8, 0), new Vector2(70, 30), TextAlignment.Right).Bold = true;
        var toggle = box.Owner.Add<Toggle>();
        toggle.Checkmark = mark;
        toggle.IsOn = true;
        return toggle;
    }

    static Slider Meter(Scene scene, Transform parent, string name, Vector2 position, Color colour, out Image fill)
    {
        var back = Panel(scene, parent, name, Anchors.Bottom, position, new Vector2(300, 18), Shade, 9);
        fill = Panel(scene, back.Transform, "Fill", Anchors.Center, Vector2.Zero, Vector2.Zero, colour, 9);
        // The fill is created with no size of its own; stretching it to the bar behind is what
        // makes it visible.
        fill.Owner.Get<RectTransform>()!.Stretch(2);
        fill.RaycastTarget = false;
        back.RaycastTarget = false;
        var slider = back.Owner.Add<Slider>();
        slider.FillImage = fill;
        slider.Interactable = false;
        return slider;
    }

    internal static Image Panel(Scene scene, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius)
    {
        var obj = scene.Create(name, parent);
        obj.Add<RectTransform>().Place(anchor, position, size);
        return obj.Add<Image>(i => { i.Color = color; i.CornerRadius = radius; });
    }

    internal static Text Label(Scene scene, Transform parent, string name, string value, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAlignment align)
    {
        var obj = scene.Create(name, parent);
        obj.Add<RectTransform>().Place(anchor, position, box);
        return obj.Add<Text>(t => { t.Value = value; t.Size = size; t.Alignment = align; t.Shadow = true; t.Bold = true; });
    }
}
