
namespace Ringway.Engine;

/// <summary>A scene's builder: it creates the scene's objects and sets their values.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>A background scene load: progress holds at 0.9 until the scene activates, then it is done.</summary>
public sealed class SceneLoad : IAwaitable
{
    internal SceneLoad(int buildIndex) => BuildIndex = buildIndex;
    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal int FramesWaited;
}

/// <summary>Scenes registered by build index and name; loads happen at the start of the next frame.</summary>
public sealed class SceneManager
{
    readonly GameEngine _engine;
    readonly Dictionary<int, (string Name, SceneBuilder Build)> _scenes = new();
    int? _pendingDirect;
    SceneLoad? _pendingBackground;

    internal SceneManager(GameEngine engine) => _engine = engine;

    public void Register(int buildIndex, string name, SceneBuilder build) => _scenes[buildIndex] = (name, build);

    public bool IsRegistered(int buildIndex) => _scenes.ContainsKey(buildIndex);
    public IEnumerable<int> BuildIndices => _scenes.Keys.Order();

    public Scene? Active { get; private set; }
    public int ActiveBuildIndex => Active?.BuildIndex ?? -1;

    public int IndexOf(string name)
    {
        foreach (var (index, s) in _scenes) if (s.Name == name) return index;
        return -1;
    }

    /// <summary>Replaces the current scene at the start of the next frame.</summary>
    public void Load(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex)) { _engine.Log.Error($"Scene with build index {buildIndex} is not registered"); return; }
        _pendingDirect = buildIndex;
    }

    public void Load(string name)
    {
        var index = IndexOf(name);
        if (index < 0) { _engine.Log.Error($"Scene '{name}' is not registered"); return; }
        Load(index);
    }

    /// <summary>Loads in the background; the new scene replaces the current one once the load is ready.</summary>
    public SceneLoad LoadInBackground(int buildIndex)
    {
        var op = new SceneLoad(buildIndex);
        if (!_scenes.ContainsKey(buildIndex))
        {
            _engine.Log.Error($"Scene with build index {buildIndex} is not registered");
            return op; // never completes, like a load that cannot be found
        }
        _pendingBackground = op;
        return op;
    }

    /// <summary>Frame step 1: a direct load wins; a background load readies over one frame, then activates.</summary>
    internal void ApplyPending()
    {
        if (_pendingDirect is int direct)
        {
            _pendingDirect = null;
            Activate(direct);
            return;
        }
        if (_pendingBackground is { } op)
        {
            if (op.FramesWaited++ == 0) { op.Progress = 0.9f; return; }
            _pendingBackground = null;
            Activate(op.BuildIndex);
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    void Activate(int buildIndex)
    {
        var (name, build) = _scenes[buildIndex];
        Active?.Unload();
        _engine.ResetPhysicsPhase();
        _engine.Time.StartScene();
        var scene = new Scene(_engine, buildIndex, name);
        Active = scene;
        try { build(scene); }
        catch (Exception e)
        {
            _engine.Log.Error($"Scene {buildIndex} '{name}' could not be built: {e.Message}");
            scene.Unload();
            _engine.OnSceneBuildFailed(buildIndex, e);
            return;
        }
        scene.IsLive = true;
        foreach (var root in scene.Roots.ToArray()) scene.Activate(root);
        _engine.Log.Info($"Loaded scene {buildIndex} '{name}'");
    }
}
