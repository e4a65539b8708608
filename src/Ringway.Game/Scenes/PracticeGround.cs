using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Rendering;
using Ringway.Engine.Ui;
using Ringway.Game.Ui.Kit;

namespace Ringway.Game.Scenes;

/// <summary>
/// The open ground every driving scene is until its level is built: a sunny park with a few ramps, the scene's
/// title, and the shared pause and win screens over <see cref="PracticeControls"/>.
/// </summary>
static class PracticeGround
{
    public static void Build(Scene scene, DrivingScene which)
    {
        var camera = scene.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Add<Camera>(c => c.FieldOfView = 55);
        camera.Transform.LocalPosition = new Vector3(0, 9, -22);
        camera.Transform.LookAt(new Vector3(0, 1, 8));

        var sun = scene.Create("Sun");
        sun.Add<DirectionalLight>();
        sun.Transform.LocalEulerAngles = new Vector3(50, 30, 0);

        var ground = scene.Create("Ground");
        ground.Add<MeshRenderer>(r =>
        {
            r.Mesh = Meshes.Plane(new Vector2(400, 400), 8);
            r.Color = Color.FromHex("7CC45A");
            r.Pattern = SurfacePattern.Checker;
            r.PatternColor = Color.FromHex("6DB44E");
            r.PatternScale = 8;
        });
        for (int i = 0; i < 3; i++)
        {
            var ramp = scene.Create("Ramp");
            ramp.Add<MeshRenderer>(r => { r.Mesh = Meshes.Wedge(new Vector3(8, 2 + i, 12)); r.Color = Color.FromHex("8A8F99"); r.Pattern = SurfacePattern.Stripes; r.PatternColor = Palette.Orange; r.PatternScale = 1.5f; });
            ramp.Transform.LocalPosition = new Vector3(-16 + 16 * i, 0, 18 + 10 * i);
        }

        var controlsObject = scene.Create("Practice Controls");
        var controls = controlsObject.Add<PracticeControls>();
        var ui = DrivingUi.Build(scene, which, controls);
        controls.pausePanel = ui.PausePanel;
        var title = which.Kind switch
        {
            DrivingKind.FirstRun => "WARM-UP LAP",
            DrivingKind.FreeDriving => "FREE DRIVE",
            _ => "LEVEL " + which.Level,
        };
        UiKit.Label(ui.Hud, "Scene Title", title, 44, Anchors.Top, new Vector2(0, 24), new Vector2(600, 60), pivot: Anchors.Top);
    }
}

/// <summary>Stands in for the driving controls on the practice ground: pause, and the pause panel's steering switch.</summary>
public sealed class PracticeControls : Behaviour
{
    public SceneObject? pausePanel;

    public void Pause()
    {
        Time.TimeScale = 0f;
        pausePanel?.SetActive(true);
    }

    public void PausePanelControl(string mode) => Prefs.SetString("GameMode", mode);
}
