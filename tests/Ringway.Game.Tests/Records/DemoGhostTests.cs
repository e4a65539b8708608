/*
 * Guards the demo ghosts shipped with the career levels. Level 1 is recorded afresh and compared
 * with its file, and each level's file must decode to a run of car 0. A host without a player's
 * ghost must then race the demo.
 */
using Ringway.Engine;
using Ringway.Game.Records;
using Ringway.Game.Scenes;

namespace Ringway.Game.Tests.Records;

public class DemoGhostTests
{
    const string Fix = "a change to the driving, the autopilot or level 1 has made the shipped demo ghosts stale: " +
                       "record them again with `dotnet run --project src/Ringway.Desktop -- --record-demos` and commit Content/Ghosts";

    [Fact]
    public void The_shipped_demo_ghost_of_level_one_matches_a_fresh_recording()
    {
        var shipped = File.ReadAllBytes(Path.Combine(GhostStore.DemoFolder, GhostStore.FileName(1)));
        using var log = new Log();
        var fresh = DemoGhosts.Record(1, log);
        Assert.NotNull(fresh);
        // The comparison is byte for byte, so even a tiny drift in the simulation fails here and
        // the message says how to record again.
        Assert.True(GhostFile.Encode(fresh).AsSpan().SequenceEqual(shipped), Fix);
    }

    [Fact]
    public void Every_career_level_ships_a_demo_ghost_of_the_starter_car_that_a_fresh_player_races()
    {
        for (int level = 1; level <= SceneCatalog.LevelCount; level++)
        {
            var run = GhostFile.Decode(File.ReadAllBytes(Path.Combine(GhostStore.DemoFolder, GhostStore.FileName(level))), out var problem);
            Assert.True(run != null, $"level {level}: {problem}");
            Assert.Equal(0, run.CarIndex);
        }
        // The autopilot is left out because only the choice of ghost matters, not a finished run.
        using var host = RecordsRig.Host(autopilot: false);
        host.LoadScene(RecordsRig.Scene);
        Assert.Equal(GhostSource.Demo, host.Engine.FindFirst<GhostCar>()!.Source);
    }
}
