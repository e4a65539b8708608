/*
 * Pins down the order in which the engine runs hooks, routines, scheduled calls, drawing and scene
 * loads. Host registers the given builders under their index, and its LoadScene runs the first
 * frame, so that frame's entries are under number 1. Probes write their hooks into the shared
 * journal under the current frame number, and the tests compare whole frames of it. The clock
 * tests use Clocked and Fetcher instead, which count what happened and leave the journal alone.
 */
using System.Collections;

namespace Ringway.Engine.Tests;

public class FrameOrderTests
{
    readonly Journal _journal = new();

    /// <summary>Starts a routine that walks through next frame and end of frame, and a call one frame later.</summary>
    sealed class Starter : Probe
    {
        protected internal override void OnStart()
        {
            base.OnStart();
            // The routine runs up to its first yield inside this call, so routine.begin lands
            // between a.start and b.start.
            StartRoutine(Steps());
            // The delay equals one frame of the host, so the call comes in the frame after the
            // start.
            Schedule(nameof(Ping), 0.01f);
        }

        IEnumerator Steps()
        {
            Note("routine.begin");
            yield return null;
            Note("routine.next");
            yield return Wait.EndOfFrame;
            Note("routine.end");
        }

        void Ping() => Note("ping");
    }

    /// <summary>
    /// The callback sets the journal, id and enabled flag before the create hook runs; otherwise
    /// that hook would have nowhere to write, and a disabled probe would first be enabled.
    /// </summary>
    T AddProbe<T>(SceneObject obj, string id, bool enabled = true) where T : Probe, new() =>
        obj.Add<T>(p => { p.Journal = _journal; p.Id = id; p.Enabled = enabled; });

    HeadlessHost Host(params (string Name, SceneBuilder Build)[] scenes)
    {
        // One physics step per frame keeps the expected orders exact.
        var host = new HeadlessHost(e => { for (int i = 0; i < scenes.Length; i++) e.Scenes.Register(i, scenes[i].Name, scenes[i].Build); }, frameTime: 0.01f);
        // Drawing goes into the same journal, which shows that late hooks come before it and
        // end-of-frame routines after it.
        host.Draw = () => _journal.Add(host.Engine.Time.FrameCount, "draw");
        return host;
    }

    [Fact]
    public void A_scene_loads_object_by_object_then_runs_its_frames_in_order()
    {
        SceneObject c = null!;
        Probe d = null!;
        using var host = Host(("Order", scene =>
        {
            var a = scene.Create("A");
            AddProbe<Starter>(a, "a");
            AddProbe<Probe>(scene.Create("B", a.Transform), "b");
            c = scene.Create("C");
            c.SetActive(false);
            AddProbe<Probe>(c, "c");
            d = AddProbe<Probe>(scene.Create("D"), "d", enabled: false);
        }));

        host.LoadScene(0);
        // Between frames: an object activated later is created now; a behaviour enabled later is enabled now.
        c.SetActive(true);
        d.Enabled = true;
        // C is inactive while the scene loads, so it gets no hook at all until it is activated. D
        // is only disabled, so it is created with the rest but not enabled. The last three entries
        // still count as frame 1, because the frame number moves on only with the next step.
        Assert.Equal(
        [
            "a.create", "a.enable", "b.create", "b.enable", "d.create",
            "a.start", "a.routine.begin", "b.start",
            "a.physics", "b.physics", "a.frame", "b.frame", "a.late", "b.late", "draw",
            "c.create", "c.enable", "d.enable",
        ], _journal.Frame(1));

        host.Step();
        // The starts owed to C and D come before the first physics step, so no probe sees a
        // physics or frame hook before its start. Routines resume after the frame hooks and ahead
        // of the scheduled call.
        Assert.Equal(
        [
            "c.start", "d.start",
            "a.physics", "b.physics", "c.physics", "d.physics",
            "a.frame", "b.frame", "c.frame", "d.frame", "a.routine.next", "a.ping",
            "a.late", "b.late", "c.late", "d.late", "draw", "a.routine.end",
        ], _journal.Frame(2));

        host.Step();
        // One more frame has run by now, so a hook or call that repeated itself would show up as a
        // count of 2.
        Assert.Equal(1, _journal.Count("c.create"));
        Assert.Equal(1, _journal.Count("a.start"));
        Assert.Equal(1, _journal.Count("a.ping"));
    }

    /// <summary>Marks its object to survive scene loads as soon as it is created, and waits on background loads.</summary>
    sealed class Keeper : Probe
    {
        protected internal override void OnCreate()
        {
            base.OnCreate();
            Engine.KeepAcrossScenes(Owner);
        }

