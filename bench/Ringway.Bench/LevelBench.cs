using System.Diagnostics;
using System.Numerics;
using Jitter2.Dynamics;
using Ringway.Engine;
using Ringway.Engine.Physics;
using Ringway.Game.Ads;
using Ringway.Game.Course;
using Ringway.Game.Driving;
using Ringway.Game.Scenes;
using Ringway.Game.Track;
using Ringway.Services.Analytics;
using Ringway.Vehicles;

namespace Ringway.Bench;

/// <summary>
/// Career level 1 as the headless game plays it (every service installed, the autopilot driving, frames of 1/60 s),
/// from the restart to the paid win, many times over; beside it, a bare Jitter2 world holding the same bodies,
/// whose car follows the recorded path of the game's car and casts its four wheel rays, stepped exactly as
/// many times in each frame as the game stepped.
/// </summary>
static class LevelBench
{
    public const int Level = LevelLibrary.FirstCareerScene;
    const float FrameTime = 1f / 60f;
    const int WarmUpRuns = 3;
    const int MeasuredRuns = 5;
    public const int FrameLimit = 60 * 60 * 5;

    public static void Install(GameEngine engine, bool autopilot = true)
    {
        LocalAnalytics.Install(engine, new AnalyticsOptions());
        AdServices.Install(engine);
        GameContent.Install(engine);
        if (autopilot) engine.Services.Register(new AutopilotRequest());
    }

    public static void Run(Report report)
    {
        // First, in a process that has built no level yet, as a player gets there: from the level screen's button.
        var menuToLevelMs = MenuToLevel();
        using var host = new HeadlessHost(e => Install(e), frameTime: FrameTime);
        host.LoadScene(Level);
        Fail(host);

        // The first run records the car's path and the steps of each frame; the autopilot drives the same way every run.
        var path = new CarPath();
        host.Scene!.Create("Path Recorder").Add<PathRecorder>().Path = path;
        var frames = Drive(host, path, null);
        int rings = host.Engine.FindFirst<LevelManager>()!.ringPosition.Count;

        var restarts = new Timings();
        var frameTimes = new Timings();
        long steadyBytes = 0, steadyFrames = 0, allocatingFrames = 0, eventBytes = 0;
        double simulated = 0, wall = 0;
        for (int run = 0; run < WarmUpRuns + MeasuredRuns; run++)
        {
            bool measured = run >= WarmUpRuns;
            var restart = Stopwatch.GetTimestamp();
            host.Engine.Scenes.Load(Level); // what the pause panel's restart does
            host.Step();
            var restarted = Stopwatch.GetTimestamp();
            var sample = new FrameSample(frames + 100);
            var start = host.Engine.Time.Now;
            int driven = Drive(host, null, sample);
            if (driven != frames) throw new InvalidOperationException($"the autopilot drove level 1 in {driven} frames after {frames} the first time; the runs differ");
            Fail(host);
            if (!measured) continue;
            restarts.Add(restart, restarted);
            for (int f = 0; f < driven; f++)
            {
                frameTimes.Add(sample.Micros(f));
                if (sample.IsEvent[f]) { eventBytes += sample.Bytes[f]; continue; }
                steadyBytes += sample.Bytes[f];
                steadyFrames++;
                if (sample.Bytes[f] > 0) allocatingFrames++;
            }
            simulated += host.Engine.Time.Now - start + FrameTime;
            wall += Stopwatch.GetElapsedTime(restart).TotalSeconds;
        }

        // The same bodies in a bare world, as they stand at the start (every ring still there): the recorded path
        // driven the same way, the same steps per frame.
        host.Engine.Scenes.Load(Level);
        host.Step();
        var bareFrames = new Timings();
        double bareWall = 0;
        long bareBytes = 0, bareAllocatingFrames = 0;
        for (int run = 0; run < WarmUpRuns + MeasuredRuns; run++)
        {
            var build = Stopwatch.GetTimestamp();
            using var bare = BareWorld.Mirror(host.Scene!);
            var (times, bytes) = Replay(bare, host, path);
            if (run < WarmUpRuns) continue;
            foreach (var t in times) bareFrames.Add(t);
            bareBytes += bytes.Sum();
            bareAllocatingFrames += bytes.Count(b => b > 0);
            bareWall += Stopwatch.GetElapsedTime(build).TotalSeconds;
        }
        double bareSimulated = path.Poses.Count * BareWorld.Step * MeasuredRuns;

        report.Section($"Career level 1, headless, autopilot driving ({frames} frames of 1/60 s, {MeasuredRuns} runs after {WarmUpRuns} warm-up runs; reference: a bare Jitter2 world with the same bodies stepped the same times)");
        double median = frameTimes.Median, bareMedian = bareFrames.Median;
        double p99 = frameTimes.Percentile(99), bareP99 = bareFrames.Percentile(99);
        report.Add(new Row("frame, median", Row.Micros(median), Row.Micros(bareMedian), Row.Times(median / bareMedian), "≤ 2×", median / bareMedian <= 2));
        report.Add(new Row("frame, 99th percentile", Row.Micros(p99), Row.Micros(bareP99), Row.Times(p99 / bareP99), "≤ 2×", p99 / bareP99 <= 2));
        double steady = steadyBytes / (double)steadyFrames, bareSteady = bareBytes / (double)bareFrames.Count;
        report.Add(new Row("bytes allocated per frame, steady state (all frames but the level's events)",
            $"{Row.Bytes(steady)} ({allocatingFrames} of {steadyFrames} frames)", $"{Row.Bytes(bareSteady)} ({bareAllocatingFrames} of {bareFrames.Count} frames)", "",
            "0 B", steady == 0 || steady <= bareSteady));
        report.Add(new Row($"bytes allocated at the level's events, per run (restart frame, {rings} ring passes, win)", Row.Bytes(eventBytes / (double)MeasuredRuns), "", "", "", null));
        double speed = simulated / wall, bareSpeed = bareSimulated / bareWall;
        report.Add(new Row("simulation speed, whole level (restart to paid win)", Row.Times(speed), Row.Times(bareSpeed), Row.Times(speed / bareSpeed), "≥ 100× real time", speed >= 100));
        // No bare program builds the same ~740 objects, meshes and widgets, so these two stand without a ratio; the
        // restart is shown beside a peer game's figure for scale, not measured here.
        report.Add(new Row("level screen → level 1: the button's click to the level's first frame (headless, first level built in the process)", Row.Millis(menuToLevelMs), "", "", "< 150 ms", menuToLevelMs < 150));
        report.Add(new Row("restart of level 1 (median)", Row.Millis(restarts.Median / 1000), "390 ms (a peer game's restart hitch, not measured here)", "", "< 50 ms", restarts.Median < 50_000));
    }

