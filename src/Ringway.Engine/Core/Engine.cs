using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Ringway.Engine;

/// <summary>
/// The running game: scenes, time, input, the preference store, resources, the log, web requests and links.
/// A host calls <see cref="Update"/>, draws, then calls <see cref="EndFrame"/>; <see cref="RunFrame"/> does all three.
/// </summary>
public sealed class GameEngine : IDisposable
{
    readonly List<SceneObject> _destroyQueue = new();
    readonly ConcurrentQueue<Action> _posted = new();
    readonly Scene _survivors;
    float _physicsAccumulator;

    public GameEngine(EngineOptions options)
    {
        DataFolder = options.DataFolder;
        Directory.CreateDirectory(DataFolder);
        Log = new Log(Path.Combine(DataFolder, "ringway.log"), options.Console, options.ErrorConsole) { Verbose = options.Verbose };
        Prefs = new Preferences(DataFolder, Log);
        Platform = options.Platform;
        Version = options.Version ?? BuildVersion;
        Links = new Links(options.LinkOpener ?? new SystemLinkOpener(Log), Log, Post);
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(this);
        _survivors = new Scene(this, -1, "Survivors") { IsLive = true };
        Graphics = new Rendering.Graphics(this);
        Ui = new Ui.UiSystem(this);
        AudioListener = new Audio.AudioListener(this);
    }

    public string DataFolder { get; }
    public Log Log { get; }
    public Preferences Prefs { get; }
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public RawInput RawInput { get; } = new();
    public SceneManager Scenes { get; }
    public Resources Resources { get; } = new();
    public WebClient Web { get; } = new();
    public Links Links { get; }
    public RoutineRunner Routines { get; }
    public Scheduler Scheduler { get; }
    public RuntimePlatform Platform { get; }
    public ServiceRegistry Services { get; } = new();

    /// <summary>The frame rate the game asks the host for; 0 leaves the host's own choice.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>What is drawn: renderers, cameras, lights, and the host's graphics device.</summary>
    public Rendering.Graphics Graphics { get; }

    /// <summary>Widgets: canvases, hit-testing of pointers, the draw list.</summary>
    public Ui.UiSystem Ui { get; }

    /// <summary>The global listener volume and the sounds playing.</summary>
    public Audio.AudioListener AudioListener { get; }

    /// <summary>The application's version text.</summary>
    public string Version { get; }

    /// <summary>The version the build was given, without the source revision the build appends to it.</summary>
    public static string BuildVersion { get; } =
        typeof(GameEngine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "1.0";

    public bool QuitRequested { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Raised when the application pauses (true) or resumes (false), before the components' pause hooks.</summary>
    public event Action<bool>? ApplicationPaused;

    /// <summary>Raised after a scene's builder failed; the host decides what the player sees next.</summary>
    public event Action<int, Exception>? SceneBuildFailed;

    /// <summary>Raised right after the input snapshot, for engine systems such as widget hit-testing.</summary>
    public event Action? InputTaken;

    /// <summary>Raised after the late-frame hooks, before drawing, for engine systems that settle per frame.</summary>
    public event Action? FrameSettled;

    public Scene? ActiveScene => Scenes.Active;

    /// <summary>The objects kept across scene loads, whatever scene is active.</summary>
    public IReadOnlyList<SceneObject> Survivors => _survivors.Objects;

    public void Quit() => QuitRequested = true;

    /// <summary>Frame steps 1 to 6: scene change, starts, physics steps, input, per-frame hooks, late hooks.</summary>
    public void Update(float realDelta)
    {
        Time.Advance(realDelta);
        Scenes.ApplyPending();
        var scene = LiveScene;

        scene?.RunStarts();
        _survivors.RunStarts();

        if (Time.TimeScale > 0)
        {
            _physicsAccumulator += Time.FrameDelta;
            int steps = 0;
            while (_physicsAccumulator >= Time.FixedStep - 1e-6f && steps < 32)
            {
                _physicsAccumulator -= Time.FixedStep;
                steps++;
                Time.InPhysicsStep = true;
                RunHook(_survivors.PhysicsList, static c => c.OnPhysicsStep(), "physics step");
                if (scene != null)
                {
                    RunHook(scene.PhysicsList, static c => c.OnPhysicsStep(), "physics step");
                    scene.Physics.Step(Time.FixedStep);
                }
                Time.InPhysicsStep = false;
            }
            if (steps == 32) _physicsAccumulator = 0; // a stall: drop the backlog rather than spiral
        }

        Input.Snapshot(RawInput);
        InputTaken?.Invoke();

        RunHook(_survivors.FrameList, static c => c.OnFrame(), "frame");
        if (scene != null) RunHook(scene.FrameList, static c => c.OnFrame(), "frame");
        Routines.RunFramePhase(Time.FrameDelta);
        Scheduler.RunDue();
        RunPosted();

        RunHook(_survivors.LateList, static c => c.OnLateFrame(), "late frame");
        if (scene != null) RunHook(scene.LateList, static c => c.OnLateFrame(), "late frame");
        FlushDestroyed();
        FrameSettled?.Invoke();
    }

    /// <summary>Frame step 8, after drawing: end-of-frame waits, destruction, saving changed preferences.</summary>
    public void EndFrame()
    {
        Routines.RunEndOfFramePhase();
        FlushDestroyed();
        LiveScene?.Compact();
        _survivors.Compact();
        Prefs.SaveIfDirty();
    }

    public void RunFrame(float realDelta, Action? draw = null)
    {
        Update(realDelta);
        draw?.Invoke();
        EndFrame();
    }

    Scene? LiveScene => Scenes.Active is { IsUnloaded: false } s ? s : null;

    void RunHook(List<Component> list, Action<Component> hook, string what)
    {
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (Scene.Runs(c)) Invoke(c, hook, what);
        }
    }

    internal void Invoke(Component c, Action<Component> hook, string what)
    {
        try { hook(c); }
        catch (Exception e) { Log.Error($"The {what} hook of {c} failed: {e}"); }
    }

    /// <summary>A hook with an argument (trigger hooks get the other collider); a static lambda keeps it allocation-free.</summary>
    internal void Invoke<T>(Component c, Action<Component, T> hook, T arg, string what)
    {
        try { hook(c, arg); }
        catch (Exception e) { Log.Error($"The {what} hook of {c} failed: {e}"); }
    }

    /// <summary>Delivers the application pause or resume to every component that listens.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        try { ApplicationPaused?.Invoke(paused); }
        catch (Exception e) { Log.Error($"An application pause handler failed: {e}"); }
        RunHookWithArg(_survivors.PauseList, paused);
        if (LiveScene is { } scene) RunHookWithArg(scene.PauseList, paused);
        if (paused) Prefs.SaveIfDirty();
    }

