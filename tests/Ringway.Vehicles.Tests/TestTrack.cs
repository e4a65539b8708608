using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;

namespace Ringway.Vehicles.Tests;

/// <summary>
/// A headless game with one scene: a long flat ground, a jump ramp in a lane of its own, and a follow camera
/// with a drag handler. Cars are copied in from templates built by <see cref="CarBuilder"/>.
/// </summary>
public sealed class TestTrack : IDisposable
{
    public const int SceneIndex = 0;
    /// <summary>The ramp's lane: its low end is at z = 40 on x = −60, rising 15° to about 3 m.</summary>
    public static readonly Vector3 RampLane = new(-60f, 0f, 0f);
    public const float RampStart = 40f;

    public static readonly VehicleSettings Starter = new() { Name = "Starter" };

    public TestTrack(float frameTime = 1f / 50f)
    {
        Host = new HeadlessHost(engine => engine.Scenes.Register(SceneIndex, "Test Track", Build), frameTime: frameTime);
        Host.LoadScene(SceneIndex);
        Camera = Host.Get("Main Camera").Get<FollowCamera>()!;
        Drag = Host.Get("Main Camera").Get<CameraDragOrbit>()!;
    }

    public HeadlessHost Host { get; }
    public FollowCamera Camera { get; }
    public CameraDragOrbit Drag { get; }

    static void Build(Scene scene)
    {
        var ground = scene.Create("Ground");
        ground.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(400f, 2f, 4000f);
            c.Center = new Vector3(0f, -1f, 1800f);
        });

        var ramp = scene.Create("Ramp");
        const float length = 12f, thickness = 0.6f, slope = 15f;
        float s = MathF.Sin(slope * Rotations.Deg2Rad), c = MathF.Cos(slope * Rotations.Deg2Rad);
        ramp.Transform.Position = RampLane + new Vector3(0f, length / 2f * s - thickness / 2f * c, RampStart + length / 2f * c);
        ramp.Transform.Rotation = Rotations.FromEuler(-slope, 0f, 0f);
        ramp.Add<BoxCollider>(b => b.Size = new Vector3(10f, thickness, length));

        var camera = scene.Create("Main Camera");
        camera.Add<Ringway.Engine.Rendering.Camera>();
        camera.Add<FollowCamera>();
        camera.Add<CameraDragOrbit>();
        camera.Add<RadialBlur>();
    }

    /// <summary>Copies a car into the scene standing on the ground at <paramref name="position"/>, facing +Z unless told otherwise.</summary>
    public VehicleController Spawn(VehicleSettings? settings = null, Vector3 position = default, Quaternion? rotation = null, bool player = true)
    {
        var template = player ? CarBuilder.Build(settings ?? Starter) : CarBuilder.BuildChaser(settings ?? Starter);
        var car = Host.Engine.Instantiate(template, position + new Vector3(0f, 0.4f, 0f), rotation ?? Quaternion.Identity);
        Host.Step(); // the car's first frame
        return car.Get<VehicleController>()!;
    }

    /// <summary>Steps until the condition holds, sampling every physics-sized slice; fails clearly after <paramref name="seconds"/>.</summary>
    public float SecondsUntil(Func<bool> condition, float seconds, string what)
    {
        float start = (float)Host.Engine.Time.Now;
        Host.StepUntil(condition, (int)MathF.Ceiling(seconds / Host.FrameTime), what);
        return (float)Host.Engine.Time.Now - start;
    }

    public static float Mph(VehicleController car) => car.Speed * VehicleWorld.MphPerMetrePerSecond;

    public static float Uprightness(VehicleController car) => Vector3.Dot(car.Transform.Up, Vector3.UnitY);

    public void Dispose() => Host.Dispose();
}
