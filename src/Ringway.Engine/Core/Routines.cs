/*
 * Runs iterator-based routines one step at a time. Start takes the first step at once; later,
 * RunFramePhase and RunEndOfFramePhase pick the routines whose wait is over and pass them to
 * Advance, which records the next wait. Stopping only marks a routine, and the end-of-frame phase
 * then drops marked and finished ones from the shared list.
 */
using System.Collections;

namespace Ringway.Engine;

/// <summary>A running waiting routine; stop it with <see cref="Behaviour.StopRoutine"/>.</summary>
public sealed class Routine
{
    /// <summary>
    /// Innermost iterator on top: yielding an IEnumerator pushes it, and the one below resumes in
    /// the same step once it runs out.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal float Remaining;
    internal long YieldFrame;
    internal bool YieldedInEndPhase;

    internal Routine(Component owner) => Owner = owner;

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>
/// Advances routines at their moments of the frame: after the per-frame hooks for next-frame, timed and
/// request waits; after drawing for end-of-frame waits.
/// </summary>
public sealed class RoutineRunner
{
    readonly GameEngine _engine;
    readonly List<Routine> _routines = new();
    bool _inEndPhase;

    internal RoutineRunner(GameEngine engine) => _engine = engine;

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner);
        r.Stack.Push(body);
        _routines.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine? r)
    {
        if (r == null) return;
        r.IsRunning = false;
        r.Stack.Clear();
    }

    internal void StopAllOf(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) Stop(r);
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _routines) if (r.Owner.Owner == obj) Stop(r);
    }

    /// <summary>Routines waiting for the next frame, a time or a request.</summary>
    internal void RunFramePhase(float deltaTime)
    {
        long frame = _engine.Time.FrameCount;
        // Taken before the loop because resumed code may start routines, which append to the list
        // after taking their first step.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            // The frame of the yield does not count: at 0.02 s a frame, a 0.05 s wait goes to
            // 0.03, 0.01, then -0.01 and resumes on the third frame after it.
            if (!r.IsRunning || r.YieldFrame >= frame || ReferenceEquals(r.Waiting, Wait.EndOfFrame)) continue;
            switch (r.Waiting)
            {
                case WaitSeconds:
                    r.Remaining -= deltaTime;
                    if (r.Remaining > 0) continue;
                    break;
                case IAwaitable a when !a.IsDone:
                    continue;
            }
            Advance(r);
        }
    }

    internal void RunEndOfFramePhase()
    {
        long frame = _engine.Time.FrameCount;
        _inEndPhase = true;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            // A wait begun earlier in this frame ends here; one begun in this phase lasts until a
            // later frame's end.
            if (r.IsRunning && ReferenceEquals(r.Waiting, Wait.EndOfFrame) && (r.YieldFrame < frame || !r.YieldedInEndPhase)) Advance(r);
        }
        _inEndPhase = false;
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            // Checked before each step, so a routine whose owner is inactive when it comes due
            // ends for good rather than pausing.
            if (!r.Owner.IsAlive() || !r.Owner.Owner.ActiveInHierarchy) { Stop(r); return; }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _engine.Log.Error($"Routine of {r.Owner} failed: {e}");
                Stop(r);
                return;
            }
            // Stop has emptied the stack by now, so the Pop below would throw.
            if (!r.IsRunning) return; // stopped from inside
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsRunning = false; return; }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested) { r.Stack.Push(nested); continue; }
            r.Waiting = yielded;
            r.YieldFrame = _engine.Time.FrameCount;
            r.YieldedInEndPhase = _inEndPhase;
            if (yielded is WaitSeconds ws) r.Remaining = ws.Seconds;
            return;
        }
    }
}
