using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Animation;
using Ringway.Engine.Ui;
using Ringway.Game.Ui;

namespace Ringway.Game.Ui.Kit;

/// <summary>The screens' animations. They run on real time, so pop-ups still move while the game is paused.</summary>
public static class UiAnimations
{
    public const string Idle = "Idle";
    public const string PopIn = "PopIn";
    public const string Pulse = "Pulse";
    public const string Page1 = "Page1", Page1In = "Page1In", Page2In = "Page2In";

    /// <summary>A card that grows in with a little overshoot and fades up.</summary>
    public static readonly AnimatorController Popup = new()
    {
        DefaultState = Idle,
        States =
        {
            new AnimationState { Name = Idle },
            new AnimationState
            {
                Name = PopIn,
                Duration = 0.3f,
                Tracks =
                {
                    new AnimationTrack { Property = AnimatedProperty.LocalScale, Easing = Easing.BackOut, Keys = { new(0, 0.8f), new(0.3f, 1f) } },
                    new AnimationTrack { Property = AnimatedProperty.GroupAlpha, Easing = Easing.EaseOut, Keys = { new(0, 0f), new(0.18f, 1f) } },
                },
            },
        },
    };

    /// <summary>A gentle endless throb that draws the eye (the play button, a reward).</summary>
    public static readonly AnimatorController Throb = new()
    {
        DefaultState = Pulse,
        States =
        {
            new AnimationState
            {
                Name = Pulse,
                Duration = 1.4f,
                Loop = true,
                Tracks = { new AnimationTrack { Property = AnimatedProperty.LocalScale, Keys = { new(0, 1f), new(0.7f, 1.05f), new(1.4f, 1f) } } },
            },
        },
    };

    /// <summary>The level screen's page turn: the new page slides in from the side it comes from, driven by "State".</summary>
    public static AnimatorController PageTurn(float slide) => new()
    {
        DefaultState = Page1,
        Parameters = { [LevelScreen.PageParameter] = 1 },
        States =
        {
            new AnimationState { Name = Page1 },
            Slide(Page1In, -slide),
            Slide(Page2In, slide),
        },
        Transitions =
        {
            new AnimatorTransition(null, LevelScreen.PageParameter, 2, Page2In),
            new AnimatorTransition(Page2In, LevelScreen.PageParameter, 1, Page1In),
        },
    };

    static AnimationState Slide(string name, float from) => new()
    {
        Name = name,
        Duration = 0.32f,
        Tracks =
        {
            new AnimationTrack { Property = AnimatedProperty.LocalPosition, Easing = Easing.EaseOut, Keys = { new(0, new Vector3(from, 0, 0)), new(0.32f, Vector3.Zero) } },
            new AnimationTrack { Property = AnimatedProperty.GroupAlpha, Easing = Easing.EaseOut, Keys = { new(0, 0f), new(0.2f, 1f) } },
        },
    };

    /// <summary>Gives a widget an animator on real time with a group to fade, and plays <paramref name="state"/> when it first shows.</summary>
    public static void PlayOnShow(SceneObject obj, AnimatorController controller, string state)
    {
        if (obj.Get<CanvasGroup>() == null) obj.Add<CanvasGroup>();
        obj.Add<Animator>(a => { a.Controller = controller; a.UnscaledTime = true; });
        obj.Add<AnimationHandler>(h => { h.animClips = [state]; h.animClipIndex = 0; });
    }

    /// <summary>Runs a looping controller from its default state.</summary>
    public static void Loop(SceneObject obj, AnimatorController controller) =>
        obj.Add<Animator>(a => { a.Controller = controller; a.UnscaledTime = true; });
}
