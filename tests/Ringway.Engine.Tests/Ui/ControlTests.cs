/*
 * Drives buttons, canvas groups, toggles and sliders with simulated fingers and keys, and checks
 * their events, state and drawn alpha. Each test builds its screen in the callback given to
 * UiFixture.Host, then finds the objects by name on the returned host. Handlers write to captured
 * locals that the asserts read, and these add up over the phases of a test, so the order of the
 * input calls matters.
 */
using System.Numerics;
using Ringway.Engine.Ui;

namespace Ringway.Engine.Tests.Ui;

public class ControlTests
{
    [Fact]
    public void A_hold_button_reports_press_and_release_and_never_stays_held_when_it_goes_away()
    {
        var events = new List<string>();
        using var host = UiFixture.Host((scene, canvas) =>
        {
            UiFixture.Button(scene, canvas, "Throttle", Anchors.BottomRight, new Vector2(-20, -20), new Vector2(150, 150))
                .OnPress(() => events.Add("down")).OnRelease(() => events.Add("up")).OnClick(() => events.Add("click"));
            UiFixture.Button(scene, canvas, "Left", Anchors.BottomLeft, new Vector2(20, -20), new Vector2(150, 150))
                .OnPress(() => events.Add("left down")).OnRelease(() => events.Add("left up"));
        });
        var throttle = host.Get("Throttle").Get<Button>()!;

        host.Hold("Throttle");
        host.Step(5);
        Assert.True(throttle.IsPressed);
        // Five steps of holding give one press event, not one a step.
        Assert.Equal(["down"], events);

        // A second finger steers while the first stays on the pedal.
        host.Hold("Left");
        host.Step();
        host.Release("Left");
        Assert.True(throttle.IsPressed);
        host.Release("Throttle");
        Assert.False(throttle.IsPressed);
        // Lifting the second finger ends only its own button's press. The pedal's click comes
        // after its release event, and Left logs no click because it has no click handler.
        Assert.Equal(["down", "left down", "left up", "up", "click"], events);

        // Hidden mid-press (the pause panel opens): released, no click.
        events.Clear();
        host.Hold("Throttle");
        host.Step();
        host.Get("Throttle").SetActive(false);
        // Checked without a Step in between, so deactivating the object must itself end the press.
        Assert.False(throttle.IsPressed);
        host.Release("Throttle");
        // The later Release finds nothing held, so it adds neither a second "up" nor a click.
        Assert.Equal(["down", "up"], events);
    }

