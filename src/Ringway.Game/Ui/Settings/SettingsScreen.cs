/*
 * Builds the settings panel as a tree of scene objects and returns it inactive, ready for the menu
 * to open. Build makes the card, the tab buttons and one empty page per tab, then hands each page
 * to its own method to fill. The code here runs once per build and keeps no state: the behaviours
 * it attaches read, store and show the values, and buttons reach them through click handlers.
 * Order matters in Build, since the focus scope needs the first tab and the key prompt needs the
 * scope.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Engine.Ui;
using Ringway.Game.Driving;
using Ringway.Game.Scenes;
using Ringway.Game.Ui.Kit;
using Ringway.Game.Ui.Navigation;

namespace Ringway.Game.Ui.Settings;

/// <summary>
/// The main menu's settings screen: a card with four tabs. General holds the steering choice, the camera view and
/// the privacy policy; Audio the sound switch and the volume sliders; Controls the key and button bindings; Display the
/// window. Mouse, keys and gamepad all work: focus moves over the tabs and the open page, Escape or B closes it.
/// </summary>
public static class SettingsScreen
{
    public const string PanelName = "Settings Panel";
    /// <summary>
    /// The position in this array is the tab's identity: it picks the button, the page and the
    /// index passed to SettingsTabs.Show. Build fills the pages by the same fixed indexes, so
    /// reordering the names means reordering those calls too.
    /// </summary>
    public static readonly string[] TabNames = ["General", "Audio", "Controls", "Display"];

    static readonly Vector2 CardSize = new(1080, 680);
    /// <summary>
    /// Pages start 152 below the card's top, so they end at 152 + 510 = 662 of the card's 680.
    /// </summary>
    static readonly Vector2 PageSize = new(1000, 510);

    /// <param name="behind">The screen the settings open over; it takes no presses while they are open.</param>
    public static SceneObject Build(SceneObject canvas, MainMenu menu, SceneObject behind)
    {
        var panel = UiKit.Fill(canvas, PanelName);
        // A canvas group already on the screen behind is reused, so whatever else holds it goes on
        // working with the same one.
        var group = behind.Get<CanvasGroup>() ?? behind.Add<CanvasGroup>();
        panel.Add<BlocksBehind>(b => b.behind = group);
        var card = UiKit.PopUpCard(panel, "Settings", CardSize);
        UiKit.Label(card, "Settings Title", "SETTINGS", 44, Anchors.Top, new Vector2(0, 14), new Vector2(400, 56), pivot: Anchors.Top);
        var close = UiKit.Button(card, "Close Settings Button", "X", Palette.Red, Anchors.TopRight, new Vector2(-18, 16), new Vector2(60, 60), 30);
        // Handlers are given as a target and a method name; nameof makes a renamed method a
        // compile error instead of a dead button.
        close.Click.Add(menu, nameof(MainMenu.CloseSettPanel));

        var tabs = panel.Add<SettingsTabs>();
        for (int i = 0; i < TabNames.Length; i++)
        {
            // Subtracting 1.5 centres four tabs: their middles fall at -360, -120, 120 and 360,
            // with 12 between neighbours of width 228. Another number of tabs needs another
            // offset.
            var tab = UiKit.Button(card, TabNames[i] + " Tab", TabNames[i].ToUpperInvariant(), Palette.Slate, Anchors.Top,
                new Vector2((i - 1.5f) * 240, 82), new Vector2(228, 54), 26, Anchors.Top);
            tab.Click.Add(tabs, nameof(SettingsTabs.Show), i);
            tabs.tabs.Add(tab);
            tabs.pages.Add(UiKit.Node(card, TabNames[i] + " Page", Anchors.Top, new Vector2(0, 152), PageSize, Anchors.Top));
        }
        // Made after the tabs, because focus starts on the first one. The close button is also the
        // back button, which KeyCapture takes out of the scope while it waits for a key and puts
        // back afterwards.
        var scope = panel.Add<FocusScope>(s => { s.layer = 1; s.backButton = close; s.firstFocus = tabs.tabs[0]; });
        General(tabs.pages[0], menu);
        Audio(tabs.pages[1], menu);
        // The tabs get the key prompt as well, so this result has to be kept, unlike those of the
        // other page builders.
        tabs.capture = Controls(tabs.pages[2], scope);
        Display(tabs.pages[3]);

        panel.SetActive(false);
        return panel;
    }

    static void General(SceneObject page, MainMenu menu)
    {
        MainMenuScene.SteeringRow(page, menu, "Settings ", new Vector2(0, -300));
        var camera = UiKit.Button(page, "Camera Button", "", Palette.Blue, Anchors.Top, new Vector2(0, 250), new Vector2(460, 70), 30, Anchors.Top);
        // The button is made with an empty text because CameraChoice writes the stored view's name
        // whenever it is enabled.
        var choice = camera.Owner.Add<CameraChoice>(c => c.label = UiKit.LabelOf(camera.Owner));
        camera.Click.Add(choice, nameof(CameraChoice.Next));
        UiKit.Button(page, "Privacy Button", "PRIVACY POLICY", Palette.Slate, Anchors.Top, new Vector2(0, 360), new Vector2(460, 64), 26, Anchors.Top)
             .Click.Add(menu, nameof(MainMenu.PrivacyPolicy));
    }

    static void Audio(SceneObject page, MainMenu menu)
    {
        // The button has no text of its own; its on and off faces are made below and given to the
        // menu, whose Sound method handles the press.
        var sound = UiKit.Button(page, "Sound Button", "", Palette.PanelLight, Anchors.Top, new Vector2(0, 0), new Vector2(460, 70), pivot: Anchors.Top);
        sound.Click.Add(menu, nameof(MainMenu.Sound));
        (menu.soundON, menu.soundOFF) = DrivingUi.SoundFaces(sound.Owner);

        var volumes = menu.Engine.AudioListener.Volumes;
        (string Name, SoundKind? Kind)[] rows = [("Master", null), ("Engine", SoundKind.Engine), ("Effects", SoundKind.Effects), ("Music", SoundKind.Music)];
        // Rows sit 84 apart from y 100, so the four start at 100, 184, 268 and 352. A null kind
        // stands for the master volume.
        for (int i = 0; i < rows.Length; i++)
        {
            // Declared inside the loop so that each pair of lambdas captures its own kind;
            // variables shared across the loop would leave all sliders working on the last row's
            // volume.
            var (name, kind) = rows[i];
            var row = Row(page, name + " Volume", name.ToUpperInvariant(), 100 + i * 84);
            SliderIn(row, name + " Volume", Palette.Orange,
                () => kind is { } k ? volumes[k] : volumes.Master,
                v => { if (kind is { } k) volumes[k] = v; else volumes.Master = v; });
        }
    }

    /// <summary>A setting's slider in a row, 0 … <paramref name="max"/>, with its percentage at the row's end.</summary>
    static Slider SliderIn(SceneObject row, string name, Color color, Func<float> read, Action<float> write, float max = 1f, float x = 320, float width = 480)
    {
        var slider = UiKit.Slider(row, name + " Slider", color, Anchors.Left, new Vector2(x, 0), new Vector2(width, 30), Anchors.Left);
        // The percentage shown is the value times 100, not the share of the maximum: a slider
        // whose maximum is 0.5 reads 50% at its far end.
        slider.MaxValue = max;
        var percent = UiKit.Label(row, name + " Percent", "", 28, Anchors.Right, new Vector2(-24, 0), new Vector2(120, 40), Palette.Gold,
                                  alignment: TextAlignment.Right, pivot: Anchors.Right);
        // The slider must be set before SettingSlider's OnCreate, which subscribes to its changes
        // there and skips a null one. No starting value is given here, since it is read each time
        // the page is enabled.
        row.Add<SettingSlider>(s => { s.slider = slider; s.percent = percent; s.read = read; s.write = write; });
        return slider;
    }

    /// <summary>
    /// Every driving action with its two keyboard keys and two gamepad inputs; a press on one asks for a new key.
    /// Below them the stick's and triggers' dead zone, a reset to the defaults, and the prompt's line.
    /// </summary>
    static KeyCapture Controls(SceneObject page, FocusScope scope)
    {
        var bindings = BindingsFile.For(scope.Engine);
        var status = UiKit.Label(page, "Controls Status", "", 22, Anchors.Top, new Vector2(0, 480), new Vector2(PageSize.X, 30), Palette.Gold, pivot: Anchors.Top);
        // Made before the slot buttons, which each keep a reference to this one prompt; that is
        // how choosing a second slot ends the wait of the first.
        var capture = page.Add<KeyCapture>(c => { c.status = status; c.scope = scope; });

        UiKit.Label(page, "Keyboard Heading", "KEYBOARD", 22, Anchors.TopLeft, new Vector2(240, 4), new Vector2(360, 30), Palette.TextSoft, pivot: Anchors.TopLeft);
        UiKit.Label(page, "Gamepad Heading", "GAMEPAD", 22, Anchors.TopLeft, new Vector2(624, 4), new Vector2(360, 30), Palette.TextSoft, pivot: Anchors.TopLeft);
        // Left edges of the slot buttons, two per device. At 176 wide they leave 8 between a pair
        // and 24 between the devices, and the last ends at 984 of 1000. The headings above use the
        // first and third values, so they must move together.
        float[] columns = [240, 424, 624, 808];
        for (int a = 0; a < ControlBindings.Actions.Length; a++)
        {
            var action = ControlBindings.Actions[a];
            // Rows are 34 high and 38 apart. Ten fit above the dead zone at 430, the tenth ending
            // at 382 + 34 = 416; an eleventh would reach 454 and overlap it.
            var row = UiKit.Node(page, action + " Row", Anchors.TopLeft, new Vector2(0, 40 + a * 38), new Vector2(PageSize.X, 34), Anchors.TopLeft);
            UiKit.Label(row, action + " Label", KeyNames.Of(action), 22, Anchors.Left, new Vector2(16, 0), new Vector2(220, 34), alignment: TextAlignment.Left, pivot: Anchors.Left);
            for (int c = 0; c < columns.Length; c++)
            {
                // Columns 0 and 1 are keyboard slots 0 and 1, columns 2 and 3 gamepad slots 0 and
                // 1. Only the object's name counts slots from 1.
                var device = c < 2 ? InputDevice.Keyboard : InputDevice.Gamepad;
                int slot = c % 2;
                var button = UiKit.Button(row, $"{action} {device} {slot + 1}", "", Palette.PanelLight, Anchors.Left, new Vector2(columns[c], 0), new Vector2(176, 34), 18, Anchors.Left);
                // BindingSlot fills the empty label on its first late frame and again when its key
                // or its waiting state changes.
                var binding = button.Owner.Add<BindingSlot>(b => { b.action = action; b.device = device; b.slot = slot; b.capture = capture; b.label = UiKit.LabelOf(button.Owner); });
                button.Click.Add(binding, nameof(BindingSlot.Choose));
            }
        }

        var deadZone = UiKit.Node(page, "Dead Zone", Anchors.TopLeft, new Vector2(0, 430), new Vector2(680, 44), Anchors.TopLeft);
        UiKit.Label(deadZone, "Dead Zone Label", "DEAD ZONE", 22, Anchors.Left, new Vector2(16, 0), new Vector2(220, 34), alignment: TextAlignment.Left, pivot: Anchors.Left);
        // The position and width are given because this node is only 680 wide: the default slider
        // would end at 320 + 480 = 800, beyond it and under the reset button.
        SliderIn(deadZone, "Dead Zone", Palette.Teal, () => bindings.DeadZone, v => bindings.DeadZone = v, ControlBindings.MaxDeadZone, x: 240, width: 300);

        UiKit.Button(page, "Reset Controls Button", "RESET TO DEFAULTS", Palette.Red, Anchors.TopRight, new Vector2(-16, 432), new Vector2(300, 42), 22, Anchors.TopRight)
             .Click.Add(capture, nameof(KeyCapture.ResetToDefaults));
        return capture;
    }

    static void Display(SceneObject page)
    {
        var fullscreen = UiKit.Button(page, "Fullscreen Button", "FULL SCREEN", Palette.Blue, Anchors.Top, new Vector2(0, 0), new Vector2(460, 70), 30, Anchors.Top);
        var toggle = fullscreen.Owner.Add<FullscreenToggle>(t => t.label = UiKit.LabelOf(fullscreen.Owner));
        fullscreen.Click.Add(toggle, nameof(FullscreenToggle.Toggle));

        (string Name, string Label, DisplaySetting Setting)[] rows =
        [
            ("Window Size", "WINDOW SIZE", DisplaySetting.WindowSize),
            ("Frame Cap", "FRAME RATE CAP", DisplaySetting.FrameCap),
            ("VSync", "VSYNC", DisplaySetting.VSync),
            ("Frame Rate", "FRAME RATE", DisplaySetting.FrameRate),
            ("Anti-Aliasing", "ANTI-ALIASING", DisplaySetting.AntiAliasing),
        ];
        // The fifth row starts at 436 and ends at 500 of the page's 510, so a sixth would not fit
        // at this spacing.
        for (int i = 0; i < rows.Length; i++)
        {
            var (name, label, setting) = rows[i];
            var row = Row(page, name + " Row", label, 100 + i * 84);
            var button = UiKit.Button(row, name + " Button", "", Palette.Blue, Anchors.Right, new Vector2(-16, 0), new Vector2(380, 52), 26, Anchors.Right);
            // The option sits on the row, not on the button, because it deactivates its own object
            // when there is no window; that way the name and plate vanish with the button.
            var option = row.Add<DisplayOption>(o => { o.setting = setting; o.label = UiKit.LabelOf(button.Owner); });
            button.Click.Add(option, nameof(DisplayOption.Change));
        }
    }

    /// <summary>A settings row across the page: its name on the left, its control placed by the caller to the right.</summary>
    internal static SceneObject Row(SceneObject page, string name, string label, float y)
    {
        var row = UiKit.Node(page, name, Anchors.Top, new Vector2(0, y), new Vector2(PageSize.X, 64), Anchors.Top);
        UiKit.Panel(row, "Row Back", Anchors.Center, Vector2.Zero, new Vector2(PageSize.X, 64), Palette.PanelLight.WithAlpha(0.5f), 18);
        // The name's box ends at 28 + 260 = 288, so a control placed by the caller should start to
        // the right of that, as the volume sliders do at 320.
        UiKit.Label(row, name + " Label", label, 28, Anchors.Left, new Vector2(28, 0), new Vector2(260, 40), alignment: TextAlignment.Left, pivot: Anchors.Left);
        return row;
    }
}
