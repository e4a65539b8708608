using System.Numerics;
using Ringway.Engine.Rendering;

namespace Ringway.Vehicles;

/// <summary>
/// How one body style divides the car: heights of the deck (the shoulder the cabin sits on), the nose, the
/// tail lip and the roof, as offsets from the layout's body and cabin tops; where the cabin's foot and roof
/// start and end, as fractions of the half length (+ forward); and the extras it wears.
/// </summary>
readonly record struct BodyProportions(
    float Deck, float Nose, float Tail, float Roof,
    float CabinFront, float CabinRear, float RoofFront, float RoofRear,
    float BumperHeight, float BumperReach, float SillDrop, bool Wing, bool Stripes)
{
    public static BodyProportions Of(BodyStyle style) => style switch
    {
        BodyStyle.Hatch => new(0f, -0.16f, -0.03f, 0.02f, 0.36f, -0.9f, 0.06f, -0.8f, 0.16f, 0.06f, 0f, false, false),
        BodyStyle.Rugged => new(0.06f, -0.02f, 0.02f, 0.12f, 0.3f, -0.86f, 0.14f, -0.78f, 0.24f, 0.1f, 0f, false, false),
        BodyStyle.Sport => new(-0.08f, -0.28f, -0.14f, -0.16f, 0.28f, -0.72f, -0.08f, -0.5f, 0.15f, 0.05f, 0.03f, true, true),
        _ => new(0f, -0.16f, -0.08f, 0f, 0.36f, -0.72f, 0.06f, -0.52f, 0.16f, 0.06f, 0f, false, false),
    };
}

/// <summary>The meshes of one layout in one body style; built once and shared by every car that has both.</summary>
sealed class CarShapes
{
    /// <summary>How far a car at rest sinks on its springs below full stretch, near enough for every car.</summary>
    const float RestSag = 0.09f;
    const int Ring = 6;

    public readonly Mesh Body, Cabin, Glass, Trim, HeadLights, TailLights, Tyre, Rim, Hub;
    public readonly Mesh? Stripes;

