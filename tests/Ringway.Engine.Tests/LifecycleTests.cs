/*
 * Covers how objects, components, routines, messages and scheduled calls end, and what can still
 * be found afterwards. Each test builds one scene through Host, loads it, which runs frame 1, and
 * then changes things between frames and steps on. Ticker reports its hooks to the shared journal
 * and counts the frames of its routine, while Scheduling only counts calls made by name. Expected
 * numbers follow from the frame time of 0.01 s and from destruction normally waiting for the end
 * of the next frame.
 */
using System.Collections;

namespace Ringway.Engine.Tests;

public class LifecycleTests
{
    readonly Journal _journal = new();

    /// <summary>Counts the frames its routine has run; answers the "Hit" message.</summary>
    sealed class Ticker : Probe
    {
        public int Ticks;
        public Routine? Routine;

        protected internal override void OnStart()
        {
            base.OnStart();
            Routine = StartRoutine(Tick());
        }

        IEnumerator Tick()
        {
            while (true)
            {
                // Counts before yielding, so the start itself makes the first tick and a load
                // alone leaves Ticks at 1.
                Ticks++;
                yield return null;
            }
        }

        /// <summary>
        /// Reached by name through SendMessage, which passes the damage as its argument.
        /// </summary>
        public void Hit(int damage) => Note($"hit {damage}");
    }

    /// <summary>Scheduled calls by name.</summary>
    sealed class Scheduling : Behaviour
    {
        public int Ticks, Once, Later;
        /// <summary>
        /// These three are found by the strings the tests pass, so a rename must change those
        /// strings as well.
        /// </summary>
        void Tick() => Ticks++;
        void OnceOnly() => Once++;
        void LaterOn() => Later++;
    }

    HeadlessHost Host(SceneBuilder build) => new(e => e.Scenes.Register(0, "Scene", build), frameTime: 0.01f);

    Ticker AddTicker(Scene scene, string name) => scene.Create(name).Add<Ticker>(t => { t.Journal = _journal; t.Id = name; });

    [Fact]
    public void Routines_stop_when_stopped_deactivated_or_destroyed_and_do_not_come_back()
    {
        Ticker kept = null!, stopped = null!, deactivated = null!, destroyed = null!;
        using var host = Host(scene =>
        {
            kept = AddTicker(scene, "kept");
            stopped = AddTicker(scene, "stopped");
            deactivated = AddTicker(scene, "deactivated");
            destroyed = AddTicker(scene, "destroyed");
        });
        host.LoadScene(0);
        host.Step();

        stopped.StopRoutine(stopped.Routine);
        deactivated.SceneObject.SetActive(false);
        Behaviour.Destroy(destroyed.SceneObject);
        Assert.True(destroyed.IsAlive()); // destruction happens at the end of the frame
        host.Step(3);

        // Load and one step give each routine 2 ticks. Kept gains 3 more, stopped and deactivated
        // gain none, and destroyed gains one because it lives through the next frame.
        Assert.Equal((5, 2, 2, 3), (kept.Ticks, stopped.Ticks, deactivated.Ticks, destroyed.Ticks));
        Assert.All(new[] { stopped, deactivated, destroyed }, t => Assert.False(t.Routine!.IsRunning));
        Assert.True(kept.Routine!.IsRunning);

        deactivated.SceneObject.SetActive(true);
        host.Step(2);
        Assert.Equal(2, deactivated.Ticks);
        // Activation brings the hooks back but not the routine, whose count stayed at 2 above.
        // Frame 7 is the load, then 1, 3 and 2 steps.
        Assert.Equal(["deactivated.physics", "deactivated.frame", "deactivated.late"], _journal.Frame(7).Where(e => e.StartsWith("deactivated.")));
    }

    [Fact]
    public void A_destroyed_object_fails_the_liveness_test_but_stays_a_reference()
    {
        Ticker doomed = null!;
        Scheduling schedules = null!;
        using var host = Host(scene =>
        {
            doomed = AddTicker(scene, "doomed");
            schedules = doomed.SceneObject.Add<Scheduling>();
            AddTicker(scene, "other");
        });
        host.LoadScene(0);
        schedules.ScheduleRepeating("Tick", 0.01f, 0.01f);
        // Held here so that the object can still be questioned after its destruction.
        var obj = doomed.SceneObject;

        Behaviour.Destroy(obj);
        host.Step();
        host.Step();

        Assert.False(obj.IsAlive());
        Assert.False(doomed.IsAlive());
        Assert.False(schedules.IsScheduled("Tick"));
        Assert.Equal("doomed", obj.Name);
        Assert.Null(host.Find("doomed"));
        // Its last frame runs to the end; disable and destroy come after every late hook of that frame.
        Assert.Equal(["doomed.physics", "doomed.frame", "doomed.late", "doomed.disable", "doomed.destroy"], _journal.Frame(2).Where(e => e.StartsWith("doomed.")));
        Assert.Equal("other.late", _journal.Frame(2).Last(e => e.EndsWith(".late")));
        Assert.DoesNotContain(_journal.Frame(3), e => e.StartsWith("doomed."));
        // The first call falls due in the object's last frame; the next would have come one frame
        // later, when it was already gone.
        Assert.Equal(1, schedules.Ticks);

        var template = new SceneObject("template");
        SceneObject.Destroy(template);
        Assert.False(template.IsAlive()); // outside a scene there is no frame to wait for
        // A null reference is a valid argument and counts as not alive, so callers need no null
        // check of their own.
        Assert.False(((SceneObject?)null).IsAlive());
    }

