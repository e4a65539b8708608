using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Engine.Physics;
using Ringway.Engine.Rendering;
using Ringway.Game.Track;

namespace Ringway.Game.Hazards;

/// <summary>
/// Builds the hazards of a level file into a scene: each kind's behaviour with its values, the colliders and
/// bodies through which it pushes the car, and a model that reads at once as what it is. A hazard stands on the
/// track at its position, turned by its rotation; its local +Z is the way the car drives through it and +X is
/// across the track. Absent values take the defaults below; a value that cannot be built is logged once and
/// replaced by its default.
/// </summary>
public static class HazardFactory
{
    // Defaults sized for a track 10 m wide and a car of about 1250 kg.
    public const float DefaultWidth = 10f;
    public const float HammerSpeed = 90f, FanSpeed = 60f, GateSpeed = 90f;
    public static readonly Vector3 SpinnerSpin = new(0, 90, 0);
    public const float SliderDelta = 3f;
    public static readonly Vector3 SliderSize = new(3, 2, 3);
    /// <summary>About 2 m/s upwards for each of a 1250 kg car's two body colliders.</summary>
    public const float TrapForce = 250_000f;
    public const float TrapLaunchSpeed = 1.5f, TrapCompressSpeed = 0.5f, TrapFrequency = 2f;
    public static readonly Vector3 TrapSize = new(4, 1, 4);
    public static readonly Vector3 SpringSize = new(4, 2.5f, 6);
    /// <summary>A spring's push when its level gives none: a car's every collider is pushed once, throwing it sideways at several m/s.</summary>
    public const float SpringForce = 400_000f;
    public const float BallRadius = 1.2f, BallMass = 300f;
    /// <summary>Half the ball's weight: it drifts and wanders rather than flies.</summary>
    public const float BallThrust = 0.5f * BallMass * 9.81f;

    public static readonly Color Warning = Color.FromBytes(255, 204, 0);
    public static readonly Color WarningStripes = Color.FromBytes(28, 28, 30);
    public static readonly Color Metal = Color.FromBytes(92, 98, 112);
    public static readonly Color DarkMetal = Color.FromBytes(52, 56, 66);
    public static readonly Color GateRed = Color.FromBytes(222, 38, 38);

    /// <summary>
    /// Creates the hazard <paramref name="data"/> describes in <paramref name="scene"/> (under
    /// <paramref name="parent"/> when given) and returns its root object, or null for an unknown kind.
    /// </summary>
    public static SceneObject? Create(Scene scene, HazardData data, Transform? parent = null)
    {
        var kit = new Kit(scene, data, parent);
        switch (data.kind)
        {
            case "hammer": return Hammer(kit);
            case "fan": return Fan(kit);
            case "spinner": return SpinningBar(kit);
            case "slider": return Slider(kit);
            case "gate": return Gate(kit);
            case "trap": return Trap(kit);
            case "spring": return Spring(kit);
            case "ball": return Ball(kit);
            default:
                scene.Engine.Log.Info($"Hazard kind '{data.kind}' is unknown; it is left out");
                return null;
        }
    }

    // A swinging hammer: two posts hold an axle across the track; the hammer turns round it, its head passing
    // just over the road.
    static SceneObject Hammer(Kit b)
    {
        float width = b.Width(), half = width / 2 + 0.4f;
        const float pivotHeight = 6.5f, arm = 5.5f;
        var root = b.Root("Hammer");
        foreach (var x in new[] { -half, half })
            b.Solid(root, "Post", new Vector3(x, (pivotHeight + 0.6f) / 2, 0), new Vector3(0.6f, pivotHeight + 0.6f, 0.6f), Metal);
        b.Visual(root, "Axle", Meshes.Cylinder(0.18f, 2 * half, 10), new Vector3(0, pivotHeight, 0), DarkMetal, Rotations.FromEuler(0, 0, 90));

        var pivot = b.Mover(root, "Hammer Pivot", new Vector3(0, pivotHeight, 0));
        pivot.Transform.LocalRotation = Rotations.FromEuler(b.Data.angle ?? 0, 0, 0);
        pivot.Add<HammerRotation>(h => h.speed = b.Data.speed ?? HammerSpeed);
        Sound(pivot, Sounds.Whoosh, radius: arm, fullSpeed: 14f, curve: 2f, volume: 0.9f, pitch: (0.6f, 1.4f));
        b.Visual(pivot, "Hub", Meshes.Cylinder(0.45f, 0.7f, 12), Vector3.Zero, DarkMetal, Rotations.FromEuler(0, 0, 90));
        b.Solid(pivot, "Arm", new Vector3(0, -arm / 2, 0), new Vector3(0.35f, arm, 0.35f), Metal);
        // A mallet's head, its faces towards the way it swings.
        var head = b.Scene.Create("Head", pivot.Transform);
        head.Transform.LocalPosition = new Vector3(0, -arm, 0);
        head.Add<BoxCollider>(c => c.Size = new Vector3(1.8f, 1.8f, 2.8f));
        b.Visual(head, "Mallet", Meshes.Cylinder(0.95f, 2.8f, 14), Vector3.Zero, Warning, Rotations.FromEuler(90, 0, 0), striped: true);
        foreach (var z in new[] { -1.45f, 1.45f })
            b.Visual(head, "Face", Meshes.Cylinder(0.8f, 0.12f, 14), new Vector3(0, 0, z), DarkMetal, Rotations.FromEuler(90, 0, 0));
        return root;
    }