        /// <summary>
        /// Called between frames; the routine reaches its yield at once and then sleeps until the
        /// load is done.
        /// </summary>
        public void WaitFor(SceneLoad load) => StartRoutine(Waiting(load));

        IEnumerator Waiting(SceneLoad load)
        {
            yield return load;
            Note($"loaded {load.Progress}");
        }
    }

    [Fact]
    public void Direct_and_background_loads_replace_the_scene_and_keep_the_survivor()
    {
        Keeper keeper = null!;
        using var host = Host(
            ("First", scene =>
            {
                var kept = scene.Create("Kept");
                AddProbe<Probe>(kept, "mate"); // created and enabled before its neighbour moves the object
                keeper = AddProbe<Keeper>(kept, "keep");
                AddProbe<Probe>(scene.Create("Old"), "old");
            }),
            ("Second", scene => AddProbe<Probe>(scene.Create("New"), "new")),
            ("Third", scene => AddProbe<Probe>(scene.Create("Newer"), "newer")));

        host.LoadScene(0);
        // The filter drops the hooks that recur each frame, leaving creation and start. Kept was
        // built first, yet its two starts follow old.start, because keeping it took it out of the
        // scene's own objects.
        Assert.Equal(["mate.create", "mate.enable", "keep.create", "keep.enable", "old.create", "old.enable", "old.start", "mate.start", "keep.start"],
            _journal.Frame(1).Where(e => !e.EndsWith(".physics") && !e.EndsWith(".frame") && !e.EndsWith(".late") && e != "draw"));

        host.Engine.Scenes.Load("Second");
        Assert.Equal("First", host.Scene!.Name); // a direct load waits for the start of the next frame
        host.Step();
        // The old scene is torn down and the new one built and started before physics, so the new
        // probe gets a full first frame. Survivors run ahead of the scene's objects in each phase
        // and get no second create or start.
        Assert.Equal(
        [
            "old.disable", "old.destroy", "new.create", "new.enable", "new.start",
            "mate.physics", "keep.physics", "new.physics", "mate.frame", "keep.frame", "new.frame",
            "mate.late", "keep.late", "new.late", "draw",
        ], _journal.Frame(2));

        var load = host.Engine.Scenes.LoadInBackground(2);
        keeper.WaitFor(load);
        host.Step();
        // A background load spends one whole frame at 0.9 with the old scene still running; the
        // swap comes at the start of the frame after.
        Assert.Equal((0.9f, false, "Second"), (load.Progress, load.IsDone, host.Scene!.Name));
        Assert.DoesNotContain("new.disable", _journal.Frame(3));

        host.Step();
        Assert.Equal((1f, true, "Third"), (load.Progress, load.IsDone, host.Scene!.Name));
        // The waiting routine resumes after the frame hooks of the very frame that swapped the
        // scenes, and by then the progress reads 1.
        Assert.Equal(
        [
            "new.disable", "new.destroy", "newer.create", "newer.enable", "newer.start",
            "mate.physics", "keep.physics", "newer.physics", "mate.frame", "keep.frame", "newer.frame", "keep.loaded 1",
            "mate.late", "keep.late", "newer.late", "draw",
        ], _journal.Frame(4));

        // Counts cannot be negative, so a sum of 0 means that neither probe was destroyed.
        Assert.Equal(0, _journal.Count("keep.destroy") + _journal.Count("mate.destroy"));
        Assert.Same(keeper.SceneObject, host.Find("Kept"));
        Assert.Null(host.Find("Old"));
    }

    /// <summary>Starts, during its start, an object of its scene marked to survive: the pending starts must all run.</summary>
    sealed class LateKeeper : Probe
    {
        public SceneObject Other = null!;

        protected internal override void OnStart()
        {
            base.OnStart();
            Engine.KeepAcrossScenes(Other);
        }
    }

    [Fact]
    public void Keeping_an_object_from_a_start_hook_loses_no_start()
    {
        using var host = Host(("Scene", scene =>
        {
            // Other is created first so that it sits ahead of First. Taking it out while First
            // starts moves the later objects up one place, and a plain index loop would then step
            // over Between.
            var other = scene.Create("Other");
            // Other is assigned after Add returns, which is in time because starts wait for the
            // first frame.
            AddProbe<LateKeeper>(scene.Create("First"), "first").Other = other;
            AddProbe<Probe>(scene.Create("Between"), "between");
            AddProbe<Probe>(other, "other");
            AddProbe<Probe>(scene.Create("Last"), "last");
        }));

        host.LoadScene(0);
        host.Step();

        foreach (var id in new[] { "first", "between", "other", "last" })
        {
            Assert.Equal(1, _journal.Count($"{id}.start"));
            // Two frames have run: one in LoadScene and one in Step.
            Assert.Equal(2, _journal.Count($"{id}.frame"));
        }
    }

