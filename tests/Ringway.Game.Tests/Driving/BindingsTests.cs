/*
 * Tests the control bindings from three sides: as a plain object, through the file they are saved
 * in, and in a running game where keys, triggers and stick drive the car. MenuRig starts a game on
 * a data folder, and a second rig on the same folder plays the part of the next start. Tests that
 * need such a folder name it with NewFolder and delete it in a finally block, so that a failed
 * check leaves nothing behind.
 */
using Ringway.Engine;
using Ringway.Game.Driving;
using Ringway.Game.Scenes;
using Ringway.Game.Tests.Ui;
using Ringway.Vehicles;

namespace Ringway.Game.Tests.Driving;

public class BindingsTests
{
    /// <summary>
    /// The random part keeps tests that run side by side from sharing a bindings file. Only the
    /// path is made here; a test that needs the folder before the game starts creates it itself.
    /// </summary>
    static string NewFolder() => Path.Combine(Path.GetTempPath(), "ringway-bindings-" + Guid.NewGuid().ToString("N")[..10]);

    static ControlBindings BindingsOf(MenuRig game) => game.Host.Engine.Services.Get<ControlBindings>()!;

    /// <summary>
    /// Loads the first level and steps up to 60 frames until the player's car exists, because the
    /// car is not counted on straight after a load. Bindings changed before this call are already
    /// in force when the input is read.
    /// </summary>
    static MobileInput Drive(MenuRig game)
    {
        game.Load(SceneCatalog.FirstLevelScene);
        game.Host.StepUntil(() => game.Host.Engine.FindWithTag(CarBuilder.PlayerTag) != null, 60, "the car to be made");
        return game.Host.Engine.FindFirst<MobileInput>()!;
    }

