/*
 * Scatters decorative objects on the ground plane around a level, at most Count of them. Place
 * takes the level's extent from Bounds, draws random spots about its centre, drops those NearTrack
 * refuses and has Item build the rest from simple meshes through Part. A single Random, seeded by
 * the level, is passed along and drawn from in a fixed order, so adding, removing or reordering a
 * draw changes all the scenery that follows it.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Rendering;

namespace Ringway.Game.Level;

/// <summary>Trees, rocks, mesas or towers scattered beyond the track, from the level's seed, so every level has a horizon.</summary>
public static class Scenery
{
    const int Count = 70;
    /// <summary>
    /// Measured to the item's centre, so its own width eats into the gap: the widest tower, 16.4
    /// square, reaches about 11.6 towards the track at its corners.
    /// </summary>
    const float Clearance = 22f;

    public static void Place(Scene scene, LevelData level, Theme theme)
    {
        var random = new Random(level.scenerySeed);
        var (min, max) = Bounds(level);
        var centre = (min + max) / 2;
        // Three quarters of the extent's diagonal, but at least 120 so a tiny level still gets a
        // wide spread. An extent of 300 by 400 has a diagonal of 500 and a reach of 375.
        var reach = Math.Max(120f, (max - min).Length() * 0.75f);
        var root = scene.Create("Scenery");
        int placed = 0;
        // Six tries per wanted item, 420 in all, bound the loop when the track covers most of the
        // area; the level then simply gets fewer items.
        for (int attempt = 0; attempt < Count * 6 && placed < Count; attempt++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            // From 0.35 to 1.25 of the reach, so 42 to 150 at the smallest reach.
            var distance = reach * (0.35f + random.NextSingle() * 0.9f);
            var at = new Vector3(centre.X + MathF.Cos(angle) * distance, 0, centre.Z + MathF.Sin(angle) * distance);
            if (NearTrack(level, at)) continue;
            Item(scene, root, theme, at, random);
            placed++;
        }
    }

    static (Vector3 Min, Vector3 Max) Bounds(LevelData level)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        void Add(Vector3 p) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        foreach (var r in level.rings) Add(r);
        foreach (var p in level.pieces) { Add(p.position - p.size / 2); Add(p.position + p.size / 2); }
        if (level.spawn != null) Add(level.spawn.position);
        if (level.timer != null) Add(level.timer.spawn);
        // The corners start inside out, so min still above max means nothing was added; a level
        // with no points is treated as a single point at the origin.
        if (min.X > max.X) return (Vector3.Zero, Vector3.Zero);
        return (min, max);
    }

    /// <summary>
    /// Height is ignored, so ground beneath a raised piece or ring is kept clear too.
    /// </summary>
    static bool NearTrack(LevelData level, Vector3 at)
    {
        foreach (var p in level.pieces)
        {
            // The longer horizontal side serves for both axes: a 10 by 40 piece blocks 20 + 22 =
            // 42 each way, whichever way its length lies.
            var half = MathF.Max(p.size.X, p.size.Z) / 2 + Clearance;
            if (MathF.Abs(at.X - p.position.X) < half && MathF.Abs(at.Z - p.position.Z) < half) return true;
        }
        foreach (var r in level.rings)
            if (Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(r.X, r.Z)) < Clearance) return true;
        return false;
    }

    static void Item(Scene scene, SceneObject root, Theme theme, Vector3 at, Random random)
    {
        var obj = scene.Create("Scenery Item", root.Transform);
        obj.Transform.Position = at;
        obj.Transform.EulerAngles = new Vector3(0, random.NextSingle() * 360f, 0);
        float s = 0.8f + random.NextSingle() * 1.2f;
        switch (theme.Scenery)
        {
            case SceneryKind.Trees:
                // About one tree in five is a flattened boulder instead, its centre low enough
                // that its underside sinks into the ground.
                if (random.NextSingle() < 0.2f) Part(scene, obj, Meshes.Sphere(1.6f * s, 8, 6), new Vector3(0, 0.6f * s, 0), new Vector3(1.4f, 0.7f, 1.1f), theme.Rock);
                else
                {
                    Part(scene, obj, Meshes.Cylinder(0.35f * s, 2.4f * s, 8), new Vector3(0, 1.2f * s, 0), Vector3.One, Color.FromHex("7A5230"));
                    Part(scene, obj, Meshes.Sphere(1.9f * s, 10, 7), new Vector3(0, 3.6f * s, 0), Vector3.One, theme.Foliage);
                }
                break;
            case SceneryKind.Pines:
                Part(scene, obj, Meshes.Cylinder(0.3f * s, 1.6f * s, 8), new Vector3(0, 0.8f * s, 0), Vector3.One, Color.FromHex("6B4A2E"));
                Part(scene, obj, Meshes.Cone(1.8f * s, 4.5f * s, 9), new Vector3(0, 3.25f * s, 0), Vector3.One, theme.Foliage);
                Part(scene, obj, Meshes.Cone(1.0f * s, 1.8f * s, 9), new Vector3(0, 5.3f * s, 0), Vector3.One, Color.FromHex("F4F8FB"));
                break;
            case SceneryKind.Mesas:
                // Height, 6 to 24, is drawn apart from s, which only sets the width. Parts are
                // placed by their middle, hence h / 2 to stand on the ground.
                var h = 6f + random.NextSingle() * 18f;
                Part(scene, obj, Meshes.Cylinder(5f * s, h, 7), new Vector3(0, h / 2, 0), Vector3.One, theme.Rock);
                Part(scene, obj, Meshes.Cylinder(5.4f * s, 1.2f, 7), new Vector3(0, h, 0), Vector3.One, theme.Rock.Scaled(1.12f));
                break;
            case SceneryKind.Towers:
                var height = 12f + random.NextSingle() * 40f;
                Part(scene, obj, Meshes.Box(new Vector3(8 * s, height, 8 * s)), new Vector3(0, height / 2, 0), Vector3.One, theme.Rock);
                // A glowing band two thirds of the way up, slightly wider than the tower so it
                // shows outside the walls.
                Part(scene, obj, Meshes.Box(new Vector3(8.2f * s, 0.5f, 8.2f * s)), new Vector3(0, height * 0.66f, 0), Vector3.One,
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
