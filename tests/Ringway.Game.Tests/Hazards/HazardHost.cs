using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;

namespace Ringway.Game.Tests.Hazards;

/// <summary>A headless game whose scene 0 is built by the test; scene 1 is empty, for letting the clock run first.</summary>
static class HazardHost
{
    public const int HazardScene = 0, EmptyScene = 1;

    public static HeadlessHost Create(Action<Scene> build, float frameTime = 1f / 60f) =>
        new(engine =>
        {
            engine.Scenes.Register(HazardScene, "Hazards", scene => build(scene));
            engine.Scenes.Register(EmptyScene, "Empty", _ => { });
        }, frameTime: frameTime);

    /// <summary>Creates the host and loads the hazard scene (its first frame has run).</summary>
    public static HeadlessHost Start(Action<Scene> build, float frameTime = 1f / 60f)
    {
        var host = Create(build, frameTime);
        host.LoadScene(HazardScene);
        return host;
    }

    /// <summary>Degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * Rotations.Rad2Deg;
    }

    /// <summary>A box collider at a world position, static until given a body.</summary>
    public static SceneObject Box(this Scene scene, string name, Vector3 position, Vector3 size, Transform? parent = null)
    {
        var obj = scene.Create(name, parent);
        obj.Transform.Position = position;
        obj.Add<BoxCollider>(b => b.Size = size);
        return obj;
    }

    /// <summary>A dynamic body; a drifting one (no gravity) keeps the velocity it is given until something acts on it.</summary>
    public static Rigidbody Body(this SceneObject obj, float mass = 1f, Vector3 velocity = default, bool gravity = true) =>
        obj.Add<Rigidbody>(rb =>
        {
            rb.Mass = mass;
            rb.UseGravity = gravity;
            rb.Velocity = velocity;
        });
}