    // A fan standing across the track: three blades on a hub hung from a gantry, turning through the road.
    static SceneObject Fan(Kit b)
    {
        float width = b.Width(), half = width / 2 + 0.4f;
        float blade = width / 2 - 0.5f, hubHeight = blade + 0.5f, gantry = hubHeight + blade + 0.9f;
        var root = b.Root("Fan");
        foreach (var x in new[] { -half, half })
            b.Solid(root, "Post", new Vector3(x, gantry / 2, 0.6f), new Vector3(0.6f, gantry, 0.6f), Metal);
        b.Solid(root, "Gantry", new Vector3(0, gantry, 0.6f), new Vector3(2 * half + 0.6f, 0.6f, 0.6f), Metal);
        b.Solid(root, "Rod", new Vector3(0, (hubHeight + gantry) / 2, 0.6f), new Vector3(0.3f, gantry - hubHeight, 0.3f), DarkMetal);

        var hub = b.Mover(root, "Fan Hub", new Vector3(0, hubHeight, 0));
        hub.Transform.LocalRotation = Rotations.FromEuler(0, 0, -(b.Data.angle ?? 0));
        hub.Add<FanRotation>(f => f.speed = b.Data.speed ?? FanSpeed);
        Sound(hub, Sounds.FanHum, radius: blade, fullSpeed: 12f, curve: 1f, volume: 0.7f, pitch: (0.5f, 1.2f), maxDistance: 70f);
        b.Solid(hub, "Hub", new Vector3(0, 0, 0.3f), new Vector3(1.3f, 1.3f, 1.0f), DarkMetal);
        b.Visual(hub, "Cap", Meshes.Cone(0.6f, 0.7f, 10), new Vector3(0, 0, -0.5f), Warning, Rotations.FromEuler(-90, 0, 0));
        for (int i = 0; i < 3; i++)
        {
            var arm = b.Scene.Create("Blade Arm", hub.Transform);
            arm.Transform.LocalRotation = Rotations.FromEuler(0, 0, 120 * i);
            // Each blade has a slight pitch, as a fan's would.
            var bladeObj = b.Solid(arm, "Blade", new Vector3(0, blade / 2 + 0.4f, -0.1f), new Vector3(1.0f, blade, 0.15f), Warning, striped: true);
            bladeObj.Transform.LocalRotation = Rotations.FromEuler(0, 12, 0);
        }
        return root;
    }

    // A spinner: a striped bar on a post in the middle of the track, sweeping round at car height.
    static SceneObject SpinningBar(Kit b)
    {
        float width = b.Width(DefaultWidth - 1f);
        var root = b.Root("Spinner");
        b.Solid(root, "Base", new Vector3(0, 0.15f, 0), new Vector3(1.6f, 0.3f, 1.6f), DarkMetal);
        b.Visual(root, "Post", Meshes.Cylinder(0.25f, 0.9f, 10), new Vector3(0, 0.6f, 0), Metal);

        var pivot = b.Mover(root, "Spinner Pivot", new Vector3(0, 1.05f, 0));
        pivot.Add<Spinner>(s =>
        {
            s.speed = b.Data.speed ?? 1f;
            s.rotation_ = b.Data.spin ?? SpinnerSpin;
        });
        Sound(pivot, Sounds.Whoosh, radius: width / 2, fullSpeed: 12f, curve: 2f, volume: 0.7f, pitch: (0.8f, 1.6f));
        b.Solid(pivot, "Bar", Vector3.Zero, new Vector3(width, 0.5f, 0.5f), Warning, striped: true);
        b.Visual(pivot, "Cap", Meshes.Cylinder(0.5f, 0.6f, 12), Vector3.Zero, DarkMetal);
        return root;
    }

