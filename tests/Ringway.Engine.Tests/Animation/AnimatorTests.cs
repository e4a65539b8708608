/*
 * Drives the animator through a headless host, one simulated step at a time, and reads the outcome
 * from the animated objects themselves. Two hand-built controllers cover the two ways into a
 * state: an integer parameter that fires a transition, and a direct call to Play by name. Both
 * tests build the same small scene through Host, then change the animator, advance time and check
 * position, alpha, events or the error log. The controllers are static and shared by the tests,
 * while the host and its scene objects are new for each test.
 */
using System.Numerics;
using Ringway.Engine.Animation;
using Ringway.Engine.Ui;

namespace Ringway.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Both transitions have null as their source state, so the value of State alone picks the
    /// page, whichever is current. State starts at 1, which gives Page1. Page1 still needs its
    /// single key at zero: that key brings the object back from x = -1280.
    /// </summary>
    static readonly AnimatorController Pages = new()
    {
        Parameters = { ["State"] = 1 },
        States =
        {
            new AnimationState { Name = "Page1", Duration = 0.5f, Tracks = { new AnimationTrack { Property = AnimatedProperty.LocalPosition, Keys = { new(0, Vector3.Zero) } } } },
            new AnimationState
            {
                Name = "Page2", Duration = 0.5f,
                Tracks = { new AnimationTrack { Property = AnimatedProperty.LocalPosition, Keys = { new(0, Vector3.Zero), new(0.5f, new Vector3(-1280, 0, 0)) } } },
                Events = { new AnimationEvent(0.5f, "Turned") },
            },
        },
        Transitions = { new(null, "State", 1, "Page1"), new(null, "State", 2, "Page2") },
    };

    /// <summary>
    /// No parameters or transitions here, so PopUp is reached only through Play. The track's path
    /// names the child that fades, and the Panel object in Host must match it.
    /// </summary>
    static readonly AnimatorController PopUp = new()
    {
        States =
        {
            new AnimationState { Name = "Hidden" },
            new AnimationState
            {
                Name = "PopUp", Duration = 0.3f,
                Tracks = { new AnimationTrack { Path = "Panel", Property = AnimatedProperty.GroupAlpha, Easing = Easing.Linear, Keys = { new(0, 0f), new(0.3f, 1f) } } },
            },
        },
    };

    /// <summary>
    /// The event in Page2 finds Turned by its name on the animator's own object, so the method and
    /// the event string must be renamed together.
    /// </summary>
    public sealed class TurnCounter : Behaviour
    {
        public int Count;
        public void Turned() => Count++;
    }

    static HeadlessHost Host()
    {
        var host = new HeadlessHost(e => e.Scenes.Register(0, "s", scene =>
        {
            var buttons = scene.Create("LevelButtons");
            buttons.Add<Animator>().Controller = Pages;
            buttons.Add<TurnCounter>();
            var popup = scene.Create("PausePanel");
            popup.Add<Animator>().Controller = PopUp;
            scene.Create("Panel", popup.Transform).Add<CanvasGroup>();
        }));
        host.LoadScene(0);
        return host;
    }

    [Fact]
    public void An_integer_parameter_moves_between_named_states_and_the_state_animates_its_object()
    {
        using var host = Host();
        var obj = host.Get("LevelButtons");
        var animator = obj.Get<Animator>()!;
        var entered = new List<string>();
        animator.StateChanged += entered.Add;
        host.Step();
        Assert.Equal("Page1", animator.CurrentState);

        animator.SetInteger("State", 2);
        Assert.Equal("Page2", animator.CurrentState);
        // Half of the 0.5 s move: a straight line would be at -640, and the wide range leaves room
        // for easing and step rounding.
        host.StepSeconds(0.25f);
        Assert.InRange(obj.Transform.LocalPosition.X, -1000, -200);
        // 0.55 s in total passes the end at 0.5 s, so the last key holds exactly and the event has
        // fired once.
        host.StepSeconds(0.3f);
        Assert.Equal(-1280, obj.Transform.LocalPosition.X);
        Assert.Equal(1, obj.Get<TurnCounter>()!.Count);

        animator.SetInteger("State", 2); // already there: no re-entry
        animator.SetInteger("State", 1);
        Assert.Equal(["Page2", "Page1"], entered);
        // No step runs after the change back, so entering a state must apply its first key at
        // once.
        Assert.Equal(0, obj.Transform.LocalPosition.X);
    }

    [Fact]
    public void Playing_a_state_by_name_fades_a_child_group_even_while_the_game_is_paused()
    {
        using var host = Host();
        var animator = host.Get("PausePanel").Get<Animator>()!;
        // With TimeScale at 0, scaled time would stand still and the fade would stay at alpha 0.
        animator.UnscaledTime = true;
        host.Engine.Time.TimeScale = 0;
        animator.Play("PopUp");
        var group = host.Get("Panel").Get<CanvasGroup>()!;
        Assert.Equal(0, group.Alpha);
        host.StepSeconds(0.15f);
        // 0.15 s of a linear 0.3 s fade is about 0.5.
        Assert.InRange(group.Alpha, 0.4f, 0.65f);
        host.StepSeconds(0.2f);
        Assert.Equal(1, group.Alpha);
        Assert.True(animator.IsFinished);

        // An unknown name is logged as an error and leaves the current state as it was.
        animator.Play("NoSuchState");
        Assert.Contains(host.Log.Errors, e => e.Contains("NoSuchState"));
        Assert.Equal("PopUp", animator.CurrentState);
    }
}
