using Ringway.Engine;
using Ringway.Engine.Physics;

namespace Ringway.Game.Hazards;

/// <summary>A spring box: shoves any body entering its trigger volume along the box's own right axis.</summary>
public sealed class SpingBox : Behaviour
{
    /// <summary>The push of a spring box set up in code, in force units, along the box's right axis.</summary>
    public const float Push = 80f;

    /// <summary>
    /// This box's push, in force units, for one physics step (so a change of push × step / mass in velocity);
    /// a level file sets it per spring, sized for a car.
    /// </summary>
    public float push = Push;

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.Transform.Root.Owner.Get<Rigidbody>();
        if (body == null) return;
        body.AddForce(push * Transform.Right, ForceMode.Force);
    }
}