    /// <summary>
    /// Milliseconds from the click on level 1's button on the level screen to the end of the level's first frame,
    /// through the loading screen, in a new engine that has built no level before.
    /// </summary>
    static double MenuToLevel()
    {
        using var host = new HeadlessHost(e => Install(e), frameTime: FrameTime);
        host.LoadScene(Ringway.Game.Scenes.SceneCatalog.LevelSelection);
        host.Step(30);
        var start = Stopwatch.GetTimestamp();
        host.Press("1");
        host.StepUntil(() => host.Engine.Scenes.ActiveBuildIndex == Level, 600, "level 1 to open from its button");
        host.Step(); // the level's first frame: its car is made
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Fail(host);
        return ms;
    }

    /// <summary>Steps frames until the level's win has been paid; returns the frames stepped.</summary>
    public static int Drive(HeadlessHost host, CarPath? path, FrameSample? sample)
    {
        var engine = host.Engine;
        int coins = engine.Prefs.GetInt("Coins", 0);
        LevelManager? course = null;
        for (int frame = 0; frame < FrameLimit; frame++)
        {
            int rings = course?.collectedRings ?? 0, coinsBefore = engine.Prefs.GetInt("Coins", 0);
            if (sample != null) sample.Begin(frame);
            host.Step();
            if (sample != null) sample.End(frame);
            path?.EndFrame();
            course ??= engine.FindFirst<LevelManager>();
            // The level's events: its first frame, a ring passed (the last one completes the level), the win paid.
            if (sample != null) sample.IsEvent[frame] = frame == 0 || course?.collectedRings != rings || engine.Prefs.GetInt("Coins", 0) != coinsBefore;
            if (course != null && course.collectedRings == course.ringPosition.Count && engine.Prefs.GetInt("Coins", 0) >= coins + LevelManager.CompletionCoins)
                return frame + 1;
        }
        throw new InvalidOperationException($"the autopilot did not finish scene {engine.Scenes.ActiveBuildIndex} within {FrameLimit} frames");
    }

