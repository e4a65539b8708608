using System.Collections;
using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game.Hazards;

/// <summary>
/// Slides its object to and fro along one world axis on a sine of the scene's clock, after a start delay.
/// The wave's phase comes from the clock, not from when the object started, so sliders with equal values
/// move in step, and from the scene's clock, so every run of a level meets them in the same rhythm.
/// </summary>
public sealed class LoopMovement : Behaviour, IForeseeable
{
    public enum MovementType
    {
        horizontalMovement = 0,
        verticalMovement = 1,
        backForth = 2,
    }

    /// <summary>Amplitude, in world units.</summary>
    public float delta = 1.5f;
    /// <summary>Angular frequency, radians per second of game time.</summary>
    public float speed = 2f;
    /// <summary>Seconds after the scene starts before the object moves.</summary>
    public float delay = 1f;
    /// <summary>Subtract the offset instead of adding it: the wave starts the other way.</summary>
    public bool isInverse;
    public MovementType movement_Type = MovementType.horizontalMovement;

    bool canRotate;
    Vector3 startPos;

    protected override void OnStart()
    {
        startPos = Transform.Position;
        StartRoutine(StartMovement());
    }

    IEnumerator StartMovement()
    {
        yield return Wait.Seconds(delay);
        canRotate = true;
    }

    // Late, so the object is put back on its line after everything else has moved it this frame.
    protected override void OnLateFrame()
    {
        if (!canRotate) return;
        if (!IsSupported(movement_Type)) Log.Error("Movement Type Not Supported");
        Transform.Position = PositionAt(Time.SceneNow);
    }

    public Matrix4x4 WorldAhead(float seconds) =>
        canRotate ? Foresight.MovedTo(Transform, PositionAt(Time.SceneNow + seconds)) : Transform.LocalToWorld;

    /// <summary>It stays on its line within the amplitude of where it started.</summary>
    public float TravelAhead(float seconds) => Vector3.Distance(Transform.Position, startPos) + MathF.Abs(delta);

    static bool IsSupported(MovementType type) => type is MovementType.horizontalMovement or MovementType.verticalMovement or MovementType.backForth;

    /// <summary>Where the wave puts the object at a time of the scene's clock; an unsupported type stays at the start.</summary>
    Vector3 PositionAt(double clock)
    {
        var offset = (float)(delta * Math.Sin(clock * speed));
        if (isInverse) offset = -offset;
        var position = startPos;
        switch (movement_Type)
        {
            case MovementType.horizontalMovement: position.X += offset; break;
            case MovementType.verticalMovement: position.Y += offset; break;
            case MovementType.backForth: position.Z += offset; break;
        }
        return position;
    }
}