    [Fact]
    public void A_rebind_takes_effect_at_once_and_survives_a_restart_of_the_game()
    {
        var folder = NewFolder();
        try
        {
            using (var game = new MenuRig(dataFolder: folder, realScenes: SceneCatalog.FirstLevelScene))
            {
                Assert.Null(BindingsOf(game).Bind(DrivingAction.Throttle, InputDevice.Keyboard, 0, Key.I));
                var input = Drive(game);
                game.Host.Hold(Key.W);
                game.Host.Step(2);
                Assert.Equal(0f, input.accel);
                game.Host.Release(Key.W);
                game.Host.Hold(Key.I);
                game.Host.Step(2);
                Assert.Equal(1f, input.accel);
                game.Host.Release(Key.I);
            }
            // The first game is disposed by now, so the binding can only have come from the
            // folder.
            using (var again = new MenuRig(dataFolder: folder))
            {
                var bindings = BindingsOf(again);
                Assert.Equal([Key.I, Key.Up, Key.GamepadRightTrigger], bindings.KeysOf(DrivingAction.Throttle));
                Assert.Empty(again.Log.Errors);
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_key_bound_to_a_second_action_leaves_the_first_and_reset_brings_every_default_back()
    {
        var bindings = new ControlBindings();
        int changes = 0;
        bindings.Changed += () => changes++;
        // W is a default throttle key, so Bind takes it from there and returns the action that
        // lost it.
        Assert.Equal(DrivingAction.Throttle, bindings.Bind(DrivingAction.Boost, InputDevice.Keyboard, 1, Key.W));
        // KeysOf leaves empty slots out, so two keys remain and no None stands in for W.
        Assert.Equal([Key.Up, Key.GamepadRightTrigger], bindings.KeysOf(DrivingAction.Throttle));
        Assert.Equal(Key.W, bindings.Get(DrivingAction.Boost, InputDevice.Keyboard, 1));
        // Moving a key within its own action empties the slot it came from, and a pad button never lands on the keyboard.
        Assert.Null(bindings.Bind(DrivingAction.Boost, InputDevice.Keyboard, 0, Key.W));
        Assert.Equal((Key.W, Key.None), (bindings.Get(DrivingAction.Boost, InputDevice.Keyboard, 0), bindings.Get(DrivingAction.Boost, InputDevice.Keyboard, 1)));
        Assert.Null(bindings.Bind(DrivingAction.Boost, InputDevice.Keyboard, 1, Key.GamepadA));
        Assert.Equal(Key.None, bindings.Get(DrivingAction.Boost, InputDevice.Keyboard, 1));
        bindings.DeadZone = 0.4f;

        bindings.ResetToDefaults();
        var fresh = new ControlBindings();
        foreach (var action in ControlBindings.Actions) Assert.Equal(fresh.KeysOf(action), bindings.KeysOf(action));
        Assert.Equal(ControlBindings.DefaultDeadZone, bindings.DeadZone);
        // Three binds, the dead zone and the reset are five calls, yet Changed may be raised just
        // four times in all.
        Assert.Equal(4, changes);
    }

    /// <summary>
    /// Pairs of a label, shown if the old file is still in place, and the file's text. The first
    /// text is broken JSON; the others parse but break a rule: a known version, known action names,
    /// keys given by name and not by number, no pad button among the keyboard keys, no more keys
    /// than slots, a dead zone within range, and an object at the top.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "not JSON", "{ \"version\": 1, \"actions\": " },
        { "another version", "{ \"version\": 7, \"actions\": {} }" },
        { "an unknown action", "{ \"version\": 1, \"actions\": { \"Fly\": { \"keyboard\": [\"F\"] } } }" },
        { "an unknown key", "{ \"version\": 1, \"actions\": { \"Boost\": { \"keyboard\": [\"Shift\"] } } }" },
        { "a key by number", "{ \"version\": 1, \"actions\": { \"Boost\": { \"keyboard\": [\"5\"] } } }" },
        { "a pad button among the keys", "{ \"version\": 1, \"actions\": { \"Boost\": { \"keyboard\": [\"GamepadA\"] } } }" },
        { "three keys", "{ \"version\": 1, \"actions\": { \"Boost\": { \"gamepad\": [\"GamepadA\", \"GamepadB\", \"GamepadX\"] } } }" },
        { "a dead zone out of range", "{ \"version\": 1, \"deadZone\": 2, \"actions\": {} }" },
        { "an array", "[1, 2, 3]" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_bindings_file_is_one_line_and_the_defaults_and_is_kept_aside(string damage, string content)
    {
        var folder = NewFolder();
        Directory.CreateDirectory(folder);
        var path = BindingsFile.PathIn(folder);
        // Written before the rig is built, so that the game finds the damaged file when it loads
        // its bindings.
        File.WriteAllText(path, content);
        try
        {
            using var game = new MenuRig(dataFolder: folder);
            var bindings = BindingsOf(game);
            var fresh = new ControlBindings();
            foreach (var action in ControlBindings.Actions) Assert.Equal(fresh.KeysOf(action), bindings.KeysOf(action));
            var line = Assert.Single(game.Log.Errors);
            Assert.StartsWith($"Control bindings {path} are damaged (", line);
            Assert.False(File.Exists(path), damage);
            // The file is moved and not rewritten: the old path is empty, and exactly one file
            // with the damaged suffix holds the same text as before.
            Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(folder, BindingsFile.FileName + ".damaged-*"))));

            // The next change writes a whole new file that the next start reads.
            bindings.Bind(DrivingAction.Camera, InputDevice.Keyboard, 1, Key.V);
            // The first game is still open here, so the change must reach the disk when it is made
            // and not wait for the game to close.
            using var again = new MenuRig(dataFolder: folder);
            Assert.Equal(Key.V, BindingsOf(again).Get(DrivingAction.Camera, InputDevice.Keyboard, 1));
            Assert.Empty(again.Log.Errors);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void The_triggers_and_the_stick_drive_by_degree_past_the_dead_zone()
    {
        using var game = new MenuRig(realScenes: SceneCatalog.FirstLevelScene);
        BindingsOf(game).DeadZone = 0.2f;
        var input = Drive(game);
        var car = game.Host.Engine.FindWithTag(CarBuilder.PlayerTag)!.Get<VehicleController>()!;
        var raw = game.Host.Engine.RawInput;

        // (pushed, expected): inside the dead zone nothing, then stretched so the far end is still full.
        foreach (var (pushed, expected) in new[] { (0.1f, 0f), (0.2f, 0f), (0.6f, 0.5f), (1f, 1f) })
        {
            raw.RightTrigger = pushed;
            raw.LeftTrigger = pushed;
            raw.LeftStick = new System.Numerics.Vector2(-pushed, 0);
            game.Host.Step();
            // The part past the dead zone is stretched to the range 0 to 1: a push of 0.6 gives
            // (0.6 - 0.2) / (1 - 0.2) = 0.5, and a push of exactly 0.2 still gives 0.
            Assert.Equal(expected, input.accel, 3);
            Assert.Equal(expected, input.brake, 3);
            Assert.Equal(-expected, car.Steer, 3);
        }
        // Letting go gives the car back to the keys: the stick at rest does not hold the steering at zero against them.
        raw.RightTrigger = raw.LeftTrigger = 0;
        raw.LeftStick = default;
        game.Host.Hold(Key.D);
        game.Host.Step(2);
        Assert.Equal((0f, 0f, 1f), (input.accel, input.brake, car.Steer));
        game.Host.Release(Key.D);
    }
}