    /// <summary>Counts scaled waits, scheduled calls and physics steps, and the step length its hook sees.</summary>
    sealed class Clocked : Behaviour
    {
        public int Steps, Ticks;
        public bool Waited;
        public readonly List<float> StepDeltas = new();

        protected internal override void OnStart()
        {
            StartRoutine(WaitHalfASecond());
            ScheduleRepeating(nameof(Tick), 0.1f, 0.1f);
        }

        IEnumerator WaitHalfASecond()
        {
            yield return Wait.Seconds(0.5f);
            Waited = true;
        }

        void Tick() => Ticks++;

        protected internal override void OnPhysicsStep()
        {
            Steps++;
            // Read inside the physics hook, where DeltaTime is the fixed step and not the frame's
            // time.
            StepDeltas.Add(Time.DeltaTime);
        }
    }

    [Theory]
    [InlineData(0f, 0, 0, false)]
    [InlineData(0.5f, 52, 5, true)]
    [InlineData(1f, 105, 10, true)]
    [InlineData(2f, 210, 20, true)]
    public void Time_scale_drives_scaled_waits_scheduled_calls_and_physics_steps(float scale, int steps, int ticks, bool waited)
    {
        // At scale 0.5 the 105 frames make 0.525 s of game time: 52 whole steps of 0.01 s with
        // half a step left over, ticks at five multiples of 0.1 s, and the half-second wait just
        // over.
        Clocked clocked = null!;
        using var host = Host(("Clock", scene => clocked = scene.Create("Clock").Add<Clocked>()));
        // Set before loading, because LoadScene already runs one frame that must be scaled too.
        host.Engine.Time.TimeScale = scale;

        host.LoadScene(0);
        host.Step(104); // 1.05 s of real frame time

        Assert.Equal((steps, ticks, waited), (clocked.Steps, clocked.Ticks, clocked.Waited));
        Assert.Equal(1.05 * scale, host.Engine.Time.Now, 4);
        Assert.Equal(1.05, host.Engine.Time.RealNow, 4);
        // A step is a step: its length does not shrink with the time scale, only how often one comes.
        Assert.All(clocked.StepDeltas, d => Assert.Equal(host.Engine.Time.FixedStep, d));
    }

    /// <summary>Waits on a web request.</summary>
    sealed class Fetcher : Behaviour
    {
        public string Url = "";
        public WebRequest? Request;
        public bool Resumed;

        protected internal override void OnStart() => StartRoutine(Fetch());

        IEnumerator Fetch()
        {
            Request = Engine.Web.GetText(Url);
            yield return Request;
            Resumed = true;
        }
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_waits_but_not_a_web_request()
    {
        using var server = new LoopbackHttpServer();
        // The server holds its reply until the gate opens, so the 100 frames below cannot see the
        // request finish, however fast the machine is.
        var gate = new TaskCompletionSource();
        server.Route("/slow", LoopbackHttpServer.After(gate.Task, LoopbackHttpServer.Text("done")));
        Clocked clocked = null!;
        Fetcher fetcher = null!;
        using var host = Host(("Frozen", scene =>
        {
            var obj = scene.Create("Frozen");
            clocked = obj.Add<Clocked>();
            fetcher = obj.Add<Fetcher>(f => f.Url = server.Url("/slow"));
        }));
        host.Engine.Time.TimeScale = 0;

        host.LoadScene(0);
        host.Step(100);
        Assert.False(fetcher.Resumed);

        gate.SetResult();
        // The request finishes in real time, not in game frames, so the test waits for it here;
        // the routine resumes only in the step that follows.
        Assert.True(SpinWait.SpinUntil(() => fetcher.Request!.IsDone, TimeSpan.FromSeconds(10)), "the loopback request never finished");
        host.Step();
        Assert.True(fetcher.Resumed);
        Assert.Equal("done", fetcher.Request!.Text);
        // Over a hundred frames have passed, yet the game clock stands at exactly 0.
        Assert.Equal((0, 0, false, 0.0), (clocked.Steps, clocked.Ticks, clocked.Waited, host.Engine.Time.Now));

        host.Engine.Time.TimeScale = 1;
        // The waits pick up from zero: 0.55 s of game time covers the 0.5 s wait, five ticks and
        // 55 steps.
        host.Step(55);
        Assert.True(clocked.Waited);
        Assert.Equal(5, clocked.Ticks);
        Assert.Equal(55, clocked.Steps);
    }
}
