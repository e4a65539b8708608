using Ringway.Engine;
using Ringway.Engine.Animation;

namespace Ringway.Game.Ui;

/// <summary>Plays one chosen animation state on its object's animator when it first starts: panels popping in, badges pulsing.</summary>
public sealed class AnimationHandler : Behaviour
{
    public List<string> animClips = new();
    public int animClipIndex;

    Animator? anim;

    protected override void OnStart()
    {
        anim = SceneObject.Get<Animator>();
        if (anim == null) { Log.Error($"{this} has no animator to play on"); return; }
        if (animClipIndex < 0 || animClipIndex >= animClips.Count) { Log.Error($"{this} has no animation state at {animClipIndex}"); return; }
        anim.Play(animClips[animClipIndex]);
    }
}
