using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Jitter2.Dynamics;
using Perfolizer.Horology;
using Ringway.Engine;
using Ringway.Engine.Physics;
using Ringway.Vehicles;

namespace Ringway.Bench;

/// <summary>
/// One physics step of our engine beside the same bodies in a bare Jitter2 world, measured by BenchmarkDotNet in
/// this process: a car-sized body alone; the same with 50 awake boxes and 20 kinematic movers; and the vehicle
/// package's car with its four ray-cast wheels, beside a car-sized body casting four rays.
/// </summary>
static class PhysicsBench
{
    public static void Run(Report report)
    {
        var job = Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithLaunchCount(1)
            .WithWarmupCount(4)
            .WithIterationCount(8)
            .WithIterationTime(TimeInterval.FromMilliseconds(200));
        var config = ManualConfig.CreateEmpty()
            .AddJob(job)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddLogger(new QuietLogger())
            .WithOptions(ConfigOptions.DisableLogFile)
            .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "ringway-bench-artifacts"));
        Console.WriteLine("Physics steps (BenchmarkDotNet)…");
        var summary = BenchmarkRunner.Run<PhysicsSteps>(config);
        if (summary.HasCriticalValidationErrors || summary.Reports.Length == 0 || summary.Reports.Any(r => r.ResultStatistics == null))
            throw new InvalidOperationException("the physics benchmarks failed:\n" + string.Join("\n", summary.ValidationErrors.Select(e => e.Message)));

        report.Section("Physics step at 1/100 s (BenchmarkDotNet, in process; reference: a bare Jitter2 world with the same bodies)");
        foreach (var scene in PhysicsSteps.Scenes)
        {
            var (ours, oursBytes) = Result(summary, nameof(PhysicsSteps.Engine), scene);
            var (bare, bareBytes) = Result(summary, nameof(PhysicsSteps.Bare), scene);
            bool vehicle = scene == PhysicsSteps.Vehicle;
            double ratio = ours / bare;
            report.Add(new Row($"{scene}: time, bytes per step", $"{Row.Micros(ours / 1000)}, {Row.Bytes(oursBytes)}", $"{Row.Micros(bare / 1000)}, {Row.Bytes(bareBytes)}",
                Row.Times(ratio), vehicle ? "0 B" : "≤ 1.2×, 0 B", oursBytes == 0 && (vehicle || ratio <= 1.2)));
        }
    }

    static (double Nanos, double Bytes) Result(Summary summary, string method, string scene)
    {
        var r = summary.Reports.Single(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method && (string)r.BenchmarkCase.Parameters["Scene"] == scene);
        return (r.ResultStatistics!.Median, r.GcStats.GetBytesAllocatedPerOperation(r.BenchmarkCase) ?? double.NaN);
    }

    /// <summary>Says which benchmark runs and keeps the rest of BenchmarkDotNet's chatter off the console.</summary>
    sealed class QuietLogger : ILogger
    {
        public string Id => nameof(QuietLogger);
        public int Priority => 0;
        public void Write(LogKind logKind, string text) { if (IsError(logKind, text)) Console.Error.Write(text); }
        public void WriteLine() { }
        public void WriteLine(LogKind logKind, string text)
        {
            if (IsError(logKind, text)) Console.Error.WriteLine(text);
            else if (logKind == LogKind.Header && text.StartsWith("// Benchmark: ", StringComparison.Ordinal)) Console.WriteLine("  " + text[3..]);
        }
        public void Flush() { }

        // Its remarks on the configuration ("no exporters defined") come as errors too; this run wants neither.
        static bool IsError(LogKind kind, string text) => kind == LogKind.Error && !text.StartsWith("//", StringComparison.Ordinal);
    }
}

/// <summary>The benchmark cases: each scene built once in our engine and mirrored into a bare world.</summary>
public class PhysicsSteps
{
    public const string Body = "car-sized body alone";
    public const string Crowd = "car-sized body + 50 awake boxes + 20 kinematic movers";
    public const string Vehicle = "the car with four ray-cast wheels (vehicle package)";
    public static IEnumerable<string> Scenes => [Body, Crowd, Vehicle];

    [ParamsSource(nameof(Scenes))]
    public string Scene { get; set; } = Body;

    HeadlessHost _host = null!;
    BareWorld _bare = null!;
    RigidBody? _bareCar;
    (Vector3 Mount, float Length)[] _wheels = [];
    readonly List<(RigidBody Body, SlidingMover Mover)> _movers = new();
    double _time;

