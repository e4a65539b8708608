namespace Ringway.Engine.Ui;

/// <summary>
/// A call bound to a widget event by name: an operation of a component, with an optional fixed argument.
/// Template copies rebind it to the copied component, the way an editor binding would follow a copy.
/// </summary>
public sealed record UiCall(Component Target, string Operation, object? Argument = null);

/// <summary>
/// The handlers of one widget event (a click, a press, a release). Code handlers (<see cref="Add(Action)"/>) belong
/// to this widget only and are not carried into template copies, since a closure cannot follow the copy; bound
/// calls (<see cref="Add(Component, string, object?)"/>) are, pointing at the copies. Handlers run in the order
/// added; one that fails is logged and the rest still run.
/// </summary>
public sealed class UiEvent : ICopiedData
{
    readonly List<Action> _handlers = new();
    readonly List<UiCall> _calls = new();

    public int Count => _handlers.Count + _calls.Count;
    public IReadOnlyList<UiCall> Calls => _calls;

    public void Add(Action handler) => _handlers.Add(handler);
    public void Remove(Action handler) => _handlers.Remove(handler);

    /// <summary>Binds a public operation of <paramref name="target"/> by name, as an editor would.</summary>
    public void Add(Component target, string operation, object? argument = null) => _calls.Add(new UiCall(target, operation, argument));

    public void Clear() { _handlers.Clear(); _calls.Clear(); }

    internal void Invoke(Component sender, string what)
    {
        var log = sender.EngineOrNull?.Log;
        foreach (var h in _handlers.ToArray())
        {
            try { h(); }
            catch (Exception e) { log?.Error($"The {what} handler of {sender} failed: {e}"); }
        }
        UiCalls.Run(_calls, null, sender, log);
    }

    object ICopiedData.CopyWith(Func<object?, object?> map)
    {
        var copy = new UiEvent();
        UiCalls.CopyInto(_calls, copy._calls, map);
        return copy;
    }
}

/// <summary>A widget event that carries a value: a toggle's new state, a slider's new value.</summary>
public sealed class UiEvent<T> : ICopiedData
{
    readonly List<Action<T>> _handlers = new();
    readonly List<UiCall> _calls = new();

    public int Count => _handlers.Count + _calls.Count;
    public IReadOnlyList<UiCall> Calls => _calls;

    public void Add(Action<T> handler) => _handlers.Add(handler);
    public void Remove(Action<T> handler) => _handlers.Remove(handler);

    /// <summary>Binds an operation by name; it receives the event's value unless a fixed argument is given.</summary>
    public void Add(Component target, string operation, object? argument = null) => _calls.Add(new UiCall(target, operation, argument));

    public void Clear() { _handlers.Clear(); _calls.Clear(); }

    internal void Invoke(Component sender, T value, string what)
    {
        var log = sender.EngineOrNull?.Log;
        foreach (var h in _handlers.ToArray())
        {
            try { h(value); }
            catch (Exception e) { log?.Error($"The {what} handler of {sender} failed: {e}"); }
        }
        // Bound calls take the value as an object: box it only when there are any, since a meter's value may
        // change every frame with nothing bound to it.
        if (_calls.Count > 0) UiCalls.Run(_calls, value, sender, log);
    }

    object ICopiedData.CopyWith(Func<object?, object?> map)
    {
        var copy = new UiEvent<T>();
        UiCalls.CopyInto(_calls, copy._calls, map);
        return copy;
    }
}

static class UiCalls
{
    public static void Run(List<UiCall> calls, object? value, Component sender, Log? log)
    {
        foreach (var call in calls.ToArray())
        {
            if (!call.Target.IsAlive())
            {
                log?.Error($"{sender} is bound to {call.Operation} on a destroyed {call.Target.GetType().Name}");
                continue;
            }
            if (!Messages.DeliverTo(call.Target, call.Operation, call.Argument ?? value, log))
                log?.Error($"{sender} is bound to {call.Operation}, which {call.Target} does not have");
        }
    }

    public static void CopyInto(List<UiCall> from, List<UiCall> to, Func<object?, object?> map)
    {
        foreach (var c in from) to.Add(c with { Target = (Component)map(c.Target)! });
    }
}
