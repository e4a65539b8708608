/*
 * Lets the autopilot drive level 1 to its last ring, then checks that progress is saved at once
 * and the coins follow with the win panel.
 */
using Ringway.Game.Level;

namespace Ringway.Game.Tests.Level;

public class CareerLevelTests
{
    [Fact]
    public void The_autopilot_completes_level_one_and_the_win_panel_pays_2000_after_five_seconds()
    {
        using var host = CourseRig.Host(autopilot: true);
        host.LoadScene(5);
        var course = host.Engine.FindFirst<LevelManager>()!;
        host.StepUntil(() => course.collectedRings == course.ringPosition.Count, 60 * 120, "the autopilot to pass every ring of level 1");
        Assert.Equal(2, host.Prefs.GetInt("LevelComplete", 1));
        // No coins yet: the payment must come after the last ring, not with it.
        Assert.Equal(0, host.Prefs.GetInt("Coins", 0));
        host.StepUntil(() => host.Prefs.GetInt("Coins", 0) == 2000, 60 * 6, "the win panel");
        Assert.True(host.Find("Win Panel")!.ActiveSelf);
    }
}