    void RunHookWithArg(List<Component> list, bool paused)
    {
        foreach (var c in list.ToArray())
            if (Scene.Runs(c))
            {
                try { c.OnApplicationPause(paused); }
                catch (Exception e) { Log.Error($"The pause hook of {c} failed: {e}"); }
            }
    }

    /// <summary>
    /// Queues a call from any thread to run on the game thread in the next frame, after the scheduled calls:
    /// how outside services deliver callbacks that touch game state.
    /// </summary>
    public void Post(Action call) => _posted.Enqueue(call);

    void RunPosted()
    {
        // Only what was queued before this point runs now; calls posted by these wait for the next frame.
        for (int n = _posted.Count; n > 0 && _posted.TryDequeue(out var call); n--)
        {
            try { call(); }
            catch (Exception e) { Log.Error($"A posted call failed: {e}"); }
        }
    }

    internal void QueueDestroy(SceneObject obj)
    {
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        _destroyQueue.Add(obj);
    }

    void FlushDestroyed()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            if (!obj.IsDestroyed && obj.Scene is { } s) s.DestroyTree(obj);
        }
        _destroyQueue.Clear();
    }

    /// <summary>Copies a template into the active scene (or under <paramref name="parent"/>), running its creation hooks.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var copy = TemplateCopy.Copy(template);
        if (parent != null) copy.Transform.SetParent(parent, keepWorld: false);
        if (copy.Scene == null) (LiveScene ?? throw new InvalidOperationException("No scene is running")).Add(copy);
        return copy;
    }

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var copy = TemplateCopy.Copy(template);
        copy.Transform.SetPositionAndRotation(position, rotation);
        (LiveScene ?? throw new InvalidOperationException("No scene is running")).Add(copy);
        return copy;
    }

    /// <summary>Moves an object's whole tree out of the scene so it survives scene loads.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj.Transform.Root.Owner;
        if (root.SurvivesSceneLoads || root.Scene == null) return;
        root.Scene.RemoveTree(root);
        root.SurvivesSceneLoads = true;
        _survivors.AddTree(root, runHooks: false);
    }

    /// <summary>Every object kept across scene loads, active or not.</summary>
    public IReadOnlyList<SceneObject> KeptObjects => _survivors.Objects;

    // The finders walk the live scene, then the survivors, with plain loops: game code calls them every frame,
    // and an iterator or an interface enumerator would allocate on each call.

    /// <summary>The first active object of that name, or null.</summary>
    public SceneObject? Find(string name) => FirstActive(LiveScene, name, byTag: false) ?? FirstActive(_survivors, name, byTag: false);

    /// <summary>The first active object with that tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => FirstActive(LiveScene, tag, byTag: true) ?? FirstActive(_survivors, tag, byTag: true);

    static SceneObject? FirstActive(Scene? scene, string text, bool byTag)
    {
        if (scene == null) return null;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if ((byTag ? o.CompareTag(text) : o.Name == text) && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        AddAllWithTag(LiveScene, tag, list);
        AddAllWithTag(_survivors, tag, list);
        return list;
    }

    static void AddAllWithTag(Scene? scene, string tag, List<SceneObject> into)
    {
        if (scene == null) return;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].CompareTag(tag) && objects[i].ActiveInHierarchy) into.Add(objects[i]);
    }

    /// <summary>The first component of that type on an active object, or null.</summary>
    public T? FindFirst<T>() where T : class => FirstOfType<T>(LiveScene) ?? FirstOfType<T>(_survivors);

    static T? FirstOfType<T>(Scene? scene) where T : class
    {
        if (scene == null) return null;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].ActiveInHierarchy && objects[i].Get<T>() is { } c && (c is not Component comp || comp.Enabled)) return c;
        return null;
    }

    internal void OnSceneBuildFailed(int buildIndex, Exception e) => SceneBuildFailed?.Invoke(buildIndex, e);

    /// <summary>
    /// A new scene starts its physics at step phase zero, so a restart steps on the same frames as the first run
    /// did and drives the same way; a leftover fraction of a step would shift every step after it.
    /// </summary>
    internal void ResetPhysicsPhase() => _physicsAccumulator = 0;

    /// <summary>Saves the preferences and closes the log; the last thing a host does.</summary>
    public void Dispose()
    {
        // Quitting ends every object as a scene change would, so their destroy hooks let go of shared state.
        Scenes.Active?.Unload();
        _survivors.Unload();
        Prefs.Flush();
        Log.Dispose();
    }
}
