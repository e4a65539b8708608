using System.Collections;
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;

namespace Ringway.Game.Hazards;

/// <summary>
/// A launch trap: a box that rises out of the track throwing upwards whatever enters it, then sinks back as a
/// solid block, rests and rises again for as long as its scene runs. Every step counts scaled frame time, so a
/// paused game leaves the trap where it is.
/// </summary>
public sealed class box_out : Behaviour
{
    /// <summary>The box rises until its local Y is at least this.</summary>
    public const float TopY = 0.25f;
    /// <summary>The box sinks until its local Y is at most this.</summary>
    public const float BottomY = -0.311f;

    /// <summary>The upward push, in force units, given once to each collider that enters while the box rises.</summary>
    public float force = 70f;
    /// <summary>Rising speed, local units per second.</summary>
    public float launchSpeed;
    /// <summary>Sinking speed, local units per second.</summary>
    public float compressSpeed;
    /// <summary>Seconds of rest at the bottom (a pause length, not a rate).</summary>
    public float frequency;

    BoxCollider? box;

    protected override void OnStart()
    {
        box = SceneObject.Get<BoxCollider>();
        if (box == null) Log.Info($"Launch trap '{Name}' has no box collider; it moves but throws nothing");
        StartRoutine(ActiveTrap());
    }

    float LocalY
    {
        get => Transform.LocalPosition.Y;
        set
        {
            var p = Transform.LocalPosition;
            p.Y = value;
            Transform.LocalPosition = p;
        }
    }

    IEnumerator ActiveTrap()
    {
        while (true)
        {
            float rest = 0f;
            // Only while it rises do bodies pass into the box and get thrown.
            SetTrigger(true);
            while (LocalY < TopY)
            {
                LocalY += Time.DeltaTime * launchSpeed;
                yield return Wait.EndOfFrame;
            }
            SetTrigger(false);
            while (LocalY > BottomY)
            {
                LocalY -= Time.DeltaTime * compressSpeed;
                yield return Wait.EndOfFrame;
            }
            while (rest < frequency)
            {
                rest += Time.DeltaTime;
                yield return Wait.EndOfFrame;
            }
        }
    }

    void SetTrigger(bool trigger)
    {
        if (box != null) box.IsTrigger = trigger;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedBody;
        if (body == null) return;
        // Pushed at the collider's edge nearest the trap, so a car caught at one end is tipped as well as lifted.
        body.AddForceAtPosition(new Vector3(0f, force, 0f), other.ClosestPointOnBounds(Transform.Position), ForceMode.Force);
    }
}