    [Fact]
    public void A_component_destroyed_at_once_gets_its_last_hooks_now_and_leaves_its_object()
    {
        Ticker doomed = null!, kept = null!;
        using var host = Host(scene =>
        {
            doomed = AddTicker(scene, "doomed");
            kept = doomed.SceneObject.Add<Ticker>(t => { t.Journal = _journal; t.Id = "kept"; });
        });
        host.LoadScene(0);
        // No step follows before the destruction, so its hooks are journalled under this same
        // frame number.
        var frame = host.Engine.Time.FrameCount;

        SceneObject.DestroyImmediate(doomed);

        // Skips what the load wrote in that frame, up to the first disable entry.
        Assert.Equal(["doomed.disable", "doomed.destroy"], _journal.Frame(frame).SkipWhile(e => !e.EndsWith(".disable")));
        Assert.False(doomed.IsAlive());
        Assert.False(doomed.Routine!.IsRunning);
        // The destroyed component still knows its object, but the object no longer lists it.
        Assert.Equal([kept], doomed.SceneObject.Components);
        host.Step(2);
        Assert.DoesNotContain(_journal.Frame(frame + 1).Concat(_journal.Frame(frame + 2)), e => e.StartsWith("doomed."));
        Assert.Contains("kept.frame", _journal.Frame(frame + 2));
        SceneObject.DestroyImmediate(doomed); // a second time does nothing
        Assert.Equal(1, _journal.Count("doomed.destroy"));
    }

    [Fact]
    public void SendMessage_reaches_every_receiver_and_logs_one_error_line_when_there_is_none()
    {
        Ticker target = null!;
        using var host = Host(scene =>
        {
            target = AddTicker(scene, "target");
            target.SceneObject.Add<Ticker>(t => { t.Journal = _journal; t.Id = "second"; });
            // A component without a Hit method must not cause an error as long as another one
            // answers.
            target.SceneObject.Add<Scheduling>();
        });
        host.LoadScene(0);

        target.SceneObject.SendMessage("Hit", 4);
        Assert.Equal(["target.hit 4", "second.hit 4"], _journal.Frame(1).Where(e => e.Contains(".hit")));
        Assert.Empty(host.Log.Errors);

        // Three components lack the method, but the error is logged once for the object, not once
        // for each.
        target.SceneObject.SendMessage("Heal", 4);
        Assert.Equal(["SendMessage Heal has no receiver on 'target'"], host.Log.Errors);
    }

    [Fact]
    public void Finders_see_active_objects_of_the_scene_then_the_survivors()
    {
        SceneObject kept = null!, hidden = null!, car = null!, child = null!;
        Scheduling disabled = null!;
        using var host = Host(scene =>
        {
            kept = scene.Create("Kept");
            kept.Tag = "Car";
            // Shares its name and tag with the real car and is created earlier, so a finder that
            // overlooked the inactive state would return this one.
            hidden = scene.Create("Car");
            hidden.Tag = "Car";
            hidden.SetActive(false);
            car = scene.Create("Car");
            car.Tag = "Car";
            child = scene.Create("Wheel", car.Transform);
            // Created ahead of the enabled one for the same reason: FindFirst has to pass over a
            // disabled behaviour.
            disabled = scene.Create("Clock").Add<Scheduling>(c => c.Enabled = false);
            scene.Create("Clock").Add<Scheduling>();
        });
        host.LoadScene(0);
        host.Engine.KeepAcrossScenes(kept);

        Assert.Same(car, host.Engine.Find("Car"));
        Assert.Same(child, host.Engine.Find("Wheel"));
        Assert.Same(car, host.Engine.FindWithTag("Car"));
        // Kept was created first but comes last, because survivors are searched after the scene's
        // own objects.
        Assert.Equal([car, kept], host.Engine.FindAllWithTag("Car"));
        Assert.NotSame(disabled, host.Engine.FindFirst<Scheduling>());
        // Needed besides the check above, which a null result would also pass.
        Assert.NotNull(host.Engine.FindFirst<Scheduling>());

        Behaviour.Destroy(car);
        host.Step();
        Assert.Same(kept, host.Engine.FindWithTag("Car"));
        // The wheel is a child of the car and goes with it.
        Assert.Null(host.Engine.Find("Wheel"));
        Assert.Null(host.Engine.FindWithTag("Nothing"));
    }

    [Fact]
    public void Scheduled_calls_run_on_the_game_clock_until_cancelled()
    {
        Scheduling s = null!;
        using var host = Host(scene => s = scene.Create("Clock").Add<Scheduling>());
        host.LoadScene(0);

        s.ScheduleRepeating("Tick", 0.05f, 0.05f);
        s.Schedule("OnceOnly", 0.05f);
        s.Schedule("LaterOn", 0.05f);
        // Only 0.03 s have passed, so none of the three calls is due yet and OnceOnly can still be
        // cancelled.
        host.Step(3);
        s.CancelScheduled("OnceOnly");
        Assert.Equal((false, true, true), (s.IsScheduled("OnceOnly"), s.IsScheduled("Tick"), s.IsScheduled("LaterOn")));

        host.Step(15); // 0.18 s after scheduling
        // Ticks fall at 0.05, 0.10 and 0.15 s, with the next due at 0.20 s.
        Assert.Equal((3, 0, 1), (s.Ticks, s.Once, s.Later));
        Assert.False(s.IsScheduled("LaterOn"));

        s.CancelAllScheduled();
        // Another 0.2 s would have brought four more ticks had the repeating call survived.
        host.Step(20);
        Assert.Equal(3, s.Ticks);
        Assert.False(s.IsScheduled("Tick"));

        // An unknown name is reported at once, without a step and without an exception.
        s.Schedule("NoSuchOperation", 0);
        Assert.Equal(["Trying to schedule NoSuchOperation on Scheduling on 'Clock', which has no such operation"], host.Log.Errors);
    }
}
