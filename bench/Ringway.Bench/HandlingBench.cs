using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;
using Ringway.Game.Content;
using Ringway.Game.Course;
using Ringway.Game.Driving;
using Ringway.Game.Scenes;
using Ringway.Game.Track;
using Ringway.Vehicles;

namespace Ringway.Bench;

/// <summary>
/// How each car in the garage drives, measured on a proving ground with scripted pedals and steering held as a
/// player holds buttons: acceleration, top speed, stopping on tarmac and on ice, cornering, the two ways a car is
/// most often spun (braking into a bend at full lock, lifting off at full lock), a shallow wall hit and a kicker;
/// then the autopilot drives the whole career with every car, so the garage can be seen to be a ladder.
/// </summary>
static class HandlingBench
{
    const int Scene = 0;
    const float Mph = VehicleWorld.MphPerMetrePerSecond;
    // Lanes of the proving ground, side by side along +Z.
    static readonly Vector3 Tarmac = new(0, 0, 0);
    static readonly Vector3 Ice = new(-300, 0, 0);
    static readonly Vector3 WallLane = new(300, 0, 0);
    static readonly Vector3 KickerLane = new(500, 0, 0);
    const float WallX = 300f + 6f;
    const float KickerAt = 120f;

    public sealed record Figures(string Car, float To60, float To100, float TopMph, float Stop, float StopIce, float LateralG,
        float BrakeLockSlip, float LiftOffSlip, float WallKept, float AirTime, bool Landed);

    public static void Run(Report report)
    {
        report.Section("Handling (scripted inputs, flat proving ground)");
        var results = PlayerCars.All.AsParallel().AsOrdered().Select(Measure).ToList();
        foreach (var f in results)
        {
            bool noSpin = f.BrakeLockSlip < 25f && f.LiftOffSlip < 25f;
            report.Add(new Row($"{f.Car}: 0-60 / 0-100 / top", $"{f.To60:0.0} s / {f.To100:0.0} s / {f.TopMph:0} mph", "", "", "", null));
            report.Add(new Row($"{f.Car}: 60-0 tarmac / ice", $"{f.Stop:0.0} m / {f.StopIce:0.0} m", "", Row.Times(f.StopIce / f.Stop), "ice ≥ 1.5× tarmac", f.StopIce >= 1.5f * f.Stop));
            report.Add(new Row($"{f.Car}: lateral g", $"{f.LateralG:0.00} g", "", "", "", null));
            report.Add(new Row($"{f.Car}: peak slip, brake + full lock at 50 mph / lift-off at full lock from top speed",
                $"{f.BrakeLockSlip:0}° / {f.LiftOffSlip:0}°", "", "", "under 25°", noSpin));
            report.Add(new Row($"{f.Car}: wall glance at 20° and 60 mph, speed kept", $"{f.WallKept:0}%", "", "", "at least 70%", f.WallKept >= 70f));
            report.Add(new Row($"{f.Car}: kicker, time in the air / landing", $"{f.AirTime:0.00} s / {(f.Landed ? "on its wheels" : "not on its wheels")}", "", "", "on its wheels", f.Landed));
        }

        report.Section("The autopilot through the career with each car (game seconds to the last ring)");
        var careers = Enumerable.Range(0, PlayerCars.All.Count).AsParallel().AsOrdered().Select(Career).ToList();
        // Level by level on the console, so a car's loss against the one before it can be found.
        Console.WriteLine("  level " + string.Concat(PlayerCars.All.Select(c => $"{c.Name,9}")));
        for (int level = 0; level < SceneCatalog.LevelCount; level++)
            Console.WriteLine($"  {level + 1,5} " + string.Concat(careers.Select(c => $"{c.Levels[level],9:0.0}")));
        for (int i = 0; i < careers.Count; i++)
        {
            var c = careers[i];
            report.Add(new Row($"{PlayerCars.All[i].Name}: career total", $"{c.Total:0} s", "", "",
                "every level finished", c.Unfinished.Count == 0));
            if (c.Unfinished.Count > 0) Console.WriteLine($"  {PlayerCars.All[i].Name} did not finish level(s) {string.Join(", ", c.Unfinished)}");
        }

        // Each car a clear step up: quicker to 60, faster flat out, and round the career a share faster, not by chance.
        bool ladder = true;
        for (int i = 1; i < results.Count; i++)
            ladder &= results[i].To60 < results[i - 1].To60 && results[i].TopMph > results[i - 1].TopMph && careers[i].Total <= careers[i - 1].Total * (1f - CareerStep);
        report.Add(new Row("0-60, top speed and career total along the garage order",
            string.Join(" → ", results.Select((r, i) => $"{r.To60:0.0} s/{r.TopMph:0} mph/{careers[i].Total:0} s")), "", "",
            $"better each step, the career {CareerStep:0%} faster", ladder));
    }

