using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Rendering;

namespace Ringway.Game.Track;

/// <summary>
/// A bend is a run of straight road boxes, each turned a little from the last: where two meet at an angle their
/// outer corners part and leave a wedge of the boxes' shaded sides across the road. A flat disc of road under
/// each such joint fills the wedge, a hair below the road's top so the boxes' own stripes stay on top.
/// </summary>
public static class RoadJoints
{
    const float EndTolerance = 0.6f;
    const float MinTurnDegrees = 0.5f;
    const float Sink = 0.01f;

    public static void Place(Scene scene, SceneObject parent, IReadOnlyList<PieceData> pieces, Color colour)
    {
        var roads = pieces.Where(IsFlatRoad).ToList();
        int made = 0;
        for (int a = 0; a < roads.Count; a++)
            for (int b = a + 1; b < roads.Count; b++)
                if (Joint(roads[a], roads[b]) is { } joint)
                {
                    var disc = scene.Create("Road Joint " + made++, parent.Transform);
                    disc.Transform.Position = joint.Centre + new Vector3(0, -joint.Height / 2 - Sink, 0);
                    disc.Add<MeshRenderer>(r => { r.Mesh = Meshes.Cylinder(joint.Radius, joint.Height, 24); r.Color = colour; });
                }
    }

    // Roads and bridges turned about the vertical only: banks and tilted pieces are left as they are.
    static bool IsFlatRoad(PieceData p) => p.kind is "road" or "bridge" && MathF.Abs(p.rotation.X) < 0.01f && MathF.Abs(p.rotation.Z) < 0.01f;

    /// <summary>Where two pieces of the same road meet at an angle: the top centre of their shared end, and a disc that covers the gap.</summary>
    internal static (Vector3 Centre, float Radius, float Height)? Joint(PieceData a, PieceData b)
    {
        if (MathF.Abs(a.size.X - b.size.X) > 0.01f || MathF.Abs(a.position.Y + a.size.Y - (b.position.Y + b.size.Y)) > 0.01f) return null;
        float turn = MathF.Abs(Wrap(a.rotation.Y - b.rotation.Y));
        if (turn < MinTurnDegrees || turn > 60) return null;
        foreach (var ea in Ends(a))
            foreach (var eb in Ends(b))
                if (Vector3.Distance(ea, eb) < EndTolerance)
                {
                    float radius = a.size.X / 2 / MathF.Cos(turn * MathF.PI / 360f);
                    return ((ea + eb) / 2 + new Vector3(0, a.size.Y, 0), radius, MathF.Min(a.size.Y, b.size.Y));
                }
        return null;
    }

    static IEnumerable<Vector3> Ends(PieceData p)
    {
        float yaw = p.rotation.Y * MathF.PI / 180f;
        var half = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * (p.size.Z / 2);
        yield return p.position + half;
        yield return p.position - half;
    }

    static float Wrap(float degrees) => ((degrees % 360) + 540) % 360 - 180;
}
