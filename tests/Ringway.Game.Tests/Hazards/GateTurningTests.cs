/*
 * Checks how BarrierOpeningScript turns its pivot when a test writes the gate's direction straight
 * into it: 1 opens, -1 closes, and an untouched gate stays put. Gate builds a headless scene with
 * a hinge and a gate that turns 1 degree per step unless a test overrides the speed, so a number
 * of steps reads as a number of degrees. Tests set the direction, step the host and compare the
 * pivot's local angles through AssertAngles. The host that Gate returns belongs to the caller,
 * which is why it is bound to a using local. The last test builds its own scene because Gate
 * always supplies a pivot.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Game.Hazards;
using static Ringway.Game.Tests.Hazards.HazardHost;

namespace Ringway.Game.Tests.Hazards;

/// <summary>The gate's turning rule, driven by setting its direction as its trigger would.</summary>
public class GateTurningTests
{
    // One physics step per frame, so a frame is a step.
    const float Step = 0.01f;

    /// <summary>
    /// Start has already run the first frame when this returns, but the direction is only set
    /// afterwards, so the pivot is still at closedAngles. The caller must dispose the host.
    /// </summary>
    static (HeadlessHost Host, BarrierOpeningScript Gate, Transform Pivot) Gate(Vector3 closedAngles, Action<BarrierOpeningScript> configure)
    {
        BarrierOpeningScript gate = null!;
        Transform pivot = null!;
        var host = Start(scene =>
        {
            pivot = scene.Create("Hinge").Transform;
            pivot.LocalEulerAngles = closedAngles;
            gate = scene.Create("Gate").Add<BarrierOpeningScript>(g =>
            {
                // configure runs after these two assignments, so a test can override them. At 100
                // degrees a second and 0.01 s a step, the gate turns 1 degree a step.
                g.barrierPivot = pivot;
                g.rotationSpeed = 100f;
                configure(g);
            });
        }, frameTime: Step);
        return (host, gate, pivot);
    }

    /// <summary>
    /// Compares the shorter way round the circle: 359.995 against 0 gives d = 359.995 and 360 - d =
    /// 0.005, which passes, whereas a plain difference would fail.
    /// </summary>
    static void AssertAngles(Vector3 expected, Transform pivot)
    {
        var actual = pivot.LocalEulerAngles;
        for (int i = 0; i < 3; i++)
        {
            // 0 and 360 are the same angle.
            var d = MathF.Abs(actual[i] - expected[i]) % 360f;
            Assert.True(MathF.Min(d, 360f - d) < 0.01f, $"angles are {actual}, not {expected}");
        }
    }

    [Fact]
    public void An_idle_gate_keeps_the_angles_the_scene_gave_it()
    {
        var (host, _, pivot) = Gate(new Vector3(0, 30, 0), g => g.yAxis = true);
        using var _host = host;
        host.Step(100);
        AssertAngles(new Vector3(0, 30, 0), pivot);
    }

    /// <summary>
    /// The axes start at different angles, 10 and 50, under one limit of 60, so Z arrives 40 steps
    /// before Y and must wait there without holding Y back.
    /// </summary>
    [Fact]
    public void Each_axis_stops_at_its_own_limit_opening_and_closing()
    {
        var (host, gate, pivot) = Gate(new Vector3(0, 10, 50), g => { g.yAxis = true; g.zAxis = true; g.maxAngel = 60f; });
        using var _host = host;
        gate.direction = 1;
        host.Step(5);
        // 5 steps of 1 degree: Z has 5 to go, Y 45.
        AssertAngles(new Vector3(0, 15, 55), pivot);
        // 15 steps in total: Y is at 10 + 15 = 25, while Z would be at 65 without its limit.
        host.Step(10);
        AssertAngles(new Vector3(0, 25, 60), pivot);
        host.Step(100);
        AssertAngles(new Vector3(0, 60, 60), pivot);

        // Closing, both come down together and rest exactly shut, even at a closed angle of 0.
        gate.direction = -1;
        host.Step(30);
        AssertAngles(new Vector3(0, 30, 30), pivot);
        host.Step(100);
        AssertAngles(Vector3.Zero, pivot);
        // Stepping on after arrival shows that the shut gate stays at rest instead of passing 0
        // and turning on round.
        host.Step(100);
        AssertAngles(Vector3.Zero, pivot);
    }

    [Fact]
    public void A_gate_closing_to_0_in_steps_that_do_not_divide_its_travel_rests_shut()
    {
        // 0.7 degrees a step: the last step of closing would land below 0, which reads back as nearly 360.
        var (host, gate, pivot) = Gate(Vector3.Zero, g => { g.zAxis = true; g.rotationSpeed = 70f; });
        using var _host = host;
        gate.direction = 1;
        // Opening 90 degrees at 0.7 a step takes 129 steps, the last one cut short, so 200 steps
        // leave room each way.
        host.Step(200);
        Assert.InRange(pivot.LocalEulerAngles.Z, 89.99f, 90.01f);
        gate.direction = -1;
        host.Step(200);
        AssertAngles(Vector3.Zero, pivot);
        host.Step(300);
        AssertAngles(Vector3.Zero, pivot);
    }

    /// <summary>
    /// Opens 40 steps, closes 1 + 10 and opens 3 more: 40, 39, 29, 32. A gate that finished its
    /// travel before obeying would still be climbing at the second check.
    /// </summary>
    [Fact]
    public void A_gate_told_to_close_half_way_through_opening_turns_back_at_once()
    {
        var (host, gate, pivot) = Gate(Vector3.Zero, g => g.zAxis = true);
        using var _host = host;
        gate.direction = 1;
        host.Step(40);
        AssertAngles(new Vector3(0, 0, 40), pivot);
        gate.direction = -1;
        host.Step();
        AssertAngles(new Vector3(0, 0, 39), pivot);
        host.Step(10);
        AssertAngles(new Vector3(0, 0, 29), pivot);
        gate.direction = 1;
        host.Step(3);
        AssertAngles(new Vector3(0, 0, 32), pivot);
    }

    [Fact]
    public void A_reversed_gate_opens_by_decreasing_its_angle()
    {
        // The closed angle, 180, lies above the open one, 90, so opening has to subtract: 30 steps
        // lead to 150, and the limit is then met from above.
        var (host, gate, pivot) = Gate(new Vector3(0, 0, 180), g => { g.zAxis = true; g.isReverse = true; g.minAngel = 180f; g.maxAngel = 90f; });
        using var _host = host;
        gate.direction = 1;
        host.Step(30);
        AssertAngles(new Vector3(0, 0, 150), pivot);
        host.Step(100);
        AssertAngles(new Vector3(0, 0, 90), pivot);
        gate.direction = -1;
        host.Step(200);
        AssertAngles(new Vector3(0, 0, 180), pivot);
    }

    [Fact]
    public void An_open_angle_the_reported_angle_never_reaches_keeps_the_gate_turning()
    {
        // Local angles read back below 360, so the limit is not seen as reached and the gate
        // passes it. After 370 steps it reads about 10, and after 390 about 30.
        var (host, gate, pivot) = Gate(Vector3.Zero, g => { g.yAxis = true; g.maxAngel = 360f; });
        using var _host = host;
        gate.direction = 1;
        host.Step(350);
        AssertAngles(new Vector3(0, 350, 0), pivot);
        host.Step(20);
        // Round past 360 and on (the step that meets 360 stops there, so it may come a degree short).
        Assert.InRange(pivot.LocalEulerAngles.Y, 8.5f, 10.01f);
        host.Step(20);
        Assert.InRange(pivot.LocalEulerAngles.Y, 28.5f, 30.01f);
    }

    [Fact]
    public void A_gate_without_a_pivot_says_so_once_and_the_scene_goes_on()
    {
        BarrierOpeningScript gate = null!;
        // The pivot is left unset on purpose. Twenty frames with the gate told to open must still
        // leave a single message, so a warning repeated per frame fails the count.
        using var host = Start(scene => gate = scene.Create("Gate").Add<BarrierOpeningScript>(g => g.xAxis = true));
        gate.direction = 1;
        host.Step(20);
        Assert.Equal(1, host.Log.Count("Barrier gate 'Gate' has no pivot to turn; it stays as it is"));
        Assert.Empty(host.Log.Errors);
    }
}
