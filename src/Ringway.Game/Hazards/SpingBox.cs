using Ringway.Engine;
using Ringway.Engine.Physics;

namespace Ringway.Game.Hazards;

/// <summary>A spring box: shoves any body entering its trigger volume along the box's own right axis.</summary>
public sealed class SpingBox : Behaviour
{
    /// <summary>The push, in force units, along the box's right axis.</summary>
    public const float Push = 80f;

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.Transform.Root.Owner.Get<Rigidbody>();
        if (body == null) return;
        body.AddForce(Push * Transform.Right, ForceMode.Force);
    }
}
