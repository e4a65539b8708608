using System.Numerics;
using Ringway.Engine.Rendering;

namespace Ringway.Vehicles.Tests;

public class CarModelTests
{
    [Fact]
    public void Solid_parts_are_closed_and_wound_outwards_and_the_car_stays_low_poly()
    {
        var model = CarModel.For(new VehicleSettings(), CarLayout.Standard);
        foreach (var part in model.Body.Concat(model.Wheel))
        {
            if (part.Name == "Glass") continue; // panes laid on the cabin, not solids
            Assert.True(IsClosed(part.Mesh), $"{part.Name} has open edges");
            Assert.True(SignedVolume(part.Mesh) > 0, $"{part.Name} is wound inside out");
        }
        Assert.InRange(model.TriangleCount, 100, 600);
    }

    [Fact]
    public void Cars_share_shapes_and_differ_by_colour()
    {
        var red = CarModel.For(new VehicleSettings { BodyColour = Ringway.Engine.Color.Red }, CarLayout.Standard);
        var blue = CarModel.For(new VehicleSettings { BodyColour = Ringway.Engine.Color.Blue }, CarLayout.Standard);
        Assert.Same(red.Body[0].Mesh, blue.Body[0].Mesh);
        Assert.NotEqual(red.Body[0].Colour, blue.Body[0].Colour);
        Assert.True(red.Body[1].Colour.R < red.Body[0].Colour.R, "the cabin is darker than the body");
    }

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
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int i = 0; i < m.Indices.Length; i += 3)
            for (int e = 0; e < 3; e++)
            {
                var a = Round(m.Vertices[m.Indices[i + e]]);
                var b = Round(m.Vertices[m.Indices[i + (e + 1) % 3]]);
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        return edges.All(kv => edges.GetValueOrDefault((kv.Key.Item2, kv.Key.Item1)) == kv.Value);
    }

    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
