using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Ui.Kit;

namespace Ringway.Game.Records;

/// <summary>
/// The win panel's run rows: the run's time beside the best, the medal it earned and, when it is one, "New best!".
/// Filled from the level's <see cref="RunClock"/> each time the panel opens.
/// </summary>
public sealed class WinTimes : Behaviour
{
    public Text? timeText, bestText, medalText, newBestText;
    public Image? medalBadge;

    /// <summary>The rows, in the win card's bottom <paramref name="height"/> canvas units.</summary>
    public static WinTimes Build(SceneObject card, float height)
    {
        var rows = UiKit.Node(card, "Win Times", Anchors.Bottom, new Vector2(0, -12), new Vector2(600, height - 12), Anchors.Bottom);
        var times = rows.Add<WinTimes>();
        times.timeText = UiKit.Label(rows, "Win Time", "", 34, Anchors.TopLeft, new Vector2(20, 0), new Vector2(290, 44), alignment: TextAlignment.Left);
        times.bestText = UiKit.Label(rows, "Win Best", "", 34, Anchors.TopRight, new Vector2(-20, 0), new Vector2(290, 44), Palette.TextSoft, alignment: TextAlignment.Right);
        var badge = UiKit.Panel(rows, "Win Medal", Anchors.BottomLeft, new Vector2(20, 0), new Vector2(220, 56), Medals.Colour(Medal.None), 28, shadow: true);
        times.medalBadge = badge;
        times.medalText = UiKit.Label(badge.Owner, "Win Medal Text", "", 28, Anchors.Center, Vector2.Zero, new Vector2(210, 50), Palette.Panel);
        times.newBestText = UiKit.Label(rows, "Win New Best", "New best!", 36, Anchors.BottomRight, new Vector2(-20, 0), new Vector2(300, 56), Palette.Gold, alignment: TextAlignment.Right);
        return times;
    }

    protected override void OnEnabled()
    {
        var result = Engine.FindFirst<RunClock>()?.Result;
        if (result == null) { Owner.SetActive(false); return; }
        if (timeText != null) timeText.Value = "TIME " + RunTime.Format(result.Time);
        if (bestText != null) bestText.Value = "BEST " + RunTime.Format(result.Best);
        if (medalText != null) medalText.Value = result.Medal == Medal.None ? "NO MEDAL" : result.Medal.ToString().ToUpperInvariant();
        if (medalBadge != null) medalBadge.Color = Medals.Colour(result.Medal);
        newBestText?.Owner.SetActive(result.NewBest);
    }
}
