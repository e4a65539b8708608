using System.Numerics;

namespace Ringway.Engine.Physics;

public enum ForceMode
{
    /// <summary>Newtons, acting for the step in which it is added: dv = F·dt/m.</summary>
    Force,
    /// <summary>m/s², acting for the step: dv = a·dt.</summary>
    Acceleration,
    /// <summary>N·s, at once: dv = J/m.</summary>
    Impulse,
    /// <summary>m/s, at once.</summary>
    VelocityChange,
}

/// <summary>A rigid body that moves its object; its colliders are those on its object and children without a body of their own.</summary>
public sealed class Rigidbody : Component
{
    public float Mass { get; set; } = 1f;
    /// <summary>Centre of mass in the object's local space.</summary>
    public Vector3 CenterOfMass { get; set; }
    public Vector3 Velocity { get; set; }
    /// <summary>World-space angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity { get; set; }
    public bool UseGravity { get; set; } = true;
    /// <summary>Moved by script: follows its transform by velocity so it pushes what it meets.</summary>
    public bool IsKinematic { get; set; }
    /// <summary>Never lets the body fall asleep (the player's car).</summary>
    public bool KeepAwake { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();
    public Vector3 GetPointVelocity(Vector3 worldPoint) => throw new NotImplementedException();
}
