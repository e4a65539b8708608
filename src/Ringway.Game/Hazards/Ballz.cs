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

    /// <summary>How near its up axis must be to the world's for the push to count as straight up.</summary>
    const float StraightUp = 0.9995f;

    // A push that leans can move the ball, and keeps it awake. One straight up and weaker than its weight (a ball
    // standing as it was placed) cannot: the ball then sleeps like any resting ball, until something knocks it over.
    protected override void OnPhysicsStep()
    {
        var up = Transform.Up;
        rb?.AddForce(thrust * up, ForceMode.Force, wake: up.Y < StraightUp);
    }

    /// <summary>Rolling on as it goes now: near enough for the second or two ahead that matter.</summary>
    public Matrix4x4 WorldAhead(float seconds) =>
        Foresight.MovedTo(Transform, Transform.Position + (rb?.Velocity ?? Vector3.Zero) * seconds);

    public float TravelAhead(float seconds) => (rb?.Velocity ?? Vector3.Zero).Length() * seconds;
}
