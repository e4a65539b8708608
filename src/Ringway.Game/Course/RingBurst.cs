using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Rendering;

namespace Ringway.Game.Course;

/// <summary>
/// The flash of a ring passed in order: a glowing copy of the hoop that swells and fades where the ring was, then
/// removes itself. It lives apart from the ring, which is hidden at the same moment.
/// </summary>
public sealed class RingBurst : Behaviour
{
    public float duration = 0.55f;
    public float growth = 0.7f;

    MeshRenderer? _look;
    Color _colour;
    float _age;

    /// <summary>The burst's template: a hoop placed like the ring template's, in the current ring's green.</summary>
    public static SceneObject Template(Mesh hoop, Vector3 hoopOffset)
    {
        var root = new SceneObject("Ring Burst");
        root.Add<RingBurst>();
        var look = new SceneObject("Burst Hoop");
        look.Transform.SetParent(root.Transform, keepWorld: false);
        look.Transform.LocalPosition = hoopOffset;
        look.Add<MeshRenderer>(r => { r.Mesh = hoop; r.Color = LevelManager.CurrentRingColor; r.Emissive = 1f; });
        return root;
    }

    protected override void OnStart()
    {
        _look = SceneObject.GetInChildren<MeshRenderer>();
        _colour = _look?.Color ?? LevelManager.CurrentRingColor;
    }

    protected override void OnFrame()
    {
        _age += Time.DeltaTime;
        float t = Math.Clamp(_age / duration, 0f, 1f);
        float eased = 1 - (1 - t) * (1 - t);
        Transform.LocalScale = new Vector3(1 + growth * eased);
        if (_look != null) _look.Color = _colour.WithAlpha(0.85f * (1 - t));
        if (t >= 1) Destroy(SceneObject);
    }
}
