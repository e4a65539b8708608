/*
 * Keeps a list of timed calls to operations found by name when they are scheduled, and runs the
 * due ones from RunDue. Cancelling only marks an entry, so operations may schedule or cancel while
 * RunDue walks the list. Marked entries are swept out after the walk and pooled for Schedule to
 * reuse.
 */
namespace Ringway.Engine;

/// <summary>Calls scheduled by operation name after, or every, so many game-clock seconds.</summary>
public sealed class Scheduler
{
    sealed class Call
    {
        public Component Owner = null!;
        public string Name = "";
        public Messages.Target Target = null!;
        public double Due;
        public float Interval;
        public bool Cancelled;
    }

    readonly GameEngine _engine;
    readonly List<Call> _calls = new();
    readonly Stack<Call> _free = new();
    bool _anyCancelled;

    internal Scheduler(GameEngine engine) => _engine = engine;

    internal void Schedule(Component owner, string name, float delay, float interval)
    {
        var target = Messages.Find(owner.GetType(), name);
        if (target == null)
        {
            _engine.Log.Error($"Trying to schedule {name} on {owner}, which has no such operation");
            return;
        }
        // A pooled entry still holds its last values, so each field must be set again here.
        var call = _free.Count > 0 ? _free.Pop() : new Call();
        call.Owner = owner;
        call.Name = name;
        call.Target = target;
        call.Due = _engine.Time.Now + Math.Max(0f, delay);
        call.Interval = interval;
        call.Cancelled = false;
        _calls.Add(call);
    }

    internal void Cancel(Component owner, string? name)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (name == null || c.Name == name)) { c.Cancelled = true; _anyCancelled = true; }
    }

    internal void CancelAllOn(SceneObject obj)
    {
        foreach (var c in _calls)
            if (c.Owner.Owner == obj) { c.Cancelled = true; _anyCancelled = true; }
    }

    internal bool IsScheduled(Component owner, string? name)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && (name == null || c.Name == name)) return true;
        return false;
    }

    /// <summary>Runs the calls that are due; a repeating call runs once per frame at most.</summary>
    internal void RunDue()
    {
        var now = _engine.Time.Now;
        // Calls added by the operations run below wait for the next RunDue, even with zero delay.
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            // The small margin lets a call run when rounding leaves its due time a hair past now.
            if (c.Cancelled || c.Due > now + 1e-9) continue;
            if (!c.Owner.IsAlive()) { c.Cancelled = true; _anyCancelled = true; continue; }
            if (!c.Owner.Owner.ActiveInHierarchy) continue; // waits until the object is active again
            // Rescheduled or marked before the operation runs, so a one-shot already counts as
            // unscheduled inside its own call and can schedule itself again.
            if (c.Interval > 0)
            {
                // With interval 0.5 and due 10.0, running at 10.1 gives 10.5 and keeps the rhythm;
                // running at 12.0 gives 12.5.
                c.Due += c.Interval;
                if (c.Due <= now) c.Due = now + c.Interval; // after a long stall, don't fire a burst
            }
            else { c.Cancelled = true; _anyCancelled = true; }
            try { c.Target.Call(c.Owner, null); }
            catch (Exception e) { _engine.Log.Error($"Scheduled {c.Name} on {c.Owner} failed: {e}"); }
        }
        if (!_anyCancelled) return;
        _anyCancelled = false;
        // Backwards, so that a removal does not shift entries still to be checked.
        for (int i = _calls.Count - 1; i >= 0; i--)
            if (_calls[i].Cancelled) { _free.Push(_calls[i]); _calls.RemoveAt(i); }
    }
}
