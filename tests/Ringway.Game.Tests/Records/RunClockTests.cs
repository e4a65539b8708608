/*
 * Checks when a run's clock starts, stands still and stops, and how that meets a timed level's
 * countdown. Each test builds the short sprint through RecordsRig and steps it headlessly, so
 * times are simulated. The two timed cases are opposites: a win must close the countdown, and a
 * countdown that runs out must close the course to a win.
 */
using Ringway.Engine.Ui;
using Ringway.Game.Autopilot;
using Ringway.Game.Course;
using Ringway.Game.Records;

namespace Ringway.Game.Tests.Records;

public class RunClockTests
{
    [Fact]
    public void A_run_is_timed_from_the_first_step_the_car_can_move_to_the_last_ring_and_a_pause_adds_nothing()
    {
        using var host = RecordsRig.Host();
        host.LoadScene(RecordsRig.Scene);
        var clock = host.Clock();
        Assert.Equal(0f, clock.Elapsed); // the car is made on the scene's first frame, after its physics steps
        double moving = host.Engine.Time.Now;

        host.StepSeconds(1);
        host.Engine.Time.TimeScale = 0;
        float paused = clock.Elapsed;
        // These 120 steps pass at time scale 0, so they may add nothing to the run or to the
        // engine time used for comparison below.
        host.Step(120);
        Assert.Equal(paused, clock.Elapsed);
        host.Engine.Time.TimeScale = 1;

        host.DriveToFinish();
        double driven = host.Engine.Time.Now - moving;
        var result = clock.Result!;
        // The margins allow one 60 Hz step at the start and about a hundredth for rounding, so a
        // 20 s drive must give between 19.972 and 20.011.
        Assert.InRange(result.Time, driven - 1f / 60f - 0.011f, driven + 0.011f);
        Assert.Equal(MathF.Round(result.Time, 2), result.Time);

        host.StepSeconds(3);
        Assert.Equal(result.Time, clock.Elapsed, 3); // the clock stops at the last ring
        // The screen splits the time over two texts, which joined must equal the formatted result.
        Assert.Equal(RunTime.Format(result.Time), host.Get("Run Seconds").Get<Text>()!.Value + host.Get("Run Hundredths").Get<Text>()!.Value);
    }

    [Fact]
    public void Winning_a_timed_level_stops_its_clock_and_closes_it_so_the_win_pays_once()
    {
        using var host = RecordsRig.Host(autopilot: false, timed: true);
        host.LoadScene(RecordsRig.Scene);
        host.StepSeconds(2);
        Assert.Equal(0f, host.Clock().Elapsed); // behind the welcome pop-up, the run has not begun
        host.Press("Start Button");
        // The driver is added by hand after START, because an autopilot requested from the host
        // would press the button itself and leave no wait to check.
        host.Scene!.Create("Autopilot").Add<AutopilotDriver>();
        var timer = host.Engine.FindFirst<timeLevel>()!;
        host.DriveToFinish();
        float left = timer.levelTime;
        Assert.True(left > 0);

        host.StepSeconds(40); // past the clock's 30 seconds
        Assert.Equal(left, timer.levelTime);
        Assert.False(timer.levelStatus);
        Assert.Null(host.Find("Time Up PopUp"));
        // The balance equals one completion payment, so neither a second win nor a time-up payment
        // was added.
        Assert.Equal(LevelManager.CompletionCoins, host.Prefs.GetInt("Coins", 0));
        Assert.NotNull(host.Find("Win Panel"));
    }

    [Fact]
    public void Time_running_out_before_the_last_ring_ends_the_run_with_the_time_up_pop_up_and_no_win()
    {
        using var host = RecordsRig.Host(timed: true);
        host.LoadScene(RecordsRig.Scene);
        host.Step(3); // the autopilot presses START
        var timer = host.Engine.FindFirst<timeLevel>()!;
        var course = host.Engine.FindFirst<LevelManager>()!;
        // Cutting the countdown to half a second makes it expire within the 60 steps allowed, well
        // before the course is done.
        timer.levelTime = 0.5f;
        host.StepUntil(() => timer.levelStatus, 60, "the time-up");
        int passed = course.collectedRings;
        Assert.True(passed < course.ringPosition.Count);
        Assert.NotNull(host.Find("Time Up PopUp"));

        host.StepSeconds(15); // the autopilot drives on through the rings
        // Rings driven through after the time-up do not count, so the course cannot be completed
        // late.
        Assert.Equal(passed, course.collectedRings);
        Assert.Null(host.Clock().Result);
        Assert.Equal(timeLevel.TimeUpCoins, host.Prefs.GetInt("Coins", 0));
        Assert.Equal(1, host.Prefs.GetInt("LevelComplete", 1));
        Assert.Null(host.Find("Win Panel"));
    }
}
