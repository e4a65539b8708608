/*
 * Tests the four camera views: the order in which the keys step through them, how the last one
 * carries over to the next drive and the next start of the game, which of them a drag can swing,
 * and the settings button. Each test runs a MenuRig with the real first level. After a load, Car
 * has to be called before the view is checked, since it waits for the car to exist.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Game.Driving;
using Ringway.Game.Scenes;
using Ringway.Game.Tests.Ui;
using Ringway.Vehicles;

namespace Ringway.Game.Tests.Driving;

public class CameraViewTests
{
    /// <summary>
    /// Looked up afresh on each call, so that after a reload it gives the camera of the scene that
    /// is now loaded.
    /// </summary>
    static FollowCamera Camera(MenuRig game) => game.Host.Engine.FindFirst<FollowCamera>()!;

    /// <summary>
    /// Waits up to 60 frames for the tagged car, then runs five more so that the camera has had
    /// frames with a car to follow.
    /// </summary>
    static Transform Car(MenuRig game)
    {
        game.Host.StepUntil(() => game.Host.Engine.FindWithTag(CarBuilder.PlayerTag) != null, 60, "the car to be made");
        game.Host.Step(5);
        return game.Host.Engine.FindWithTag(CarBuilder.PlayerTag)!.Transform;
    }

    [Fact]
    public void C_and_the_pad_step_through_the_four_views_and_the_next_drive_starts_in_the_last_one()
    {
        // A folder of its own means no saved view from elsewhere, which the check for the default
        // Chase view depends on.
        var folder = Path.Combine(Path.GetTempPath(), "ringway-camera-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            using (var game = new MenuRig(dataFolder: folder, realScenes: SceneCatalog.FirstLevelScene))
            {
                game.Load(SceneCatalog.FirstLevelScene);
                var car = Car(game);
                Assert.Equal(CameraView.Chase, Camera(game).View);
                var seen = new List<CameraView>();
                // Both keys step the same way through one cycle: Chase, FarChase, Bumper, Hood.
                // The tap in the second game below shows the wrap from Hood back to Chase.
                foreach (var key in new[] { Key.C, Key.GamepadRightStick, Key.C })
                {
                    game.Host.Tap(key);
                    seen.Add(Camera(game).View);
                }
                Assert.Equal([CameraView.FarChase, CameraView.Bumper, CameraView.Hood], seen);
                Assert.Equal("Camera: HOOD", game.Log.Lines[^1].Text);

                // On the hood the camera rides with the car and looks where it points.
                var cam = Camera(game).Transform;
                // HoodOffset is in the car's own space, so TransformPoint turns it into a world
                // position before the two are compared, with 5 cm of slack.
                Assert.True(Vector3.Distance(cam.Position, car.TransformPoint(Camera(game).HoodOffset)) < 0.05f, $"{cam.Position} against the car at {car.Position}");
                Assert.True(Vector3.Dot(cam.Forward, car.Forward) > 0.99f);

                game.Load(SceneCatalog.FirstLevelScene);
                Car(game);
                Assert.Equal(CameraView.Hood, Camera(game).View);
            }
            // A new game on the same folder: the view must come from what was saved, not from
            // anything the first game held in memory.
            using (var again = new MenuRig(dataFolder: folder, realScenes: SceneCatalog.FirstLevelScene))
            {
                again.Load(SceneCatalog.FirstLevelScene);
                Car(again);
                Assert.Equal(CameraView.Hood, Camera(again).View);
                again.Host.Tap(Key.C);
                Assert.Equal(CameraView.Chase, Camera(again).View);
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_drag_swings_the_chase_views_round_the_car_and_leaves_the_views_on_the_car_alone()
    {
        using var game = new MenuRig(realScenes: SceneCatalog.FirstLevelScene);
        game.Load(SceneCatalog.FirstLevelScene);
        Car(game);
        var camera = Camera(game);
        var screen = game.Host.ScreenSize;
        foreach (var view in new[] { CameraView.Chase, CameraView.FarChase, CameraView.Bumper, CameraView.Hood })
        {
            camera.View = view;
            game.Host.Step();
            game.Host.PointerDown(new Vector2(screen.X * 0.5f, screen.Y * 0.3f));
            game.Host.Step();
            // The drag runs a fifth of the screen's width to the right at a fixed height, with a
            // step after each pointer event so that the game meets press, move and release in
            // separate frames.
            game.Host.PointerMove(new Vector2(screen.X * 0.7f, screen.Y * 0.3f));
            game.Host.Step();
            // Read while the pointer is still down, so the result does not depend on what the yaw
            // does after the release.
            bool swung = camera.OrbitYaw > 10;
            game.Host.PointerUp();
            game.Host.Step();
            // The equality checks both ways: a chase view must swing past 10, and a view on the
            // car must not.
            Assert.True(swung == camera.IsChase, $"{view}: yaw {camera.OrbitYaw}");
        }
    }

    [Fact]
    public void The_settings_camera_button_picks_the_view_the_drive_starts_in()
    {
        using var game = new MenuRig(realScenes: SceneCatalog.FirstLevelScene);
        game.Load(SceneCatalog.MainMenu);
        game.Press("Settings Button");
        Assert.Equal("CAMERA: CHASE", Game.Ui.Kit.UiKit.LabelOf(game.Object("Camera Button"))!.Value);
        // Two presses go from Chase past FarChase to Bumper, the same order as the keys follow
        // while driving.
        game.Press("Camera Button");
        game.Press("Camera Button");
        Assert.Equal("CAMERA: BUMPER", Game.Ui.Kit.UiKit.LabelOf(game.Object("Camera Button"))!.Value);
        game.Load(SceneCatalog.FirstLevelScene);
        Car(game);
        Assert.Equal(CameraView.Bumper, Camera(game).View);
    }
}
