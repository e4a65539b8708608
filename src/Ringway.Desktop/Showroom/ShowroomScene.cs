/*
 * Builds a small demo scene entirely in code and runs its few moving parts. Register hands Build
 * to the engine's scene registry, and Build creates the light, camera and props, then the HUD. The
 * props and HUD go through small helpers that create an object, place it and return its renderer,
 * image or text for further settings. The ring renderers gathered in Build travel through Hud into
 * ShowroomPanel, whose Drive runs on a button click and moves the highlight along that list. Orbit
 * and MeterWave work out their state afresh from the clock, while Spin adds a little rotation each
 * frame.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Animation;
using Ringway.Engine.Audio;
using Ringway.Engine.Rendering;
using Ringway.Engine.Ui;

namespace Ringway.Desktop.Showroom;

/// <summary>
/// The window's own test scene (start it with --scene 100): a corner of a stunt park with a car,
/// a ramp, rings and a hammer, under a HUD with a coin counter, a boost meter and one big button. The window
/// tests drive it; it is not part of the game.
/// </summary>
public static class ShowroomScene
{
    public const int BuildIndex = 100;
    public const string Name = "Showroom";

    static readonly Color Grass = Color.FromBytes(112, 192, 84), Asphalt = Color.FromBytes(70, 74, 84), Orange = Color.FromBytes(255, 138, 36);
    public static readonly Color CurrentRing = Color.FromBytes(123, 255, 132);

    public static void Register(GameEngine engine) => engine.Scenes.Register(BuildIndex, Name, Build);

    static void Build(Scene scene)
    {
        var sun = scene.Create("Sun");
        sun.Add<DirectionalLight>();
        sun.Transform.LocalEulerAngles = new Vector3(50, -35, 0);

        var camera = scene.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Add<Camera>().FieldOfView = 55;
        // No position is set here because Orbit places the camera itself in OnStart and again on
        // each late frame.
        camera.Add<Orbit>();

        Solid(scene, "Ground", Meshes.Plane(new Vector2(600, 600)), Grass, Vector3.Zero);
        // The heights used here are half the thickness, so the road spans y 0 to 0.04 and rests on
        // the ground instead of sharing its plane.
        Solid(scene, "Road", Meshes.Box(new Vector3(10, 0.04f, 160)), Asphalt, new Vector3(0, 0.02f, 30));
        // The marks reach y 0.055, just above the road's 0.04, which keeps them visible. They
        // start at z -40 and step by 7 up to 93, each 2.2 long with a gap of 4.8.
        for (int i = 0; i < 20; i++) Solid(scene, "Line", Meshes.Box(new Vector3(0.3f, 0.05f, 2.2f)), Color.White, new Vector3(0, 0.03f, -40 + i * 7));
        // 5.3 is half the road's width (5) plus half a kerb (0.3), so each kerb's inner edge meets
        // the road's edge.
        foreach (float x in new[] { -5.3f, 5.3f })
            Striped(scene, "Kerb", Meshes.Box(new Vector3(0.6f, 0.16f, 160)), Color.FromBytes(230, 50, 50), Color.White, new Vector3(x, 0.08f, 30), 1.5f);
        Striped(scene, "Ramp", Meshes.Wedge(new Vector3(6, 1.8f, 7)), Orange, Color.White, new Vector3(0, 0, 16), 0.8f);

        // List order is the order in which the highlight moves, here from the lowest z to the
        // highest.
        var rings = new List<MeshRenderer>();
        foreach (var p in new[] { new Vector3(0, 5.2f, 28), new Vector3(-1.5f, 3.6f, 44), new Vector3(5, 3.6f, 60) })
            rings.Add(Solid(scene, "Ring", Meshes.Torus(3f, 0.3f), Color.White, p));

        Hammer(scene, new Vector3(9, 0, 34));
        Car(scene, new Vector3(-2.2f, 0, 10), Color.FromBytes(228, 44, 58));
        // The fixed seed repeats the same trees on each run. Every tree draws x, z and size in
        // that order, so an extra draw anywhere in the loop shifts all the trees after it.
        var random = new Random(4);
        for (int i = 0; i < 26; i++)
        {
            // Even trees go left and odd ones right, 14 to 44 units from the centre line, which
            // leaves the road and its kerbs (out to 5.6) clear.
            float side = i % 2 == 0 ? -1 : 1;
            Tree(scene, new Vector3(side * (14 + (float)random.NextDouble() * 30), 0, -20 + (float)random.NextDouble() * 110), 0.8f + (float)random.NextDouble() * 0.6f);
        }
        Solid(scene, "Crate", Meshes.Box(new Vector3(1.6f)), Color.FromBytes(60, 170, 240), new Vector3(-8, 0.8f, 14));
        Solid(scene, "Crate", Meshes.Box(new Vector3(1.6f)), Color.FromBytes(255, 205, 50), new Vector3(-8.4f, 0.8f, 16));
        // Bridges the two crates below: y 2.4 is one crate height (1.6) plus half a crate (0.8),
        // and z 15 lies midway between 14 and 16.
        Solid(scene, "Crate", Meshes.Box(new Vector3(1.6f)), Color.FromBytes(60, 170, 240), new Vector3(-8.2f, 2.4f, 15));

        Hud(scene, rings);
    }

    /// <summary>
    /// The position is local to the parent when one is given, so parts of a car, tree or hammer are
    /// laid out around their root and move with it.
    /// </summary>
    static MeshRenderer Solid(Scene scene, string name, Mesh mesh, Color color, Vector3 position, Transform? parent = null)
    {
        var obj = scene.Create(name, parent);
        obj.Transform.LocalPosition = position;
        return obj.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Color = color; });
    }

    static MeshRenderer Striped(Scene scene, string name, Mesh mesh, Color color, Color stripes, Vector3 position, float width, Transform? parent = null)
    {
        var r = Solid(scene, name, mesh, color, position, parent);
        r.Pattern = SurfacePattern.Stripes;
        r.PatternColor = stripes;
        r.PatternScale = width;
        return r;
    }

    /// <summary>
    /// Only the pivot at the post's top spins. The arm and head are its children and hang below it,
    /// so they swing in a circle while the separate post stands still. The head ends 5.9 below the
    /// pivot, which is 7 up, so it clears the ground by about 1.1. At 70 degrees a second a turn
    /// takes about 5.1 s.
    /// </summary>
    static void Hammer(Scene scene, Vector3 at)
    {
        var grey = Color.FromBytes(120, 126, 140);
        Solid(scene, "Post", Meshes.Cylinder(0.35f, 7), grey, at + new Vector3(0, 3.5f, 0));
        var pivot = scene.Create("Hammer");
        pivot.Transform.LocalPosition = at + new Vector3(0, 7, 0);
        pivot.Add<Spin>().DegreesPerSecond = 70;
        Striped(scene, "Arm", Meshes.Box(new Vector3(0.35f, 5, 0.35f)), Color.FromBytes(255, 214, 0), Color.FromBytes(30, 30, 30), new Vector3(0, -2.5f, 0), 0.5f, pivot.Transform);
        Striped(scene, "Head", Meshes.Box(new Vector3(1.4f, 1.4f, 2.6f)), Color.FromBytes(255, 214, 0), Color.FromBytes(30, 30, 30), new Vector3(0, -5.2f, 0), 0.6f, pivot.Transform);
    }

    static void Car(Scene scene, Vector3 at, Color paint)
    {
        var car = scene.Create("Car");
        car.Transform.LocalPosition = at;
        car.Transform.LocalEulerAngles = new Vector3(0, 20, 0);
        var t = car.Transform;
        Solid(scene, "Body", Meshes.Box(new Vector3(2.0f, 0.62f, 4.2f)), paint, new Vector3(0, 0.72f, 0), t);
        Solid(scene, "Cabin", Meshes.Box(new Vector3(1.7f, 0.6f, 2.1f)), Color.FromBytes(38, 42, 58), new Vector3(0, 1.32f, -0.25f), t);
        // The cabin's front face is at z 0.80 (-0.25 + 1.05), and the pane spans 0.78 to 0.86, so
        // it shows in front of the cabin.
        Solid(scene, "Glass", Meshes.Box(new Vector3(1.5f, 0.45f, 0.08f)), Color.FromBytes(150, 210, 255), new Vector3(0, 1.34f, 0.82f), t).Emissive = 0.25f;
        foreach (var (x, z) in new[] { (-1f, 1.35f), (1f, 1.35f), (-1f, -1.35f), (1f, -1.35f) })
        {
            var wheel = Solid(scene, "Wheel", Meshes.Cylinder(0.42f, 0.36f, 14), Color.FromBytes(34, 34, 40), new Vector3(x, 0.42f, z), t);
            // The quarter turn about Z lays the cylinder's axis across the car. The wheel's centre
            // height equals its radius, 0.42, so it touches the ground.
            wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        }
        foreach (float x in new[] { -0.7f, 0.7f })
        {
            // The body ends at z 2.1 and the lamp spans 2.085 to 2.135, so it is sunk in slightly
            // and still stands out. The taillights mirror this at the back.
            Solid(scene, "Headlight", Meshes.Box(new Vector3(0.4f, 0.16f, 0.05f)), Color.FromBytes(255, 245, 200), new Vector3(x, 0.78f, 2.11f), t).Emissive = 1;
            Solid(scene, "Taillight", Meshes.Box(new Vector3(0.4f, 0.14f, 0.05f)), Color.FromBytes(255, 40, 40), new Vector3(x, 0.8f, -2.11f), t).Emissive = 0.8f;
        }
    }

    /// <summary>
    /// Size scales the root, which scales the children's offsets as well as their meshes, so the
    /// trunk's foot stays on the ground at any size.
    /// </summary>
    static void Tree(Scene scene, Vector3 at, float size)
    {
        var tree = scene.Create("Tree");
        tree.Transform.LocalPosition = at;
        tree.Transform.LocalScale = new Vector3(size);
        Solid(scene, "Trunk", Meshes.Cylinder(0.25f, 1.6f, 8), Color.FromBytes(120, 80, 50), new Vector3(0, 0.8f, 0), tree.Transform);
        Solid(scene, "Leaves", Meshes.Cone(1.4f, 3.2f, 8), Color.FromBytes(46, 140, 72), new Vector3(0, 3.0f, 0), tree.Transform);
    }

    static void Hud(Scene scene, List<MeshRenderer> rings)
    {
        var canvasObj = scene.Create("Canvas");
        canvasObj.Add<Canvas>();
        var canvas = canvasObj.Transform;

        var title = Label(scene, canvas, "Title", "RINGWAY", 46, Anchors.TopLeft, new Vector2(32, 24), new Vector2(400, 56), TextAlignment.Left);
        title.Bold = true;
        Label(scene, canvas, "Subtitle", "SHOWROOM", 20, Anchors.TopLeft, new Vector2(35, 80), new Vector2(400, 30), TextAlignment.Left).Bold = true;

        // A corner radius of half the height gives round ends: 60 and 30 here, while the square
        // icon (42 and 21) and its face (26 and 13) become circles.
        var coins = Panel(scene, canvas, "Coins", Anchors.TopRight, new Vector2(-28, 28), new Vector2(210, 60), new Color(0, 0, 0, 0.35f), 30);
        var coin = Panel(scene, coins.Transform, "Coin Icon", Anchors.Left, new Vector2(10, 0), new Vector2(42, 42), Color.FromBytes(255, 196, 40), 21);
        coin.Shadow = true;
        Panel(scene, coin.Transform, "Coin Face", Anchors.Center, Vector2.Zero, new Vector2(26, 26), Color.FromBytes(255, 224, 110), 13);
        Label(scene, coins.Transform, "Coin Count", "12,500", 30, Anchors.Right, new Vector2(-18, 0), new Vector2(140, 40), TextAlignment.Right).Bold = true;

        var meter = Panel(scene, canvas, "Boost Meter", Anchors.BottomLeft, new Vector2(32, -40), new Vector2(280, 26), new Color(0, 0, 0, 0.35f), 13);
        var fill = Panel(scene, meter.Transform, "Boost Fill", Anchors.Center, Vector2.Zero, Vector2.Zero, Color.FromBytes(70, 220, 255), 13);
        // The fill gets its extent from Stretch, not from the zero size passed to Panel. The
        // lookup cannot be null because Panel adds a RectTransform to each object it makes.
        fill.Owner.Get<RectTransform>()!.Stretch(3);
        fill.Owner.Add<MeterWave>();
        Label(scene, meter.Transform, "Boost Label", "BOOST", 20, Anchors.TopLeft, new Vector2(2, -30), new Vector2(200, 26), TextAlignment.Left).Bold = true;

        var button = Panel(scene, canvas, "Drive Button", Anchors.Bottom, new Vector2(0, -48), new Vector2(320, 96), Orange, 32);
        button.Shadow = true;
        var label = Label(scene, button.Transform, "Drive Label", "DRIVE", 44, Anchors.Center, Vector2.Zero, new Vector2(300, 80), TextAlignment.Center);
        label.Bold = true;
        label.Shadow = true;
        var drive = button.Owner.Add<Button>();
        drive.Keys.AddRange([Key.Enter, Key.Space, Key.GamepadA]);
        // The animator sits on the button's own object and the Pulse track has an empty path, so
        // the button itself is scaled and its label follows as a child.
        button.Owner.Add<Animator>(a => { a.Controller = Pulse; a.UnscaledTime = true; });
        var panel = canvasObj.Add<ShowroomPanel>();
        // This is the same list Build filled; it has to be assigned before the panel's OnStart,
        // which colours the first ring.
        panel.Rings = rings;
        panel.Button = drive;
        drive.OnClick(panel.Drive);
        // Must be on the same object as ShowroomPanel, since Drive looks for it on its own owner
        // at each press.
        canvasObj.Add<AudioSource>();

        Label(scene, canvas, "Hint", "Click DRIVE or press Enter   ·   F11 fullscreen", 18, Anchors.Bottom, new Vector2(0, -12), new Vector2(700, 24), TextAlignment.Center)
            .Color = new Color(1, 1, 1, 0.85f);
    }

    /// <summary>
    /// With no default state named, the animator enters this first one. Both end keys are 1, so the
    /// loop restarts without a jump. At 0.35 s the track is halfway to the 0.7 s key, the default
    /// ease gives 0.25 × (3 - 1) = 0.5, and the scale is 1.02 on all axes.
    /// </summary>
    static readonly AnimatorController Pulse = new()
    {
        States =
        {
            new AnimationState
            {
                Name = "Pulse", Duration = 1.4f, Loop = true,
                Tracks = { new AnimationTrack { Property = AnimatedProperty.LocalScale, Keys = { new(0, 1f), new(0.7f, 1.04f), new(1.4f, 1f) } } },
            },
        },
    };

    static Image Panel(Scene scene, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius)
    {
        var obj = scene.Create(name, parent);
        obj.Add<RectTransform>().Place(anchor, position, size);
        return obj.Add<Image>(i => { i.Color = color; i.CornerRadius = radius; });
    }

    static Text Label(Scene scene, Transform parent, string name, string value, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAlignment align)
    {
        var obj = scene.Create(name, parent);
        obj.Add<RectTransform>().Place(anchor, position, box);
        return obj.Add<Text>(t => { t.Value = value; t.Size = size; t.Alignment = align; t.Shadow = true; });
    }
}

/// <summary>
/// The showroom's controls: each press of the button logs, ticks, and passes the green "current" colour to the
/// next ring; P renders the camera off screen at 3840×2160 into the data folder.
/// </summary>
public sealed class ShowroomPanel : Behaviour
{
    public List<MeshRenderer> Rings = new();
    public Button? Button;
    /// <summary>
    /// Index into Rings of the highlighted ring; Drive's remainder keeps it between 0 and Count -
    /// 1.
    /// </summary>
    int _current;
    bool _reported;

    protected override void OnStart() => ShowCurrent();

    protected override void OnFrame()
    {
        // Checked before the early return below, which is taken on every frame once the button's
        // place has been logged.
        if (Input.WasPressed(Key.P)) TakeShot();
        // Once the first snapshot has the real window size: where the button is, for the window tests.
        if (_reported || Button == null) return;
        _reported = true;
        var r = Button.Owner.Get<RectTransform>()!.ScreenRect;
        Log.Info($"Showroom button at {r.Center.X:0},{r.Center.Y:0}");
    }

    /// <summary>
    /// Points the main camera at an off-screen target for one extra render, reads the pixels back
    /// and writes them as a PNG. It gives up quietly when there is no camera or no picture, and the
    /// target is disposed on leaving, so the pixels must be read before then.
    /// </summary>
    void TakeShot()
    {
        var camera = Engine.Graphics.MainCamera;
        if (camera == null) return;
        using var target = new RenderTarget(3840, 2160);
        camera.Target = target;
        camera.Render();
        // Without this the camera would go on holding a target that is disposed when the method
        // returns.
        camera.Target = null;
        var picture = Engine.Graphics.ReadPixels(target);
        if (picture == null) return;
        // The name is fixed, so each shot overwrites the one before.
        var path = Path.Combine(Engine.DataFolder, "showroom-shot.png");
        try
        {
            File.WriteAllBytes(path, PngEncoder.Encode(picture));
            Log.Info($"Showroom shot {picture.Width}×{picture.Height} saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"The showroom shot could not be written to {path}: {e.Message}"); }
    }

    public void Drive()
    {
        Log.Info("Showroom button pressed");
        Owner.Get<AudioSource>()?.PlayOneShot(Sounds.Click);
        // Wraps from the last ring to the first: with three rings the index goes 0, 1, 2, then (2
        // + 1) % 3 = 0. Rings must not be empty, as a remainder by zero throws.
        _current = (_current + 1) % Rings.Count;
        ShowCurrent();
    }

    /// <summary>
    /// Rewrites every ring, so it need not know which one was lit before and also sets the right
    /// look at start.
    /// </summary>
    void ShowCurrent()
    {
        for (int i = 0; i < Rings.Count; i++)
        {
            Rings[i].Color = i == _current ? ShowroomScene.CurrentRing : Color.White;
            Rings[i].Emissive = i == _current ? 0.35f : 0;
        }
    }
}

/// <summary>Circles the camera slowly around the showroom.</summary>
public sealed class Orbit : Behaviour
{
    public Vector3 Target = new(0, 1.6f, 16);
    public float Radius = 19, Height = 6.5f, DegreesPerSecond = 6, StartDegrees = 200;

    protected override void OnStart() => Place();
    protected override void OnLateFrame() => Place();

    /// <summary>
    /// The angle comes from the clock, not from a running sum, so frame rate does not alter the
    /// path; 6 degrees a second makes a circle in 60 s. Radius is the horizontal distance only. At
    /// time 0 the angle is 200 degrees, which puts the camera near (-6.5, 8.1, -1.9). The position
    /// is set first because the direction to the target depends on it.
    /// </summary>
    void Place()
    {
        float a = (StartDegrees + (float)Time.RealNow * DegreesPerSecond) * Rotations.Deg2Rad;
        Transform.Position = Target + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(Target);
    }
}

/// <summary>Turns its object about its own Z axis.</summary>
public sealed class Spin : Behaviour
{
    public float DegreesPerSecond = 90;
    /// <summary>
    /// Scaling by the frame's time keeps the speed the same at any frame rate: 70 degrees a second
    /// is about 1.17 degrees in a 1/60 s frame.
    /// </summary>
    protected override void OnFrame() => Transform.RotateSelf(new Vector3(0, 0, DegreesPerSecond * Time.DeltaTime));
}

/// <summary>Fills and drains the boost meter, so the HUD shows a meter at work.</summary>
public sealed class MeterWave : Behaviour
{
    /// <summary>
    /// Swings between 0.15 and 0.95, so the meter is never quite empty or full, with one cycle in
    /// about 4.8 s (2π / 1.3). The owner must carry an Image.
    /// </summary>
    protected override void OnFrame() => Owner.Get<Image>()!.FillAmount = 0.55f + 0.4f * MathF.Sin((float)Time.RealNow * 1.3f);
}
