using System.Collections;
using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game.Hazards;

/// <summary>
/// Spins about an author-chosen mix of its own axes. It holds still for its first second, so a car placed
/// beside it at the start of a level is not swatted before the player has touched anything.
/// </summary>
public sealed class Spinner : SelfRotator
{
    /// <summary>Euler degrees per second per unit of speed, about the object's own X, Y and Z.</summary>
    public Vector3 rotation_;

    bool canRotate_;

    protected override Vector3 Axis => rotation_;
    protected override bool CanTurn => canRotate_;

    protected override void OnStart() => StartRoutine(canRotate());

    IEnumerator canRotate()
    {
        yield return Wait.Seconds(1f);
        canRotate_ = true;
    }
}
