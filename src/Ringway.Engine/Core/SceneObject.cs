namespace Ringway.Engine;

/// <summary>
/// A named object in a scene, or in a template when it belongs to no scene. It has a transform,
/// a tag, an active flag, children (through its transform) and components.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> ComponentList = new();
    bool _activeSelf = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>The object's main tag.</summary>
    public string Tag { get; set; } = "";

    /// <summary>
    /// Tags the object carries besides <see cref="Tag"/>, for an object that plays two roles: the player's car is
    /// found as "Car" and is also the "Player" whose hierarchy root gates open for.
    /// </summary>
    public IReadOnlyList<string> ExtraTags => (IReadOnlyList<string>?)_extraTags ?? [];

    List<string>? _extraTags;

    public void AddTag(string tag)
    {
        _extraTags ??= new List<string>(1);
        if (tag != Tag && !_extraTags.Contains(tag)) _extraTags.Add(tag);
    }
    public Transform Transform { get; }

    /// <summary>The scene this object is in; null while it is part of a template.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending;

    /// <summary>Marked to survive scene loads (only a root object can be).</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    public IReadOnlyList<Component> Components => ComponentList;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.Owner._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (Scene != null && wasActive != ActiveInHierarchy) Scene.OnActiveChanged(this, !wasActive);
    }

    /// <summary>Whether the object carries <paramref name="tag"/>, as its main tag or an extra one.</summary>
    public bool CompareTag(string tag) => Tag == tag || (_extraTags != null && _extraTags.Contains(tag));

    /// <summary>Adds a component; <paramref name="configure"/> runs before its creation hook when the object is live.</summary>
    public T Add<T>(Action<T>? configure = null) where T : Component, new()
    {
        var c = new T();
        Attach(c, configure == null ? null : x => configure((T)x));
        return c;
    }

    internal void Attach(Component c, Action<Component>? configure = null)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        c.Owner = this;
        c.HookMask = HookTable.For(c.GetType());
        ComponentList.Add(c);
        configure?.Invoke(c);
        Scene?.OnComponentAdded(c);
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component != null;
    }

    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        GetAll(list);
        return list;
    }

    /// <summary>Depth-first, this object first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene != null) return null;
        var own = Get<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            if (!includeInactive && !child.Owner._activeSelf) continue;
            var found = child.Owner.GetInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetAll(list);
        foreach (var child in Transform.ChildList) child.Owner.CollectInChildren(list, includeInactive);
    }

    public T? GetInParents<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Calls the operation named <paramref name="operation"/> on every behaviour of this object that has one;
    /// logs an error when none has it.
    /// </summary>
    public void SendMessage(string operation, object? argument = null)
    {
        var engine = Scene?.Engine;
        var received = Messages.Deliver(this, operation, argument, engine?.Log);
        if (!received) engine?.Log.Error($"SendMessage {operation} has no receiver on '{Name}'");
    }

    /// <summary>Destroys the object at the end of this frame (at once when it is not in a running scene).</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj.Scene == null) { obj.MarkDestroyedTree(); return; }
        obj.Scene.Engine.QueueDestroy(obj);
    }

    /// <summary>
    /// Destroys one component at once rather than at the end of the frame: its hooks run now and it is gone from
    /// its object when this returns (a body removed so leaves its colliders static or to the next body up).
    /// </summary>
    public static void DestroyImmediate(Component? component)
    {
        if (component == null || component.IsDestroyed || component.Owner == null) return;
        var scene = component.Owner.Scene;
        if (scene != null) { scene.DestroyComponent(component); return; }
        component.State |= ComponentState.Destroyed;
        component.Owner.ComponentList.Remove(component);
    }

    internal void MarkDestroyedTree()
    {
        IsDestroyed = true;
        foreach (var c in ComponentList) c.State |= ComponentState.Destroyed;
        foreach (var child in Transform.ChildList) child.Owner.MarkDestroyedTree();
    }

    public override string ToString() => $"SceneObject '{Name}'";
}