    const float CareerLevelLimit = 240f;
    const float CareerStep = 0.02f;

    /// <summary>The autopilot drives every career level with one car: the total of the game seconds, the levels it did not finish and each level's seconds.</summary>
    public static (float Total, List<int> Unfinished, List<float> Levels) Career(int car)
    {
        var levels = new List<float>();
        var unfinished = new List<int>();
        for (int level = 1; level <= SceneCatalog.LevelCount; level++)
        {
            using var host = new HeadlessHost(e =>
            {
                LevelBench.Install(e);
                e.Services.Register(new CarChoice(car));
            }, frameTime: 1f / 60f);
            host.LoadScene(SceneCatalog.LevelScene(level));
            var course = host.Engine.FindFirst<LevelManager>()!;
            int frames = 0;
            while (course.collectedRings < course.ringPosition.Count && frames < CareerLevelLimit * 60)
            {
                host.Step();
                frames++;
            }
            if (course.collectedRings < course.ringPosition.Count) unfinished.Add(level);
            levels.Add(frames / 60f);
        }
        return (levels.Sum(), unfinished, levels);
    }

    public static Figures Measure(VehicleSettings settings)
    {
        using var host = new HeadlessHost(e => e.Scenes.Register(Scene, "Proving Ground", Build), frameTime: 1f / 100f);
        host.LoadScene(Scene);
        var car = Spawn(host, settings, Tarmac);

        // Acceleration and top speed on the long straight.
        float t60 = Until(host, car, c => c.Speed * Mph >= 60f, 30f, full: true);
        float t100 = Until(host, car, c => c.Speed * Mph >= 100f, 60f, full: true);
        float top = car.Speed;
        for (float held = 0; held < 80f; held += 1f)
        {
            Hold(host, car, 1f, 0f, 0f, 1f);
            if (car.Speed < top + 0.02f) break;
            top = car.Speed;
        }
        float topMph = top * Mph;

        // The lift-off: at top speed, throttle off and full lock.
        float liftOff = PeakSlip(host, car, 0f, 0f, 1f, 3f);

        float stop = StoppingDistance(host, Spawn(host, settings, Tarmac));
        float stopIce = StoppingDistance(host, Spawn(host, settings, Ice));

        // Cornering: full lock and full throttle at 50 mph; the steady turn's sideways acceleration.
        car = Spawn(host, settings, Tarmac);
        Until(host, car, c => c.Speed * Mph >= 50f, 30f, full: true);
        float lateral = 0f;
        for (int i = 0; i < 300; i++)
        {
            Hold(host, car, 0.5f, 0f, 1f, 0.01f);
            if (i > 150) lateral = Math.Max(lateral, Vector3.Cross(car.Body.AngularVelocity, car.Body.Velocity).Length() / 9.81f);
        }

        car = Spawn(host, settings, Tarmac);
        Until(host, car, c => c.Speed * Mph >= 50f, 30f, full: true);
        float brakeLock = PeakSlip(host, car, 0f, 1f, 1f, 3f);

        float wall = WallGlance(host, settings);
        var (air, landed) = Kicker(host, settings);
        return new Figures(settings.Name, t60, t100, topMph, stop, stopIce, lateral, brakeLock, liftOff, wall, air, landed);
    }

    static void Build(Scene scene)
    {
        Box(scene, "Tarmac", Tarmac, 400f, 1f);
        Box(scene, "Ice", Ice, 160f, Theme.SnowGrip);
        Box(scene, "Wall Lane", WallLane, 160f, 1f);
        Box(scene, "Kicker Lane", KickerLane, 160f, 1f);
        var wall = scene.Create("Wall");
        wall.Transform.Position = new Vector3(WallX + 0.5f, 0f, 1000f);
        wall.Add<BoxCollider>(c => { c.Size = new Vector3(1f, 2f, 2000f); c.Center = new Vector3(0, 1f, 0); c.Friction = TrackBuilder.WallFriction; });
        wall.Add<TrackSurface>(s => s.Grip = 0f);
        // A kicker like the career's: 1.6 m high over 8 m.
        var kicker = scene.Create("Kicker");
        kicker.Transform.Position = KickerLane + new Vector3(0, 0, KickerAt - 4f);
        var wedge = Ringway.Engine.Rendering.Meshes.Wedge(new Vector3(10f, 1.6f, 8f));
        kicker.Add<MeshCollider>(c => { c.Mesh = wedge; c.Friction = TrackBuilder.RoadFriction; });
    }

