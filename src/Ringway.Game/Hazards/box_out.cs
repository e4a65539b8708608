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
public sealed class box_out : Behaviour, IForeseeable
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

    enum Phase { Rising, Sinking, Resting }
    // Where the cycle is, kept so the trap's next moves can be told ahead.
    Phase phase;
    float rest;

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
            rest = 0f;
            // Only while it rises do bodies pass into the box and get thrown.
            phase = Phase.Rising;
            SetTrigger(true);
            while (LocalY < TopY)
            {
                LocalY += Time.DeltaTime * launchSpeed;
                yield return Wait.EndOfFrame;
            }
            phase = Phase.Sinking;
            SetTrigger(false);
            while (LocalY > BottomY)
            {
                LocalY -= Time.DeltaTime * compressSpeed;
                yield return Wait.EndOfFrame;
            }
            phase = Phase.Resting;
            while (rest < frequency)
            {
                rest += Time.DeltaTime;
                yield return Wait.EndOfFrame;
            }
        }
    }

    public Matrix4x4 WorldAhead(float seconds)
    {
        float y = LocalY, rested = rest, left = seconds;
        var at = phase;
        // Each phase runs at its own steady rate; a rate of zero holds the trap in that phase.
        for (int i = 0; i < 8 && left > 0; i++)
        {
            switch (at)
            {
                case Phase.Rising:
                    if (launchSpeed <= 0) { left = 0; break; }
                    float rise = MathF.Max(0, TopY - y) / launchSpeed;
                    if (left <= rise) { y += left * launchSpeed; left = 0; break; }
                    left -= rise; y = MathF.Max(y, TopY); at = Phase.Sinking;
                    break;
                case Phase.Sinking:
                    if (compressSpeed <= 0) { left = 0; break; }
                    float sink = MathF.Max(0, y - BottomY) / compressSpeed;
                    if (left <= sink) { y -= left * compressSpeed; left = 0; break; }
                    left -= sink; y = MathF.Min(y, BottomY); at = Phase.Resting;
                    break;
                default:
                    float wait = MathF.Max(0, frequency - rested);
                    if (left <= wait) { left = 0; break; }
                    left -= wait; rested = 0; at = Phase.Rising;
                    break;
            }
        }
        var p = Transform.LocalPosition;
        return Foresight.World(Transform, new Vector3(p.X, y, p.Z), Transform.LocalRotation);
    }

    /// <summary>Up and down only, between the bottom and the top (or where it is, if beyond either).</summary>
    public float TravelAhead(float seconds) =>
        MathF.Max(MathF.Abs(LocalY - TopY), MathF.Abs(LocalY - BottomY)) * Foresight.ParentScale(Transform);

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
