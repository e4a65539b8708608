using System.Numerics;
using Ringway.Engine;
using Ringway.Game.Content;
using Ringway.Game.Track;
using Ringway.Services.Ads;

namespace Ringway.Reliability.Tests;

/// <summary>
/// What must hold at every moment of a long play, checked as it runs: no transform holds a number that is not
/// finite, the time scale is 1 unless the pause panel, a timed level's welcome or a full-screen ad is up, and
/// nothing earned goes down: "LevelComplete" never, "Coins" only by the price of a car that became the player's
/// in the same frame.
/// Each broken promise is kept with the time it was first seen; the test reports them all at the end.
/// </summary>
sealed class Soundness
{
    readonly HeadlessHost _host;
    readonly List<string> _findings = new();
    readonly HashSet<string> _seen = new();
    readonly bool[] _owned = new bool[CarCatalog.Cars.Count];
    int _coins, _level;

    public Soundness(HeadlessHost host)
    {
        _host = host;
        (_coins, _level) = (Prefs.GetInt("Coins"), Prefs.GetInt("LevelComplete", 1));
        for (int i = 0; i < _owned.Length; i++) _owned[i] = Owned(i);
    }

    public IReadOnlyList<string> Findings => _findings;

    // The ad service holds the game still while a full-screen ad covers it, and gives the time scale back after.
    bool AdOnScreen => _host.Engine.Services.Get<IAdMediation>()?.Showing != null;

    /// <summary>The panels a scene stands still behind: the pause panel, and a timed level's welcome before its start.</summary>
    static readonly string[] FrozenPanels = ["Pause Panel", "Welcome PopUp"];

    Preferences Prefs => _host.Prefs;

    bool Owned(int car) => CarCatalog.Cars[car].IsFree || Prefs.GetInt("Car" + car) == 1;

    void Note(string what)
    {
        // One line per kind of fault, with the first time it was seen: a fault seen every frame is still one fault.
        if (_seen.Add(what)) _findings.Add($"at {_host.Engine.Time.RealNow:0.0} s in {_host.Scene}: {what}");
    }

    /// <summary>The checks cheap enough for every frame: the time scale and the progress.</summary>
    public void CheckFrame()
    {
        float scale = _host.Engine.Time.TimeScale;
        // While the application is away (in the background, the window out of focus) the game stands still too.
        if (scale != 1f && !(scale == 0f && (FrozenPanels.Any(p => _host.Find(p) != null) || AdOnScreen || _host.Engine.IsPaused)))
            Note($"time scale {scale} with neither the pause panel, a timed level's welcome, a full-screen ad shown nor the game away");

        int level = Prefs.GetInt("LevelComplete", 1);
        if (level < _level) Note($"\"LevelComplete\" fell from {_level} to {level}");
        _level = Math.Max(_level, level);

        int paid = 0;
        for (int i = 0; i < _owned.Length; i++)
        {
            bool owned = Owned(i);
            if (_owned[i] && !owned) Note($"car {i} was owned and is no longer");
            if (owned && !_owned[i]) paid += CarCatalog.Cars[i].Price;
            _owned[i] |= owned;
        }
        int coins = Prefs.GetInt("Coins");
        if (coins < _coins - paid) Note($"\"Coins\" fell from {_coins} to {coins} with {paid} spent on cars");
        _coins = coins;
    }

    /// <summary>Walks every object, of the scene and of those kept across scenes, for positions, rotations and scales that are not finite.</summary>
    public void CheckTransforms()
    {
        if (_host.Scene is { } scene) CheckAll(scene.Objects);
        CheckAll(_host.Engine.Survivors);
    }

    void CheckAll(IReadOnlyList<SceneObject> objects)
    {
        foreach (var obj in objects)
        {
            if (obj.IsDestroyed) continue;
            var t = obj.Transform;
            if (!Finite(t.LocalPosition) || !Finite(t.LocalScale) || !Finite(t.LocalRotation) || !Finite(t.Position))
                Note($"'{obj.Name}' has a transform that is not finite: position {t.LocalPosition}, rotation {t.LocalRotation}, scale {t.LocalScale}");
        }
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// Error lines the game did not mean: all of them but the one a scene logs when its level file is really not
    /// there (the game then goes back to the menu).
    /// </summary>
    public static IEnumerable<string> UnmeantErrors(Log log) => log.Errors.Where(e => !MissingLevelFile(e)).Distinct();

    static bool MissingLevelFile(string error)
    {
        foreach (int index in DrivingScenes)
        {
            var file = LevelLibrary.FileFor(index);
            if (error.StartsWith($"Scene {index} '", StringComparison.Ordinal) &&
                error.EndsWith($"could not be built: Level file {Path.GetFileName(file)}: the file is missing", StringComparison.Ordinal))
                return !File.Exists(file);
        }
        return false;
    }

    static readonly int[] DrivingScenes = [1, 4, .. Enumerable.Range(LevelLibrary.FirstCareerScene, LevelLibrary.CareerLevels)];
}
