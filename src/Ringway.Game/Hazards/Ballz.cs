using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;

namespace Ringway.Game.Hazards;

/// <summary>A ball that pushes itself along its own up axis every physics step; the push turns as the ball rolls.</summary>
public sealed class Ballz : Behaviour, IForeseeable
{
    /// <summary>The push, in force units.</summary>
    public float thrust;

    Rigidbody? rb;

    protected override void OnStart()
    {
        rb = SceneObject.Get<Rigidbody>();
        if (rb == null) Log.Info($"Ball '{Name}' has no rigid body; it does not push itself");
    }

    // The push does not hold the ball awake: a ball standing upright, pushed up but weaker than its weight, sleeps
    // like any resting ball until the car or another ball knocks it, and pushes again from then on.
    protected override void OnPhysicsStep() => rb?.AddForce(thrust * Transform.Up, ForceMode.Force, wake: false);

    /// <summary>Rolling on as it goes now: near enough for the second or two ahead that matter.</summary>
    public Matrix4x4 WorldAhead(float seconds) =>
        Foresight.MovedTo(Transform, Transform.Position + (rb?.Velocity ?? Vector3.Zero) * seconds);

    public float TravelAhead(float seconds) => (rb?.Velocity ?? Vector3.Zero).Length() * seconds;
}
