/*
 * Covers the two scenes without a ring course, free driving and the first run: long error-free
 * driving on autopilot, the timed minute with its payout, and the chase buttons that spawn
 * pursuers.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Game.Course;
using Ringway.Game.Driving;
using Ringway.Game.Scenes;
using Ringway.Game.Tests.Track;
using Ringway.Vehicles;

namespace Ringway.Game.Tests.Driving;

public class FreeDrivingTests
{
    [Theory]
    [InlineData(SceneCatalog.FreeDriving)]
    [InlineData(SceneCatalog.FirstRun)]
    public void Free_driving_and_the_first_run_take_three_minutes_of_driving_without_an_error(int scene)
    {
        using var host = CourseRig.Host(autopilot: true);
        host.LoadScene(scene);
        host.StepSeconds(180);
        Assert.NotNull(host.Engine.FindWithTag(CarBuilder.PlayerTag));
        // With no LevelManager there are no rings to collect here.
        Assert.Null(host.Engine.FindFirst<LevelManager>());
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_first_run_is_a_minute_against_the_clock_whose_time_up_pays_5000_and_offers_the_way_on()
    {
        using var host = CourseRig.Host(autopilot: true);
        host.LoadScene(SceneCatalog.FirstRun);
        // Checks both sides of the minute: nothing is paid at 59 s, and the coins are there at 61
        // s.
        host.StepSeconds(59);
        Assert.Equal(0, host.Prefs.GetInt("Coins", 0));
        host.StepSeconds(2);
        Assert.Equal(timeLevel.TimeUpCoins, host.Prefs.GetInt("Coins", 0));
        Assert.NotNull(host.Find("Time Up Home Button"));
    }

    [Fact]
    public void The_chase_buttons_send_a_patrol_car_and_a_wrecker_after_the_player_at_most_one_a_second()
    {
        using var host = CourseRig.Host();
        host.ScreenSize = new Vector2(1280, 720);
        var car = host.LoadCar(SceneCatalog.FreeDriving);
        // The player's car still stands at the spawn point, so each chaser starts behind it rather than inside it.
        void StartsClear(SceneObject chaser) => Assert.True(Vector3.Distance(chaser.Transform.Position, car.Transform.Position) >= VehicleMenu.ChaserClearance);
        host.Press("Chase Button");
        host.Press("Wrecker Button");
        // The wrecker press came in the same second as the patrol press, so it is dropped and one
        // chaser exists. Waiting 1.1 s lets the next press through.
        StartsClear(Assert.Single(host.Engine.FindAllWithTag(CarBuilder.ChaserTag)));
        host.StepSeconds(1.1f);
        host.Press("Wrecker Button");

        var chasers = host.Engine.FindAllWithTag(CarBuilder.ChaserTag);
        // Names are sorted first, so the order in which the tags are found doesn't matter.
        Assert.Equal(["Patrol", "Wrecker"], chasers.Select(c => c.Name).Order());
        StartsClear(chasers.Single(c => c.Name == "Wrecker"));
        Assert.All(chasers, c => Assert.Same(car.Owner, c.Get<FollowDriver>()!.Target));

        host.Hold(Key.W);
        host.StepSeconds(4);
        Assert.All(chasers, c => Assert.True(c.Get<VehicleController>()!.Speed > 2f, $"{c.Name} is not giving chase"));
        Assert.Empty(host.Log.Errors);

        host.LoadScene(SceneCatalog.LevelScene(1));
        // The chase buttons belong to free driving; a level must not show them.
        Assert.Null(host.Find("Chase Button"));
    }
}
