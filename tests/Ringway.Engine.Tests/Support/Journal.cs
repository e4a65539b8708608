namespace Ringway.Engine.Tests;

/// <summary>A shared record of hook calls, each entry "frame:what", so a test can read back one frame's order.</summary>
public sealed class Journal
{
    readonly List<(long Frame, string What)> _entries = new();

    public void Add(long frame, string what) => _entries.Add((frame, what));

    /// <summary>What happened in <paramref name="frame"/>, in order.</summary>
    public string[] Frame(long frame) => _entries.Where(e => e.Frame == frame).Select(e => e.What).ToArray();

    public string[] All => _entries.Select(e => e.What).ToArray();

    public int Count(string what) => _entries.Count(e => e.What == what);

    public void Clear() => _entries.Clear();
}

/// <summary>A behaviour that notes every engine-timed hook it gets as "id.hook".</summary>
public class Probe : Behaviour
{
    public Journal Journal = null!;
    public string Id = "";

    protected void Note(string what) => Journal.Add(Engine.Time.FrameCount, $"{Id}.{what}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnabled() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnDisabled() => Note("disable");
    protected internal override void OnDestroyed() => Note("destroy");
}
