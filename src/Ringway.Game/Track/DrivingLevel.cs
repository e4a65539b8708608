using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Rendering;
using Ringway.Engine.Ui;
using Ringway.Game.Authoring;
using Ringway.Game.Autopilot;
using Ringway.Game.Content;
using Ringway.Game.Course;
using Ringway.Game.Driving;
using Ringway.Game.Hazards;
using Ringway.Game.Records;
using Ringway.Game.Scenes;
using Ringway.Game.Ui;
using Ringway.Game.Ui.Kit;
using Ringway.Vehicles;

namespace Ringway.Game.Track;

/// <summary>Asks driving scenes to add the autopilot (the `--autopilot` option, tests, benchmarks).</summary>
public sealed class AutopilotRequest;

/// <summary>
/// Builds a driving scene's play from its level data: the world, the hazards, the follow camera, the car spawner
/// and its display and the driving controls on the scene's canvas (with the chase buttons in free driving), the
/// car's platform set-up, the ring course with its guiding arrow, and the clock of a timed level (a level may
/// have both).
/// </summary>
public static class DrivingLevel
{
    public const string CanvasTag = "Canves";

    /// <param name="canvas">The scene's canvas object; it is tagged "Canves" and carries the car spawner.</param>
    /// <param name="hud">Where the driving display's widgets go.</param>
    /// <param name="pausePanel">What the pause button opens, inactive while driving.</param>
    /// <param name="pauseButton">The scene's pause button; a timed level hides it.</param>
    public static VehicleMenu Build(Scene scene, LevelData level, SceneObject canvas, SceneObject hud, SceneObject? pausePanel = null, Button? pauseButton = null)
    {
        var theme = Theme.Named(level.theme);
        TrackBuilder.Build(scene, level, theme);
        foreach (var hazard in level.hazards) HazardFactory.Create(scene, hazard);
        Camera(scene);
        scene.Create("Music").Add<MusicCue>(m =>
        {
            m.song = Soundtrack.ForWorld(level.theme);
            m.pausePanel = pausePanel;
        });

        canvas.Tag = CanvasTag;
        var spawner = canvas.Add<VehicleMenu>(m => m.vehicles.AddRange(PlayerCars.Names));
        DrivingHud.Build(hud, spawner);
        DrivingControls.Build(scene, canvas, hud, pausePanel);
        Recovery(scene, canvas, hud, level);
        scene.Create("Car Settings").Add<CarSettings>();
        if (scene.BuildIndex == SceneCatalog.FreeDriving) ChaseControls.Build(scene, hud, spawner);

        if (level.rings.Count >= 2)
        {
            RingCounter.Build(hud, Course(scene, level, theme));
            Arrow(scene);
            if (SceneCatalog.LevelOf(scene.BuildIndex) is var career and > 0) RunSetup.Build(scene, hud, career, level.medals);
            scene.Create("Instant Restart").Add<InstantRestart>();
        }
        else if (level.spawn != null)
        {
            spawner.spawnPoint = level.spawn.position;
            spawner.spawnRot = level.spawn.facing;
        }
        // The clock places the car itself, after the course or spawn has: the timer's spawn wins.
        if (level.timer != null) TimerScreens.Build(scene, canvas, hud, level.timer, pauseButton);
        if (scene.Engine.Services.Get<AutopilotRequest>() != null) scene.Create("Autopilot").Add<AutopilotDriver>();
        if (scene.Engine.Services.Get<EditSession>() != null)
        {
            scene.Create("Back To Editor").Add<BackToEditor>();
            UiKit.Label(hud, "Editor Hint", "F5: back to the editor", 20, Anchors.TopLeft, new Vector2(28, 76), new Vector2(320, 30), alignment: TextAlignment.Left);
        }
        return spawner;
    }

    /// <summary>The car's recovery on the canvas, with the black it fades in from over everything on the screen.</summary>
    static void Recovery(Scene scene, SceneObject canvas, SceneObject hud, LevelData level)
    {
        var fade = scene.Create("Recovery Fade", hud.Transform);
        fade.Add<RectTransform>().Stretch();
        var image = fade.Add<Image>(i => { i.Color = new Color(0, 0, 0, 0); i.RaycastTarget = false; });
        canvas.Add<CarRecovery>(r => { r.killHeight = level.KillHeight; r.fade = image; });
    }

