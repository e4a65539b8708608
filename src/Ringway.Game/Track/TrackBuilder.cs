using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;
using Ringway.Engine.Rendering;
using Ringway.Vehicles;

namespace Ringway.Game.Track;

/// <summary>Builds a level's world from its data: sky and light, the ground, the track pieces and the scenery beyond them.</summary>
public static class TrackBuilder
{
    public const float GroundSize = 1400f;
    /// <summary>Road and ramp friction against the car's body (its tyres have their own grip).</summary>
    public const float RoadFriction = 0.9f;
    /// <summary>Walls are slick and dead, so a car that meets one slides along it instead of sticking or bouncing off;
    /// they give the tyres no grip either, so a car pressed against one cannot drive up it.</summary>
    public const float WallFriction = 0.05f;
    /// <summary>The land around the track: grass, sand or snow, never road.</summary>
    public const string GroundName = "Ground";
    /// <summary>
    /// The side of the ground's squares the still, plain pieces are merged by, metres: large enough that a square
    /// holds many pieces, small enough that the squares out of view are still left undrawn.
    /// </summary>
    public const float BatchCell = 120f;

    public static void Build(Scene scene, LevelData level, Theme theme)
    {
        theme.Apply(scene.Atmosphere);
        var sun = scene.Create("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0);
        sun.Add<DirectionalLight>(l => { l.Color = theme.Sun; l.Intensity = 0.85f; l.Ambient = theme.Ambient; });

        var ground = scene.Create(GroundName);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>(c => { c.Size = new Vector3(GroundSize, 1f, GroundSize); c.Friction = RoadFriction; });
        Surface(ground, theme.Grip);
        var groundLook = scene.Create("Ground Surface", ground.Transform);
        groundLook.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        groundLook.Add<MeshRenderer>(r =>
        {
            r.Mesh = Meshes.Plane(new Vector2(GroundSize, GroundSize), 8);
            r.Color = theme.Ground;
            r.Pattern = SurfacePattern.Checker;
            r.PatternColor = theme.Ground.Scaled(0.93f);
            r.PatternScale = 12f;
        });

        var track = scene.Create("Track");
        for (int i = 0; i < level.pieces.Count; i++) Piece(scene, track, level.pieces[i], theme, i);
        RoadJoints.Place(scene, track, level.pieces, theme.Track);
        StaticBatch.Combine(scene, track, BatchCell);
        Scenery.Place(scene, level, theme);
    }

    static void Piece(Scene scene, SceneObject parent, PieceData p, Theme theme, int index)
    {
        var obj = scene.Create($"{p.kind} {index}", parent.Transform);
        obj.Transform.Position = p.position;
        obj.Transform.EulerAngles = p.rotation;
        var color = Colour(p, theme);
        float friction = p.kind == "wall" ? WallFriction : RoadFriction;
        var pattern = p.kind is "road" or "bridge" or "bank" ? SurfacePattern.Stripes : p.kind == "ramp" ? SurfacePattern.Checker : SurfacePattern.None;
        Mesh mesh;
        if (p.kind == "ramp")
        {
            // A wedge rising along the piece's forward axis: the car drives up it towards +Z and takes off.
            mesh = Meshes.Wedge(p.size);
            obj.Add<MeshCollider>(c => { c.Mesh = mesh; c.Friction = friction; });
        }
        else
        {
            // Boxes stand on their position: the top face is at position.y + size.y.
            mesh = Meshes.Box(p.size);
            obj.Add<BoxCollider>(c => { c.Size = p.size; c.Center = new Vector3(0, p.size.Y / 2, 0); c.Friction = friction; });
        }
        Surface(obj, p.grip > 0 ? p.grip : p.kind == "wall" ? 0f : theme.Grip);
        var look = scene.Create("Look", obj.Transform);
        if (p.kind != "ramp") look.Transform.LocalPosition = new Vector3(0, p.size.Y / 2, 0);
        look.Add<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Color = color;
            r.Pattern = pattern;
            // Ramps get a bold checker so a jump reads from afar; roads a quiet band every few metres for a sense of speed.
            r.PatternColor = p.kind == "ramp" ? theme.TrackLine : theme.Track.Scaled(1.12f);
            r.PatternScale = p.kind == "ramp" ? 2f : 4f;
        });
    }

    static void Surface(SceneObject obj, float grip)
    {
        if (grip != 1f) obj.Add<TrackSurface>(s => s.Grip = grip);
    }

    static Color Colour(PieceData p, Theme theme) => p.color switch
    {
        "accent" => theme.Accent,
        "ground" => theme.Ground.Scaled(0.85f),
        "rock" => theme.Rock,
        "track" => theme.Track,
        _ => p.kind switch
        {
            "ramp" => theme.Accent.Scaled(0.95f),
            "wall" or "block" => theme.Rock,
            "platform" => theme.Track.Scaled(1.1f),
            _ => theme.Track,
        },
    };
}