    // A slider: a striped block gliding to and fro along a world axis over a rail that shows its path.
    static SceneObject Slider(Kit b)
    {
        var size = b.Size(SliderSize);
        float delta = b.Data.delta ?? SliderDelta;
        var type = b.Movement();
        var root = b.Root("Slider");
        var block = b.Mover(root, "Slider Block", new Vector3(0, size.Y / 2, 0));
        b.Shape(block, size, Warning, striped: true);
        block.Add<LoopMovement>(m =>
        {
            m.delta = delta;
            if (b.Data.speed is { } speed) m.speed = speed;
            if (b.Data.delay is { } delay) m.delay = delay;
            m.isInverse = b.Data.inverse ?? false;
            m.movement_Type = type;
        });
        if (type != LoopMovement.MovementType.verticalMovement)
        {
            // The block moves along a world axis whatever the hazard's rotation, so the rail does too.
            var along = type == LoopMovement.MovementType.horizontalMovement ? Vector3.UnitX : Vector3.UnitZ;
            var length = 2 * MathF.Abs(delta) + Vector3.Dot(size, along);
            var rail = b.Visual(root, "Rail", Meshes.Box(along * length + (Vector3.One - along) * new Vector3(0.8f, 0.04f, 0.8f)), new Vector3(0, 0.02f, 0), DarkMetal);
            rail.Rotation = Quaternion.Identity;
        }
        return root;
    }

