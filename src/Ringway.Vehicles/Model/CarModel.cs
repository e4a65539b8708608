using Ringway.Engine;
using Ringway.Engine.Rendering;

namespace Ringway.Vehicles;

/// <summary>One coloured mesh of a car's look; lights glow (<see cref="Emissive"/>) so they read at a distance.</summary>
public sealed record CarPart(string Name, Mesh Mesh, Color Colour, float Emissive = 0f);

/// <summary>
/// The look of a car: a chunky body in the car's colour shaped by its <see cref="BodyStyle"/> (tapered bonnet
/// and tail, dark wheel arches, bumpers, a wing and stripes on sporty cars), a darker cabin with glass, glowing
/// head and tail lights, and one wheel (tyre, rim and hub, centred on its axle along X) that every wheel shows.
/// Shapes depend only on the layout and the style, so cars that share both also share their meshes.
/// </summary>
public sealed class CarModel
{
    static readonly Dictionary<(CarLayout, BodyStyle), CarShapes> Cache = new();
    // A car rebuilt on a restart draws the same merged meshes, which stay on the graphics card.
    static readonly Dictionary<(CarLayout, BodyStyle, Color), CarModel> Models = new();

    CarModel(IReadOnlyList<CarPart> body, IReadOnlyList<CarPart> wheel, IReadOnlyList<CarPart> bodyLook, CarPart wheelLook)
    {
        Body = body;
        Wheel = wheel;
        BodyLook = bodyLook;
        WheelLook = wheelLook;
    }

    /// <summary>Parts placed in the car's own space.</summary>
    public IReadOnlyList<CarPart> Body { get; }

    /// <summary>
    /// Parts of one wheel, in the wheel's own space (axle along X, centre at the origin); each wheel shows them
    /// <see cref="CarLayout.WheelOutset"/> outboard of its mount.
    /// </summary>
    public IReadOnlyList<CarPart> Wheel { get; }

    /// <summary>
    /// The body as it is drawn: the parts that do not glow merged into one mesh ("Shell") tinted per vertex, then
    /// each glowing part on its own. Nine draws a car become four, and a wheel's three become one.
    /// </summary>
    public IReadOnlyList<CarPart> BodyLook { get; }

    /// <summary>The wheel as it is drawn: its parts merged into one mesh ("Wheel Look") tinted per vertex.</summary>
    public CarPart WheelLook { get; }

    public int TriangleCount
    {
        get
        {
            int body = 0, wheel = 0;
            foreach (var p in Body) body += p.Mesh.TriangleCount;
            foreach (var p in Wheel) wheel += p.Mesh.TriangleCount;
            return body + 4 * wheel;
        }
    }

    public static readonly Color Tyre = Color.FromBytes(30, 30, 32);
    public static readonly Color Rim = Color.FromBytes(204, 208, 216);
    public static readonly Color Hub = Color.FromBytes(64, 66, 74);
    public static readonly Color Trim = Color.FromBytes(38, 40, 46);
    public static readonly Color Glass = Color.FromBytes(104, 168, 226);
    public static readonly Color HeadLight = Color.FromBytes(255, 244, 190);
    public static readonly Color TailLight = Color.FromBytes(230, 28, 24);

    public static CarModel For(VehicleSettings settings, CarLayout layout)
    {
        var key = (layout, settings.Style, settings.BodyColour);
        CarModel? model;
        lock (Models)
            if (Models.TryGetValue(key, out model)) return model;
        CarShapes shapes;
        lock (Cache)
            if (!Cache.TryGetValue((layout, settings.Style), out shapes!)) Cache[(layout, settings.Style)] = shapes = new CarShapes(layout, settings.Style);
        model = Build(shapes, settings.BodyColour);
        lock (Models) Models[key] = model;
        return model;
    }

    static CarModel Build(CarShapes shapes, Color colour)
    {
        var body = new List<CarPart>
        {
            new("Body", shapes.Body, colour),
            new("Cabin", shapes.Cabin, colour.Scaled(0.4f)),
            new("Glass", shapes.Glass, Glass, 0.25f),
            new("Trim", shapes.Trim, Trim),
            new("Head Lights", shapes.HeadLights, HeadLight, 0.9f),
            new("Tail Lights", shapes.TailLights, TailLight, 0.7f),
        };
        if (shapes.Stripes != null) body.Add(new("Stripes", shapes.Stripes, StripeFor(colour)));
        CarPart[] wheel =
        [
            new("Tyre", shapes.Tyre, Tyre),
            new("Rim", shapes.Rim, Rim),
            new("Hub", shapes.Hub, Hub),
        ];
        var bodyLook = new List<CarPart> { Merged("Shell", body.Where(p => p.Emissive == 0)) };
        bodyLook.AddRange(body.Where(p => p.Emissive != 0));
        return new CarModel(body, wheel, bodyLook, Merged("Wheel Look", wheel));
    }

    /// <summary>Parts that share a glow as one mesh that keeps each part's colour per vertex, drawn in white.</summary>
    static CarPart Merged(string name, IEnumerable<CarPart> parts)
    {
        var merger = new MeshMerger();
        float emissive = 0;
        foreach (var part in parts)
        {
            merger.Add(part.Mesh, part.Colour);
            emissive = part.Emissive;
        }
        return new CarPart(name, merger.Build(name), Color.White, emissive);
    }

    /// <summary>Stripes that stand out: dark on a light paint, white on a dark one.</summary>
    static Color StripeFor(Color paint) =>
        0.3f * paint.R + 0.59f * paint.G + 0.11f * paint.B > 0.6f ? Color.FromBytes(34, 34, 38) : Color.FromBytes(246, 246, 246);
}