    static void Camera(Scene scene)
    {
        var camera = scene.Create("Main Camera");
        camera.Tag = Ringway.Engine.Rendering.Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 4, -8);
        camera.Add<Camera>(c => { c.FieldOfView = 60; c.Far = 900; });
        camera.Add<FollowCamera>();
        camera.Add<CameraSwitch>();
        camera.Add<RadialBlur>();
        camera.Add<CameraDragOrbit>();
        camera.Add<screenshots_>();
    }

    static LevelManager Course(Scene scene, LevelData level, Theme theme)
    {
        var manager = scene.Create("Level Manager");
        manager.Tag = "LevelManager";
        return manager.Add<LevelManager>(m =>
        {
            m.ring = RingTemplate.Build(theme);
            m.ringPosition.AddRange(level.rings);
        });
    }

    /// <summary>
    /// The guiding arrow: a solid yellow arrow floating above and ahead of the car, turning towards the current
    /// ring. Its model is tipped back towards the chase camera so the camera sees its face, not its edge.
    /// </summary>
    static void Arrow(Scene scene)
    {
        var arrow = scene.Create("Arrow");
        arrow.Tag = "Arrow";
        arrow.Add<ArrowFollow>();
        arrow.Add<DirectionalArrowScript>();
        var look = scene.Create("Arrow Look", arrow.Transform);
        look.Transform.LocalRotation = Rotations.FromEuler(-ArrowFollow.FacePitch, 0, 0);
        look.Add<MeshRenderer>(r =>
        {
            r.Mesh = ArrowMesh();
            r.Color = Color.FromHex("FFD21F");
            r.Emissive = 0.3f;
        });
    }

    /// <summary>A thick block arrow (head and shaft) pointing along +Z, centred on its middle.</summary>
    static Mesh ArrowMesh()
    {
        const float length = 1.6f, headWidth = 0.72f, headLength = 0.72f, shaftWidth = 0.28f, thickness = 0.3f;
        float tip = length / 2, neck = tip - headLength, tail = -length / 2;
        // Clockwise seen from above: tip, the right side back to the tail, the left side forward again.
        Vector3[] outline =
        [
            new(0, 0, tip), new(headWidth, 0, neck), new(shaftWidth, 0, neck), new(shaftWidth, 0, tail),
            new(-shaftWidth, 0, tail), new(-shaftWidth, 0, neck), new(-headWidth, 0, neck),
        ];
        int n = outline.Length;
        var v = new List<Vector3>();
        foreach (var p in outline) v.Add(p + new Vector3(0, thickness / 2, 0));
        foreach (var p in outline) v.Add(p - new Vector3(0, thickness / 2, 0));
        int[] top = [0, 1, 6, 5, 2, 3, 5, 3, 4];
        var idx = new List<int>(top);
        for (int i = 0; i < top.Length; i += 3) idx.AddRange([top[i] + n, top[i + 2] + n, top[i + 1] + n]);
        for (int a = 0; a < n; a++)
        {
            int b = (a + 1) % n;
            idx.AddRange([a, a + n, b + n, a, b + n, b]);
        }
        return Meshes.FromTriangles(v.ToArray(), idx.ToArray(), "guide-arrow");
    }
}

/// <summary>
/// Keeps the guiding arrow above the player's car and a little ahead of it, where the eye already is: low enough
/// that the chase camera looks down onto it, and below the horizon where the next ring stands far off.
/// </summary>
public sealed class ArrowFollow : Behaviour
{
    /// <summary>Degrees the arrow's model is tipped back, its face turned up towards the chase camera.</summary>
    public const float FacePitch = 20f;

    public float Height = 1.6f;
    public float Ahead = 1.0f;

    SceneObject? _car;

    protected override void OnLateFrame()
    {
        // Looked up again only when the car has gone (a new car, a restart), not every frame.
        if (!_car.IsAlive() || !_car!.ActiveInHierarchy) _car = Engine.FindWithTag("Car");
        if (_car == null) return;
        var forward = _car.Transform.Forward with { Y = 0 };
        var ahead = forward.LengthSquared() > 1e-4f ? Vector3.Normalize(forward) * Ahead : Vector3.Zero;
        Transform.Position = _car.Transform.Position + Vector3.UnitY * Height + ahead;
    }
}