    public CarShapes(CarLayout l, BodyStyle style)
    {
        var p = BodyProportions.Of(style);
        float zh = l.Length * 0.5f, w = l.BodyWidth * 0.5f, sill = l.SillHeight - p.SillDrop;
        float deck = l.BodyTop + p.Deck, nose = l.BodyTop + p.Nose, tail = l.BodyTop + p.Tail, roof = l.CabinTop + p.Roof;
        float cabinFront = zh * p.CabinFront, cabinRear = zh * p.CabinRear;
        float deckRear = MathF.Min(-zh + 0.32f, cabinRear - 0.04f);

        // The body, rear to front: tail lip, flat deck under the cabin, bonnet sloping to a lower, narrower nose.
        Span<Vector3> rings = stackalloc Vector3[5 * Ring];
        Section(rings[..Ring], w, -zh, sill + 0.1f, tail, 0.93f);
        Section(rings.Slice(Ring, Ring), w, deckRear, sill, deck, 1f);
        Section(rings.Slice(2 * Ring, Ring), w, cabinFront + 0.04f, sill, deck, 1f);
        Section(rings.Slice(3 * Ring, Ring), w, zh - 0.3f, sill, nose + 0.05f, 1f);
        Section(rings.Slice(4 * Ring, Ring), w, zh, sill + 0.08f, nose, 0.9f);
        var body = new MeshBuilder().Loft(rings, Ring);

        // The cabin leans in from its foot to a narrower roof; the roof itself wears the body colour.
        float footY = deck - 0.02f, foot = w * 0.78f, top = w * 0.64f, roofFront = zh * p.RoofFront, roofRear = zh * p.RoofRear;
        ReadOnlySpan<Vector3> cabin =
        [
            new(-foot, footY, cabinRear), new(foot, footY, cabinRear), new(foot, footY, cabinFront), new(-foot, footY, cabinFront),
            new(-top, roof, roofRear), new(top, roof, roofRear), new(top, roof, roofFront), new(-top, roof, roofFront),
        ];
        Cabin = new MeshBuilder().Loft(cabin, 4).ToMesh("car cabin");
        var roofPanel = new Vector3(2f * top - 0.05f, 0.04f, roofFront - roofRear - 0.05f);
        body.Box(new Vector3(0f, roof + 0.01f, (roofFront + roofRear) * 0.5f), roofPanel);

        var glass = new MeshBuilder();
        var inside = new Vector3(0f, (footY + roof) * 0.5f, (cabinFront + cabinRear + roofFront + roofRear) * 0.25f);
        glass.Panel([cabin[2], cabin[3], cabin[7], cabin[6]], inside, 0.06f, 0.94f, 0.1f, 0.92f); // windscreen
        glass.Panel([cabin[0], cabin[1], cabin[5], cabin[4]], inside, 0.08f, 0.92f, 0.14f, 0.88f); // rear window
        foreach (var (a, b) in (ReadOnlySpan<(int, int)>)[(1, 2), (0, 3)])
        {
            ReadOnlySpan<Vector3> side = [cabin[a], cabin[b], cabin[b + 4], cabin[a + 4]];
            glass.Panel(side, inside, 0.07f, 0.47f, 0.12f, 0.88f);
            glass.Panel(side, inside, 0.53f, 0.92f, 0.12f, 0.88f);
        }
        Glass = glass.ToMesh("car glass");

        if (p.Stripes)
        {
            var stripes = new MeshBuilder();
            Span<Vector3> face = stackalloc Vector3[4];
            for (int r = 0; r + 1 < 5; r++)
            {
                face[0] = rings[r * Ring + 4]; face[1] = rings[r * Ring + 3];
                face[2] = rings[(r + 1) * Ring + 3]; face[3] = rings[(r + 1) * Ring + 4];
                Stripe(stripes, face);
            }
            float y = roof + 0.03f, x = roofPanel.X * 0.5f, z0 = roofRear + 0.025f, z1 = roofFront - 0.025f;
            Stripe(stripes, [new(-x, y, z0), new(x, y, z0), new(x, y, z1), new(-x, y, z1)]);
            Stripes = stripes.ToMesh("car stripes");
        }

        if (p.Wing)
        {
            float wingZ = deckRear - 0.12f;
            body.Box(new Vector3(0f, deck + 0.24f, wingZ), new Vector3(w * 1.72f, 0.05f, 0.3f));
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                body.Box(new Vector3(s * w * 0.55f, deck + 0.1f, wingZ + 0.03f), new Vector3(0.06f, 0.26f, 0.12f));
        }

        // Dark wells behind the wheels read as arches cut into the flanks; they run through the body and only
        // show where they stand a hair proud of it, topped off below the shoulder line.
        var trim = new MeshBuilder();
        float axle = l.MountHeight - l.SuspensionLength + RestSag, arch = l.WheelRadius + 0.06f;
        float belt = sill + (deck - sill) * 0.7f - 0.015f;
        Span<Vector2> well = stackalloc Vector2[7];
        foreach (float z in (ReadOnlySpan<float>)[l.Wheelbase * 0.5f, -l.Wheelbase * 0.5f])
        {
            well[0] = new(z - arch, sill - 0.01f);
            well[1] = new(z + arch, sill - 0.01f);
            for (int i = 0; i < 5; i++)
            {
                float a = i * MathF.PI / 4f;
                well[2 + i] = new(z + arch * MathF.Cos(a), MathF.Min(axle + arch * MathF.Sin(a), belt));
            }
            trim.Prism(well, -w - 0.004f, w + 0.004f);

            // Fenders flaring out and down over the tyres, so the wheels read as tucked under arches from behind too.
            float flare = axle + l.WheelRadius + 0.04f, inner = w - 0.06f, outer = l.Track * 0.5f + l.WheelOutset + l.WheelWidth * 0.5f;
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                float x0 = s * inner, x1 = s * outer;
                body.Loft(
                    [
                        new(x0, flare, z - arch - 0.12f), new(x0, flare, z + arch + 0.12f), new(x0, flare + 0.1f, z + arch - 0.04f), new(x0, flare + 0.1f, z - arch + 0.04f),
                        new(x1, flare - 0.02f, z - arch + 0.02f), new(x1, flare - 0.02f, z + arch - 0.02f), new(x1, flare + 0.04f, z + arch - 0.14f), new(x1, flare + 0.04f, z - arch + 0.14f),
                    ], 4);
            }
        }
        float bumperY = sill + 0.02f + p.BumperHeight * 0.5f, bumperWidth = 2f * w * (style == BodyStyle.Rugged ? 1f : 0.95f);
        foreach (float end in (ReadOnlySpan<float>)[-1f, 1f])
            trim.Box(new Vector3(0f, bumperY, end * (zh + p.BumperReach - 0.11f)), new Vector3(bumperWidth, p.BumperHeight, 0.22f));

