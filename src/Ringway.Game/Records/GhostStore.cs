using System.Globalization;
using Ringway.Engine;

namespace Ringway.Game.Records;

/// <summary>Where a ghost came from: the player's own best, or the autopilot's demo run shipped with the game.</summary>
public enum GhostSource { Player, Demo }

/// <summary>
/// The ghosts of one engine's session: the player's best run per level in the data folder's "ghosts" folder,
/// else the demo run shipped in Content/Ghosts. Each level's ghost is read once and kept, so a restart has it
/// ready at once; saving a new best replaces it. The recording buffer lives here too, so runs reuse it.
/// </summary>
public sealed class GhostStore
{
    public const string Folder = "ghosts";
    /// <summary>Int preference: 1 shows ghosts (the default), 0 hides them.</summary>
    public const string SettingKey = "Ghosts";

    readonly GameEngine _engine;
    readonly Dictionary<int, (GhostRun? Run, GhostSource Source)> _loaded = new();

    GhostStore(GameEngine engine) => _engine = engine;

    public static GhostStore Of(GameEngine engine)
    {
        var store = engine.Services.Get<GhostStore>();
        if (store == null) engine.Services.Register(store = new GhostStore(engine));
        return store;
    }

    public static string DemoFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Ghosts");

    public static string FileName(int level) => "level" + level.ToString("00", CultureInfo.InvariantCulture) + ".ghost";

    public string PlayerFile(int level) => Path.Combine(_engine.DataFolder, Folder, FileName(level));

    public static bool Enabled(Preferences prefs) => prefs.GetInt(SettingKey, 1) == 1;

    /// <summary>The samples of the run being driven; cleared at each start.</summary>
    internal List<GhostSample> Recording { get; } = new(4096);

    /// <summary>The ghost to race on a level: the player's best, else the demo, else none.</summary>
    public (GhostRun? Run, GhostSource Source) For(int level)
    {
        if (_loaded.TryGetValue(level, out var known)) return known;
        var own = GhostFile.Read(PlayerFile(level), _engine.Log);
        var found = own != null ? (own, GhostSource.Player) : (GhostFile.Read(Path.Combine(DemoFolder, FileName(level)), _engine.Log), GhostSource.Demo);
        _loaded[level] = found;
        return found;
    }

    /// <summary>Keeps a new best's ghost: written to the data folder and raced from the next run on.</summary>
    public void Save(int level, GhostRun run)
    {
        _loaded[level] = (run, GhostSource.Player);
        if (GhostFile.Write(PlayerFile(level), run, _engine.Log)) _engine.Log.Info($"Saved the ghost of level {level} ({RunTime.Format(run.Time)})");
    }
}
