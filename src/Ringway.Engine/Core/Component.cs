using System.Diagnostics.CodeAnalysis;

namespace Ringway.Engine;

/// <summary>
/// Anything attached to a scene object: the game's behaviours and the engine's own parts
/// (renderers, colliders, bodies, widgets). Every component has the full set of timed hooks.
/// </summary>
public abstract class Component
{
    internal ComponentState State;
    internal int HookMask;
    bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;
    public Transform Transform => Owner.Transform;
    public string Name => Owner.Name;

    /// <summary>The engine running the scene this component is in; null for a template.</summary>
    public GameEngine? EngineOrNull => Owner.Scene?.Engine;

    /// <summary>The engine running this component. Valid from creation on; a template has none.</summary>
    public GameEngine Engine => Owner.Scene?.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{Owner.Name}' is not in a running scene");

    // A bit test rather than HasFlag, which boxes in unoptimised code: this is read on every liveness check.
    public bool IsDestroyed => (State & ComponentState.Destroyed) != 0;

    /// <summary>A disabled component keeps its place but gets no enable, start or per-frame hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.Scene?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object active in its hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Owner != null && Owner.ActiveInHierarchy;

    // The engine-timed moments. Overrides are found once per type so the frame loop only visits
    // components that have something to do.
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerLeave(Physics.Collider other) { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Called on the copy after a template copy, with the map from source to copied objects.</summary>
    protected internal virtual void OnCopied(Component source) { }

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    public override string ToString() => $"{GetType().Name} on '{Owner?.Name}'";
}

[Flags]
internal enum ComponentState
{
    None = 0,
    Created = 1,
    EnabledCalled = 2,
    Started = 4,
    Destroyed = 8,
    /// <summary>Waiting in its scene's start list: the flag saves searching the list before each addition.</summary>
    StartQueued = 16,
}

/// <summary>One test for whether an object or component still exists; destroyed ones stay as C# references.</summary>
public static class Liveness
{
    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component != null && !component.IsDestroyed && component.Owner != null && !component.Owner.IsDestroyed;
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj != null && !obj.IsDestroyed;
}
