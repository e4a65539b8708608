using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Track;
using Ringway.Game.Ui.Kit;

namespace Ringway.Game.Records;

/// <summary>
/// What a career level adds for the player's times: the run clock with its display at the top right, under the
/// pause button (minutes and seconds, then hundredths, and the best below), and the ghost to race.
/// </summary>
public static class RunSetup
{
    static readonly Color Shade = new(0.05f, 0.07f, 0.1f, 0.55f);

    public static RunClock Build(Scene scene, SceneObject hud, int level, MedalTimes? medals)
    {
        var badge = UiKit.Panel(hud, "Run Time", Anchors.TopRight, new Vector2(-24, 120), new Vector2(210, 84), Shade, 18).Owner;
        var seconds = UiKit.Label(badge, "Run Seconds", "0:00", 40, Anchors.TopRight, new Vector2(-66, 4), new Vector2(140, 50), alignment: TextAlignment.Right);
        var hundredths = UiKit.Label(badge, "Run Hundredths", ".00", 28, Anchors.TopRight, new Vector2(-12, 12), new Vector2(54, 40), alignment: TextAlignment.Left);
        var best = UiKit.Label(badge, "Run Best", RunClock.BestLine(BestTimes.Get(scene.Engine.Prefs, level)), 18, Anchors.Bottom, new Vector2(0, -8), new Vector2(200, 24),
                    Palette.TextSoft, alignment: TextAlignment.Center);

        var clock = scene.Create("Run Clock").Add<RunClock>(c =>
        {
            c.level = level;
            c.medals = medals;
            c.secondsText = seconds;
            c.hundredthsText = hundredths;
            c.bestText = best;
        });
        GhostCar.Build(scene, level);
        return clock;
    }
}
