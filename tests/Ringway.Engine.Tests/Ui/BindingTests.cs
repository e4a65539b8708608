/*
 * Presses buttons and checks which handlers run, both for events bound to a component and a method
 * name and for plain delegates. One test builds a template outside any scene, instantiates it into
 * an empty one and presses the copy. The other presses a button with two failing handlers and one
 * good one.
 */
using System.Numerics;
using Ringway.Engine.Ui;

namespace Ringway.Engine.Tests.Ui;

public class BindingTests
{
    public sealed class Panel : Behaviour
    {
        public int Plays;
        public float Accel;
        public void Play() => Plays++;
        public void SetAccel(float f) => Accel = f;
    }

    [Fact]
    public void Bound_calls_in_a_template_follow_each_copy_and_code_handlers_stay_with_the_template()
    {
        var template = new SceneObject("Popup");
        template.Add<Canvas>();
        var panel = template.Add<Panel>();
        var buttonObj = new SceneObject("Play");
        buttonObj.Transform.SetParent(template.Transform);
        buttonObj.Add<RectTransform>().Place(Anchors.Center, Vector2.Zero, new Vector2(200, 100));
        buttonObj.Add<Image>();
        var button = buttonObj.Add<Button>();
        // The binding holds a component and a method name, so instantiating can point it at the
        // copy's own Panel. The delegate added below must not come along.
        button.Click.Add(panel, nameof(Panel.Play));
        button.Pressed.Add(panel, nameof(Panel.SetAccel), 1f);
        int templateHandler = 0;
        button.OnClick(() => templateHandler++);

        using var host = new HeadlessHost(e => e.Scenes.Register(0, "empty", _ => { }));
        host.LoadScene(0);
        var copy = host.Engine.Instantiate(template);
        host.Step();
        host.Press("Play");

        var copied = copy.Get<Panel>()!;
        // One press raises Click and Pressed once each: the copy's panel counts 1 and receives the
        // bound 1f.
        Assert.Equal((1, 1f), (copied.Plays, copied.Accel));
        Assert.Equal((0, 0f, 0), (panel.Plays, panel.Accel, templateHandler));
    }

    [Fact]
    public void A_bound_operation_that_does_not_exist_is_logged_and_the_other_handlers_still_run()
    {
        int ran = 0;
        using var host = UiFixture.Host((scene, canvas) =>
        {
            var b = UiFixture.Button(scene, canvas, "Go", Anchors.Center, Vector2.Zero, new Vector2(100, 100));
            // Both failing handlers are added ahead of the counting one, so a failure that stopped
            // the rest would leave ran at 0.
            b.Click.Add(b, "NoSuchThing");
            b.OnClick(() => throw new InvalidOperationException("broken handler"));
            b.OnClick(() => ran++);
        });
        host.Press("Go");
        Assert.Equal(1, ran);
        Assert.Contains(host.Log.Errors, e => e.Contains("NoSuchThing"));
        Assert.Contains(host.Log.Errors, e => e.Contains("broken handler"));
    }
}
