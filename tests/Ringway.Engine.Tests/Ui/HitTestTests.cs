/*
 * Checks that anchored widgets are laid out where expected and that pointer input is tested
 * against those same places, at two window shapes, after a resize and where widgets overlap. Press
 * aims at a widget by name. The raw pointer calls aim at chosen points, with a Step after each so
 * that the engine handles the input before the next one.
 */
using System.Numerics;
using Ringway.Engine.Ui;

namespace Ringway.Engine.Tests.Ui;

public class HitTestTests
{
    // The canvas matches width and height half and half on a log scale: 1280×720 is 1:1, 2560×720 is √2.
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 720, 1.41421356f)]
    public void Anchored_buttons_keep_their_corners_and_take_clicks_where_they_are_drawn(int width, int height, float scale)
    {
        int pause = 0, pedal = 0;
        using var host = UiFixture.Host((scene, canvas) =>
        {
            UiFixture.Button(scene, canvas, "Pause", Anchors.TopLeft, new Vector2(20, 20), new Vector2(80, 80)).OnClick(() => pause++);
            UiFixture.Button(scene, canvas, "Pedal", Anchors.BottomRight, new Vector2(-20, -20), new Vector2(200, 100)).OnClick(() => pedal++);
        }, new Vector2(width, height));
        host.Step();

        // The window measured in canvas units. 2560×720 at √2 is about 1810×509, so a wider window
        // also makes the canvas less tall.
        var canvasUnits = new Vector2(width, height) / scale;
        var pedalRect = host.Get("Pedal").Get<RectTransform>()!.ScreenRect;
        AssertRect(new Rect(20 * scale, 20 * scale, 80 * scale, 80 * scale), host.Get("Pause").Get<RectTransform>()!.ScreenRect);
        // The offset of -20 runs inwards from the bottom right corner, so the left edge is 20 +
        // 200 = 220 units from the right and the top is 20 + 100 = 120 from the bottom. At
        // 1280×720 that is (1060, 600).
        AssertRect(new Rect((canvasUnits.X - 220) * scale, (canvasUnits.Y - 120) * scale, 200 * scale, 100 * scale), pedalRect);

        host.Press("Pedal");
        host.Press("Pause");
        Assert.Equal((1, 1), (pause, pedal));

        // Just outside the pedal's corner nothing is hit.
        host.PointerDown(pedalRect.Min - new Vector2(2, 2));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(1, pedal);
    }

    [Fact]
    public void A_click_where_a_button_was_before_the_window_grew_misses_it()
    {
        int clicks = 0;
        using var host = UiFixture.Host((scene, canvas) =>
            UiFixture.Button(scene, canvas, "Pedal", Anchors.BottomRight, new Vector2(-20, -20), new Vector2(200, 100)).OnClick(() => clicks++));
        // Read before the resize, since the centre follows the layout.
        var oldCentre = host.CentreOf("Pedal");
        host.ScreenSize = new Vector2(2560, 720);
        // Lets the layout take up the new size before the finger lands. The pedal's left edge is
        // then at 2560 - 220 × √2, about 2249.
        host.Step();
        host.PointerDown(oldCentre);
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(0, clicks);
        host.Press("Pedal");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_topmost_raycast_target_takes_the_press_and_a_release_elsewhere_is_no_click()
    {
        int below = 0, above = 0;
        using var host = UiFixture.Host((scene, canvas) =>
        {
            UiFixture.Button(scene, canvas, "Below", Anchors.Center, Vector2.Zero, new Vector2(300, 300)).OnClick(() => below++);
            var label = scene.Create("Label", canvas);
            // Stretched over the whole canvas and created after Below, so it lies on top of that
            // button everywhere.
            label.Add<RectTransform>().Stretch();
            label.Add<Text>().Value = "over the button, not a target";
            // Reaches from 50 to 150 right of the centre, wholly inside Below's 150 on each side,
            // so the two compete for the same press.
            UiFixture.Button(scene, canvas, "Above", Anchors.Center, new Vector2(100, 0), new Vector2(100, 100)).OnClick(() => above++);
        });
        host.Press("Above");
        // Left of the centre the point is still on Below but clear of Above, so Below takes the
        // press and loses its click only through the move away.
        host.PointerDown(host.CentreOf("Below") - new Vector2(100, 0));
        host.Step();
        host.PointerMove(new Vector2(5, 5));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal((0, 1), (below, above));
        host.Press("Label"); // text is not a raycast target: the button under it gets the click
        Assert.Equal(1, below);
    }

    /// <summary>
    /// Allows a hundredth of a pixel on each value, since the √2 scale does not give exact floats.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Width, actual.Width, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.01f);
    }
}
