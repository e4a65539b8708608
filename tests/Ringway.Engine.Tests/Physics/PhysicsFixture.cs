using System.Numerics;
using Ringway.Engine.Physics;
using Ringway.Engine.Rendering;

namespace Ringway.Engine.Tests.Physics;

/// <summary>A headless engine running one scene built by the test, one physics step per frame.</summary>
sealed class PhysicsScene : IDisposable
{
    public PhysicsScene(Action<Scene> build)
    {
        Host = new HeadlessHost(frameTime: 0.01f);
        Host.Engine.Scenes.Register(0, "Physics", scene => build(scene));
        Host.LoadScene(0);
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene!;
    public PhysicsWorld World => Scene.Physics;
    public SceneObject Get(string name) => Host.Get(name);
    public T Get<T>(string name) where T : class => Get(name).Get<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");
    public void Steps(int steps) => Host.Step(steps);
    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds / 0.01f));
    public IEnumerable<string> Errors => Host.Log.Errors;

    public void Dispose() => Host.Dispose();
}

static class Build
{
    public static SceneObject Box(this Scene scene, string name, Vector3 position, Vector3 size, Action<BoxCollider>? configure = null)
    {
        var obj = scene.Create(name);
        obj.Transform.Position = position;
        obj.Add<BoxCollider>(b =>
        {
            b.Size = size;
            configure?.Invoke(b);
        });
        return obj;
    }

    public static SceneObject Ball(this Scene scene, string name, Vector3 position, float radius)
    {
        var obj = scene.Create(name);
        obj.Transform.Position = position;
        obj.Add<SphereCollider>(s => s.Radius = radius);
        return obj;
    }

    public static Rigidbody Body(this SceneObject obj, float mass = 1f, Action<Rigidbody>? configure = null) =>
        obj.Add<Rigidbody>(rb =>
        {
            rb.Mass = mass;
            configure?.Invoke(rb);
        });

    /// <summary>A flat square of two triangles facing up, <paramref name="half"/> metres from its centre to each edge.</summary>
    public static Mesh Floor(float half) => new(
        [new(-half, 0, -half), new(-half, 0, half), new(half, 0, half), new(half, 0, -half)],
        [0, 1, 2, 0, 2, 3], "floor");
}

/// <summary>Every trigger hook this object received, in order: "enter Name" / "leave Name".</summary>
sealed class TriggerLog : Behaviour
{
    public readonly List<string> Events = new();
    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected internal override void OnTriggerLeave(Collider other) => Events.Add("leave " + other.Name);
}

/// <summary>Runs a test's code in every physics step, before the world steps.</summary>
sealed class OnStep : Behaviour
{
    public Action<OnStep>? Run;
    public int Count;
    protected internal override void OnPhysicsStep()
    {
        Count++;
        Run?.Invoke(this);
    }
}