    static void Box(Scene scene, string name, Vector3 lane, float width, float grip)
    {
        var obj = scene.Create(name);
        obj.Transform.Position = lane + new Vector3(0, -1f, 3000f);
        obj.Add<BoxCollider>(c => { c.Size = new Vector3(width, 2f, 6400f); c.Friction = TrackBuilder.RoadFriction; });
        if (grip != 1f) obj.Add<TrackSurface>(s => s.Grip = grip);
    }

    static VehicleController Spawn(HeadlessHost host, VehicleSettings settings, Vector3 at, float heading = 0f)
    {
        foreach (var old in host.Engine.FindAllWithTag(CarBuilder.PlayerTag).ToList()) SceneObject.Destroy(old);
        var template = CarBuilder.Build(settings);
        template.Get<KeyboardDriver>()!.Enabled = false;
        var car = host.Engine.Instantiate(template, at + new Vector3(0, 0.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * Rotations.Deg2Rad));
        host.Step();
        var c = car.Get<VehicleController>()!;
        for (int i = 0; i < 50; i++) Hold(host, c, 0f, 0f, 0f, 0.01f);
        return c;
    }

    static void Hold(HeadlessHost host, VehicleController car, float throttle, float brake, float steer, float seconds)
    {
        int steps = Math.Max(1, (int)MathF.Round(seconds / host.FrameTime));
        for (int i = 0; i < steps; i++)
        {
            car.SetThrottle(throttle);
            car.SetBrake(brake);
            car.SetSteer(steer);
            host.Step();
        }
    }

    /// <summary>Seconds of full throttle until the condition holds; NaN if it never does.</summary>
    static float Until(HeadlessHost host, VehicleController car, Func<VehicleController, bool> condition, float limit, bool full)
    {
        for (float t = 0; t < limit; t += host.FrameTime)
        {
            if (condition(car)) return t;
            Hold(host, car, full ? 1f : 0f, 0f, 0f, host.FrameTime);
        }
        return float.NaN;
    }

    static float StoppingDistance(HeadlessHost host, VehicleController car)
    {
        Until(host, car, c => c.Speed * Mph >= 60f, 30f, full: true);
        var from = car.Transform.Position;
        for (int i = 0; i < 3000 && car.ForwardSpeed > 0.2f; i++) Hold(host, car, 0f, 1f, 0f, host.FrameTime);
        return Vector3.Distance(from, car.Transform.Position);
    }

    /// <summary>Largest angle between where the car points and where it goes while the inputs are held.</summary>
    static float PeakSlip(HeadlessHost host, VehicleController car, float throttle, float brake, float steer, float seconds)
    {
        float peak = 0f;
        for (float t = 0; t < seconds; t += host.FrameTime)
        {
            Hold(host, car, throttle, brake, steer, host.FrameTime);
            var v = car.Body.Velocity with { Y = 0 };
            if (v.Length() < 3f) break;
            var f = car.Transform.Forward with { Y = 0 };
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(f)), -1f, 1f)) / Rotations.Deg2Rad;
            peak = Math.Max(peak, angle);
        }
        return peak;
    }

    /// <summary>Share of the speed left a second after a car at 60 mph meets a wall at 20°, coasting.</summary>
    static float WallGlance(HeadlessHost host, VehicleSettings settings)
    {
        var car = Spawn(host, settings, WallLane + new Vector3(-2f, 0, 0), 20f);
        car.Body.Velocity = car.Transform.Forward * (60f / Mph);
        float before = car.Speed;
        float halfWidth = 1.2f;
        for (int i = 0; i < 400 && car.Transform.Position.X < WallX - halfWidth - 0.3f; i++) Hold(host, car, 0.35f, 0f, 0f, host.FrameTime);
        Hold(host, car, 0.35f, 0f, 0f, 1f);
        return car.Speed / before * 100f;
    }

    static (float Air, bool Landed) Kicker(HeadlessHost host, VehicleSettings settings)
    {
        var car = Spawn(host, settings, KickerLane);
        float air = 0f;
        bool flew = false;
        for (int i = 0; i < 3000; i++)
        {
            Hold(host, car, 1f, 0f, 0f, host.FrameTime);
            if (car.IsAirborne && car.Transform.Position.Z > KickerAt) { flew = true; air += host.FrameTime; }
            else if (flew && car.GroundedWheels >= 3) break;
        }
        Hold(host, car, 1f, 0f, 0f, 0.5f);
        return (air, flew && Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.9f && car.GroundedWheels >= 3);
    }
}
