using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Content;

using Ringway.Game.Ui.Kit;

namespace Ringway.Game.Driving;

/// <summary>
/// Free driving's chase buttons: one sends a patrol car after the player, the other a wrecker, through the car
/// spawner (at most one a second). Pill buttons at the screen's left edge, above the steering.
/// </summary>
public static class ChaseControls
{
    public static readonly Key[] ChaseKeys = [Key.V];
    public static readonly Key[] WreckerKeys = [Key.M];

    public static void Build(Scene scene, SceneObject hud, VehicleMenu spawner)
    {
        spawner.chaseVehicle = ChaseCars.BuildPatrol();
        spawner.chaseVehicleDamage = ChaseCars.BuildWrecker();
        bool showKeys = scene.Engine.Platform is RuntimePlatform.Desktop or RuntimePlatform.Editor;
        Pill(scene, hud.Transform, "Chase Button", showKeys ? "CHASE (V)" : "CHASE", Color.FromHex("2E6BE8"), new Vector2(24, -60), ChaseKeys)
            .Click.Add(spawner, nameof(VehicleMenu.SpawnChaseVehicle));
        Pill(scene, hud.Transform, "Wrecker Button", showKeys ? "WRECKER (M)" : "WRECKER", Color.FromHex("E0432E"), new Vector2(24, 14), WreckerKeys)
            .Click.Add(spawner, nameof(VehicleMenu.SpawnChaseVehicleDamage));
    }

    static Button Pill(Scene scene, Transform parent, string name, string label, Color colour, Vector2 position, Key[] keys)
    {
        var face = UiKit.Panel(parent.Owner, name, Anchors.Left, position, new Vector2(200, 60), colour with { A = 0.9f }, 30, shadow: true, raycast: true);
        UiKit.Label(face.Owner, "Label", label, 22, Anchors.Center, Vector2.Zero, new Vector2(190, 50));
        return face.Owner.Add<Button>(b => { b.PressScale = 0.92f; b.Keys.AddRange(keys); });
    }
}
