/*
 * Checks LoopMovement, which leaves its object alone until a delay has passed and then places it
 * at its start plus a sine wave of the scene's clock. Wave recomputes that displacement from the
 * mover's own settings, so the expected position is independent of how many frames have run. Tests
 * displace the object by hand to tell whether the mover is writing its position or still waiting.
 * They also cover the inverse wave, an unsupported movement type and a paused clock.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Game.Hazards;
using static Ringway.Game.Hazards.LoopMovement;
using static Ringway.Game.Tests.Hazards.HazardHost;

namespace Ringway.Game.Tests.Hazards;

public class LoopMovementTests
{
    /// <summary>
    /// Three different non-zero components make a mix-up of axes visible. The name does not clash
    /// with the host's Start method: a Vector3 cannot be invoked, so Start(...) still binds to the
    /// method.
    /// </summary>
    static readonly Vector3 Start = new(5, 2, -3);

    /// <summary>
    /// The delay is deliberately absent: it decides when the mover begins, not where on the wave it
    /// is.
    /// </summary>
    static float Wave(HeadlessHost host, LoopMovement m) => (float)(m.delta * Math.Sin(host.Engine.Time.SceneNow * m.speed));

    [Theory]
    [InlineData(MovementType.horizontalMovement, 0)]
    [InlineData(MovementType.verticalMovement, 1)]
    [InlineData(MovementType.backForth, 2)]
    public void After_its_delay_it_jumps_onto_the_clock_wave_along_its_axis_and_holds_the_other_two(MovementType type, int axis)
    {
        // Create, unlike Start, loads no scene, which lets the empty one run first.
        LoopMovement mover = null!;
        using var host = Create(scene =>
        {
            var obj = scene.Create("Slider");
            obj.Transform.Position = Start;
            mover = obj.Add<LoopMovement>(m => { m.movement_Type = type; m.delta = 3f; m.speed = 1.7f; m.delay = 0.5f; });
        });
        // The game has run for a while before the scene loads: the wave's phase comes from the scene's clock, so a
        // level meets its sliders the same way however long the game ran before it.
        host.LoadScene(EmptyScene);
        host.StepSeconds(2.3f);
        host.LoadScene(HazardScene);

        // Before its delay it leaves its object wherever something else puts it.
        var pushed = Start + new Vector3(0.4f, -0.7f, 1.1f);
        mover.Transform.Position = pushed;
        host.StepSeconds(0.4f);
        Assert.Equal(pushed, mover.Transform.Position);

        // 0.6 s have now passed against a delay of 0.5 s, so the mover has taken over.
        host.StepSeconds(0.2f);
        for (int i = 0; i < 40; i++)
        {
            // Knocked off its line every frame, it is put back on it every frame.
            mover.Transform.Position += new Vector3(0.3f, 0.3f, 0.3f);
            host.Step();
            // Expected positions build on Start, not on pushed: the displacement made during the
            // delay must not become the new centre.
            var expected = Start;
            expected[axis] += Wave(host, mover);
            Assert.True(Vector3.Distance(expected, mover.Transform.Position) < 1e-4f, $"at {host.Engine.Time.SceneNow:0.###} s into the scene it is at {mover.Transform.Position}, not {expected}");
        }
    }

    [Fact]
    public void Inverse_movers_sit_opposite_the_plain_wave_and_equal_movers_move_in_step()
    {
        LoopMovement plain = null!, inverse = null!, late = null!;
        using var host = Start(scene =>
        {
            plain = scene.Create("Plain").Add<LoopMovement>(m => m.delay = 0f);
            inverse = scene.Create("Inverse").Add<LoopMovement>(m => { m.delay = 0f; m.isInverse = true; });
            late = scene.Create("Late").Add<LoopMovement>(m => m.delay = 2f);
        });
        // The late mover has been running for only about 1 s of these 3 s, yet must coincide with
        // the plain one.
        host.StepSeconds(3f);
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            // Without this, three movers stuck at 0 would satisfy both comparisons below.
            Assert.NotEqual(0f, plain.Transform.Position.X);
            Assert.Equal(-plain.Transform.Position.X, inverse.Transform.Position.X, 5);
            Assert.Equal(plain.Transform.Position.X, late.Transform.Position.X, 5);
        }
    }

    [Fact]
    public void An_unsupported_movement_type_logs_every_frame_and_holds_the_start()
    {
        LoopMovement mover = null!;
        using var host = Start(scene =>
        {
            var obj = scene.Create("Slider");
            obj.Transform.Position = Start;
            mover = obj.Add<LoopMovement>(m => { m.movement_Type = (MovementType)7; m.delay = 0.2f; });
        });
        host.StepSeconds(0.1f);
        Assert.Equal(0, host.Log.Count("Movement Type Not Supported"));
        host.StepSeconds(0.2f);
        // The count so far depends on the frames since the delay ended, so the test measures the
        // increase: 25 frames, 25 messages.
        int before = host.Log.Count("Movement Type Not Supported");
        Assert.True(before > 0);
        mover.Transform.Position = Vector3.Zero;
        host.Step(25);
        Assert.Equal(before + 25, host.Log.Count("Movement Type Not Supported"));
        Assert.Equal(Start, mover.Transform.Position);
    }

    [Fact]
    public void While_paused_the_delay_does_not_run_down()
    {
        LoopMovement mover = null!;
        using var host = Start(scene =>
        {
            var obj = scene.Create("Slider");
            obj.Transform.Position = Start;
            mover = obj.Add<LoopMovement>(m => m.delay = 0.5f);
        });
        host.StepSeconds(0.3f);
        // Had the 2 s of pause counted, 0.3 + 2 would exceed the delay of 0.5 and the object would
        // have left zero. Afterwards 0.3 + 0.4 = 0.7 s does exceed it.
        host.Engine.Time.TimeScale = 0f;
        mover.Transform.Position = Vector3.Zero;
        host.StepSeconds(2f);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        host.Engine.Time.TimeScale = 1f;
        host.StepSeconds(0.4f);
        Assert.Equal(Start.Y, mover.Transform.Position.Y);
        Assert.NotEqual(0f, mover.Transform.Position.X);
    }
}
