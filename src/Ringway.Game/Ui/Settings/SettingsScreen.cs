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
/// The main menu's settings screen: a card with four tabs. General holds the steering choice and the privacy
/// policy; Audio the sound switch and the volume sliders; Controls the key and button bindings; Display the
/// window. Mouse, keys and gamepad all work: focus moves over the tabs and the open page, Escape or B closes it.
/// </summary>
public static class SettingsScreen
{
    public const string PanelName = "Settings Panel";
    public static readonly string[] TabNames = ["General", "Audio", "Controls", "Display"];

    static readonly Vector2 CardSize = new(1000, 640);
    static readonly Vector2 PageSize = new(920, 440);

    public static SceneObject Build(SceneObject canvas, MainMenu menu)
    {
        var panel = UiKit.Fill(canvas, PanelName);
        var card = UiKit.PopUpCard(panel, "Settings", CardSize);
        UiKit.Label(card, "Settings Title", "SETTINGS", 48, Anchors.Top, new Vector2(0, 22), new Vector2(400, 60), pivot: Anchors.Top);
        var close = UiKit.Button(card, "Close Settings Button", "X", Palette.Red, Anchors.TopRight, new Vector2(-22, 22), new Vector2(64, 64), 32);
        close.Click.Add(menu, nameof(MainMenu.CloseSettPanel));

        var tabs = panel.Add<SettingsTabs>();
        for (int i = 0; i < TabNames.Length; i++)
        {
            var tab = UiKit.Button(card, TabNames[i] + " Tab", TabNames[i].ToUpperInvariant(), Palette.Slate, Anchors.Top,
                new Vector2((i - 1.5f) * 228, 100), new Vector2(216, 58), 26, Anchors.Top);
            tab.Click.Add(tabs, nameof(SettingsTabs.Show), i);
            tabs.tabs.Add(tab);
            tabs.pages.Add(UiKit.Node(card, TabNames[i] + " Page", Anchors.Top, new Vector2(0, 182), PageSize, Anchors.Top));
        }
        General(tabs.pages[0], menu);
        Audio(tabs.pages[1], menu);
        Display(tabs.pages[3]);

        panel.Add<FocusScope>(s => { s.layer = 1; s.backButton = close; s.firstFocus = tabs.tabs[0]; });
        panel.SetActive(false);
        return panel;
    }

    static void General(SceneObject page, MainMenu menu)
    {
        MainMenuScene.SteeringRow(page, menu, "Settings ", new Vector2(0, -300));
        UiKit.Button(page, "Privacy Button", "PRIVACY POLICY", Palette.Slate, Anchors.Top, new Vector2(0, 360), new Vector2(460, 64), 26, Anchors.Top)
             .Click.Add(menu, nameof(MainMenu.PrivacyPolicy));
    }

    static void Audio(SceneObject page, MainMenu menu)
    {
        var sound = UiKit.Button(page, "Sound Button", "", Palette.PanelLight, Anchors.Top, new Vector2(0, 0), new Vector2(460, 70), pivot: Anchors.Top);
        sound.Click.Add(menu, nameof(MainMenu.Sound));
        (menu.soundON, menu.soundOFF) = DrivingUi.SoundFaces(sound.Owner);

        (string Name, SoundKind? Kind)[] volumes = [("Master", null), ("Engine", SoundKind.Engine), ("Effects", SoundKind.Effects), ("Music", SoundKind.Music)];
        for (int i = 0; i < volumes.Length; i++)
        {
            var (name, kind) = volumes[i];
            var row = Row(page, name + " Volume", name.ToUpperInvariant(), 100 + i * 84);
            var slider = UiKit.Slider(row, name + " Volume Slider", Palette.Orange, Anchors.Left, new Vector2(300, 0), new Vector2(440, 30), Anchors.Left);
            var percent = UiKit.Label(row, name + " Volume Percent", "", 28, Anchors.Right, new Vector2(-20, 0), new Vector2(120, 40), Palette.Gold,
                                      alignment: TextAlignment.Right, pivot: Anchors.Right);
            row.Add<VolumeSlider>(v => { v.kind = kind; v.slider = slider; v.percent = percent; });
        }
    }

    static void Display(SceneObject page)
    {
        var fullscreen = UiKit.Button(page, "Fullscreen Button", "FULL SCREEN", Palette.Blue, Anchors.Top, new Vector2(0, 0), new Vector2(460, 70), 30, Anchors.Top);
        var toggle = fullscreen.Owner.Add<FullscreenToggle>(t => t.label = UiKit.LabelOf(fullscreen.Owner));
        fullscreen.Click.Add(toggle, nameof(FullscreenToggle.Toggle));
    }

    /// <summary>A settings row across the page: its name on the left, its control placed by the caller to the right.</summary>
    internal static SceneObject Row(SceneObject page, string name, string label, float y)
    {
        var row = UiKit.Node(page, name, Anchors.Top, new Vector2(0, y), new Vector2(PageSize.X, 64), Anchors.Top);
        UiKit.Panel(row, "Row Back", Anchors.Center, Vector2.Zero, new Vector2(PageSize.X, 64), Palette.PanelLight.WithAlpha(0.5f), 18);
        UiKit.Label(row, name + " Label", label, 28, Anchors.Left, new Vector2(28, 0), new Vector2(260, 40), alignment: TextAlignment.Left, pivot: Anchors.Left);
        return row;
    }
}
