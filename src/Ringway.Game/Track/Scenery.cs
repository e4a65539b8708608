using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Rendering;

namespace Ringway.Game.Track;

/// <summary>
/// Trees, rocks, mesas or towers scattered beside the track, from the level's seed: most of them close enough to
/// pass on the way round, thinning out towards the horizon, never on the track or in a ring's way.
/// </summary>
public static class Scenery
{
    /// <summary>One item for this many metres of track, between the two counts below.</summary>
    const float MetresPerItem = 9f;
    const int MinCount = 60, MaxCount = 140;
    /// <summary>Room kept between the track and any item, metres: the widest mesa is about ten across.</summary>
    const float Clearance = 18f;
    /// <summary>How far beyond the clearance items reach, metres.</summary>
    const float Spread = 170f;

    public static void Place(Scene scene, LevelData level, Theme theme)
    {
        var random = new Random(level.scenerySeed);
        var root = scene.Create("Scenery");
        var pieces = level.pieces;
        if (pieces.Count == 0) return;
        // Pieces are picked in proportion to their length, so a long straight gets its share of the view.
        var reach = new float[pieces.Count];
        float total = 0;
        for (int i = 0; i < pieces.Count; i++) reach[i] = total += MathF.Max(1f, pieces[i].size.Z);
        int count = Math.Clamp((int)(total / MetresPerItem), MinCount, MaxCount);
        int placed = 0;
        for (int attempt = 0; attempt < count * 8 && placed < count; attempt++)
        {
            int index = Array.BinarySearch(reach, random.NextSingle() * total);
            var piece = pieces[index < 0 ? Math.Min(~index, pieces.Count - 1) : index];
            float along = (random.NextSingle() - 0.5f) * piece.size.Z;
            // Squared, so the scenery thickens near the track where it is seen.
            float out_ = piece.size.X / 2 + Clearance + random.NextSingle() * random.NextSingle() * Spread;
            float side = random.NextSingle() < 0.5f ? -1f : 1f;
            var at = piece.position + Vector3.Transform(new Vector3(side * out_, 0, along), Quaternion.CreateFromAxisAngle(Vector3.UnitY, piece.rotation.Y * MathF.PI / 180f));
            at.Y = 0;
            if (NearTrack(level, at)) continue;
            Item(scene, root, theme, at, random);
            placed++;
        }
        StaticBatch.Combine(scene, root, TrackBuilder.BatchCell);
    }

    static bool NearTrack(LevelData level, Vector3 at)
    {
        foreach (var p in level.pieces)
        {
            // In the piece's own frame, turned about the vertical only: its footprint and the clearance round it.
            var local = Vector3.Transform(at - p.position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -p.rotation.Y * MathF.PI / 180f));
            if (MathF.Abs(local.X) < p.size.X / 2 + Clearance && MathF.Abs(local.Z) < p.size.Z / 2 + Clearance) return true;
        }
        foreach (var r in level.rings)
            if (Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(r.X, r.Z)) < Clearance) return true;
        return false;
    }

    // Each kind's parts are made once at a set size and scaled per item, so every tree shares the same few meshes.
    static void Item(Scene scene, SceneObject root, Theme theme, Vector3 at, Random random)
    {
        var obj = scene.Create("Scenery Item", root.Transform);
        obj.Transform.Position = at;
        obj.Transform.EulerAngles = new Vector3(0, random.NextSingle() * 360f, 0);
        float s = 0.8f + random.NextSingle() * 1.2f;
        obj.Transform.LocalScale = new Vector3(s);
        switch (theme.Scenery)
        {
            case SceneryKind.Trees:
                if (random.NextSingle() < 0.2f) Part(scene, obj, Meshes.Sphere(1.6f, 8, 5), new Vector3(0, 0.6f, 0), new Vector3(1.4f, 0.7f, 1.1f), theme.Rock);
                else
                {
                    Part(scene, obj, Meshes.Cylinder(0.35f, 2.4f, 6), new Vector3(0, 1.2f, 0), Vector3.One, Color.FromHex("7A5230"));
                    Part(scene, obj, Meshes.Sphere(1.9f, 8, 6), new Vector3(0, 3.6f, 0), Vector3.One, theme.Foliage);
                }
                break;
            case SceneryKind.Pines:
                Part(scene, obj, Meshes.Cylinder(0.3f, 1.6f, 6), new Vector3(0, 0.8f, 0), Vector3.One, Color.FromHex("6B4A2E"));
                Part(scene, obj, Meshes.Cone(1.8f, 4.5f, 8), new Vector3(0, 3.25f, 0), Vector3.One, theme.Foliage);
                Part(scene, obj, Meshes.Cone(1.0f, 1.8f, 8), new Vector3(0, 5.3f, 0), Vector3.One, Color.FromHex("F4F8FB"));
                break;
            case SceneryKind.Mesas:
                // A mesa's height varies on its own, so a tall thin stack and a low wide table both turn up.
                var h = (6f + random.NextSingle() * 18f) / s;
                Part(scene, obj, Meshes.Cylinder(5f, 1f, 7), new Vector3(0, h / 2, 0), new Vector3(1, h, 1), theme.Rock);
                Part(scene, obj, Meshes.Cylinder(5.4f, 1.2f, 7), new Vector3(0, h, 0), Vector3.One, theme.Rock.Scaled(1.12f));
                break;
            case SceneryKind.Towers:
                var height = (12f + random.NextSingle() * 40f) / s;
                Part(scene, obj, Meshes.Box(new Vector3(8, 1, 8)), new Vector3(0, height / 2, 0), new Vector3(1, height, 1), theme.Rock);
                Part(scene, obj, Meshes.Box(new Vector3(8.2f, 0.5f, 8.2f)), new Vector3(0, height * 0.66f, 0), Vector3.One,
                    random.NextSingle() < 0.5f ? theme.Accent : theme.TrackLine, emissive: 0.8f);
                break;
        }
    }

    static void Part(Scene scene, SceneObject parent, Mesh mesh, Vector3 local, Vector3 scale, Color colour, float emissive = 0)
    {
        var part = scene.Create("Part", parent.Transform);
        part.Transform.LocalPosition = local;
        part.Transform.LocalScale = scale;
        part.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Color = colour; r.Emissive = emissive; });
    }
}
