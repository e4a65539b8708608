using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Engine.Ui;
using Ringway.Game.Records;
using Ringway.Game.Scenes;
using Ringway.Game.Ui;
using Ringway.Game.Ui.Kit;
using Ringway.Game.Ui.Navigation;

namespace Ringway.Game.Driving;

/// <summary>The shared screens of a driving scene, for its builder to add its own controls to.</summary>
/// <param name="Canvas">The scene's canvas; the driving controls sit on it (tag it "Canves" with them).</param>
/// <param name="Hud">The in-game layer under the pop-ups, where the on-screen controls go.</param>
/// <param name="PauseButton">Bound to the controls' "Pause"; Escape or B presses it while driving.</param>
/// <param name="PausePanel">The pause panel's object, inactive while driving: the controls' pause opens it.</param>
/// <param name="WinHolder">"LevelComplete PopUp": its first child is the win panel, shown when the course is won. Career levels only.</param>
public sealed record DrivingUiParts(SceneObject Canvas, SceneObject Hud, Button PauseButton, SceneObject PausePanel, SceneObject? WinHolder);

/// <summary>
/// Builds what every driving scene shares: the canvas, the pause button, the pause panel (resume, restart, home,
/// sound, steering) and, in career levels, the win panel under "LevelComplete PopUp". The pause button and the
/// panel's steering buttons call the scene's driving controls by operation name ("Pause", "PausePanelControl"
/// with "Tilt" or "Button"). Keyboard and gamepad work throughout: Escape or B pauses and resumes.
/// </summary>
public static class DrivingUi
{
    public const string PauseOperation = "Pause";
    public const string SteeringOperation = "PausePanelControl";
    /// <summary>The win card's rows under its buttons for the run's time, best and medal.</summary>
    const float WinTimesHeight = 130;

    /// <param name="addControls">Puts the driving controls on the new canvas object and returns them: they have "Pause" and
    /// "PausePanelControl(string)", which the pause button and the steering switch call.</param>
    public static DrivingUiParts Build(Scene scene, Func<SceneObject, Component> addControls)
    {
        var canvas = UiKit.Canvas(scene, "Driving Canvas", 10);
        canvas.Add<UiNavigator>();
        var drivingControls = addControls(canvas);

        var hud = UiKit.Fill(canvas, "HUD");
        var pause = UiKit.Button(hud, "Pause Button", "II", Palette.Panel, Anchors.TopRight, new Vector2(-24, 24), new Vector2(84, 84), 38);
        pause.Owner.Get<Image>()!.CornerRadius = 42;
        pause.Click.Add(drivingControls, PauseOperation);
        // While driving the arrows and Enter are driving keys: only Escape and the keys bound to pause navigate.
        var pauseKeys = PauseKeys(scene.Engine);
        hud.Add<FocusScope>(s => { s.layer = 0; s.backButton = pause; s.navigation = false; s.backKeys = pauseKeys; });

        var pausePanel = BuildPausePanel(canvas, drivingControls, pauseKeys);
        int level = SceneCatalog.LevelOf(scene.BuildIndex);
        var winHolder = level > 0 ? BuildWinPanel(canvas, level) : null;
        return new DrivingUiParts(canvas, hud, pause, pausePanel, winHolder);
    }

    /// <summary>Escape always pauses; the player's pause bindings do too (gamepad B unless they moved it).</summary>
    static Key[] PauseKeys(GameEngine engine) => [Key.Escape, .. BindingsFile.For(engine).KeysOf(DrivingAction.Pause).Where(k => k != Key.Escape)];

    static SceneObject BuildPausePanel(SceneObject canvas, Component drivingControls, Key[] pauseKeys)
    {
        var panel = UiKit.Fill(canvas, "Pause Panel");
        var pausePanel = panel.Add<PausePanel>();
        panel.Add<AudioSource>(a => a.Clip = Sounds.Click);
        var card = UiKit.PopUpCard(panel, "Pause", new Vector2(560, 716));
        UiKit.Label(card, "Pause Title", "PAUSED", 56, Anchors.Top, new Vector2(0, 28), new Vector2(480, 70), pivot: Anchors.Top);

        var size = new Vector2(400, 78);
        var resume = UiKit.Button(card, "Resume Button", "RESUME", Palette.Play, Anchors.Top, new Vector2(0, 118), size, pivot: Anchors.Top);
        resume.Click.Add(pausePanel, nameof(PausePanel.Resume));
        UiKit.Button(card, "Restart Button", "RESTART", Palette.Orange, Anchors.Top, new Vector2(0, 210), size, pivot: Anchors.Top)
             .Click.Add(pausePanel, nameof(PausePanel.Restart));
        UiKit.Button(card, "Home Button", "HOME", Palette.Blue, Anchors.Top, new Vector2(0, 302), size, pivot: Anchors.Top)
             .Click.Add(pausePanel, nameof(PausePanel.Home));

        var sound = UiKit.Button(card, "Pause Sound Button", "", Palette.PanelLight, Anchors.Top, new Vector2(0, 394), size, pivot: Anchors.Top);
        sound.Click.Add(pausePanel, nameof(PausePanel.Sound));
        (pausePanel.soundON, pausePanel.soundOFF) = SoundFaces(sound.Owner);
        var ghost = UiKit.Button(card, "Ghost Button", "", Palette.PanelLight, Anchors.Top, new Vector2(0, 486), size, pivot: Anchors.Top);
        var ghostToggle = ghost.Owner.Add<GhostToggle>(t => t.label = UiKit.LabelOf(ghost.Owner));
        ghost.Click.Add(ghostToggle, nameof(GhostToggle.Toggle));

        var steeringSize = new Vector2(194, 70);
        UiKit.Label(card, "Steering Title", "STEERING", 24, Anchors.Bottom, new Vector2(0, -102), new Vector2(400, 30), Palette.TextSoft, pivot: Anchors.Bottom);
        SteeringChoice(card, "Pause Tilt Button", "TILT", "Tilt", new Vector2(-103, -22), steeringSize, b => b.Click.Add(drivingControls, SteeringOperation, "Tilt"));
        SteeringChoice(card, "Pause Buttons Button", "BUTTONS", "Button", new Vector2(103, -22), steeringSize, b => b.Click.Add(drivingControls, SteeringOperation, "Button"));

        // The keys that paused resume too, as do Escape and B, the back keys of every panel.
        Key[] resumeKeys = [.. UiNavigator.BackKeys, .. pauseKeys.Except(UiNavigator.BackKeys)];
        panel.Add<FocusScope>(s => { s.layer = 1; s.backButton = resume; s.firstFocus = resume; s.backKeys = resumeKeys; });
        panel.SetActive(false);
        return panel;
    }

