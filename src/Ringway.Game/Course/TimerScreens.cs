using System.Globalization;
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Ui;
using Ringway.Game.Ui.Kit;

using Ringway.Game.Scenes;
using Ringway.Game.Track;

namespace Ringway.Game.Course;

/// <summary>
/// The clock of a timed level: the count display at the top, the welcome pop-up with its start button, and the
/// time-up pop-up with home and retry, all wired to a <see cref="timeLevel"/> on the canvas object.
/// </summary>
public static class TimerScreens
{
    static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.6f);
    static readonly Color Card = Color.FromHex("1C2433");
    static readonly Color Go = Color.FromHex("3DDC6A");
    static readonly Color Gold = Color.FromHex("FFC633");
    static readonly Color Blue = Color.FromHex("2E8FE8");

    public static timeLevel Build(Scene scene, SceneObject canvas, SceneObject hud, TimerData timer, Button? pauseButton)
    {
        var badge = UiKit.Panel(hud, "Timer", Anchors.Top, new Vector2(0, 100), new Vector2(190, 70), new Color(0.05f, 0.07f, 0.1f, 0.55f), 35);
        var text = UiKit.Label(hud, "Timer Text", "", 46, Anchors.Top, new Vector2(0, 104), new Vector2(300, 62));
        badge.Owner.SetActive(false);

        string seconds = timeLevel.RemainingText(timer.seconds);
        var welcome = PopUp(scene, canvas, "Welcome PopUp", "BEAT THE CLOCK", seconds + " SECONDS ON THE CLOCK", "Keep driving until the time is up: +5000 coins");
        var timeUp = PopUp(scene, canvas, "Time Up PopUp", "TIME UP!", "+" + timeLevel.TimeUpCoins.ToString("n0", CultureInfo.InvariantCulture) + " COINS", "Drive on, go home or have another go");
        timeUp.Transform.Find("Card")!.Find("Line")!.Owner.Get<Text>()!.Color = Gold;

        var clock = canvas.Add<timeLevel>(t =>
        {
            t.levelTime = timer.seconds;
            t.playerPosition = timer.spawn;
            t.playerRotation = timer.facing;
            t.welcomePopUp = welcome;
            t.goToHomePopUp = timeUp;
            t.timerText = text;
            t.timerObject = badge.Owner;
            t.canvas_ = canvas;
            t.PauseButton = pauseButton;
        });

        var panel = timeUp.Add<TimeUpPanel>(p => p.pauseButton = pauseButton);
        var card = welcome.Transform.Find("Card")!;
        // The first-run drive is a warm-up before the menu has ever been seen: a player may skip it.
        bool skippable = scene.BuildIndex == SceneCatalog.FirstRun;
        var start = CardButton(card, "Start Button", "START", Go, new Vector2(skippable ? 130 : 0, -30), skippable ? new Vector2(230, 80) : new Vector2(300, 84), [Key.Enter, Key.GamepadA]);
        start.Click.Add(clock, nameof(timeLevel.isLevelStarted), true);
        if (skippable)
            CardButton(card, "Skip Button", "SKIP", Blue, new Vector2(-130, -30), new Vector2(230, 80), [Key.Escape, Key.GamepadB])
                .Click.Add(panel, nameof(TimeUpPanel.Home));

        var upCard = timeUp.Transform.Find("Card")!;
        var small = new Vector2(180, 80);
        CardButton(upCard, "Time Up Home Button", "HOME", Blue, new Vector2(-196, -30), small, [Key.Escape, Key.GamepadB])
            .Click.Add(panel, nameof(TimeUpPanel.Home));
        CardButton(upCard, "Drive On Button", "DRIVE ON", Gold, new Vector2(0, -30), small, [], 30)
            .Click.Add(panel, nameof(TimeUpPanel.DriveOn));
        CardButton(upCard, "Retry Button", "RETRY", Go, new Vector2(196, -30), small, [Key.Enter, Key.GamepadA])
            .Click.Add(panel, nameof(TimeUpPanel.Retry));

        welcome.SetActive(false);
        timeUp.SetActive(false);
        return clock;
    }

    /// <summary>A pop-up over the whole screen: a dim that takes every touch, and a card with a title and two lines.</summary>
    static SceneObject PopUp(Scene scene, SceneObject canvas, string name, string title, string line, string note)
    {
        var root = scene.Create(name, canvas.Transform);
        root.Add<RectTransform>().Stretch();
        root.Add<Image>(i => i.Color = Dim);
        var card = UiKit.Panel(root, "Card", Anchors.Center, Vector2.Zero, new Vector2(640, 380), Card, 28, shadow: true, raycast: true).Owner;
        UiKit.Label(card, "Title", title, 58, Anchors.Top, new Vector2(0, 28), new Vector2(600, 70), Gold);
        UiKit.Label(card, "Line", line, 34, Anchors.Top, new Vector2(0, 112), new Vector2(600, 44));
        UiKit.Label(card, "Note", note, 22, Anchors.Top, new Vector2(0, 164), new Vector2(600, 30), new Color(1, 1, 1, 0.75f), bold: false);
        return root;
    }

    static Button CardButton(Transform card, string name, string label, Color colour, Vector2 position, Vector2 size, Key[] keys, float textSize = 36)
    {
        var face = UiKit.Panel(card.Owner, name, Anchors.Bottom, position, size, colour, size.Y / 2, shadow: true, raycast: true);
        UiKit.Label(face.Owner, "Label", label, textSize, Anchors.Center, Vector2.Zero, size);
        return face.Owner.Add<Button>(b => b.Keys.AddRange(keys));
    }
}

/// <summary>The time-up pop-up's buttons: back to the main menu, drive on where the car is, or the same level again.</summary>
public sealed class TimeUpPanel : Behaviour
{
    /// <summary>The scene's pause button, hidden while the clock ran; driving on brings it back as the way out.</summary>
    public Button? pauseButton;

    public void Home() => PanelExits.Home(Engine);

    /// <summary>Closes the pop-up and leaves the car to the player; the pause panel then offers home and restart.</summary>
    public void DriveOn()
    {
        pauseButton?.Owner.SetActive(true);
        SceneObject.SetActive(false);
    }

    public void Retry() => PanelExits.Restart(Engine);
}
