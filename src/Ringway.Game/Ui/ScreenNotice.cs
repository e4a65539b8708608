using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Ui.Kit;

namespace Ringway.Game.Ui;

/// <summary>
/// A short line at the top of whatever screen is up, gone again after a few seconds: what a press could not do
/// (a link no browser took, a car the coins do not reach). One notice lives for the whole run, over every scene.
/// </summary>
public sealed class ScreenNotice : Behaviour
{
    public const string ObjectName = "Screen Notice";
    public const float ShowTime = 4f;

    public Text? text;
    public SceneObject? plate;
    float _left;

    /// <summary>Shows every link that could not be opened, with its address.</summary>
    public static void Install(GameEngine engine) => engine.Links.Failed += url => Show(engine, LinkText(url));

    public static string LinkText(string url) => url.Length == 0
        ? "This link is not available yet"
        : "No browser could open " + url;

    /// <summary>Puts <paramref name="line"/> on screen for a few seconds, over the scene that is up.</summary>
    public static void Show(GameEngine engine, string line)
    {
        if (engine.Scenes.Active == null) return;
        var notice = engine.Find(ObjectName)?.Get<ScreenNotice>() ?? Create(engine);
        notice.Say(line);
    }

    /// <summary>The line on show, or null when none is.</summary>
    public static string? Shown(GameEngine engine) =>
        engine.Find(ObjectName)?.Get<ScreenNotice>() is { plate.ActiveSelf: true, text: { } t } ? t.Value : null;

    static ScreenNotice Create(GameEngine engine)
    {
        var canvas = UiKit.Canvas(null, ObjectName, 90);
        var plate = UiKit.Panel(canvas, "Notice Plate", Anchors.Top, new Vector2(0, 118), new Vector2(760, 56), Palette.Panel.WithAlpha(0.92f), 28, shadow: true).Owner;
        var text = UiKit.Label(plate, "Notice Text", "", 24, Anchors.Center, Vector2.Zero, new Vector2(730, 50), Palette.Gold);
        plate.SetActive(false);
        canvas.Add<ScreenNotice>(n => { n.text = text; n.plate = plate; });
        return engine.Instantiate(canvas).Get<ScreenNotice>()!;
    }

    void Say(string line)
    {
        if (text != null) text.Value = line;
        plate?.SetActive(true);
        _left = ShowTime;
    }

    protected override void OnCreate() => Engine.KeepAcrossScenes(SceneObject);

    protected override void OnFrame()
    {
        if (_left <= 0) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0) plate?.SetActive(false);
    }
}