    [GlobalSetup]
    public void Setup()
    {
        // Frames of exactly one physics step, so one operation is one step.
        _host = new HeadlessHost(e => e.Scenes.Register(0, "Physics", Build), frameTime: 0.01f);
        _host.LoadScene(0);
        // The bare car only floats and casts its rays, so it is mirrored where the settled car rides; the other
        // scenes are mirrored from the first step and then settled alike, so both worlds rest the same way.
        if (Scene == Vehicle) _host.Step(100);
        var scene = _host.Scene!;
        _bare = BareWorld.Mirror(scene);
        _time = _host.Engine.Time.Now;
        foreach (var slider in scene.Objects.SelectMany(o => o.Components).OfType<SlidingMover>())
            _movers.Add((_bare.BodyOf(slider.Owner.Get<Rigidbody>()!), slider));
        if (Scene == Vehicle && _host.Engine.FindFirst<VehicleController>() is { } car)
        {
            // The car rides on its springs, touching nothing but with its rays: the bare body floats where it is.
            _bareCar = _bare.BodyOf(car.Body);
            _bareCar.AffectedByGravity = false;
            _bareCar.Velocity = Vector3.Zero;
            _bareCar.AngularVelocity = Vector3.Zero;
            _wheels = car.Wheels.Select(w => (w.Transform.LocalPosition - car.Body.CenterOfMass, w.RayLength)).ToArray();
        }
        for (int i = 0; i < 100 && Scene != Vehicle; i++)
        {
            _host.Step();
            Bare();
        }
    }

    void Build(Scene scene)
    {
        if (Scene == Vehicle)
        {
            FrameCases.CirclingCar(scene);
            return;
        }
        Ground(scene);
        Box(scene, "Car", new Vector3(0, 0.56f, 0), new Vector3(1.84f, 1.1f, 4.1f), 1250f);
        if (Scene != Crowd) return;
        for (int i = 0; i < 50; i++) Box(scene, $"Box {i}", new Vector3(-20 + (i % 10) * 3f, 0.5f, 8 + (i / 10) * 3f), Vector3.One, 20f);
        for (int i = 0; i < 20; i++)
        {
            var mover = Box(scene, $"Mover {i}", new Vector3(-30 + i * 3f, 1f, -10), new Vector3(2, 2, 2), 100f);
            mover.Get<Rigidbody>()!.IsKinematic = true;
            mover.Add<SlidingMover>().Phase = i * 0.3f;
        }
    }

    static void Ground(Scene scene) => scene.Create("Ground").Add<BoxCollider>(c =>
    {
        c.Size = new Vector3(400f, 2f, 400f);
        c.Center = new Vector3(0f, -1f, 0f);
    });

    static SceneObject Box(Scene scene, string name, Vector3 at, Vector3 size, float mass)
    {
        var box = scene.Create(name);
        box.Transform.Position = at;
        box.Add<Rigidbody>(b => { b.Mass = mass; b.KeepAwake = true; });
        box.Add<BoxCollider>(c => c.Size = size);
        return box;
    }

    [Benchmark]
    public void Engine() => _host.Step();

    [Benchmark]
    public void Bare()
    {
        _time += BareWorld.Step;
        foreach (var (body, slider) in _movers)
            body.Velocity = (slider.At(_time) - (Vector3)body.Position) / BareWorld.Step;
        if (_bareCar != null)
        {
            Quaternion turn = _bareCar.Orientation;
            Vector3 at = _bareCar.Position;
            var down = Vector3.Transform(-Vector3.UnitY, turn);
            foreach (var (mount, length) in _wheels) _bare.RayCast(at + Vector3.Transform(mount, turn), down, length, _bareCar, out _);
        }
        _bare.StepOnce();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _host.Dispose();
        _movers.Clear();
    }

    /// <summary>A kinematic mover sliding to and fro along X, as a track's sliding hazards do.</summary>
    public sealed class SlidingMover : Behaviour
    {
        public float Phase;
        Vector3 _origin;

        protected override void OnCreate() => _origin = Transform.Position;

        protected override void OnPhysicsStep() => Transform.Position = At(Time.Now + Time.FixedStep);

        public Vector3 At(double time) => _origin + new Vector3(2.5f * MathF.Sin((float)time + Phase), 0, 0);
    }
}
