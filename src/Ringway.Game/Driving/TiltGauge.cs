/*
 * Build assembles the bar once under the HUD, and OnFrame then keeps it in step with the player's
 * car. The component sits on the holder and only the child panel is switched on and off, so the
 * per-frame check goes on while the bar is hidden.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Ui.Kit;
using Ringway.Vehicles;

namespace Ringway.Game.Driving;

/// <summary>
/// Where the steering buttons sit, while the car steers by tilt: a bar whose marker shows how far the tilt is
/// steering, so a player sees what the phone (or, at a desk, the tilt keys) is doing.
/// </summary>
public sealed class TiltGauge : Behaviour
{
    public SceneObject? panel;
    public RectTransform? marker;
    /// <summary>
    /// Marker offset at a steer of 1: its centre stops 10 units short of the end of the 300-wide
    /// track, whose half is 150.
    /// </summary>
    public float travel = 140;

    MobileInputGet? _reader;
    VehicleController? _car;

    internal static void Build(Scene scene, Transform hud, MobileInput input)
    {
        var holder = scene.Create("Tilt Gauge", hud);
        holder.Add<RectTransform>().Place(Anchors.BottomLeft, new Vector2(36, -60), new Vector2(330, 96));
        var back = UiKit.Panel(holder, "Tilt Panel", Anchors.Center, Vector2.Zero, new Vector2(330, 96), new Color(0.05f, 0.07f, 0.1f, 0.5f), 24);
        bool desk = scene.Engine.Platform is RuntimePlatform.Desktop or RuntimePlatform.Editor;
        UiKit.Label(back.Owner, "Tilt Label", desk ? "TILT TO STEER  (A / D)" : "TILT TO STEER", 20, Anchors.Top, new Vector2(0, 10), new Vector2(300, 26));
        var track = UiKit.Panel(back.Owner, "Tilt Track", Anchors.Bottom, new Vector2(0, -22), new Vector2(300, 12), new Color(1, 1, 1, 0.25f), 6).Owner;
        UiKit.Panel(track, "Tilt Centre", Anchors.Center, Vector2.Zero, new Vector2(3, 22), new Color(1, 1, 1, 0.6f), 1);
        var dot = UiKit.Panel(track, "Tilt Marker", Anchors.Center, Vector2.Zero, new Vector2(30, 30), Color.FromHex("46DCFF"), 15, shadow: true);
        holder.Add<TiltGauge>(g => { g.panel = back.Owner; g.marker = dot.Owner.Get<RectTransform>(); });
        back.Owner.SetActive(false);
    }

    protected override void OnFrame()
    {
        // Looks the car up by tag until a reader is found, and again once that reader is gone;
        // both fields are renewed together so they belong to the same car.
        if (!_reader.IsAlive())
        {
            var car = Engine.FindWithTag(CarBuilder.PlayerTag);
            _reader = car?.Get<MobileInputGet>();
            _car = car?.Get<VehicleController>();
        }
        // A missing or disabled reader counts as not tilting, which hides the panel.
        bool tilting = _reader is { Enabled: true, useAccelerometer: true };
        if (panel != null && panel.ActiveSelf != tilting) panel.SetActive(tilting);
        // Shows the steer the car holds, not the raw tilt: −0.5 puts the marker 70 units left of
        // centre.
        if (tilting && marker != null && _car != null) marker.AnchoredPosition = new Vector2(_car.Steer * travel, 0);
    }
}
