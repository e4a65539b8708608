using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Rendering;

namespace Ringway.Vehicles;

/// <summary>One coloured mesh of a car's look; lights glow (<see cref="Emissive"/>) so they read at a distance.</summary>
public sealed record CarPart(string Name, Mesh Mesh, Color Colour, float Emissive = 0f);

/// <summary>
/// The look of a car: a chunky wedge of a body in the car's colour, a darker cabin with glass, head and tail
/// lights, and one wheel (tyre and hub, centred on its axle along X) that every wheel shows. Shapes depend only
/// on the layout, so cars that share one also share their meshes.
/// </summary>
public sealed class CarModel
{
    static readonly Dictionary<CarLayout, Shapes> Cache = new();

    CarModel(IReadOnlyList<CarPart> body, IReadOnlyList<CarPart> wheel)
    {
        Body = body;
        Wheel = wheel;
    }

    /// <summary>Parts placed in the car's own space.</summary>
    public IReadOnlyList<CarPart> Body { get; }

    /// <summary>Parts of one wheel, in the wheel's own space (axle along X, centre at the origin).</summary>
    public IReadOnlyList<CarPart> Wheel { get; }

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
    public static readonly Color Hub = Color.FromBytes(190, 192, 198);
    public static readonly Color Glass = Color.FromBytes(40, 62, 86);
    public static readonly Color HeadLight = Color.FromBytes(255, 244, 190);
    public static readonly Color TailLight = Color.FromBytes(220, 24, 20);

    public static CarModel For(VehicleSettings settings, CarLayout layout)
    {
        Shapes shapes;
        lock (Cache)
            if (!Cache.TryGetValue(layout, out shapes!)) Cache[layout] = shapes = new Shapes(layout);
        var colour = settings.BodyColour;
        var cabin = colour.Scaled(0.45f);
        return new CarModel(
            [
                new("Body", shapes.Body, colour),
                new("Cabin", shapes.Cabin, cabin),
                new("Glass", shapes.Glass, Glass, 0.15f),
                new("Head Lights", shapes.HeadLights, HeadLight, 0.9f),
                new("Tail Lights", shapes.TailLights, TailLight, 0.6f),
            ],
            [
                new("Tyre", shapes.Tyre, Tyre),
                new("Hub", shapes.Hub, Hub),
            ]);
    }

    sealed class Shapes
    {
        public readonly Mesh Body, Cabin, Glass, HeadLights, TailLights, Tyre, Hub;

        public Shapes(CarLayout l)
        {
            float z = l.Length * 0.5f, x = l.Width * 0.5f, bottom = l.BodyBottom, top = l.BodyTop;
            float waist = bottom + (top - bottom) * 0.55f;

            // Side profile (Z forward, Y up): blunt bumpers, a bonnet sloping to the nose, a flat boot.
            Vector2[] body =
            [
                new(-z, bottom), new(z * 0.98f, bottom), new(z * 1.01f, waist),
                new(z * 0.9f, top - 0.06f), new(z * 0.44f, top), new(-z * 0.88f, top), new(-z, top - 0.14f),
            ];
            Body = new MeshBuilder().Prism(body, -x, x).ToMesh("car body");

            float cabinX = x * 0.85f, cabinTop = l.CabinTop;
            Vector2 rearBase = new(-z * 0.76f, top - 0.01f), frontBase = new(z * 0.42f, top - 0.01f);
            Vector2 frontTop = new(z * 0.12f, cabinTop), rearTop = new(-z * 0.62f, cabinTop);
            Cabin = new MeshBuilder().Prism([rearBase, frontBase, frontTop, rearTop], -cabinX, cabinX).ToMesh("car cabin");

            var glass = new MeshBuilder();
            Pane(glass, frontBase, frontTop, cabinX * 0.88f);
            Pane(glass, rearTop, rearBase, cabinX * 0.88f);
            // Side windows: the cabin's outline shrunk towards its middle, just proud of the side.
            var mid = (rearBase + frontBase + frontTop + rearTop) * 0.25f;
            Span<Vector3> window = stackalloc Vector3[4];
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                int i = 0;
                foreach (var p in (ReadOnlySpan<Vector2>)[rearBase, frontBase, frontTop, rearTop])
                {
                    var q = mid + (p - mid) * new Vector2(0.86f, 0.62f) + new Vector2(0, 0.05f);
                    window[i++] = new Vector3(side * (cabinX + 0.01f), q.Y, q.X);
                }
                glass.Face(window, new Vector3(side, 0, 0));
            }
            Glass = glass.ToMesh("car glass");

            float lightY = bottom + (top - bottom) * 0.62f;
            var head = new MeshBuilder();
            var tail = new MeshBuilder();
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                head.Box(new Vector3(side * x * 0.66f, lightY, z * 0.955f), new Vector3(0.34f, 0.12f, 0.1f));
                tail.Box(new Vector3(side * x * 0.7f, lightY, -z - 0.01f), new Vector3(0.32f, 0.11f, 0.06f));
            }
            HeadLights = head.ToMesh("car head lights");
            TailLights = tail.ToMesh("car tail lights");

            float w = l.WheelWidth * 0.5f;
            Tyre = new MeshBuilder().Prism(MeshBuilder.Circle(12, l.WheelRadius), -w, w).ToMesh("car tyre");
            // Five-sided hub, so a turning wheel is seen to turn.
            Hub = new MeshBuilder().Prism(MeshBuilder.Circle(5, l.WheelRadius * 0.55f), -w - 0.015f, w + 0.015f).ToMesh("car hub");
        }

        /// <summary>A window on the cabin face from <paramref name="a"/> to <paramref name="b"/> (profile points), a little inset and proud.</summary>
        static void Pane(MeshBuilder glass, Vector2 a, Vector2 b, float halfWidth)
        {
            var along = b - a;
            var outward = Vector2.Normalize(new Vector2(along.Y, -along.X)); // the outline runs anticlockwise
            var a2 = a + along * 0.1f + outward * 0.01f;
            var b2 = a + along * 0.9f + outward * 0.01f;
            ReadOnlySpan<Vector3> pane =
            [
                new(-halfWidth, a2.Y, a2.X), new(halfWidth, a2.Y, a2.X), new(halfWidth, b2.Y, b2.X), new(-halfWidth, b2.Y, b2.X),
            ];
            glass.Face(pane, new Vector3(0, outward.Y, outward.X));
        }
    }
}