        // Lights and grille sit on the flat nose and tail faces, a little proud.
        float noseBottom = sill + 0.08f, tailBottom = sill + 0.1f;
        float headY = noseBottom + (nose - noseBottom) * 0.66f, tailY = tailBottom + (tail - tailBottom) * 0.7f;
        trim.Box(new Vector3(0f, headY - 0.01f, zh), new Vector3(w * 0.62f, 0.1f, 0.04f));
        Body = body.ToMesh("car body");
        Trim = trim.ToMesh("car trim");
        var head = new MeshBuilder();
        var rear = new MeshBuilder();
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            head.Box(new Vector3(s * w * 0.58f, headY, zh), new Vector3(w * 0.38f, 0.11f, 0.06f));
            rear.Box(new Vector3(s * w * 0.6f, tailY, -zh), new Vector3(w * 0.4f, 0.11f, 0.06f));
        }
        HeadLights = head.ToMesh("car head lights");
        TailLights = rear.ToMesh("car tail lights");

        float hw = l.WheelWidth * 0.5f;
        Tyre = new MeshBuilder().Prism(MeshBuilder.Circle(10, l.WheelRadius), -hw, hw).ToMesh("car tyre");
        var rim = MeshBuilder.Circle(8, l.WheelRadius * 0.64f);
        var rims = new MeshBuilder();
        Span<Vector3> disc = stackalloc Vector3[rim.Length];
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            for (int i = 0; i < rim.Length; i++) disc[i] = new Vector3(s * (hw + 0.004f), rim[i].Y, rim[i].X);
            rims.Face(disc, new Vector3(s, 0f, 0f));
        }
        Rim = rims.ToMesh("car rim");
        // Five-sided hub, so a turning wheel is seen to turn.
        Hub = new MeshBuilder().Prism(MeshBuilder.Circle(5, l.WheelRadius * 0.25f), -hw - 0.02f, hw + 0.02f).ToMesh("car hub");
    }

    /// <summary>
    /// One cross-section of the body at <paramref name="z"/>: tucked in at the sill, widest at the shoulder line,
    /// leaning in to the top edge, all scaled across by <paramref name="scale"/>.
    /// </summary>
    static void Section(Span<Vector3> ring, float halfWidth, float z, float bottom, float top, float scale)
    {
        float wb = halfWidth * 0.93f * scale, ws = halfWidth * scale, wt = halfWidth * 0.82f * scale;
        float shoulder = bottom + (top - bottom) * 0.7f;
        ring[0] = new(-wb, bottom, z); ring[1] = new(wb, bottom, z); ring[2] = new(ws, shoulder, z);
        ring[3] = new(wt, top, z); ring[4] = new(-wt, top, z); ring[5] = new(-ws, shoulder, z);
    }

    /// <summary>Twin racing stripes along a top face whose first edge runs across the car.</summary>
    static void Stripe(MeshBuilder stripes, ReadOnlySpan<Vector3> face)
    {
        var below = (face[0] + face[2]) * 0.5f - Vector3.UnitY;
        stripes.Panel(face, below, 0.36f, 0.45f, 0f, 1f, 0.006f);
        stripes.Panel(face, below, 0.55f, 0.64f, 0f, 1f, 0.006f);
    }
}
