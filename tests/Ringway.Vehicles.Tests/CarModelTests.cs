/*
 * Checks the meshes and colours that CarModel.For builds for each body style, without running any
 * simulation. Body and Wheel hold named parts, and BodyLook and WheelLook hold the merged versions
 * used for drawing. The geometry tests walk raw triangles through SignedVolume and IsClosed, while
 * the others compare bounds, colours and object identity.
 */
using System.Numerics;
using Ringway.Engine.Rendering;

namespace Ringway.Vehicles.Tests;

public class CarModelTests
{
    static readonly CarLayout Layout = CarLayout.Standard;

    public static TheoryData<BodyStyle> Styles => new(Enum.GetValues<BodyStyle>());

    static CarModel Model(BodyStyle style) => CarModel.For(new VehicleSettings { Style = style }, Layout);

    /// <summary>
    /// Single throws when a name is missing or used twice, so part names must be unique within a
    /// list.
    /// </summary>
    static Mesh Part(IEnumerable<CarPart> parts, string name) => parts.Single(p => p.Name == name).Mesh;

    [Theory]
    [MemberData(nameof(Styles))]
    public void Solid_parts_are_closed_and_wound_outwards_and_the_car_stays_low_poly(BodyStyle style)
    {
        var model = Model(style);
        foreach (var part in model.Body.Concat(model.Wheel))
        {
            if (part.Name is "Glass" or "Stripes" or "Rim") continue; // panels laid on a solid, not solids
            Assert.True(IsClosed(part.Mesh), $"{part.Name} has open edges");
            // The sign of the volume means something only for a closed mesh, hence the order of
            // these two checks.
            Assert.True(SignedVolume(part.Mesh) > 0, $"{part.Name} is wound inside out");
        }
        Assert.InRange(model.TriangleCount, 100, 600);
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void Wheels_stand_proud_of_the_body_and_roll_where_the_physics_does(BodyStyle style)
    {
        var model = Model(style);
        var tyre = Part(model.Wheel, "Tyre");
        // The wheel turns about X, so its radius is the greatest distance from the axis in the Y-Z
        // plane.
        Assert.Equal(Layout.WheelRadius, tyre.Vertices.Max(v => new Vector2(v.Y, v.Z).Length()), 3);
        // Tyre vertices are relative to the wheel's centre; half the track plus the outset moves
        // them out to where the wheel sits on the car.
        float tyreOuter = Layout.Track * 0.5f + Layout.WheelOutset + tyre.BoundsMax.X;
        Assert.True(tyreOuter > Layout.BodyWidth * 0.5f + 0.1f, "the tyres are hidden under the body");
        foreach (var part in model.Body)
        {
            Assert.True(part.Mesh.BoundsMax.X <= tyreOuter + 0.001f, $"{part.Name} reaches past the tyres");
            // Fully squeezed springs bring the ground up to the mount less a wheel radius; the body clears it.
            Assert.True(part.Mesh.BoundsMin.Y > Layout.MountHeight - Layout.WheelRadius, $"{part.Name} scrapes the ground");
        }
    }

    [Fact]
    public void Lights_and_glass_glow_and_styles_differ_in_shape_and_extras()
    {
        var sport = Model(BodyStyle.Sport);
        Assert.All(sport.Body.Where(p => p.Name is "Head Lights" or "Tail Lights" or "Glass"), p => Assert.True(p.Emissive > 0, $"{p.Name} does not glow"));
        Assert.Contains(sport.Body, p => p.Name == "Stripes");
        Assert.DoesNotContain(Model(BodyStyle.Standard).Body, p => p.Name == "Stripes");
        Assert.True(Part(sport.Body, "Cabin").BoundsMax.Y < Part(Model(BodyStyle.Rugged).Body, "Cabin").BoundsMax.Y, "the sports car is no lower than the rugged one");
        Assert.NotSame(Part(sport.Body, "Body"), Part(Model(BodyStyle.Standard).Body, "Body"));
    }

    [Fact]
    public void Cars_share_shapes_and_differ_by_colour()
    {
        var red = CarModel.For(new VehicleSettings { BodyColour = Ringway.Engine.Color.Red }, Layout);
        var blue = CarModel.For(new VehicleSettings { BodyColour = Ringway.Engine.Color.Blue }, Layout);
        // Paint must not be part of the mesh: both cars hold the same Mesh object, and colour
        // lives on the part.
        Assert.Same(red.Body[0].Mesh, blue.Body[0].Mesh);
        Assert.NotEqual(red.Body[0].Colour, blue.Body[0].Colour);
        Assert.True(red.Body[1].Colour.R < red.Body[0].Colour.R, "the cabin is darker than the body");
    }

    [Fact]
    public void The_look_draws_the_parts_that_do_not_glow_as_one_mesh_in_their_own_colours()
    {
        var model = Model(BodyStyle.Sport);
        var shell = model.BodyLook[0];
        var plain = model.Body.Where(p => p.Emissive == 0).ToArray();
        Assert.Equal(Ringway.Engine.Color.White, shell.Colour);
        Assert.Equal(plain.Sum(p => p.Mesh.TriangleCount), shell.Mesh.TriangleCount);
        // Vertex colours follow part order: parts of 8 and 12 vertices give 8 entries of the first
        // colour, then 12 of the second.
        Assert.Equal(plain.SelectMany(p => Enumerable.Repeat(p.Colour, p.Mesh.Vertices.Length)), shell.Mesh.Colors!);
        Assert.Equal(model.Body.Where(p => p.Emissive != 0).Select(p => p.Name), model.BodyLook.Skip(1).Select(p => p.Name));
        Assert.Equal(model.Wheel.Sum(p => p.Mesh.TriangleCount), model.WheelLook.Mesh.TriangleCount);
        // A separate settings object with equal values must yield the same model instance, not a
        // rebuilt one.
        Assert.Same(model, Model(BodyStyle.Sport));
    }

    /// <summary>
    /// Sums the signed tetrahedra between the origin and each triangle. The corners (1,0,0),
    /// (0,1,0), (0,0,1) give +1/6, and swapping two of them gives -1/6, so a closed mesh wound
    /// outwards totals above zero.
    /// </summary>
    static float SignedVolume(Mesh m)
    {
        float v = 0;
        for (int i = 0; i < m.Indices.Length; i += 3)
            v += Vector3.Dot(m.Vertices[m.Indices[i]], Vector3.Cross(m.Vertices[m.Indices[i + 1]], m.Vertices[m.Indices[i + 2]])) / 6f;
        return v;
    }

    /// <summary>Every edge, by position, is met once in each direction.</summary>
    static bool IsClosed(Mesh m)
    {
        // Keys are positions, not indices, because neighbouring faces may hold their own copies of
        // a shared corner.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int i = 0; i < m.Indices.Length; i += 3)
            for (int e = 0; e < 3; e++)
            {
                var a = Round(m.Vertices[m.Indices[i + e]]);
                var b = Round(m.Vertices[m.Indices[i + (e + 1) % 3]]);
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        // A missing reverse edge counts as 0 and fails. Only equality is required, so an edge met
        // twice each way passes as well, and so does an empty mesh.
        return edges.All(kv => edges.GetValueOrDefault((kv.Key.Item2, kv.Key.Item1)) == kv.Value);
    }

    /// <summary>
    /// Four decimals absorb float noise, so corners computed as 0.30001 and 0.3 count as the same
    /// point.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
