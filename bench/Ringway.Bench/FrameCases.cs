using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;
using Ringway.Vehicles;

namespace Ringway.Bench;

/// <summary>
/// The engine's own frame: small scenes that each add one kind of per-frame work to an otherwise quiet scene, run
/// headless at 1/60 s. Each case first runs for a second, so first uses are behind it and the JIT has finished
/// tiering the frame loop, whose early tiers allocate where the final code does not.
/// </summary>
static class FrameCases
{
    const int Frames = 20_000;
    static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1);

    public static void Run(Report report)
    {
        report.Section($"Engine frames, headless at 1/60 s ({Frames} frames after {WarmUp.TotalSeconds:0} s of warm-up; reference: the empty frame)");
        double empty = 0;
        foreach (var (name, build) in All)
        {
            var (micros, bytes, allocating) = Measure(build);
            if (empty == 0) empty = micros;
            bool first = ReferenceEquals(name, All[0].Name);
            report.Add(new Row($"{name}: time, bytes per frame (frames that allocate)", $"{Row.Micros(micros)}, {Row.Bytes(bytes)} ({allocating} of {Frames})", first ? "" : Row.Micros(empty),
                first ? "" : Row.Times(micros / empty), first ? "µs, 0 B" : "0 B", bytes == 0 && (!first || micros < 10)));
        }
    }

    /// <summary>
    /// The frame's time over one pass of <see cref="Frames"/> frames, then its allocations over a second pass, each
    /// frame read on its own: the readings themselves allocate nothing, so what is counted is the frame's.
    /// </summary>
    static (double Micros, double Bytes, int AllocatingFrames) Measure(SceneBuilder build)
    {
        using var host = new HeadlessHost(e => e.Scenes.Register(0, "Bench", build));
        host.LoadScene(0);
        for (var warming = Stopwatch.StartNew(); warming.Elapsed < WarmUp;) host.Step(100);
        if (host.Log.Errors.Any()) throw new InvalidOperationException(string.Join("\n", host.Log.Errors));
        var start = Stopwatch.GetTimestamp();
        host.Step(Frames);
        var micros = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        long allocated = 0;
        int allocating = 0;
        for (int f = 0; f < Frames; f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            if (bytes > 0) allocating++;
        }
        return (micros / Frames, allocated / (double)Frames, allocating);
    }

    public static readonly (string Name, SceneBuilder Build)[] All =
    [
        ("empty frame", _ => { }),
        ("500 behaviours with OnFrame", scene => { for (int i = 0; i < 500; i++) scene.Create($"Spinner {i}").Add<Spinner>(); }),
        ("find by tag (200 objects)", scene => Crowd(scene).Add<TagFinder>()),
        ("find by name (200 objects)", scene => Crowd(scene).Add<NameFinder>()),
        ("SendMessage", scene => scene.Create("Sender").Add<Messenger>().Target = Target(scene)),
        ("scheduled calls (after and every)", scene => scene.Create("Clock").Add<Rescheduler>()),
        ("routine waiting next frame", scene => scene.Create("Routine").Add<Yielder>()),
        ("a car circling at full throttle (4 ray-cast wheels, 5 physics steps per 3 frames)", CirclingCar),
    ];

    internal static void CirclingCar(Scene scene)
    {
        scene.Create("Ground").Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(2000f, 2f, 2000f);
            c.Center = new Vector3(0f, -1f, 0f);
        });
        var car = CarBuilder.Build(new VehicleSettings());
        car.Get<KeyboardDriver>()!.Enabled = false;
        car.Transform.Position = new Vector3(0f, 0.4f, 0f);
        scene.Add(car);
        scene.Create("Driver").Add<Circler>().Car = car.Get<VehicleController>()!;
    }

    /// <summary>200 objects; the one sought is the last.</summary>
    static SceneObject Crowd(Scene scene)
    {
        for (int i = 0; i < 199; i++) scene.Create($"Crowd {i}").Tag = "Untagged";
        scene.Create("Sought").Tag = "Car";
        return scene.Create("Finder");
    }

    static SceneObject Target(Scene scene)
    {
        var target = scene.Create("Target");
        target.Add<Receiver>();
        return target;
    }

    sealed class Circler : Behaviour
    {
        public VehicleController Car = null!;
        protected override void OnPhysicsStep()
        {
            Car.SetThrottle(1f);
            Car.SetSteer(0.5f);
        }
    }

    sealed class Spinner : Behaviour
    {
        int _frames;
        protected override void OnFrame() => _frames++;
    }

    sealed class TagFinder : Behaviour
    {
        protected override void OnFrame()
        {
            if (Engine.FindWithTag("Car") == null) throw new InvalidOperationException("tagged object not found");
        }
    }

    sealed class NameFinder : Behaviour
    {
        protected override void OnFrame()
        {
            if (Engine.Find("Sought") == null) throw new InvalidOperationException("named object not found");
        }
    }

    sealed class Messenger : Behaviour
    {
        public SceneObject Target = null!;
        protected override void OnFrame() => Target.SendMessage("Hit");
    }

    sealed class Receiver : Behaviour
    {
        int _hits;
        public void Hit() => _hits++;
    }

    /// <summary>A call scheduled anew each time it runs, beside one repeating every frame.</summary>
    sealed class Rescheduler : Behaviour
    {
        int _calls;
        protected override void OnStart()
        {
            Schedule(nameof(Again), 0);
            ScheduleRepeating(nameof(Tick), 0, 0.001f);
        }

        void Again()
        {
            _calls++;
            Schedule(nameof(Again), 0);
        }

        void Tick() => _calls++;
    }

    sealed class Yielder : Behaviour
    {
        protected override void OnStart() => StartRoutine(Forever());

        static IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }
}
