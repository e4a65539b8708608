/*
 * Tests that the back key reloads the running level. A restart is recognised by identity: the
 * LevelManager found after the tap is a different object from the one found before it. The taps
 * come while driving, on the pause panel, and between the last ring and the reward, when the same
 * manager must stay.
 */
using Ringway.Engine;
using Ringway.Game.Course;
using Ringway.Game.Records;
using Ringway.Game.Tests.Records;

namespace Ringway.Game.Tests.Course;

public class InstantRestartTests
{
    [Theory]
    [InlineData(Key.Backspace)]
    [InlineData(Key.GamepadSelect)]
    public void Back_restarts_the_level_at_once_from_driving_or_the_pause_panel_with_the_ghost_ready(Key key)
    {
        using var host = RecordsRig.Host();
        host.LoadScene(RecordsRig.Scene);
        host.StepSeconds(2);
        var first = host.Engine.FindFirst<LevelManager>();

        host.Tap(key);
        var again = host.Engine.FindFirst<LevelManager>();
        Assert.NotSame(first, again);
        Assert.InRange(host.Clock().Elapsed, 0f, 0.05f); // a new run, a frame or two old
        Assert.NotNull(host.Engine.FindFirst<GhostCar>());
        Assert.Null(host.Find("Loading Screen Canvas(Clone)"));

        host.StepSeconds(1);
        host.Press("Pause Button");
        host.Step();
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        host.Tap(key);
        Assert.NotSame(again, host.Engine.FindFirst<LevelManager>());
        // Pausing left the time scale at 0, so the restart has to put it back to 1 or the new run
        // would stand still.
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void Between_the_last_ring_and_the_paid_win_panel_back_waits_so_the_coins_are_never_lost()
    {
        using var host = RecordsRig.Host();
        host.LoadScene(RecordsRig.Scene);
        var course = host.DriveToFinish();
        // The coins are not paid yet, so a reload here would replace the manager before it had
        // paid them.
        host.Tap(Key.Backspace);
        Assert.Same(course, host.Engine.FindFirst<LevelManager>());

        host.StepUntil(() => course.Rewarded, 60 * 6, "the win panel");
        Assert.Equal(LevelManager.CompletionCoins, host.Prefs.GetInt("Coins", 0));
        host.Tap(Key.Backspace);
        Assert.NotSame(course, host.Engine.FindFirst<LevelManager>());
    }
}
