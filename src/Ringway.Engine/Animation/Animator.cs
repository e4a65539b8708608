using System.Numerics;
using Ringway.Engine.Ui;

namespace Ringway.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: it starts in the default state, follows transitions
/// as integer parameters change, and can be told to play a state by name. Page turns, pop-ups and button pulses
/// are states that move, scale or fade objects below it. UI animators usually run on real time
/// (<see cref="UnscaledTime"/>) so they still move while the game is paused.
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, int> _parameters = new();
    readonly Dictionary<AnimationTrack, Transform?> _targets = new();
    AnimationState? _state;
    float _time;

    [field: Copied] public AnimatorController? Controller { get; set; }
    [field: Copied] public float Speed { get; set; } = 1f;
    [field: Copied] public bool UnscaledTime { get; set; }

    /// <summary>Raised with the new state's name whenever a state is entered.</summary>
    public event Action<string>? StateChanged;

    public string? CurrentState => _state?.Name;

    /// <summary>Seconds into the current state.</summary>
    public float StateTime => _time;

    /// <summary>True once a state that does not loop has played to its end.</summary>
    public bool IsFinished => _state is { Loop: false } s && _time >= s.Duration;

    public int GetInteger(string name) =>
        _parameters.TryGetValue(name, out var v) ? v : Controller?.Parameters.GetValueOrDefault(name) ?? 0;

    /// <summary>Sets a parameter; a transition it satisfies is taken this frame.</summary>
    public void SetInteger(string name, int value)
    {
        _parameters[name] = value;
        if (_state != null) FollowTransitions();
    }

    /// <summary>Enters a state by name from its start (or <paramref name="normalizedTime"/> of the way in); logs an error for an unknown name.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = Controller?.Find(stateName);
        if (state == null) { EngineOrNull?.Log.Error($"{this} has no state '{stateName}'"); return; }
        Enter(state, normalizedTime * state.Duration);
    }

    void Enter(AnimationState state, float time)
    {
        _state = state;
        _time = time;
        _targets.Clear();
        Apply();
        StateChanged?.Invoke(state.Name);
    }

    void FollowTransitions()
    {
        if (Controller == null) return;
        foreach (var t in Controller.Transitions)
        {
            if (t.From != null && t.From != _state?.Name) continue;
            if (t.To == _state?.Name || GetInteger(t.Parameter) != t.Value) continue;
            var to = Controller.Find(t.To);
            if (to != null) { Enter(to, 0); return; }
        }
    }

    protected internal override void OnStart()
    {
        if (_state != null || Controller == null) return;
        var first = Controller.DefaultState != null ? Controller.Find(Controller.DefaultState) : Controller.States.FirstOrDefault();
        if (first != null) Enter(first, 0);
        FollowTransitions();
    }

    protected internal override void OnFrame()
    {
        if (_state == null) return;
        FollowTransitions();
        float dt = (UnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.FrameDelta) * Speed;
        if (dt <= 0) return;
        var state = _state;
        float before = _time, after = _time + dt;
        if (state.Loop && state.Duration > 0)
        {
            FireEvents(state, before, MathF.Min(after, state.Duration));
            if (after >= state.Duration) { after %= state.Duration; FireEvents(state, -1, after); }
        }
        else
        {
            after = MathF.Min(after, state.Duration);
            FireEvents(state, before, after);
        }
        if (_state != state) return; // an event played another state
        _time = after;
        Apply();
    }

    void FireEvents(AnimationState state, float from, float to)
    {
        foreach (var e in state.Events)
            if (e.Time > from && e.Time <= to) Owner.SendMessage(e.Operation);
    }

    void Apply()
    {
        if (_state == null) return;
        foreach (var track in _state.Tracks)
        {
            if (!_targets.TryGetValue(track, out var target)) _targets[track] = target = Resolve(track.Path);
            if (target == null || target.Owner.IsDestroyed) continue;
            var v = track.Sample(_time);
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition: target.LocalPosition = v; break;
                case AnimatedProperty.LocalScale: target.LocalScale = v; break;
                case AnimatedProperty.LocalRotation: target.LocalEulerAngles = v; break;
                case AnimatedProperty.GroupAlpha:
                    if (target.Owner.Get<CanvasGroup>() is { } group) group.Alpha = v.X;
                    break;
            }
        }
    }

    Transform? Resolve(string path)
    {
        var t = Transform;
        if (path.Length == 0) return t;
        foreach (var name in path.Split('/'))
        {
            t = t.Find(name);
            if (t == null) { Engine.Log.Error($"{this}: no object at '{path}'"); return null; }
        }
        return t;
    }
}
