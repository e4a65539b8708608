/*
 * Covers stored best times and the medals they earn. The first theory offers runs to BestTimes on
 * a throwaway preferences folder and reads back the time and its date; the second tries Medals.For
 * on both sides of each target. The last test walks the shipped levels and ties their targets to
 * the demo runs and level clocks, so changed driving or level data can fail it.
 */
using Ringway.Engine;
using Ringway.Game.Records;
using Ringway.Game.Track;

namespace Ringway.Game.Tests.Records;

public class BestTimeTests
{
    [Theory]
    [InlineData(null, 40f, true)]
    [InlineData(40f, 39.99f, true)]
    [InlineData(40f, 40f, false)]
    [InlineData(40f, 40.004f, false)] // the same hundredth is no faster
    [InlineData(40f, 41f, false)]
    public void A_best_is_replaced_only_by_a_faster_time_to_the_hundredth(float? best, float run, bool replaced)
    {
        using var prefs = new TempPrefs();
        // The earlier best is stored through Offer itself; the null row skips this, leaving level
        // 3 without a record.
        if (best is float b) BestTimes.Offer(prefs.Store, 3, b, new DateTime(2026, 1, 2));
        Assert.Equal(replaced, BestTimes.Offer(prefs.Store, 3, run, new DateTime(2026, 12, 25)));
        // A run of 40.004 rounds to 40.00, equal to the best, so both the old time and its January
        // date must remain.
        Assert.Equal(replaced ? MathF.Round(run, 2) : best, BestTimes.Get(prefs.Store, 3));
        Assert.Equal(replaced ? "2026-12-25" : "2026-01-02", BestTimes.Date(prefs.Store, 3));
        Assert.Null(BestTimes.Get(prefs.Store, 4));
    }

    [Theory]
    [InlineData(29.99f, Medal.Gold)]
    [InlineData(30f, Medal.Gold)]
    [InlineData(30.01f, Medal.Silver)]
    [InlineData(36f, Medal.Silver)]
    [InlineData(50f, Medal.Bronze)]
    [InlineData(50.01f, Medal.None)]
    public void A_time_earns_the_best_medal_whose_target_it_meets(float time, Medal medal)
    {
        var targets = new MedalTimes { gold = 30, silver = 36, bronze = 50 };
        Assert.Equal(medal, Medals.For(time, targets));
        Assert.Equal(Medal.None, Medals.For(null, targets));
        Assert.Equal(Medal.None, Medals.For(time, null));
    }

    [Fact]
    public void Every_career_level_has_targets_gold_a_little_under_its_demo_run_and_out_of_order_ones_are_refused()
    {
        for (int n = 1; n <= 16; n++)
        {
            // Career level n is scene n + 4, so level 1 loads scene 5.
            var level = LevelLibrary.Load(n + 4);
            var demo = GhostFile.Decode(File.ReadAllBytes(Path.Combine(GhostStore.DemoFolder, GhostStore.FileName(n))), out _)!;
            Assert.NotNull(level.medals);
            // For a demo of 40 s, gold must be at least 34 s and under 40 s.
            Assert.True(level.medals.gold < demo.Time && level.medals.gold >= 0.85f * demo.Time,
                $"level {n}: gold {level.medals.gold} s is not a little under the autopilot's {demo.Time} s; set the level's medal times again");
            if (level.timer != null) Assert.True(level.medals.bronze < level.timer.seconds, $"level {n}: bronze is slower than its clock");
        }
        // Gold 40 is slower than silver 30, so the parser must refuse the file and name the medals
        // in its problem.
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse("bad.json",
            """{"format": 1, "rings": [[0,0,0],[0,0,9]], "medals": {"gold": 40, "silver": 30, "bronze": 50}}"""));
        Assert.Contains("medal", e.Problem);
    }

    sealed class TempPrefs : IDisposable
    {
        /// <summary>
        /// The random suffix gives each test case its own folder, so no record leaks from one row
        /// into the next.
        /// </summary>
        readonly string _folder = Path.Combine(Path.GetTempPath(), "ringway-best-" + Guid.NewGuid().ToString("N")[..8]);
        readonly Log _log = new();
        public TempPrefs() { Directory.CreateDirectory(_folder); Store = new Preferences(_folder, _log); }
        public Preferences Store { get; }
        public void Dispose() { _log.Dispose(); Directory.Delete(_folder, true); }
    }
}