    static SceneObject BuildWinPanel(SceneObject canvas, int level)
    {
        var holder = UiKit.Fill(canvas, WinPopUp.HolderName);
        var panel = UiKit.Fill(holder, "Win Panel");
        var win = panel.Add<WinPopUp>();
        var card = UiKit.PopUpCard(panel, "Win", new Vector2(640, 480 + WinTimesHeight));
        UiKit.Label(card, "Win Title", "LEVEL COMPLETE!", 58, Anchors.Top, new Vector2(0, 30), new Vector2(600, 70), Palette.Gold, pivot: Anchors.Top);
        UiKit.Label(card, "Win Level", "LEVEL " + level, 30, Anchors.Top, new Vector2(0, 104), new Vector2(600, 40), Palette.TextSoft, pivot: Anchors.Top);

        var reward = UiKit.Node(card, "Win Reward", Anchors.Top, new Vector2(0, 160), new Vector2(300, 80), Anchors.Top);
        UiAnimations.Loop(reward, UiAnimations.Throb);
        UiKit.CoinIcon(reward, "Win Coin", Anchors.Left, new Vector2(20, 0), 70);
        UiKit.Label(reward, "Win Coins", "+2000", 56, Anchors.Right, new Vector2(-10, 0), new Vector2(190, 80), Palette.Gold, alignment: TextAlignment.Left, pivot: Anchors.Right);

        // On to the next level first; after the last level the level screen takes its place.
        var wide = new Vector2(440, 86);
        Button first;
        var others = new List<(string Name, string Label, Color Colour, string Operation)>();
        if (level < SceneCatalog.LevelCount)
        {
            first = UiKit.Button(card, "Next Button", "NEXT \u25B6", Palette.Play, Anchors.Top, new Vector2(0, 272), wide, pivot: Anchors.Top);
            first.Click.Add(win, nameof(WinPopUp.Next));
            others.Add(("Level Screen Button", "LEVELS", Palette.Teal, nameof(WinPopUp.LevelScreen)));
        }
        else
        {
            first = UiKit.Button(card, "Level Screen Button", "LEVELS", Palette.Play, Anchors.Top, new Vector2(0, 272), wide, pivot: Anchors.Top);
            first.Click.Add(win, nameof(WinPopUp.LevelScreen));
        }
        others.Add(("Replay Button", "REPLAY", Palette.Orange, nameof(WinPopUp.Restart)));
        others.Add(("Win Home Button", "HOME", Palette.Blue, nameof(WinPopUp.Home)));
        const float row = 440, gap = 16;
        float width = (row - gap * (others.Count - 1)) / others.Count;
        for (int i = 0; i < others.Count; i++)
        {
            var (name, label, colour, operation) = others[i];
            float x = -row / 2 + width / 2 + i * (width + gap);
            UiKit.Button(card, name, label, colour, Anchors.Top, new Vector2(x, 380), new Vector2(width, 74), 28, Anchors.Top).Click.Add(win, operation);
        }

        WinTimes.Build(card, WinTimesHeight);

        panel.Add<FocusScope>(s => { s.layer = 2; s.firstFocus = first; });
        panel.SetActive(false);
        return holder;
    }

    /// <summary>The two faces of a sound button, both hidden until the panel shows the stored setting.</summary>
    internal static (SceneObject On, SceneObject Off) SoundFaces(SceneObject button)
    {
        var on = UiKit.Fill(button, "Sound On");
        UiKit.Label(on, "Sound On Text", "SOUND: ON", 32, Anchors.Center, Vector2.Zero, new Vector2(380, 60));
        var off = UiKit.Fill(button, "Sound Off");
        UiKit.Label(off, "Sound Off Text", "SOUND: OFF", 32, Anchors.Center, Vector2.Zero, new Vector2(380, 60), Palette.TextSoft);
        on.SetActive(false);
        off.SetActive(false);
        return (on, off);
    }

    /// <summary>A steering choice that lights up while "GameMode" is its mode.</summary>
    internal static Button SteeringChoice(SceneObject parent, string name, string label, string mode, Vector2 position, Vector2 size, Action<Button> bind)
    {
        var button = UiKit.Button(parent, name, label, Palette.Teal, Anchors.Bottom, position, size, 28, Anchors.Bottom);
        bind(button);
        button.Owner.Add<ChoiceMark>(m =>
        {
            m.key = "GameMode";
            m.value = mode;
            m.defaultValue = "Button";
            m.face = button.Owner.Get<Image>();
            m.chosen = Palette.Teal;
            m.other = Palette.Slate;
        });
        return button;
    }
}
