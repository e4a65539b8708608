using System.Numerics;
using Ringway.Engine;
using Ringway.Game.Course;
using Ringway.Game.Hazards;
using Ringway.Game.Scenes;
using Ringway.Game.Tests.Track;
using Ringway.Game.Track;
using Ringway.Vehicles;

namespace Ringway.Game.Tests.Course;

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
        Assert.Equal(0, host.Prefs.GetInt("Coins", 0));
        host.StepUntil(() => host.Prefs.GetInt("Coins", 0) == 2000, 60 * 6, "the win panel");
        Assert.True(host.Find("Win Panel")!.ActiveSelf);
    }

    // Level 8's sliders move on a clock: the restart must meet them where the first run did.
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void A_restarted_level_drives_the_same_path_as_its_first_run(int level)
    {
        using var host = CourseRig.Host(autopilot: true);
        host.LoadScene(SceneCatalog.LevelScene(level));
        // 601 frames of 1/60 s leave two thirds of a physics step over: the restart must not start on it.
        var first = DrivePath(host);
        host.LoadScene(SceneCatalog.LevelScene(level)); // what the pause panel's restart does
        var second = DrivePath(host);
        for (int f = 0; f < first.Count; f++)
            Assert.True(first[f] == second[f], $"frame {f}: the restart has the car and the first slider at {second[f]}, the first run had them at {first[f]}");
    }

    /// <summary>The car's position and the first slider's at the end of each of 601 frames (10 s and a bit, past the first rings).</summary>
    static List<(Vector3 Car, Vector3 Slider)> DrivePath(HeadlessHost host)
    {
        var path = new List<(Vector3, Vector3)>();
        for (int f = 0; f < 601; f++)
        {
            host.Step();
            path.Add((host.Engine.FindWithTag(CarBuilder.PlayerTag)?.Transform.Position ?? default,
                      host.Engine.FindFirst<LoopMovement>()?.Transform.Position ?? default));
        }
        return path;
    }

    /// <summary>
    /// Game seconds within which the autopilot, driving the starter car from a fresh install, passes every ring:
    /// about half as long again as it takes, so a level that has become harder to get round, or a change that
    /// slows the autopilot down, shows here. The timed levels start from their welcome pop-up.
    /// </summary>
    [Theory]
    [InlineData(1, 45)]
    [InlineData(2, 60)]
    [InlineData(3, 65)]
    [InlineData(4, 80)]
    [InlineData(5, 70)]
    [InlineData(6, 70)]
    [InlineData(7, 70)]
    [InlineData(8, 70)]
    [InlineData(9, 60)]
    [InlineData(10, 75)]
    [InlineData(11, 75)]
    [InlineData(12, 105)]
    [InlineData(13, 95)]
    [InlineData(14, 115)]
    [InlineData(15, 130)]
    [InlineData(16, 160)]
    public void The_autopilot_drives_each_career_level_to_its_last_ring_in_time(int level, int seconds)
    {
        using var host = CourseRig.Host(autopilot: true);
        host.LoadScene(SceneCatalog.LevelScene(level));
        var course = host.Engine.FindFirst<LevelManager>()!;
        host.StepUntil(() => course.collectedRings == course.ringPosition.Count, 60 * seconds,
            $"the autopilot to pass all {course.ringPosition.Count} rings of level {level} within {seconds} s");
        Assert.Equal(level + 1, host.Prefs.GetInt("LevelComplete", 1));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Every_hazard_kind_comes_back_in_several_levels_and_a_timed_level_starts_its_car_in_the_first_ring()
    {
        var levels = Enumerable.Range(1, SceneCatalog.LevelCount).Select(n => LevelLibrary.Load(SceneCatalog.LevelScene(n))).ToList();
        Assert.Equal(levels.Count, levels.Select(l => l.name).Distinct().Count());
        foreach (var kind in new[] { "hammer", "fan", "spinner", "slider", "gate", "trap", "spring", "ball" })
            Assert.True(levels.Count(l => l.hazards.Any(h => h.kind == kind)) >= 3, $"'{kind}' is in fewer than three levels");

        var timed = levels.Where(l => l.timer != null).ToList();
        Assert.True(timed.Count >= 3, "fewer than three levels run against the clock");
        foreach (var level in timed)
        {
            // The clock places the car: anywhere but the first ring would leave that ring unpassed.
            Assert.Equal(level.rings[0], level.timer!.spawn);
            var towards = level.rings[1] - level.rings[0];
            Assert.True(System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(towards with { Y = 0 }), System.Numerics.Vector3.Normalize(level.timer.facing)) > 0.999f,
                $"{level.name}: the clock's car does not face the second ring");
        }
    }
}
