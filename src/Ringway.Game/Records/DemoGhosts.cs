using Ringway.Engine;
using Ringway.Game.Content;
using Ringway.Game.Scenes;
using Ringway.Game.Track;

namespace Ringway.Game.Records;

/// <summary>
/// The demo ghosts shipped with the game: the autopilot's run of each career level with the starter car, raced
/// until the player has a best of their own. Each is recorded on an engine of its own from a fresh data folder,
/// at the headless frame time, so a recording made again from the same level gives the same file.
/// </summary>
public static class DemoGhosts
{
    public const float FrameTime = 1f / 60f;
    const int FrameLimit = 60 * 60 * 10;

    /// <summary>Where `--record-demos` writes: the repository's Content/Ghosts from a checkout, else the copy beside the program.</summary>
    public static string FolderFor(string baseDirectory) => SourceContent.Folder(baseDirectory, "Ghosts") ?? GhostStore.DemoFolder;

    /// <summary>Drives <paramref name="level"/> with the autopilot and returns its run, or null when it did not finish.</summary>
    public static GhostRun? Record(int level, Log log)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "ringway-demo-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            using var engine = new GameEngine(new EngineOptions { DataFolder = scratch });
            PlayerCars.Register(engine.Resources);
            LevelScenes.Register(engine);
            engine.Services.Register(new AutopilotRequest());
            engine.Prefs.SetInt(GhostStore.SettingKey, 0);
            engine.Scenes.Load(SceneCatalog.LevelScene(level));
            RunClock? clock = null;
            for (int frame = 0; frame < FrameLimit && clock?.Result == null; frame++)
            {
                engine.RunFrame(FrameTime);
                if (clock == null || !clock.IsAlive()) clock = engine.FindFirst<RunClock>();
            }
            if (clock?.Result == null)
            {
                log.Error($"Demo ghost of level {level}: the autopilot did not finish within {FrameLimit / 60} s; none recorded");
                return null;
            }
            return GhostStore.Of(engine).For(level).Run;
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Records every career level's demo into <paramref name="folder"/>; says how many were written.</summary>
    public static int RecordAll(string folder, Log log)
    {
        int written = 0;
        for (int level = 1; level <= SceneCatalog.LevelCount; level++)
        {
            if (Record(level, log) is not { } run) continue;
            var path = Path.Combine(folder, GhostStore.FileName(level));
            if (!GhostFile.Write(path, run, log)) continue;
            log.Info($"Demo ghost of level {level}: {RunTime.Format(run.Time)}, {run.Samples.Length} samples, to {path}");
            written++;
        }
        return written;
    }
}
