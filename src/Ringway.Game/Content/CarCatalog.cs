using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Rendering;

namespace Ringway.Game.Content;

/// <summary>One car of the garage: its name, its price in coins and its display model on the garage's stand.</summary>
public sealed record CarEntry(string Name, int Price, Color Colour, Func<CarEntry, SceneObject> BuildDisplayModel)
{
    /// <summary>A car priced 0 is the player's from the first start.</summary>
    public bool IsFree => Price == 0;

    public SceneObject DisplayModel() => BuildDisplayModel(this);
}

/// <summary>
/// The garage's cars, in garage order; a car's index here is the index stored under "CarSelected" and "Car" + index,
/// and the one the driving scenes create. The first car is free.
/// </summary>
public static class CarCatalog
{
    public static IReadOnlyList<CarEntry> Cars { get; } =
    [
        new("Rookie", 0, Color.FromHex("FF8A1F"), BlockCar),
        new("Comet", 5000, Color.FromHex("2E8FE8"), BlockCar),
        new("Bulldog", 12000, Color.FromHex("34B95A"), BlockCar),
        new("Viper", 20000, Color.FromHex("E53935"), BlockCar),
        new("Phantom", 35000, Color.FromHex("8A5CF6"), BlockCar),
        new("Thunder", 50000, Color.FromHex("FFC633"), BlockCar),
    ];

    /// <summary>
    /// A stand-in display model of blocks and wheels in the car's colour, about 4.2 m long and resting on y = 0,
    /// until the vehicle package's car models take its place.
    /// </summary>
    static SceneObject BlockCar(CarEntry car)
    {
        var root = new SceneObject(car.Name);
        Part(root, "Body", Meshes.Box(new Vector3(1.9f, 0.55f, 4.2f)), new Vector3(0, 0.62f, 0), car.Colour);
        Part(root, "Cabin", Meshes.Box(new Vector3(1.6f, 0.5f, 2.0f)), new Vector3(0, 1.14f, -0.25f), car.Colour.Scaled(0.45f));
        Part(root, "Glass", Meshes.Box(new Vector3(1.5f, 0.38f, 0.06f)), new Vector3(0, 1.14f, 0.76f), Color.FromHex("283E56"));
        Part(root, "Head Lights", Meshes.Box(new Vector3(1.5f, 0.14f, 0.06f)), new Vector3(0, 0.72f, 2.1f), Color.FromHex("FFF4BE"), 0.8f);
        Part(root, "Tail Lights", Meshes.Box(new Vector3(1.5f, 0.14f, 0.06f)), new Vector3(0, 0.72f, -2.1f), Color.FromHex("DC1814"), 0.6f);
        foreach (var (x, z) in new[] { (-0.95f, 1.35f), (0.95f, 1.35f), (-0.95f, -1.35f), (0.95f, -1.35f) })
        {
            var wheel = Part(root, "Wheel", Meshes.Cylinder(0.38f, 0.32f, 14), new Vector3(x, 0.38f, z), Color.FromHex("1E1E20"));
            wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            Part(wheel, "Hub", Meshes.Cylinder(0.2f, 0.34f, 10), Vector3.Zero, Color.FromHex("BEC0C6"));
        }
        return root;
    }

    static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 position, Color colour, float emissive = 0)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(parent.Transform, keepWorld: false);
        part.Transform.LocalPosition = position;
        part.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Color = colour; r.Emissive = emissive; });
        return part;
    }
}
