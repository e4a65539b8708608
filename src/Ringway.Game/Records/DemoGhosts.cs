using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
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

    /// <summary>The level files whose medal times follow the demos: the repository's from a checkout, else the copy beside the program.</summary>
    public static string LevelsFor(string baseDirectory) => SourceContent.Folder(baseDirectory, "Levels") ?? LevelLibrary.Folder;

    /// <summary>
    /// A level's medal times from its demo run: gold a little under the autopilot, silver what a good driver makes,
    /// bronze a time a newcomer reaches; on a timed level all of them well inside the clock.
    /// </summary>
    public static MedalTimes TargetsFor(float demoTime, float? clock)
    {
        float bronze = MathF.Round(demoTime * 1.5f);
        if (clock is float c) bronze = MathF.Min(bronze, c - 5f);
        return new MedalTimes { gold = MathF.Floor(demoTime * 0.97f), silver = MathF.Min(MathF.Round(demoTime * 1.15f), bronze - 4f), bronze = bronze };
    }

    static readonly Regex MedalsEntry = new(@"""medals"":\s*\{[^}]*\}", RegexOptions.CultureInvariant);

    /// <summary>Sets a level file's medal times in place: only its "medals" entry changes, every other byte stays.</summary>
    static bool WriteTargets(string levelFile, float demoTime, Log log)
    {
        var text = File.ReadAllText(levelFile);
        var level = LevelFile.Parse(Path.GetFileName(levelFile), text);
        var t = TargetsFor(demoTime, level.timer?.seconds);
        var entry = string.Create(CultureInfo.InvariantCulture, $"\"medals\": {{\"gold\": {t.gold}, \"silver\": {t.silver}, \"bronze\": {t.bronze}}}");
        if (!MedalsEntry.IsMatch(text)) { log.Error($"{levelFile} has no \"medals\" entry to set; its medal times stay unset"); return false; }
        AtomicFile.Write(levelFile, Encoding.UTF8.GetBytes(MedalsEntry.Replace(text, entry, 1)));
        return true;
    }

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

    /// <summary>
    /// Records every career level's demo into <paramref name="folder"/> and sets the medal times of its file in
    /// <paramref name="levels"/> from it; says how many levels were done.
    /// </summary>
    public static int RecordAll(string folder, string levels, Log log)
    {
        int written = 0;
        for (int level = 1; level <= SceneCatalog.LevelCount; level++)
        {
            if (Record(level, log) is not { } run) continue;
            var path = Path.Combine(folder, GhostStore.FileName(level));
            if (!GhostFile.Write(path, run, log) || !WriteTargets(LevelLibrary.FileFor(SceneCatalog.LevelScene(level), levels), run.Time, log)) continue;
            log.Info($"Demo ghost of level {level}: {RunTime.Format(run.Time)}, {run.Samples.Length} samples, to {path}");
            written++;
        }
        return written;
    }
}
