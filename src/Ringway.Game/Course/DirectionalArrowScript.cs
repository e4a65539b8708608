using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game.Course;

/// <summary>
/// Turns the guiding arrow smoothly towards the current ring, found by its tag "PickUp", so it follows
/// the course as rings are passed. The free-driving and first-run scenes have no course: there it hides itself.
/// </summary>
public sealed class DirectionalArrowScript : Behaviour
{
    public const string TargetTag = "PickUp";

    /// <summary>Share of the remaining turn made per second of game time; 1 / frame time or more snaps onto the ring.</summary>
    public float damping = 6f;

    Transform? Target;

    protected override void OnStart()
    {
        int scene = Scenes.ActiveBuildIndex;
        if (scene == 4 || scene == 1) SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        // The current ring keeps its tag until it is passed and hidden: only then is the scene searched again.
        if (Target != null && !Target.Owner.IsDestroyed && Target.Owner.ActiveInHierarchy && Target.Owner.CompareTag(TargetTag)) return;
        var ring = Engine.FindWithTag(TargetTag);
        Target = ring?.Transform;
        if (ring == null) Log.Info("NULL Target");
    }

    protected override void OnLateFrame()
    {
        if (Target == null || Target.Owner.IsDestroyed) return;
        float t = Time.DeltaTime * damping;
        if (!(t > 0)) return;
        var q = Rotations.LookRotation(Target.Position - Transform.Position, Vector3.UnitY);
        Transform.Rotation = t >= 1 ? q : Quaternion.Slerp(Transform.Rotation, q, t);
    }
}