    // A barrier gate: a red and white bar on a hinge post beside the track, inside a trigger volume that
    // reaches well before and after it so the gate is open by the time the car arrives.
    static SceneObject Gate(Kit b)
    {
        float width = b.Width(), half = width / 2 + 0.4f;
        var (x, y, z) = b.GateAxes();
        float closed = b.Data.minAngle ?? 0f, open = b.Data.maxAngle ?? 90f;
        var closedAngles = new Vector3(x ? closed : 0, y ? closed : 0, z ? closed : 0);
        // The hinge stands on the side the closed bar points away from.
        float side = Rotations.FromEuler(closedAngles).Rotate(Vector3.UnitX).X < -0.5f ? 1f : -1f;

        var root = b.Root("Gate");
        b.Solid(root, "Hinge Post", new Vector3(side * half, 0.7f, 0), new Vector3(0.7f, 1.4f, 0.7f), Metal);
        b.Solid(root, "Rest Post", new Vector3(-side * half, 0.5f, 0), new Vector3(0.4f, 1.0f, 0.4f), Metal);

        var pivot = b.Mover(root, "Gate Hinge", new Vector3(side * half, 1.2f, 0));
        pivot.Transform.LocalEulerAngles = closedAngles;
        Sound(pivot, Sounds.GateMotor, radius: half, fullSpeed: 1.5f, curve: 0.5f, volume: 0.5f, pitch: (0.8f, 1.1f), maxDistance: 50f);
        b.Solid(pivot, "Bar", new Vector3(half, 0, 0), new Vector3(2 * half - 0.2f, 0.35f, 0.3f), GateRed, striped: true, stripes: Color.White);

        var volume = b.Scene.Create("Gate Trigger", root.Transform);
        volume.Add<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(width + 4f, 5f, 30f);
            c.Center = new Vector3(0, 2.5f, 0);
        });
        volume.Add<BarrierOpeningScript>(g =>
        {
            g.barrierPivot = pivot.Transform;
            (g.xAxis, g.yAxis, g.zAxis) = (x, y, z);
            g.rotationSpeed = b.Data.speed ?? GateSpeed;
            g.minAngel = closed;
            g.maxAngel = open;
            g.isReverse = b.Data.reverse ?? false;
        });
        return root;
    }

    // A launch trap: a striped box in a dark hatch, rising out of the track and sinking back.
    static SceneObject Trap(Kit b)
    {
        var size = b.Size(TrapSize);
        var root = b.Root("Trap");
        b.Visual(root, "Hatch", Meshes.Box(new Vector3(size.X + 0.8f, 0.04f, size.Z + 0.8f)), new Vector3(0, 0.02f, 0), DarkMetal);
        var box = b.Mover(root, "Trap Box", new Vector3(0, box_out.BottomY, 0));
        b.Shape(box, size, Warning, striped: true);
        box.Add<box_out>(t =>
        {
            t.force = b.Data.force ?? TrapForce;
            t.launchSpeed = b.Data.launchSpeed ?? TrapLaunchSpeed;
            t.compressSpeed = b.Data.compressSpeed ?? TrapCompressSpeed;
            t.frequency = b.Data.frequency ?? TrapFrequency;
        });
        return root;
    }

    // A spring box: a striped pad with arrows pointing the way it shoves, a coiled spring and a push plate on
    // its left edge, and a trigger volume over the pad.
    static SceneObject Spring(Kit b)
    {
        var size = b.Size(SpringSize);
        var root = b.Root("Spring");
        b.Visual(root, "Pad", Meshes.Box(new Vector3(size.X, 0.06f, size.Z)), new Vector3(0, 0.03f, 0), Warning, striped: true);
        foreach (var z in new[] { -size.Z / 4, size.Z / 4 })
            b.Visual(root, "Arrow", Arrow, new Vector3(0, 0.07f, z), Color.White);
        float left = -size.X / 2;
        b.Visual(root, "Push Plate", Meshes.Box(new Vector3(0.2f, 1.3f, size.Z * 0.8f)), new Vector3(left + 0.1f, 0.75f, 0), Warning, striped: true);
        for (int i = 0; i < 5; i++)
            b.Visual(root, "Coil", Meshes.Torus(0.5f, 0.09f, 14, 6), new Vector3(left - 0.15f - i * 0.25f, 0.75f, 0), Metal, Rotations.FromEuler(0, 90, 0));
        b.Solid(root, "Spring Housing", new Vector3(left - 1.5f, 0.75f, 0), new Vector3(0.5f, 1.5f, size.Z * 0.8f), DarkMetal);

        var volume = b.Scene.Create("Spring Trigger", root.Transform);
        volume.Add<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = size;
            c.Center = new Vector3(0, size.Y / 2, 0);
        });
        volume.Add<SpingBox>(s => s.push = b.Data.force ?? SpringForce);
        return root;
    }

    // A pushed ball: a heavy striped ball resting on the track, its rotation setting the way it first pushes.
    static SceneObject Ball(Kit b)
    {
        float radius = b.Radius(BallRadius);
        // The ball is its own root, so the spring box, which shoves the body of a collider's root, moves it too.
        var root = b.Root("Ball", lift: radius);
        root.Add<SphereCollider>(c => c.Radius = radius);
        root.Add<MeshRenderer>(r => b.Paint(r, Meshes.Sphere(radius, 18, 12), Warning, striped: true, WarningStripes));
        root.Add<Rigidbody>(rb => rb.Mass = BallMass);
        root.Add<Ballz>(z => z.thrust = b.Data.thrust ?? BallThrust);
        return root;
    }

    /// <summary>A flat arrow pointing along +X, seen from above: the way a spring box shoves.</summary>
    /// <summary>A loop heard from a moving part, following its speed (<see cref="MotionSound"/>).</summary>
    static void Sound(SceneObject part, AudioClip clip, float radius, float fullSpeed, float curve, float volume, (float Min, float Max) pitch, float maxDistance = 60f)
    {
        part.Add<AudioSource>(a =>
        {
            a.Clip = clip;
            a.Loop = true;
            a.Spatial = true;
            a.MaxDistance = maxDistance;
        });
        part.Add<MotionSound>(m =>
        {
            m.Radius = radius;
            m.FullSpeed = fullSpeed;
            m.Curve = curve;
            m.Volume = volume;
            (m.MinPitch, m.MaxPitch) = pitch;
        });
    }

    static readonly Mesh Arrow = Meshes.FromTriangles(
        [new(-0.7f, 0, -0.15f), new(-0.7f, 0, 0.15f), new(0.1f, 0, 0.15f), new(0.1f, 0, -0.15f), new(0.1f, 0, -0.45f), new(0.1f, 0, 0.45f), new(0.7f, 0, 0)],
        [0, 1, 2, 0, 2, 3, 4, 5, 6], "arrow");

    /// <summary>The level data of one hazard and the scene it goes into, with checked readings of its values.</summary>
    sealed class Kit(Scene scene, HazardData data, Transform? parent)
    {
        public Scene Scene { get; } = scene;
        public HazardData Data { get; } = data;

        void Problem(string text) => Scene.Engine.Log.Info($"Hazard '{Data.kind}' at {Data.position}: {text}");

        /// <summary>The hazard's root, standing at its position (raised by <paramref name="lift"/>) and turned by its rotation.</summary>
        public SceneObject Root(string name, float lift = 0f)
        {
            var root = Scene.Create(name, parent);
            root.Transform.LocalPosition = Data.position + new Vector3(0, lift, 0);
            root.Transform.LocalEulerAngles = Data.rotation;
            return root;
        }

        public float Width(float fallback = DefaultWidth)
        {
            if (Data.width is not { } w) return fallback;
            if (w > 0 && w < 1000) return w;
            Problem($"width {w} is not a usable width; it is {fallback} m wide");
            return fallback;
        }

        public float Radius(float fallback)
        {
            if (Data.radius is not { } r) return fallback;
            if (r > 0 && r < 100) return r;
            Problem($"radius {r} is not a usable radius; it is {fallback} m");
            return fallback;
        }

        public Vector3 Size(Vector3 fallback)
        {
            if (Data.size is not { } s) return fallback;
            if (s.X > 0 && s.Y > 0 && s.Z > 0 && MathF.Max(s.X, MathF.Max(s.Y, s.Z)) < 1000) return s;
            Problem($"size {s} is not a usable size; it is {fallback}");
            return fallback;
        }

        public LoopMovement.MovementType Movement()
        {
            if (Data.movement == null) return LoopMovement.MovementType.horizontalMovement;
            if (Enum.TryParse<LoopMovement.MovementType>(Data.movement, ignoreCase: false, out var type) && Enum.IsDefined(type)) return type;
            Problem($"movement '{Data.movement}' is unknown; it moves horizontally");
            return LoopMovement.MovementType.horizontalMovement;
        }

        public (bool X, bool Y, bool Z) GateAxes()
        {
            var axes = Data.axis ?? "z";
            if (axes.Length > 0 && axes.All(c => c is 'x' or 'y' or 'z'))
                return (axes.Contains('x'), axes.Contains('y'), axes.Contains('z'));
            Problem($"axis '{axes}' is not made of x, y and z; it turns about z");
            return (false, false, true);
        }

        /// <summary>A child moved by script: a kinematic body follows it by velocity, so it pushes what it meets.</summary>
        public SceneObject Mover(SceneObject parent, string name, Vector3 position)
        {
            var obj = Scene.Create(name, parent.Transform);
            obj.Transform.LocalPosition = position;
            obj.Add<Rigidbody>(rb =>
            {
                rb.IsKinematic = true;
                rb.UseGravity = false;
            });
            return obj;
        }

        /// <summary>A box the car collides with, drawn in its colour.</summary>
        public SceneObject Solid(SceneObject parent, string name, Vector3 position, Vector3 size, Color color, bool striped = false, Color? stripes = null)
        {
            var obj = Scene.Create(name, parent.Transform);
            obj.Transform.LocalPosition = position;
            Shape(obj, size, color, striped, stripes);
            return obj;
        }

        public void Shape(SceneObject obj, Vector3 size, Color color, bool striped = false, Color? stripes = null)
        {
            obj.Add<BoxCollider>(c => c.Size = size);
            obj.Add<MeshRenderer>(r => Paint(r, Meshes.Box(size), color, striped, stripes ?? WarningStripes));
        }

        /// <summary>A part that is only seen: flat on the track, or out of the car's reach.</summary>
        public Transform Visual(SceneObject parent, string name, Mesh mesh, Vector3 position, Color color, Quaternion? rotation = null, bool striped = false)
        {
            var obj = Scene.Create(name, parent.Transform);
            obj.Transform.LocalPosition = position;
            if (rotation is { } r) obj.Transform.LocalRotation = r;
            obj.Add<MeshRenderer>(m => Paint(m, mesh, color, striped, WarningStripes));
            return obj.Transform;
        }

        public void Paint(MeshRenderer r, Mesh mesh, Color color, bool striped, Color stripes)
        {
            r.Mesh = mesh;
            r.Color = color;
            if (!striped) return;
            r.Pattern = SurfacePattern.Stripes;
            r.PatternColor = stripes;
            r.PatternScale = 0.45f;
        }
    }
}