    /// <summary>Drives the bare world's car along the recorded path, frame by frame; returns each frame's time in µs and bytes allocated.</summary>
    static (double[] Micros, long[] Bytes) Replay(BareWorld bare, HeadlessHost host, CarPath path)
    {
        var car = host.Engine.FindFirst<VehicleMenu>()!.Vehicle!;
        var body = bare.BodyOf(car.Body);
        var offset = car.Body.CenterOfMass;
        var mounts = car.Wheels.Select(w => (Mount: w.Transform.LocalPosition - offset, Length: w.RayLength)).ToArray();
        var poses = path.Poses;
        body.Position = poses[0].Position;
        body.Orientation = poses[0].Rotation;
        var times = new double[path.StepsPerFrame.Count];
        var bytes = new long[times.Length];
        int step = 0;
        for (int f = 0; f < times.Length; f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (int s = 0; s < path.StepsPerFrame[f]; s++, step++)
            {
                var next = poses[Math.Min(step + 1, poses.Count - 1)];
                Follow(body, next.Position, next.Rotation);
                Quaternion turn = body.Orientation;
                Vector3 at = body.Position;
                var down = Vector3.Transform(-Vector3.UnitY, turn);
                foreach (var (mount, length) in mounts) bare.RayCast(at + Vector3.Transform(mount, turn), down, length, body, out _);
                bare.StepOnce();
            }
            times[f] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return (times, bytes);
    }

    /// <summary>The velocities that take the body to the pose in one step, as a kinematic follower would get.</summary>
    static void Follow(RigidBody body, Vector3 position, Quaternion rotation)
    {
        body.Velocity = (position - (Vector3)body.Position) / BareWorld.Step;
        var delta = rotation * Quaternion.Conjugate(body.Orientation);
        if (delta.W < 0) delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sinHalf = axis.Length();
        body.AngularVelocity = sinHalf > 1e-9f ? axis * (2f * MathF.Atan2(sinHalf, delta.W) / sinHalf / BareWorld.Step) : Vector3.Zero;
    }

    public static void Fail(HeadlessHost host, int scene = Level)
    {
        if (host.Log.Errors.Any()) throw new InvalidOperationException($"scene {scene} logged errors:\n" + string.Join("\n", host.Log.Errors));
    }

    /// <summary>Per-frame time and bytes, kept in arrays made before the run so that sampling allocates nothing.</summary>
    public sealed class FrameSample(int capacity)
    {
        readonly long[] _start = new long[capacity];
        readonly long[] _end = new long[capacity];
        readonly long[] _bytesBefore = new long[capacity];
        public readonly long[] Bytes = new long[capacity];
        public readonly bool[] IsEvent = new bool[capacity];

        public void Begin(int frame)
        {
            _bytesBefore[frame] = GC.GetAllocatedBytesForCurrentThread();
            _start[frame] = Stopwatch.GetTimestamp();
        }

        public void End(int frame)
        {
            _end[frame] = Stopwatch.GetTimestamp();
            Bytes[frame] = GC.GetAllocatedBytesForCurrentThread() - _bytesBefore[frame];
        }

        public double Micros(int frame) => Stopwatch.GetElapsedTime(_start[frame], _end[frame]).TotalMicroseconds;
    }

    /// <summary>The game car's pose before each physics step, and how many steps each frame ran.</summary>
    public sealed class CarPath
    {
        public readonly List<(Vector3 Position, Quaternion Rotation)> Poses = new();
        public readonly List<int> StepsPerFrame = new();
        int _steps;

        public void Step(Vector3 position, Quaternion rotation)
        {
            Poses.Add((position, rotation));
            _steps++;
        }

        public void EndFrame()
        {
            StepsPerFrame.Add(_steps);
            _steps = 0;
        }
    }

    sealed class PathRecorder : Behaviour
    {
        public CarPath Path = null!;
        VehicleMenu? _spawner;

        protected override void OnStart() => _spawner = Engine.FindFirst<VehicleMenu>();

        protected override void OnPhysicsStep()
        {
            if (_spawner?.Vehicle is { } car) Path.Step(car.Body.WorldCenterOfMass, car.Transform.Rotation);
        }
    }
}