    [Fact]
    public void A_key_bound_to_a_button_presses_it_like_a_finger_but_only_from_a_fresh_key_press()
    {
        int clicks = 0;
        bool held = false;
        using var host = UiFixture.Host((scene, canvas) =>
        {
            var b = UiFixture.Button(scene, canvas, "Play", Anchors.Center, Vector2.Zero, new Vector2(200, 80));
            b.Keys.Add(Key.Enter);
            b.OnClick(() => clicks++).OnPress(() => held = true);
            // Hidden before the key goes down, so that the key is already held when the button
            // appears.
            b.Owner.SetActive(false);
        });
        host.Hold(Key.Enter);
        host.Step();
        host.Get("Canvas").Transform.Find("Play")!.Owner.SetActive(true);
        // The button now sees the key both held and let go, and neither may count as a press.
        host.Step(3);
        host.Release(Key.Enter);
        host.Step();
        Assert.Equal((0, false), (clicks, held)); // held over from before the button appeared

        host.Tap(Key.Enter);
        Assert.Equal((1, true), (clicks, held));
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_and_lock_every_control_below_them()
    {
        int clicks = 0, behind = 0;
        using var host = UiFixture.Host((scene, canvas) =>
        {
            // Created first and larger than the panel, so it lies under everything else and
            // catches a press that passes through Video.
            UiFixture.Button(scene, canvas, "Behind", Anchors.Center, Vector2.Zero, new Vector2(400, 400)).OnClick(() => behind++);
            var panel = UiFixture.Widget(scene, canvas, "Panel", Anchors.Center, Vector2.Zero, new Vector2(300, 300));
            panel.Add<CanvasGroup>().Alpha = 0.5f;
            var inner = scene.Create("Inner", panel.Transform);
            inner.Add<CanvasGroup>().Alpha = 0.5f;
            UiFixture.Button(scene, inner.Transform, "Video", Anchors.Center, Vector2.Zero, new Vector2(100, 100)).OnClick(() => clicks++);
        });
        var panelGroup = host.Get("Panel").Get<CanvasGroup>()!;
        var video = host.Get("Video").Get<Button>()!;

        // The two nested groups multiply: 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, DrawnAlpha(host, "Video"), 3);
        host.Press("Video");
        Assert.Equal(1, clicks);

        panelGroup.Interactable = false;
        // Only the outer group was locked. Inner's own group still allows input, so the button has
        // to take account of every group above it.
        Assert.False(video.IsInteractable);
        Assert.True(DrawnAlpha(host, "Video") < 0.25f); // greyed as well as faded
        host.Press("Video");
        Assert.Equal((1, 0), (clicks, behind)); // locked, and still covering what lies below

        // The group now takes the panel's image as well as the button out of hit testing, so the
        // press reaches Behind and clicks stays at 1.
        panelGroup.BlocksRaycasts = false;
        host.Press("Video");
        Assert.Equal((1, 1), (clicks, behind));
    }

    [Fact]
    public void A_toggle_flips_on_each_click_and_a_slider_follows_the_finger()
    {
        // Typed as object so that the toggle's bools and the slider's floats share one list and
        // their order can be checked.
        var changes = new List<object>();
        using var host = UiFixture.Host((scene, canvas) =>
        {
            var t = UiFixture.Widget(scene, canvas, "Assist", Anchors.TopLeft, new Vector2(20, 20), new Vector2(60, 60)).Add<Toggle>();
            var check = UiFixture.Widget(scene, t.Transform, "Check", Anchors.Center, Vector2.Zero, new Vector2(40, 40)).Get<Image>()!;
            t.Checkmark = check;
            t.Changed.Add(v => changes.Add(v));

            var s = UiFixture.Widget(scene, canvas, "Volume", Anchors.Center, Vector2.Zero, new Vector2(400, 40)).Add<Slider>();
            var fill = scene.Create("Fill", s.Transform);
            fill.Add<RectTransform>().Stretch();
            s.FillImage = fill.Add<Image>();
            s.MaxValue = 10;
            s.WholeNumbers = true;
            s.Changed.Add(v => changes.Add(v));
        });
        var toggle = host.Get("Assist").Get<Toggle>()!;
        var slider = host.Get("Volume").Get<Slider>()!;
        // The toggle starts off, and its checkmark image is switched off to match.
        Assert.False(toggle.Checkmark!.Enabled);

        host.Press("Assist");
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark.Enabled);
        host.Press("Assist");
        Assert.False(toggle.IsOn);

        var rect = host.Get("Volume").Get<RectTransform>()!.ScreenRect;
        // Touching down already sets the value: 0.26 of a range of 10 is 2.6, rounded to 3. The
        // move to 0.74 gives 7.4, so 7, and the one to 1.5 is held at 10.
        host.PointerDown(rect.PointAt(new Vector2(0.26f, 0.5f)));
        host.Step();
        host.PointerMove(rect.PointAt(new Vector2(0.74f, 0.5f)));
        host.Step();
        host.PointerMove(rect.PointAt(new Vector2(1.5f, 0.5f))); // past the end: held at the maximum
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(10f, slider.Value);
        Assert.Equal(1f, slider.FillImage!.FillAmount);
        // Setting the value from code follows the same rules: 4.4 becomes 4, the fill becomes 4 /
        // 10 = 0.4, and Changed is raised.
        slider.Value = 4.4f;
        Assert.Equal(0.4f, slider.FillImage.FillAmount, 4);
        // One entry for each change of value; lifting the finger adds none.
        Assert.Equal<object>([true, false, 3f, 7f, 10f, 4f], changes);
    }

    /// <summary>
    /// Builds the draw list afresh, so the alpha includes groups and greying as they stand now.
    /// Single throws unless exactly one drawn item belongs to an object of that name.
    /// </summary>
    static float DrawnAlpha(HeadlessHost host, string name)
    {
        var items = new List<UiDrawItem>();
        host.Engine.Ui.BuildDrawList(items);
        return items.Single(i => i.Graphic.Owner.Name == name).Color.A;
    }
}
