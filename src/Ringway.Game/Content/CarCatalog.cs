using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Rendering;
using Ringway.Vehicles;

namespace Ringway.Game.Content;

/// <summary>One car of the garage: the player's car it is, its price in coins, and its display model for the stand.</summary>
public sealed record CarEntry(VehicleSettings Settings, int Price)
{
    public string Name => Settings.Name;

    /// <summary>A car priced 0 is the player's from the first start.</summary>
    public bool IsFree => Price == 0;

    /// <summary>The car's look, standing on the ground at y = 0, without any of its driving parts.</summary>
    public SceneObject DisplayModel()
    {
        var layout = CarLayout.Standard;
        var model = CarModel.For(Settings, layout);
        // The wheels sit where a car at rest has them, a little up their travel; the whole car is lifted onto them.
        float wheelDrop = layout.SuspensionLength * 0.6f;
        var root = new SceneObject(Name);
        var body = new SceneObject("Display Body");
        body.Transform.SetParent(root.Transform, keepWorld: false);
        body.Transform.LocalPosition = new Vector3(0, layout.WheelRadius - (layout.MountHeight - wheelDrop), 0);
        foreach (var part in model.BodyLook) Show(part, body);
        for (int i = 0; i < 4; i++)
        {
            var wheel = new SceneObject(CarLayout.WheelName(i));
            wheel.Transform.SetParent(body.Transform, keepWorld: false);
            wheel.Transform.LocalPosition = layout.Mount(i) - new Vector3(0, wheelDrop, 0);
            Show(model.WheelLook, wheel);
        }
        return root;
    }

    static void Show(CarPart part, SceneObject parent)
    {
        var obj = new SceneObject(part.Name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        obj.Add<MeshRenderer>(r => { r.Mesh = part.Mesh; r.Color = part.Colour; r.Emissive = part.Emissive; });
    }
}

/// <summary>
/// The garage's cars: the player's cars (<see cref="PlayerCars"/>) in their order, with their prices. A car's index
/// here is the one stored under "CarSelected" and "Car" + index. The first car is free.
/// </summary>
public static class CarCatalog
{
    static readonly Dictionary<string, int> Prices = new()
    {
        ["Rookie"] = 0,
        ["Comet"] = 5000,
        ["Bulldog"] = 12000,
        ["Viper"] = 20000,
        ["Phantom"] = 35000,
        ["Thunder"] = 50000,
    };

    public static IReadOnlyList<CarEntry> Cars { get; } = PlayerCars.All
        .Select(s => new CarEntry(s, Prices.TryGetValue(s.Name, out var price) ? price : throw new InvalidOperationException($"The car '{s.Name}' has no price in the garage")))
        .ToArray();
}
