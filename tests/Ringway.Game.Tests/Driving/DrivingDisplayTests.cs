/*
 * Lets the autopilot drive and compares the menu's texts with the values behind them, then reloads
 * the scene to check that the text objects outlive it.
 */
using System.Globalization;
using Ringway.Game.Driving;
using Ringway.Game.Tests.Track;

namespace Ringway.Game.Tests.Driving;

public class DrivingDisplayTests
{
    [Fact]
    public void The_display_reads_the_cars_speed_and_gear_and_keeps_one_text_per_number_across_scenes()
    {
        using var host = CourseRig.Host(autopilot: true);
        host.LoadScene(5);
        var menu = host.Engine.FindFirst<VehicleMenu>()!;
        host.StepUntil(() => menu.carSpeed > 20, 60 * 10, "the car to pass 20 mph");
        // Halves round away from zero, so 20.5 reads "21 MPH", where .NET's default rounding would
        // give 20.
        Assert.Equal(Math.Round(menu.carSpeed, MidpointRounding.AwayFromZero).ToString(CultureInfo.InvariantCulture) + " MPH", menu.speedText!.Value);
        Assert.Matches(@"^Gear: [1-9]$", menu.gearText!.Value);
        Assert.Equal("Score: 0", menu.scoreText!.Value);

        // A restarted level shows the very same text objects for the numbers already seen: none is made anew.
        var score = menu.scoreText.Value;
        host.LoadScene(5);
        var again = host.Engine.FindFirst<VehicleMenu>()!;
        host.Step(2);
        // Compares references: an equal but newly built string would fail.
        Assert.Same(score, again.scoreText!.Value);
    }
}
