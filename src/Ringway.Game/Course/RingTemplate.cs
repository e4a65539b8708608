using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Engine.Physics;
using Ringway.Engine.Rendering;
using Ringway.Game.Track;

namespace Ringway.Game.Course;

/// <summary>
/// The ring a course is made of: the root is the ring, its first child the pass trigger with the ring's look,
/// its chime and its <see cref="PickUp"/>. A ring's position is where the car passes through it, near the bottom.
/// </summary>
public static class RingTemplate
{
    public const float Radius = 3.4f;
    /// <summary>Deep enough that a car at 60 m/s cannot step over it in one physics step.</summary>
    public const float TriggerDepth = 1.6f;
    public const float BottomClearance = 0.9f;

    public static SceneObject Build(Theme theme)
    {
        var root = new SceneObject("Ring");
        var hoop = new SceneObject("Hoop");
        hoop.Transform.SetParent(root.Transform, keepWorld: false);
        var hoopOffset = new Vector3(0, Radius - BottomClearance, 0);
        var hoopMesh = Meshes.Torus(Radius, 0.32f, 32, 10);
        hoop.Transform.LocalPosition = hoopOffset;
        hoop.Add<MeshRenderer>(r =>
        {
            r.Mesh = hoopMesh;
            r.Color = Color.White;
            r.Emissive = 0.25f;
            r.Pattern = SurfacePattern.Stripes;
            r.PatternColor = theme.Accent;
            r.PatternScale = 1.2f;
        });
        hoop.Add<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(Radius * 1.8f, Radius * 1.8f, TriggerDepth);
        });
        hoop.Add<AudioSource>(a => { a.Clip = Sounds.RingChime; a.Volume = 0.8f; });
        var burst = RingBurst.Template(hoopMesh, hoopOffset);
        hoop.Add<PickUp>(p => p.burst = burst);

        return root;
    }
}
