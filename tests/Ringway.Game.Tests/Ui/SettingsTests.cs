/*
 * Drives the settings panel by pointer, keyboard and gamepad and checks that each change reaches
 * its target, its label and, where it is kept, the preferences. OpenSettings brings most cases to
 * one tab, while the display cases build their own rig because they must register a FakeDisplay
 * before the menu loads. Input goes through the host, which has to step for the game to see it, so
 * the helpers and cases step between an action and its check. Controls are found by object name,
 * so renaming one in the scene breaks the cases that use it.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Engine.Ui;
using Ringway.Game.Driving;
using Ringway.Game.Scenes;
using Ringway.Game.Ui.Navigation;

namespace Ringway.Game.Tests.Ui;

public class SettingsTests
{
    /// <summary>
    /// The tab is given by its bare name: "Audio" presses "Audio Tab". Scenes listed in realScenes
    /// are handed to the rig for cases that go on to load them, as the volume case does with the
    /// first level.
    /// </summary>
    static MenuRig OpenSettings(string tab, Action<Preferences>? prefs = null, params int[] realScenes)
    {
        var game = new MenuRig(prefs, realScenes: realScenes);
        game.Load(SceneCatalog.MainMenu);
        game.Press("Settings Button");
        game.Press(tab + " Tab");
        return game;
    }

    /// <summary>Drags a slider's handle to a share of its width, as a finger would.</summary>
    static void DragTo(MenuRig game, string slider, float share)
    {
        // The rectangle is measured once, before the press. For a slider at x 100 that is 200
        // wide, a share of 0.25 moves the pointer to x 150.
        var rect = game.Component<RectTransform>(slider).ScreenRect;
        game.Host.PointerDown(rect.Center);
        // Each pointer event gets a frame of its own, so press, move and release arrive as a drag
        // and are not merged into one frame.
        game.Host.Step();
        game.Host.PointerMove(new Vector2(rect.X + rect.Width * share, rect.Center.Y));
        game.Host.Step();
        game.Host.PointerUp();
        game.Host.Step();
    }

    [Fact]
    public void Each_volume_slider_sets_its_volume_at_once_and_shows_it_and_the_car_sounds_follow_their_kinds()
    {
        using var game = OpenSettings("Audio", p => p.SetFloat("VolumeMusic", 0.3f), SceneCatalog.FirstLevelScene);
        var volumes = game.Host.Engine.AudioListener.Volumes;
        // Music shows the value stored before the start; master has nothing stored and shows full
        // volume.
        Assert.Equal("30%", game.TextOf("Music Volume Percent"));
        Assert.Equal("100%", game.TextOf("Master Volume Percent"));

        DragTo(game, "Engine Volume Slider", 0.25f);
        // Compared to two decimals, because a drag lands on a pointer position and need not give
        // the exact share.
        Assert.Equal(0.25f, volumes[SoundKind.Engine], 2);
        Assert.Equal(0.25f, game.Prefs.GetFloat("VolumeEngine"), 2);
        Assert.Equal("25%", game.TextOf("Engine Volume Percent"));
        DragTo(game, "Master Volume Slider", 0.8f);
        DragTo(game, "Effects Volume Slider", 0f);
        // Zero is tested as well as a middle value, and both volumes are read after the last drag,
        // so this also shows that moving effects left master alone.
        Assert.Equal((0.8f, 0f), (volumes.Master, volumes[SoundKind.Effects]), new ToleranceComparer());

        game.Load(SceneCatalog.FirstLevelScene);
        // The car does not have to exist as soon as the scene is loaded, so the case steps until
        // its engine sound can be found before it looks up the other sounds.
        game.Host.StepUntil(() => game.Host.Find("Engine Sound") != null, 60, "the car to be made");
        Assert.Equal(SoundKind.Engine, game.Component<AudioSource>("Engine Sound").Kind);
        foreach (var effect in new[] { "Tyre Screech Sound", "Wheels Sound", "Crash Sound", "Boost Sound", "Breaking Glass Sound" })
            Assert.Equal(SoundKind.Effects, game.Component<AudioSource>(effect).Kind);
    }

    [Fact]
    public void A_focused_slider_steps_with_left_and_right_and_the_shoulders_change_tabs()
    {
        using var game = OpenSettings("Audio");
        var navigator = game.Host.Engine.FindFirst<UiNavigator>()!;
        game.Host.Tap(Key.Down); // shows the ring
        // Tabs until the slider has focus, so the case does not depend on how many controls come
        // before it. The frame limit turns a slider that cannot be reached into a failure instead
        // of an endless loop.
        while (navigator.Focused?.Owner.Name != "Master Volume Slider")
        {
            game.Host.Tap(Key.Tab);
            Assert.True(game.Host.Engine.Time.FrameCount < 2000, "Tab never reached the master slider");
        }
        game.Host.Tap(Key.Left);
        game.Host.Tap(Key.Left);
        // Two presses take master from 1 to 0.9, so one press is worth 0.05.
        Assert.Equal(0.9f, game.Host.Engine.AudioListener.Volumes.Master, 3);
        // Left must change the value without also moving the focus to a neighbour.
        Assert.Equal("Master Volume Slider", navigator.Focused?.Owner.Name);
        Assert.Equal("90%", game.TextOf("Master Volume Percent"));

        game.Host.Tap(Key.GamepadRightShoulder);
        Assert.True(game.Shown("Controls Page"));
        Assert.False(game.Shown("Audio Page"));
        Assert.Equal(0, game.Component<Game.Ui.CarSelection>(MainMenuScene.MenuObjectName).ShownCar); // the garage under the dim stays put
        // Two presses from Controls go back past Audio to General.
        game.Host.Tap(Key.GamepadLeftShoulder);
        game.Host.Tap(Key.GamepadLeftShoulder);
        Assert.True(game.Shown("General Page"));
    }

    /// <summary>
    /// The text shown on a binding slot, where "-" means that no key is bound.
    /// </summary>
    static string Slot(MenuRig game, string slot) => Game.Ui.Kit.UiKit.LabelOf(game.Object(slot))!.Value;

    [Fact]
    public void A_slot_takes_the_next_key_a_conflict_moves_it_and_says_so_and_reset_brings_the_defaults_back()
    {
        using var game = OpenSettings("Controls");
        var bindings = game.Host.Engine.Services.Get<ControlBindings>()!;
        game.Press("Boost Keyboard 2");
        Assert.Equal("PRESS A KEY", Slot(game, "Boost Keyboard 2"));

        game.Host.Tap(Key.GamepadA); // the wrong device: still waiting
        Assert.Equal("PRESS A KEY", Slot(game, "Boost Keyboard 2"));
        game.Host.Tap(Key.W);
        Assert.Equal("W MOVED FROM THROTTLE TO BOOST", game.TextOf("Controls Status"));
        // W was the first keyboard key of throttle, so binding it to boost must empty that slot;
        // one key never serves both actions here.
        Assert.Equal(("-", "W"), (Slot(game, "Throttle Keyboard 1"), Slot(game, "Boost Keyboard 2")));
        // The keys come in slot order, keyboard before gamepad, and the empty second gamepad slot
        // is left out.
        Assert.Equal([Key.LeftShift, Key.W, Key.GamepadRightShoulder], bindings.KeysOf(DrivingAction.Boost));

        // Escape cancels the prompt and leaves the screen open; the next Escape closes it.
        game.Press("Repair Gamepad 2");
        Assert.Equal("PRESS A BUTTON", Slot(game, "Repair Gamepad 2"));
        game.Host.Tap(Key.Escape);
        Assert.Equal("-", Slot(game, "Repair Gamepad 2"));
        Assert.True(game.Shown("Settings Panel"));

        game.Press("Reset Controls Button");
        // Reset must undo both sides of the move: W returns to throttle and B to the boost slot
        // that W had taken.
        Assert.Equal(("W", "B"), (Slot(game, "Throttle Keyboard 1"), Slot(game, "Boost Keyboard 2")));
        Assert.Equal([Key.LeftShift, Key.B, Key.GamepadRightShoulder], bindings.KeysOf(DrivingAction.Boost));
        game.Host.Tap(Key.Escape);
        Assert.False(game.Shown("Settings Panel"));
    }

    [Fact]
    public void The_controls_page_works_from_the_gamepad_alone()
    {
        using var game = OpenSettings("Controls");
        var navigator = game.Host.Engine.FindFirst<UiNavigator>()!;
        // Records where the focus went after each key, so a failure below prints the whole route
        // and not just the wrong end point.
        var path = new List<string?>();
        foreach (var key in new[] { Key.GamepadDown, Key.GamepadRight, Key.GamepadRight, Key.GamepadDown, Key.GamepadRight })
        {
            game.Host.Tap(key); // the first only shows the ring, on the first tab
            path.Add(navigator.Focused?.Owner.Name);
        }
        Assert.True(navigator.Focused?.Owner.Name == "Throttle Gamepad 1", string.Join(" > ", path));
        game.Host.Tap(Key.GamepadA);
        Assert.Equal("PRESS A BUTTON", Slot(game, "Throttle Gamepad 1"));
        // The shoulders and the d-pad are buttons to bind now, not tabs or focus moves.
        game.Host.Tap(Key.GamepadRightShoulder);
        // The right shoulder belonged to boost by default, so this press tests the capture and the
        // conflict at once, and the page must not change with it.
        Assert.Equal("RB", Slot(game, "Throttle Gamepad 1"));
        Assert.True(game.Shown("Controls Page"));
        Assert.Equal("RB MOVED FROM BOOST TO THROTTLE", game.TextOf("Controls Status"));
        Assert.Equal("Throttle Gamepad 1", navigator.Focused?.Owner.Name);
    }

    /// <summary>
    /// A window held in memory: the setters only record what the game asked for, so a case can
    /// compare that with the label and the stored preference.
    /// </summary>
    sealed class FakeDisplay : Platform.IDisplayOptions
    {
        public (int Width, int Height) Size { get; set; } = (1400, 800); // dragged by hand to no common size
        public IReadOnlyList<(int Width, int Height)> Sizes { get; } = [(960, 540), (1280, 720), (1920, 1080)];
        public void SetSize(int width, int height) => Size = (width, height);
        /// <summary>
        /// Begins at -1 because 0 is one of the caps the game really sets, so an untouched cap
        /// cannot pass for a chosen one.
        /// </summary>
        public int Cap = -1;
        public void SetFrameCap(int framesPerSecond) => Cap = framesPerSecond;
        /// <summary>
        /// Null until the game sets it, which keeps "never set" apart from "set to off".
        /// </summary>
        public bool? VSync;
        public void SetVSync(bool on) => VSync = on;
        public bool ShowFrameRate { get; set; }
        /// <summary>
        /// Can be set only while the object is built, like a property of a window that stays fixed
        /// for the whole run.
        /// </summary>
        public bool Multisampling { get; init; }
    }

    [Fact]
    public void The_display_tab_steps_the_size_the_cap_vsync_and_the_readout_applies_each_at_once_and_stores_it()
    {
        var window = new FakeDisplay();
        // The fake is registered while the rig is being set up, so it is in place before the menu
        // scene loads and looks for display options.
        using var game = new MenuRig(install: e => e.Services.Register<Platform.IDisplayOptions>(window));
        game.Load(SceneCatalog.MainMenu);
        game.Press("Settings Button");
        game.Press("Display Tab");
        string Label(string button) => Game.Ui.Kit.UiKit.LabelOf(game.Object(button))!.Value;
        Assert.Equal(("1400 × 800", "60 FPS", "ON", "HIDDEN (F3)"), (Label("Window Size Button"), Label("Frame Cap Button"), Label("VSync Button"), Label("Frame Rate Button")));

        var sizes = new List<(int, int)>();
        for (int i = 0; i < 3; i++)
        {
            game.Press("Window Size Button");
            sizes.Add(window.Size);
        }
        // 1400 × 800 is not in the list, so the first press goes to the next larger size, 1920 ×
        // 1080. That is the last one, so the second press wraps round to 960 × 540.
        Assert.Equal([(1920, 1080), (960, 540), (1280, 720)], sizes);
        Assert.Equal((1280, 720), (game.Prefs.GetInt("WindowWidth"), game.Prefs.GetInt("WindowHeight")));
        Assert.Equal("1280 × 720", Label("Window Size Button"));

        var caps = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            game.Press("Frame Cap Button");
            caps.Add(window.Cap);
        }
        // The cycle starts from the default of 60 and needs four presses to come back to it, so
        // the list covers every step once.
        Assert.Equal([120, 0, 30, 60], caps);
        Assert.Equal(60, game.Prefs.GetInt("FrameRateCap"));

        game.Press("VSync Button");
        game.Press("Frame Rate Button");
        Assert.Equal((false, true), (window.VSync, window.ShowFrameRate));
        Assert.Equal((0, 1), (game.Prefs.GetInt("VSync"), game.Prefs.GetInt("ShowFrameRate")));
        game.Host.Step();
        Assert.Equal(("OFF", "SHOWN (F3)"), (Label("VSync Button"), Label("Frame Rate Button")));
    }

    /// <summary>
    /// Columns: whether the window has multisampling, the stored choice (null for none), the label
    /// at first, the label after one press, and the value stored by that press.
    /// </summary>
    [Theory]
    [InlineData(false, null, "OFF", "ON AT NEXT START", 1)]  // a software renderer's default
    [InlineData(true, null, "ON", "OFF AT NEXT START", 0)]   // a graphics card's default
    [InlineData(true, 1, "ON", "OFF AT NEXT START", 0)]
    [InlineData(false, 1, "ON AT NEXT START", "OFF", 0)]      // chosen in an earlier run that has not restarted
    public void The_anti_aliasing_row_shows_the_windows_state_and_a_change_waits_for_the_next_start(bool windowHas, int? stored, string shown, string afterPress, int storedAfter)
    {
        var window = new FakeDisplay { Multisampling = windowHas };
        using var game = new MenuRig(install: e => e.Services.Register<Platform.IDisplayOptions>(window));
        // Null skips the write, so the key stays absent and the row must follow the window's own
        // state. It has to happen before the load that builds the menu.
        if (stored is int value) game.Prefs.SetInt("GraphicsMsaa", value);
        game.Load(SceneCatalog.MainMenu);
        game.Press("Settings Button");
        game.Press("Display Tab");
        string Label() => Game.Ui.Kit.UiKit.LabelOf(game.Object("Anti-Aliasing Button"))!.Value;
        Assert.Equal(shown, Label());

        game.Press("Anti-Aliasing Button");
        game.Host.Step();
        // The fallback of -1 keeps a missing key apart from a stored 0. In the last row the window
        // is off and 1 is stored, so a press stores 0 and the label returns to plain "OFF", as
        // nothing is left waiting for a restart.
        Assert.Equal((afterPress, storedAfter), (Label(), game.Prefs.GetInt("GraphicsMsaa", -1)));
        Assert.Equal(1, game.Log.Count($"Anti-aliasing {(storedAfter == 1 ? "on" : "off")} from the next start"));
        Assert.Equal(windowHas, window.Multisampling);

        game.Press("Anti-Aliasing Button");
        game.Host.Step();
        Assert.Equal(shown, Label()); // pressed again, the row is back where it began
    }

    /// <summary>
    /// Compares pairs of volumes with a tolerance of 0.01 on each part, for values set by dragging:
    /// 0.795 passes for 0.8, but 0.78 does not.
    /// </summary>
    sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f;
        /// <summary>
        /// Pairs that count as equal must share a hash code, and nearly equal floats would hash
        /// differently, so all pairs get the same one.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
