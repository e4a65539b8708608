/*
 * Tests the countdown of a timed level through its life: held at 90 behind the welcome pop-up,
 * running once Start is pressed, and at zero with a card that offers a retry or driving on. The
 * tests step a headless host and read the clock's levelTime, the timer text, the time scale and
 * the saved coins. The last test checks the text format on its own.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Course;
using Ringway.Game.Tests.Track;

namespace Ringway.Game.Tests.Course;

public class LevelClockTests
{
    [Fact]
    public void The_clock_waits_behind_the_welcome_then_counts_whole_seconds_turns_red_at_ten_and_pays_5000_once()
    {
        using var host = CourseRig.Host();
        // Starting from 100 and not from 0 shows that the reward is added to the balance: 100 +
        // 5000 = 5100.
        host.Prefs.SetInt("Coins", 100);
        var car = host.LoadCar(CourseRig.TimedScene);
        var text = host.Get("Timer Text").Get<Text>()!;
        var clock = host.Engine.FindFirst<timeLevel>()!;

        host.Step(10);
        Assert.Equal("90 Secs", text.Value);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        Assert.NotNull(host.Find("Welcome PopUp"));
        Assert.Null(host.Find("Timer"));
        Assert.Null(host.Find("Pause Button"));
        Assert.Equal(new Vector3(0, 0.8f, 0), car.Transform.Position);

        host.Press("Start Button");
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.Null(host.Find("Welcome PopUp"));
        Assert.NotNull(host.Find("Timer"));

        var shown = new List<string>();
        int coinChanges = 0, coins = 100;
        while (!clock.levelStatus)
        {
            // A value is added only when it differs from the last one, so a number that stays up
            // for many frames is listed once.
            if (shown.Count == 0 || shown[^1] != text.Value) shown.Add(text.Value);
            // The colour goes by the raw time and not by the text: at 10.4 s the text already
            // reads 10 but is still white.
            Assert.Equal(clock.levelTime <= 10 ? timeLevel.WarningColor : Color.White, text.Color);
            Assert.Equal(clock.levelTime > 89.5f ? "90" : text.Value, text.Value);
            host.Step();
            if (host.Prefs.GetInt("Coins", 0) != coins) { coins = host.Prefs.GetInt("Coins", 0); coinChanges++; }
            Assert.True(shown.Count < 200, "the clock never ran out");
        }
        // From 90 down to 00 makes 91 values, so a second that is skipped or shown twice fails the
        // comparison.
        var expected = Enumerable.Range(0, 91).Reverse().Select(s => s.ToString("00")).ToList();
        Assert.Equal(expected, shown);
        Assert.Equal(5100, host.Prefs.GetInt("Coins", 0));
        Assert.Equal(1, coinChanges);
        Assert.NotNull(host.Find("Time Up PopUp"));

        host.StepSeconds(2);
        Assert.Equal("00", text.Value);
        Assert.Equal(timeLevel.WarningColor, text.Color);
        Assert.Equal(5100, host.Prefs.GetInt("Coins", 0));

        // Drive on, as the card offers: the card goes, the car is the player's, and pause is the way out again.
        host.Press("Drive On Button");
        Assert.Null(host.Find("Time Up PopUp"));
        Assert.NotNull(host.Find("Pause Button"));
        host.Hold("Throttle Button");
        host.StepSeconds(1);
        Assert.True(car.Speed > 1);
        Assert.Equal(5100, host.Prefs.GetInt("Coins", 0));
    }

    [Fact]
    public void A_pause_freezes_the_count_and_retry_starts_the_level_again()
    {
        using var host = CourseRig.Host();
        host.LoadCar(CourseRig.TimedScene);
        host.Press("Start Button");
        host.StepSeconds(1);
        var clock = host.Engine.FindFirst<timeLevel>()!;
        float left = clock.levelTime;

        host.Engine.Time.TimeScale = 0;
        host.Step(60);
        Assert.Equal(left, clock.levelTime);

        host.Engine.Time.TimeScale = 1;
        // Less than one frame of 1/60 s (about 0.017 s) is left, so the next step runs the clock
        // out and brings up the card with the Retry button.
        clock.levelTime = 0.01f;
        host.Step();
        host.Press("Retry Button");
        host.Step();
        var again = host.Engine.FindFirst<timeLevel>()!;
        Assert.NotSame(clock, again);
        Assert.Equal(90f, again.levelTime);
        Assert.NotNull(host.Find("Welcome PopUp"));
    }

    /// <summary>
    /// The time is rounded to the nearest second, not cut: 89.6 gives 90 and 9.5 gives 10. A single
    /// digit gets a leading zero.
    /// </summary>
    [Theory]
    [InlineData(7f, "07")]
    [InlineData(89.6f, "90")]
    [InlineData(9.5f, "10")]
    [InlineData(120f, "120")]
    [InlineData(0f, "00")]
    public void Remaining_time_is_whole_seconds_with_at_least_two_digits(float seconds, string text) =>
        Assert.Equal(text, timeLevel.RemainingText(seconds));
}
