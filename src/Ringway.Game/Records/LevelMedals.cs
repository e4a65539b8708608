using Ringway.Engine;
using Ringway.Game.Scenes;
using Ringway.Game.Track;

namespace Ringway.Game.Records;

/// <summary>
/// Each career level's medal as the player's best time earns it against the level file's targets. The targets are
/// read once per session; a level file that cannot be read has no targets (its own scene says why when it loads).
/// </summary>
public sealed class LevelMedals
{
    readonly Dictionary<int, MedalTimes?> _targets = new();

    public static LevelMedals Of(GameEngine engine)
    {
        var known = engine.Services.Get<LevelMedals>();
        if (known == null) engine.Services.Register(known = new LevelMedals());
        return known;
    }

    public MedalTimes? Targets(GameEngine engine, int level)
    {
        if (_targets.TryGetValue(level, out var known)) return known;
        MedalTimes? targets = null;
        try { targets = LevelLibrary.Load(engine, SceneCatalog.LevelScene(level)).medals; }
        catch (LevelFileException) { /* the level's own scene logs its problem when it is played */ }
        return _targets[level] = targets;
    }

    public static Medal For(GameEngine engine, int level) => Medals.For(BestTimes.Get(engine.Prefs, level), Of(engine).Targets(engine, level));
}
