using Ringway.Engine.Physics;

namespace Ringway.Engine;

/// <summary>
/// The objects of one loaded scene, their components sorted by the hooks they use, and the scene's physics world.
/// Hooks run through here so that a fault in one component is logged and the rest go on.
/// </summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();
    readonly List<SceneObject> _objects = new();
    internal readonly List<Component> FrameList = new();
    internal readonly List<Component> PhysicsList = new();
    internal readonly List<Component> LateList = new();
    internal readonly List<Component> PauseList = new();
    internal readonly List<Component> PendingStart = new();
    readonly List<Component> _startBatch = new();
    bool _needsCompaction;
    bool _unloading;

    internal Scene(GameEngine engine, int buildIndex, string name)
    {
        Engine = engine;
        BuildIndex = buildIndex;
        Name = name;
        Physics = new PhysicsWorld(this);
    }

    public GameEngine Engine { get; }
    public int BuildIndex { get; }
    public string Name { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>The sky and fog this scene is drawn with; its builder sets the theme.</summary>
    public Rendering.Atmosphere Atmosphere { get; set; } = new();

    /// <summary>False while the scene's builder runs: hooks wait until the whole scene exists.</summary>
    public bool IsLive { get; internal set; }
    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Creates an empty object in this scene, under <paramref name="parent"/> when given.</summary>
    public SceneObject Create(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent, keepWorld: false);
        if (obj.Scene != this) Add(obj);
        return obj;
    }

    /// <summary>Puts a detached object tree into this scene as a root.</summary>
    public void Add(SceneObject root)
    {
        if (root.Scene == this) return;
        if (root.Transform.Parent != null) throw new InvalidOperationException($"'{root.Name}' has a parent; add its root instead");
        if (root.Scene != null) throw new InvalidOperationException($"'{root.Name}' is already in scene '{root.Scene.Name}'");
        AddTree(root);
    }

    internal void AddTree(SceneObject obj, bool runHooks = true)
    {
        if (obj.Transform.Parent == null) _roots.Add(obj);
        Register(obj);
        if (runHooks && IsLive && obj.ActiveInHierarchy) Activate(obj);
    }

    void Register(SceneObject obj)
    {
        obj.Scene = this;
        _objects.Add(obj);
        foreach (var c in obj.ComponentList)
        {
            Sort(c);
            // A tree moved here (kept across scenes) between its enable and its first frame still gets its start.
            if (c.State.HasFlag(ComponentState.EnabledCalled) && !c.State.HasFlag(ComponentState.Started)) AddPendingStart(c);
        }
        foreach (var child in obj.Transform.ChildList) Register(child.Owner);
    }

    void AddPendingStart(Component c)
    {
        if (c.State.HasFlag(ComponentState.StartQueued)) return;
        c.State |= ComponentState.StartQueued;
        PendingStart.Add(c);
    }

    void Sort(Component c)
    {
        var mask = (Hook)c.HookMask;
        if (mask.HasFlag(Hook.Frame)) FrameList.Add(c);
        if (mask.HasFlag(Hook.PhysicsStep)) PhysicsList.Add(c);
        if (mask.HasFlag(Hook.LateFrame)) LateList.Add(c);
        if (mask.HasFlag(Hook.Pause)) PauseList.Add(c);
    }

    /// <summary>Takes a tree out of this scene without hooks (it is moving elsewhere).</summary>
    internal void RemoveTree(SceneObject obj)
    {
        _roots.Remove(obj);
        Unregister(obj);
        _needsCompaction = true;
    }

    void Unregister(SceneObject obj)
    {
        _objects.Remove(obj);
        obj.Scene = null;
        foreach (var c in obj.ComponentList)
        {
            FrameList.Remove(c); PhysicsList.Remove(c); LateList.Remove(c); PauseList.Remove(c);
            if (c.State.HasFlag(ComponentState.StartQueued)) PendingStart.Remove(c);
            c.State &= ~ComponentState.StartQueued;
        }
        foreach (var child in obj.Transform.ChildList) Unregister(child.Owner);
    }

    internal void OnReparented(SceneObject obj)
    {
        if (obj.Transform.Parent == null) { if (!_roots.Contains(obj)) _roots.Add(obj); }
        else _roots.Remove(obj);
    }

    internal void OnComponentAdded(Component c)
    {
        Sort(c);
        if (IsLive && c.Owner.ActiveInHierarchy) ActivateComponent(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!IsLive || c.IsDestroyed || !c.Owner.ActiveInHierarchy) return;
        if (c.Enabled) ActivateComponent(c);
        else DeactivateComponent(c);
    }

    internal void OnActiveChanged(SceneObject obj, bool nowActive)
    {
        if (!IsLive) return;
        if (nowActive) Activate(obj);
        else Deactivate(obj);
    }

    /// <summary>Creation and enable hooks, object by object, depth-first, for the active part of a tree.</summary>
    internal void Activate(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (!obj.ActiveInHierarchy) return; // a hook deactivated it
            ActivateComponent(components[i]);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Activate(children[i].Owner);
    }

    void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.State.HasFlag(ComponentState.Created))
        {
            c.State |= ComponentState.Created;
            Engine.Invoke(c, static x => x.OnCreate(), "creation");
        }
        if (c.Enabled && !c.State.HasFlag(ComponentState.EnabledCalled) && !c.IsDestroyed && c.Owner.ActiveInHierarchy)
        {
            c.State |= ComponentState.EnabledCalled;
            Engine.Invoke(c, static x => x.OnEnabled(), "enable");
            // The hooks may have moved the object to another scene (kept across loads): its start waits there.
            if (!c.State.HasFlag(ComponentState.Started)) (c.Owner.Scene ?? this).AddPendingStart(c);
        }
    }

    internal void Deactivate(SceneObject obj)
    {
        foreach (var c in obj.ComponentList) DeactivateComponent(c);
        Engine.Routines.StopAllOn(obj);
        foreach (var child in obj.Transform.ChildList)
            if (child.Owner.ActiveSelf) Deactivate(child.Owner);
    }

    void DeactivateComponent(Component c)
    {
        if (!c.State.HasFlag(ComponentState.EnabledCalled)) return;
        c.State &= ~ComponentState.EnabledCalled;
        Engine.Invoke(c, static x => x.OnDisabled(), "disable");
    }

    /// <summary>Runs the start hook of every component that has been enabled and not yet started.</summary>
    internal void RunStarts()
    {
        if (PendingStart.Count == 0) return;
        // Start hooks may enable, move or destroy objects and so change the pending list: work on this frame's
        // batch apart from it. Components enabled during these starts wait for the next frame.
        _startBatch.AddRange(PendingStart);
        PendingStart.Clear();
        foreach (var queued in _startBatch) queued.State &= ~ComponentState.StartQueued;
        for (int i = 0; i < _startBatch.Count; i++)
        {
            var c = _startBatch[i];
            if (c.IsDestroyed || c.State.HasFlag(ComponentState.Started) || !c.State.HasFlag(ComponentState.EnabledCalled)) continue;
            c.State |= ComponentState.Started;
            Engine.Invoke(c, static x => x.OnStart(), "start");
        }
        _startBatch.Clear();
    }

    internal static bool Runs(Component c) =>
        (c.State & (ComponentState.EnabledCalled | ComponentState.Started | ComponentState.Destroyed)) == (ComponentState.EnabledCalled | ComponentState.Started);

    /// <summary>Destroys one component now: its disable and destroy hooks run and it leaves its object.</summary>
    internal void DestroyComponent(Component c)
    {
        RunLastHooks(c);
        Engine.Routines.StopAllOf(c);
        Engine.Scheduler.Cancel(c, null);
        c.Owner.ComponentList.Remove(c);
        _needsCompaction = true;
    }

    /// <summary>Marks a component destroyed after its disable hook, and runs its destroy hook if it was ever created.</summary>
    void RunLastHooks(Component c)
    {
        DeactivateComponent(c);
        var created = c.State.HasFlag(ComponentState.Created);
        c.State |= ComponentState.Destroyed;
        if (created) Engine.Invoke(c, static x => x.OnDestroyed(), "destroy");
    }

    /// <summary>Destroys a tree now: disable and destroy hooks, then it leaves the scene.</summary>
    internal void DestroyTree(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--) DestroyTree(obj.Transform.GetChild(i).Owner);
        foreach (var c in obj.ComponentList) RunLastHooks(c);
        Engine.Routines.StopAllOn(obj);
        Engine.Scheduler.CancelAllOn(obj);
        obj.IsDestroyed = true;
        bool root = obj.Transform.Parent == null;
        obj.Transform.DetachFromParentSilently();
        // Unloading empties the lists once at the end: taking each object out of them in turn costs the square of their length.
        if (_unloading) return;
        if (root) _roots.Remove(obj);
        _objects.Remove(obj);
        _needsCompaction = true;
    }

    internal void Unload()
    {
        if (IsUnloaded) return;
        // The world goes first: bodies and colliders leaving with their objects then have nothing to re-home.
        Physics.Dispose();
        // Disable and destroy hooks still run for the old scene's objects.
        _unloading = true;
        foreach (var r in _roots.ToArray()) DestroyTree(r);
        _roots.Clear();
        _objects.Clear();
        IsLive = false;
        IsUnloaded = true;
    }

    internal void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        FrameList.RemoveAll(static c => c.IsDestroyed);
        PhysicsList.RemoveAll(static c => c.IsDestroyed);
        LateList.RemoveAll(static c => c.IsDestroyed);
        PauseList.RemoveAll(static c => c.IsDestroyed);
        PendingStart.RemoveAll(static c => c.IsDestroyed);
    }

    public override string ToString() => $"Scene {BuildIndex} '{Name}'";
}
